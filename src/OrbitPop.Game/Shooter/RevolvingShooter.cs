using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>
/// The shooter that orbits the cluster: it hangs under a pivot at the cluster's centre, pointing
/// at it, and the pivot turns. The orbit follows the furthest grid bubble, and the turn rate is
/// rescaled so the shooter's speed along its path stays the same.
/// </summary>
public partial class RevolvingShooter : Shooter
{
    public const string BubbleOnShooterNotNullMessage = "_bubbleOnShooter is not null";
    public const string NoShooterListMessage = "The shooter list does not exist yet";
    public const string WillPopAllMessage = "WILL POP ALL";
    public const int MovesOnTopOfGroups = 10;

    // ---- the queue, readable by every other part ----

    public static Bubble? BubbleToShoot;
    public static Bubble? NextBubbleToShoot;
    private static int _remainingMovesCount;

    /// <summary>Moves left in the level; never below 0. Every set is announced.</summary>
    public static int RemainingMovesCount
    {
        get => _remainingMovesCount;
        set
        {
            _remainingMovesCount = value <= 0 ? 0 : value;
            Actions.RemainingMovesCountChanged.Raise();
        }
    }

    /// <summary>
    /// The pause flag of the pause panel and the tutorial pop-up, which set it with time scale 0.
    /// Until they are in the scene, a stopped game clock counts as paused.
    /// </summary>
    public static Func<bool>? IsGamePaused;

    private bool _placing;

    /// <summary>Demonstration mode: fires on its own.</summary>
    public bool AutoShoot;
    /// <summary>Seconds between automatic shots.</summary>
    public float AutoShootDelaySeconds = 1f;
    /// <summary>After this many automatic shots they are popped away.</summary>
    public int AutoShootMaxBubbleCount = 30;
    private bool _autoShootPending;
    private readonly List<Bubble> _autoShotBubbles = new();

    /// <summary>Seconds between the demonstration mode's clean-up pops.</summary>
    public const float AutoShootPopDelaySeconds = 0.1f;

    public bool IsPlacing => _placing;

    protected override void Awake()
    {
        BubbleToShoot = null;
        NextBubbleToShoot = null;
    }

    protected override void Start()
    {
        TargetAnglesPerSecond = AnglesPerSecond;
        SubscribeToGrid();
        BubbleToShoot = null;
        NextBubbleToShoot = null;
        RemainingMovesCount = HandleBubbleGroups.BubbleGroups.Count + MovesOnTopOfGroups;
        // A name for each move, and the first placement names two.
        Names.Prepare(RemainingMovesCount + 2);
        StartPlacing();
        StartOrbit();
    }

    protected override void OnDestroy() => UnsubscribeFromGrid();

    internal static void ResetQueueStatics()
    {
        BubbleToShoot = null;
        NextBubbleToShoot = null;
        _remainingMovesCount = 0;
        furthestBubbleDist = 0f;
        IsGamePaused = null;
    }

    // ---- placing ----

    // The placing routine, kept and started again at every shot (the compiler's body was garbage
    // at each); a spare is made only when a revive starts one while another still runs.
    private Spares<PlaceWhenReadyBody>? _placeBodies;

    /// <summary>Creates and places the next bubble once the shooter's spot is clear and the slot is empty.</summary>
    private void StartPlacing()
    {
        _placeBodies ??= new Spares<PlaceWhenReadyBody>(() => new PlaceWhenReadyBody(this), ready: 1);
        _placeBodies.Take().Begin().StartOn(this);
    }

    /// <summary>Waits for a clear spot, a shooter list and an empty slot, in that order, then places.</summary>
    private sealed class PlaceWhenReadyBody(RevolvingShooter shooter) : RoutineBody
    {
        private const int Start = 0, SpotTaken = 1, NoList = 2, SlotTaken = 3, Done = 4;
        private int _step = Done;

        public PlaceWhenReadyBody Begin()
        {
            _step = Start;
            return this;
        }

        public override bool MoveNext()
        {
            if (_step == Start)
            {
                shooter._placing = true;
                _step = SpotTaken;
            }
            if (_step == SpotTaken)
            {
                if (shooter.IsSpotTaken()) return true;
                _step = NoList;
            }
            if (_step == NoList)
            {
                if (TiledLevelInitializer.BubbleList is null)
                {
                    Log.Error(NoShooterListMessage);
                    return true;
                }
                _step = SlotTaken;
            }
            if (_step != SlotTaken) return false;
            if (shooter._bubbleOnShooter != null)
            {
                Log.Info(BubbleOnShooterNotNullMessage);
                return true;
            }
            _step = Done;
            shooter.PlaceOnShooter(shooter.AddNewBubbleToQueue());
            shooter._placing = false;
            return false;
        }
    }

    private bool IsSpotTaken()
    {
        var p = transform.position;
        return Physics2D.OverlapCircle(new Vector2(p.X, p.Y), Parameters.BubbleRadius) != null;
    }

    /// <summary>The revive's restart: the next placement is a first one again.</summary>
    public void RestartPlaceOnShooterWhenReady()
    {
        shotCount = 0;
        StartPlacing();
    }

    // ---- shooting ----

    /// <summary>The fire command of the gestures and of the demonstration mode.</summary>
    public void DoShoot()
    {
        if (IsPaused() || _placing) return;
        if (BubbleToShoot is null || _bubbleOnShooter is null) return;
        ShootTheBubbleOnShooter();
        StartPlacing();
    }

    private static bool IsPaused() => IsGamePaused?.Invoke() ?? Time.timeScale == 0f;

    private IEnumerator AutoShootRoutine()
    {
        _autoShootPending = true;
        if (_autoShotBubbles.Count > AutoShootMaxBubbleCount)
        {
            Log.Info(WillPopAllMessage);
            // Only those still in the grid: a popped one may be back from the pool as a new bubble.
            var popLists = _autoShotBubbles
                .Where(b => b.IsAlive && b.IsInGrid())
                .Select(b => new List<PopNode> { new(b.Attachable, b.BubbleKind) })
                .ToList();
            _autoShotBubbles.Clear();
            if (popLists.Count > 0) Manager?.Pop(popLists, AutoShootPopDelaySeconds);
        }
        if (_bubbleOnShooter is { } b) _autoShotBubbles.Add(b);
        yield return WaitForSeconds.Of(AutoShootDelaySeconds);
        DoShoot();
        _autoShootPending = false;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (UseValuesBelow && Manager is { } m)
        {
            m.CorrectionScaleBase = CorrectionScaleBase;
            m.CorrectionScaleSlope = CorrectionScaleSlope;
            m.ForceBase = ForceBase;
            m.ForceSlope = ForceSlope;
            m.DoubleAfterSecs = DoubleAfterSecs;
        }
        if (AutoShoot && !_autoShootPending && IsThereABubbleOnShooterReadyToShoot()) StartRoutine(AutoShootRoutine());
        transform.parent?.RotateZ(AnglesPerSecond * Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        // The revolving camera on this object drains the offset after placing itself; without one, the shooter does.
        if (GetComponent<RevolvingCamera>() is not { isActiveAndEnabled: true })
            EasePositionOffsetAndSpeed(CameraMaxSpeedForAbruptChangesDefault, Time.deltaTime);
    }
}
