using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// The game view: an orthographic camera that follows the orbiting shooter. Small orbits use the
/// standing mode (centred on the cluster, sized to the orbit); larger ones the moving mode (riding
/// between the shooter and the centre at a distance set by <see cref="ZoomRate"/>). A press zooms
/// the moving camera out (<see cref="PlayerPressZoomOut"/>); the touch routine lives here too.
/// Sits on the shooter's object.
/// </summary>
public sealed partial class RevolvingCamera : Behaviour
{
    // Resting zoom: 0.9 for clusters of radius 4.2 or less, falling to 0.7 at 22.5 and beyond.
    private const float RestingZoomNear = 0.9f;
    private const float RestingZoomSpan = 0.2f;
    private const float RestingZoomFromDistance = 4.2f;   // world units
    private const float RestingZoomDistanceRange = 18.3f; // world units
    private const float StandingSizeMargin = 2.5f;        // world units added to the standing size
    private const float ModeChangeSizeTolerance = 0.01f;  // world units
    private const float ZeroDirection = 1e-5f;            // world units: a shooter this near the centre has no direction

    /// <summary>The standing mode is in force.</summary>
    public static bool DynamicZoom;

    /// <summary>A finger is down and counts as a press.</summary>
    public static bool IsUserPressing;

    /// <summary>Touches are handled at all.</summary>
    public static bool IsTouchAllowed = true;

    private const float StandardGravity = 9.81f; // world units/s^2

    /// <summary>Scene setting: the view turns with the shooter, keeping it at the bottom of the screen.</summary>
    public bool TurnWithShooter;

    /// <summary>The current press has been cancelled.</summary>
    public static bool IsShotCancelled;

    /// <summary>The current press has become a swap.</summary>
    public static bool IsSwap;

    /// <summary>Fetched remote value that replaces <see cref="dynamicZoomStartMagnitude"/> when above 0.</summary>
    public static Func<float> RemoteDynamicZoomStartMagnitude = () => -1f;

    /// <summary>Sends a custom analytics event (<see cref="CameraOnLog"/> / <see cref="CameraOffLog"/>).</summary>
    public static Action<string>? SendAnalyticsEvent;

    public const string CameraOnLog = "Moving camera on.";
    public const string CameraOffLog = "Moving camera off.";

    /// <summary>The camera moved and sized; the main camera when left empty.</summary>
    public Camera? Camera;

    /// <summary>The shooter, its guide line and the level end; found on this object when left empty.</summary>
    public IShooterLink? Shooter;

    /// <summary>Current zoom; the moving camera's size is the default size over this.</summary>
    public float ZoomRate = 1f;

    /// <summary>World units: orbit radius below which the standing mode is used.</summary>
    public float dynamicZoomStartMagnitude = 7f;

    /// <summary>World units: distance from the shooter to the view's centre at zoom rate 1.</summary>
    public float CameraBubbleDistanceWithNoZoom = 6f;

    /// <summary>
    /// Scene setting: fits the size at zoom rate 1 and <see cref="CameraBubbleDistanceWithNoZoom"/>
    /// to the level's cluster on the first frame; null keeps the values the scene gave.
    /// </summary>
    public ViewFraming? Framing;

    /// <summary>World units per second at which the shooter's radius offset drains.</summary>
    public float CameraMaxSpeedForAbruptChanges = 1f;

    private Transform? _cameraTransform;
    private float _defaultCameraSize = 5f;
    private float _targetZoomRate = 0.6f;
    private readonly float _cameraSizeLerpSpeed = 3f;          // per second
    private readonly float _cameraPositionLerpDuration = 0.5f; // s
    private float _cameraPositionLerpTime;            // s
    private bool _zoomTypeChanged;
    private bool _isUserZoomBackTweenEnded = true;
    private bool _isZoomOutStarted;
    private bool _started;
    private bool _levelFinished;

    /// <summary>The resting zoom rate a press returns to.</summary>
    public float TargetZoomRate => _targetZoomRate;

    /// <summary>The camera's size at zoom rate 1, world units.</summary>
    public float DefaultCameraSize => _defaultCameraSize;

    /// <summary>A press zoom-out is running.</summary>
    public bool IsZoomOutStarted => _isZoomOutStarted;

    /// <summary>No zoom-back animation is running.</summary>
    public bool IsUserZoomBackTweenEnded => _isUserZoomBackTweenEnded;

    /// <summary>Puts the shared flags back to a fresh start (tests, scene restarts).</summary>
    public static void ResetStatics()
    {
        DynamicZoom = false;
        IsUserPressing = false;
        IsTouchAllowed = true;
        IsShotCancelled = false;
        IsSwap = false;
        RemoteDynamicZoomStartMagnitude = () => -1f;
        SendAnalyticsEvent = null;
    }

    protected override void Awake()
    {
        Camera ??= Camera.main;
        if (Camera is not null)
        {
            _cameraTransform = Camera.transform;
            _defaultCameraSize = Camera.orthographicSize;
        }
        Shooter ??= ShooterLinks.Resolve(gameObject);
        // A new play scene starts with touch on and no press in progress: the level end of the
        // previous level switched touch off, and no scene transition is there to switch it back.
        IsTouchAllowed = true;
        IsUserPressing = false;
        IsShotCancelled = false;
        IsSwap = false;
        // The level reader's first guess; the first update replaces it.
        DynamicZoom = TiledLevelInitializer.DynamicZoom;
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.TransitionStarted.SetSubscribed(ForbidTouch, on);
        Actions.TransitionFinished.SetSubscribed(AllowTouch, on);
        Actions.LevelFinished.SetSubscribed(OnLevelFinished, on);
    }

    private void OnLevelFinished() => _levelFinished = true;

    /// <summary>The level has ended for the gestures: the level end says so, or has announced it.</summary>
    public bool IsLevelFinished => _levelFinished || Shooter?.IsLevelFinished == true;

    private static void ForbidTouch() => IsTouchAllowed = false;

    private static void AllowTouch() => IsTouchAllowed = true;

    protected override void Start()
    {
        float t = Math.Clamp(((Shooter?.FurthestBubbleDistance ?? 0f) - RestingZoomFromDistance) / RestingZoomDistanceRange, 0f, 1f);
        ZoomRate = _targetZoomRate = RestingZoomNear - RestingZoomSpan * t;
        _isUserZoomBackTweenEnded = true;
        float remote = RemoteDynamicZoomStartMagnitude();
        if (remote > 0f) dynamicZoomStartMagnitude = remote;
        FitToCluster();
        _started = true;
        PressBodies();
        StartRoutine(ManageTouchInput());
    }

    // The cluster is built and the shooter on its first orbit by now.
    private void FitToCluster()
    {
        if (Framing is null || Camera is null || Shooter?.ShooterTransform is not { } shooter) return;
        var at = shooter.position;
        float orbit = new Vector2(at.X, at.Y).Length();
        var fit = Framing.FitTo(Shooter.FurthestBubbleDistance, orbit, _targetZoomRate, Camera.aspect);
        _defaultCameraSize = fit.DefaultSize;
        CameraBubbleDistanceWithNoZoom = fit.DistanceWithNoZoom;
        // A level that opens in the moving mode opens at its resting size, so its first frames do
        // not show the cluster overflowing the view while the size catches up.
        if (orbit >= dynamicZoomStartMagnitude) Camera.orthographicSize = _defaultCameraSize / _targetZoomRate;
    }

    protected override void LateUpdate()
    {
        if (!_started || Camera is null || _cameraTransform is null || Shooter?.ShooterTransform is not { } shooter) return;
        float dt = Time.deltaTime;
        var at = shooter.position;
        var p = new Vector2(at.X, at.Y);
        float c = p.Length();

        if (c < dynamicZoomStartMagnitude)
        {
            if (!DynamicZoom)
            {
                _cameraPositionLerpTime = 0f;
                Log.Info("Moving camera off");
                SendAnalyticsEvent?.Invoke(CameraOffLog);
            }
            DynamicZoom = true;
            _zoomTypeChanged = true;
            PlaceStanding(c, dt);
        }
        else
        {
            if (DynamicZoom)
            {
                _cameraPositionLerpTime = 0f;
                DynamicZoom = false;
                Log.Info("Moving camera on");
                SendAnalyticsEvent?.Invoke(CameraOnLog);
                _zoomTypeChanged = true;
            }
            PlaceMoving(p, c, dt);
        }
        if (TurnWithShooter && c > ZeroDirection) TurnTowardsCentre(p);
        Shooter.EasePositionOffsetAndSpeed(CameraMaxSpeedForAbruptChanges, dt);
    }

    /// <summary>
    /// Turns the view so the shooter is always below the cluster on screen: the player always
    /// shoots "up", and the cluster seems to revolve as the shooter goes round it.
    /// </summary>
    private void TurnTowardsCentre(Vector2 shooter)
    {
        float degrees = TurnAngle(shooter);
        _cameraTransform!.eulerZ = degrees;
        // Dropped bubbles fall towards the bottom of the screen, wherever the view has turned.
        float rad = degrees * (MathF.PI / 180f);
        Physics2D.gravity = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * StandardGravity;
    }

    /// <summary>Degrees the turning view takes so the shooter at <paramref name="shooter"/> is straight below the centre.</summary>
    public static float TurnAngle(Vector2 shooter) => MathF.Atan2(shooter.X, -shooter.Y) * (180f / MathF.PI);

    private static float StandingSize(float c) => c * Screen.height / Math.Max(1, Screen.width) + StandingSizeMargin;

    /// <summary>
    /// Where the view settles for a shooter held at <paramref name="shooter"/> once every smooth move
    /// has ended and the zoom rests: its centre, half-height and turn (world units, degrees).
    /// </summary>
    public (Vector2 Centre, float Size, float Angle) RestingView(Vector2 shooter)
    {
        float c = shooter.Length();
        float angle = TurnWithShooter && c > ZeroDirection ? TurnAngle(shooter) : 0f;
        if (c < dynamicZoomStartMagnitude) return (Vector2.Zero, StandingSize(c), angle);
        return (MovingTarget(shooter, c, 0f, _targetZoomRate), _defaultCameraSize / _targetZoomRate, angle);
    }

    private void PlaceStanding(float c, float dt)
    {
        float target = StandingSize(c);
        SmoothSize(target, dt);
        var pos = _cameraTransform!.position;
        if (pos.X != 0f || pos.Y != 0f) SmoothPosition(Vector2.Zero, dt);
        else
        {
            _cameraTransform.position = new Vector3(0f, 0f, pos.Z);
            _cameraPositionLerpTime = 0f;
        }
    }

    private void PlaceMoving(Vector2 p, float c, float dt)
    {
        var target = MovingTarget(p, c, Shooter!.PositionFromCenterOffset);
        float size = _defaultCameraSize / ZoomRate;
        if (_zoomTypeChanged)
        {
            if (MathF.Abs(Camera!.orthographicSize - size) <= ModeChangeSizeTolerance && _cameraPositionLerpTime >= _cameraPositionLerpDuration)
            {
                _zoomTypeChanged = false;
                _cameraPositionLerpTime = 0f;
                SetExactly(target, size);
            }
            else
            {
                SmoothSize(size, dt);
                SmoothPosition(target, dt);
            }
        }
        else SetExactly(target, size);
    }

    /// <summary>Where the moving camera's centre goes: on the line from the shooter to the centre, e - d short of the shooter.</summary>
    public Vector2 MovingTarget(Vector2 shooter, float distance, float offset) => MovingTarget(shooter, distance, offset, ZoomRate);

    private Vector2 MovingTarget(Vector2 shooter, float distance, float offset, float zoomRate)
    {
        float e = CameraBubbleDistanceWithNoZoom / zoomRate;
        if (e > distance + offset) return Vector2.Zero;
        var direction = distance <= ZeroDirection ? Vector2.Zero : shooter / distance;
        return shooter - (e - offset) * direction;
    }

    private void SetExactly(Vector2 target, float size)
    {
        Camera!.orthographicSize = size;
        var z = _cameraTransform!.position.Z;
        _cameraTransform.position = new Vector3(target, z);
    }

    private void SmoothSize(float target, float dt)
    {
        float size = Camera!.orthographicSize;
        Camera.orthographicSize = size + (target - size) * Math.Clamp(_cameraSizeLerpSpeed * dt, 0f, 1f);
    }

    private void SmoothPosition(Vector2 target, float dt)
    {
        float f = Math.Clamp(_cameraPositionLerpTime / _cameraPositionLerpDuration, 0f, 1f);
        var pos = _cameraTransform!.position;
        var xy = new Vector2(pos.X, pos.Y);
        xy += (target - xy) * f;
        _cameraTransform.position = new Vector3(xy, pos.Z);
        _cameraPositionLerpTime += dt;
    }
}
