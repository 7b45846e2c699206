/*
 * Builds the headless game that the input tests play on: a camera, a shooter object on a pivot and
 * the game's input rig, wired to a fake shooter. Tests chain Down, Move, Up and Run, which advance
 * the host frame by frame, and then read the counters. Swaps, cancels and zoom-outs are counted
 * from the static Actions, shots in FakeShooter.DoShoot. The constructor and Dispose both reset
 * the shared statics, so two fixtures cannot be in use at the same time.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

/// <summary>
/// A stand-in shooter: an object on a pivot at the centre, a guide line flag and colour, and
/// counters for what the gestures asked of it.
/// </summary>
internal sealed class FakeShooter : IShooterLink
{
    public FakeShooter(Transform shooter) => ShooterTransform = shooter;

    public Transform? ShooterTransform { get; }
    public float PositionFromCenterOffset { get; set; }
    public float AnglesPerSecond { get; set; } = 20f;
    public float TargetAnglesPerSecond { get; set; } = 20f;
    public float FurthestBubbleDistance { get; set; } = 4.2f;
    public bool HasBubbleToShoot { get; set; } = true;
    public bool Placing { get; set; }
    public bool IsReadyToShoot => HasBubbleToShoot && !Placing;
    public Color? BubbleToShootColor { get; set; } = Color.red;
    public Color? NextBubbleColor { get; set; } = Color.green;
    public bool IsGuideLineOn { get; set; }
    /// <summary>
    /// Called anew on each read of GuideLineColor, so a test can make the colour change while
    /// frames run.
    /// </summary>
    public Func<Color> GuideColor { get; set; } = () => Color.clear;
    public Color GuideLineColor => GuideColor();
    public bool IsLevelFinished { get; set; }
    public int Shots { get; private set; }
    public bool GuideLineWasOn { get; private set; }

    /// <summary>
    /// Refuses under the same conditions that make IsReadyToShoot false, and then neither counts
    /// nor raises. A shot does not use up the bubble, so a second press can fire without a reload.
    /// </summary>
    public void DoShoot()
    {
        if (Placing || !HasBubbleToShoot) return;
        Shots++;
        Actions.ShootStarted.Raise();
    }

    /// <summary>
    /// Does nothing, so a call leaves the offset and the speeds as they were.
    /// </summary>
    public void EasePositionOffsetAndSpeed(float maxSpeed, float deltaTime) { }

    /// <summary>
    /// Once the line has been seen on, the flag stays true. It samples only when called, so frames
    /// stepped directly on the Host are not noted.
    /// </summary>
    public void NoteGuideLine() => GuideLineWasOn |= IsGuideLineOn;
}

/// <summary>A headless run with a main camera, a fake shooter on an orbit and the game's input rig.</summary>
internal sealed class InputFixture : IDisposable
{
    /// <summary>
    /// The centre of the default 1080 by 1920 screen, in pixels. With other sizes passed to the
    /// constructor it is not the centre.
    /// </summary>
    public static readonly Vector2 Middle = new(540, 960);

    /// <summary>
    /// The radius decides how the camera behaves on a press: PressZoomTests gets a zoom-out with
    /// the default 10 and none with 5.
    /// </summary>
    public InputFixture(float orbitRadius = 10f, int seed = 1, bool autoplay = false, int screenWidth = 1080, int screenHeight = 1920,
        float furthestBubble = 4.2f, Action<FakeShooter>? beforeStart = null, bool turnCamera = false)
    {
        ResetStatics();
        Host = new HeadlessHost(seed, screenWidth: screenWidth, screenHeight: screenHeight);
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0, 0, -10);
        Pivot = new GameObject("Shooter Pivot").transform;
        var shooterObject = new GameObject("Shooter");
        shooterObject.transform.SetParent(Pivot, false);
        shooterObject.transform.localPosition = new Vector3(0, -orbitRadius, 0);
        Shooter = new FakeShooter(shooterObject.transform) { FurthestBubbleDistance = furthestBubble };
        // Runs before the rig is added, so its changes are in place when the wiring first receives
        // the shooter.
        beforeStart?.Invoke(Shooter);
        Rig = GameMainInputWiring.Add(shooterObject, Camera, Shooter, autoplay);
        // The camera tests check the placement rules with a fixed size and distance and an upright
        // view; the game's own tuning and its fit to the cluster live in the wiring.
        Rig.Camera.Framing = null;
        Rig.Camera.CameraBubbleDistanceWithNoZoom = 3.6f;
        Rig.Camera.TurnWithShooter = turnCamera;
        // Subscribed before the first frame runs, so an action raised in that frame is counted
        // too.
        Actions.ShootCancelled.Subscribe(() => Cancels++);
        Actions.BubbleSwapStarted.Subscribe(() => Swaps++);
        Actions.PlayerZoomOutStarted.Subscribe(() => ZoomOuts++);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public Transform Pivot { get; }
    public FakeShooter Shooter { get; }
    public GameMainInputWiring.Rig Rig { get; }

    public RevolvingCamera Revolving => Rig.Camera;
    public PressIndicatorManager Indicator => Rig.Indicator;
    public int Cancels { get; private set; }
    public int Swaps { get; private set; }
    public int ZoomOuts { get; private set; }

    /// <summary>Runs frames, noting whether the guide line showed.</summary>
    public InputFixture Run(float seconds)
    {
        // Rounds up to whole frames. The small subtraction stops float error from adding one: at
        // 1/60 s a frame, 0.1 s could divide to just over 6 and would otherwise become 7. Zero
        // seconds runs no frame.
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Shooter.NoteGuideLine();
        }
        return this;
    }

    public InputFixture Step() => Run(Host.FrameTime);

    /// <summary>
    /// The touch is sent first and one frame runs after it, so the game has had a frame to act on
    /// it when the call returns. Each call in a script therefore also costs a frame of time.
    /// </summary>
    public InputFixture Down(Vector2 at, int finger = 0) { Host.TouchDown(finger, at); return Run(Host.FrameTime); }
    public InputFixture Move(Vector2 to, int finger = 0) { Host.TouchMove(finger, to); return Run(Host.FrameTime); }
    public InputFixture Up(Vector2 at, int finger = 0) { Host.TouchUp(finger, at); return Run(Host.FrameTime); }

    /// <summary>
    /// Also called by RealShooterTests, which has no fixture. The 110 is the threshold for the
    /// default screen; PressIndicatorTests shows it replaced for other sizes while a fixture is
    /// built.
    /// </summary>
    public static void ResetStatics()
    {
        Actions.ResetAll();
        RevolvingCamera.ResetStatics();
        PressIndicatorManager.Instance = null;
        PressIndicatorManager.SwipeDistance = 110f;
        TiledLevelInitializer.DynamicZoom = false;
        GameMainInputWiring.AutoplayEnabled = false;
    }

    public void Dispose()
    {
        // The host goes first, so that anything its teardown might still change in the statics is
        // cleared after it.
        Host.Dispose();
        ResetStatics();
    }
}
