using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// A bot that plays through the same touch path as a player: it presses finger 0, holds until the
/// guide line shows the colour of the bubble on the shooter (or a timeout passes) and releases; when
/// only the next bubble matches it flicks up to swap. Its choices come from the run's seeded random
/// source, so a run with the same seed repeats touch for touch.
/// </summary>
public sealed class Autoplay : Behaviour
{
    // ---- tuning ----
    private const int FingerId = 0;
    private const float HoldTimeoutSeconds = 5f;      // s: fire anyway when nothing matches
    private const float MinPauseSeconds = 0.2f;       // s between shots
    private const float MaxPauseSeconds = 0.7f;       // s
    private const float PressAreaLeft = 0.25f;        // fractions of the screen: clear of the UI bars
    private const float PressAreaRight = 0.75f;
    private const float PressAreaBottom = 0.3f;
    private const float PressAreaTop = 0.6f;
    private const float FlickLength = 1.6f;           // times the swipe threshold
    private const int FlickFrames = 3;                // frames the flick's movement takes
    private const float SwapSettleSeconds = 1.2f;     // s: the swap animation plays out
    private const float ShotLeaveTimeoutSeconds = 3f; // s to wait for the bubble to leave after a release
    private const int MaxSwapsPerShot = 1;            // no swapping back and forth
    private const float ColourTolerance = 0.02f;      // per channel

    /// <summary>One touch the bot queued: the frame, the phase and where, in screen pixels.</summary>
    public readonly record struct InjectedTouch(int Frame, TouchPhase Phase, Vector2 Position);

    /// <summary>The shooter link; found on the shooter's object when left empty.</summary>
    public IShooterLink? Shooter;

    /// <summary>Shots that left the shooter while the bot played.</summary>
    public int shots;

    /// <summary>Swap flicks the bot made.</summary>
    public int swaps;

    private readonly List<InjectedTouch> _touches = new();

    /// <summary>Asked before each shot for something to do first (the bot's power-ups); null or an empty answer goes straight on.</summary>
    public static Func<IEnumerator?>? BeforeShot;

    /// <summary>Every touch the bot has queued, in order.</summary>
    public IReadOnlyList<InjectedTouch> Touches => _touches;

    protected override void Awake()
    {
        if (Shooter is null && FindObjectOfType<RevolvingCamera>() is { } camera) Shooter = camera.Shooter;
        Shooter ??= ShooterLinks.Resolve(gameObject);
    }

    protected override void OnEnable() => Actions.ShootStarted.Subscribe(CountShot);

    protected override void OnDisable() => Actions.ShootStarted.Unsubscribe(CountShot);

    private void CountShot() => shots++;

    protected override void Start()
    {
        _flick ??= new FlickBody(this);
        StartRoutine(Play());
    }

    private bool CanPlay(IShooterLink s) =>
        s.IsReadyToShoot && !s.IsLevelFinished && RevolvingCamera.IsTouchAllowed && !RevolvingCamera.IsUserPressing;

    private IEnumerator Play()
    {
        if (Shooter is not { } s)
        {
            Log.Warning("Autoplay has no shooter to play with");
            yield break;
        }
        var random = Runtime.Current.Random;
        bool sized = false;
        while (true)
        {
            while (!CanPlay(s)) yield return null;
            if (!sized)
            {
                // Room for the level's touches before the first shot: the record grew in play.
                _touches.EnsureCapacity(_touches.Count + Math.Max(0, RevolvingShooter.RemainingMovesCount) * MostTouchesPerShot);
                sized = true;
            }
            // A pause of a new length each shot: counted here, since a wait object per shot was garbage.
            float pauseEnd = Time.time + random.Range(MinPauseSeconds, MaxPauseSeconds);
            while (Time.time < pauseEnd) yield return null;
            if (!CanPlay(s)) continue;
            if (BeforeShot?.Invoke() is { } first)
            {
                yield return first;
                if (!CanPlay(s)) continue;
            }

            int swapsThisShot = 0;
            bool fired = false;
            while (!fired)
            {
                var at = new Vector2(
                    Screen.width * random.Range(PressAreaLeft, PressAreaRight),
                    Screen.height * random.Range(PressAreaBottom, PressAreaTop));
                Queue(TouchPhase.Began, at);
                yield return null;

                float pressed = Time.time;
                bool swapped = false;
                while (true)
                {
                    yield return null;
                    if (!s.HasBubbleToShoot || s.IsLevelFinished) { Queue(TouchPhase.Ended, at); fired = true; break; }
                    bool aimed = s.IsGuideLineOn && Matches(s.GuideLineColor, s.BubbleToShootColor);
                    if (aimed || Time.time - pressed >= HoldTimeoutSeconds)
                    {
                        Queue(TouchPhase.Ended, at);
                        fired = true;
                        break;
                    }
                    if (s.IsGuideLineOn && swapsThisShot < MaxSwapsPerShot && Matches(s.GuideLineColor, s.NextBubbleColor))
                    {
                        yield return Flick(at);
                        swapsThisShot++;
                        swaps++;
                        swapped = true;
                        break;
                    }
                }
                if (swapped)
                {
                    yield return WaitForSeconds.Of(SwapSettleSeconds);
                    while (!CanPlay(s)) yield return null;
                }
            }

            float released = Time.time;
            while (s.IsReadyToShoot && Time.time - released < ShotLeaveTimeoutSeconds) yield return null;
        }
    }

    // A press, and at most one flick of FlickFrames moves and its lift before the press that fires.
    private const int MostTouchesPerShot = 2 + MaxSwapsPerShot * (2 + FlickFrames);

    // The flick's body, kept and used again at the next flick (the compiler's was garbage at each).
    private FlickBody? _flick;

    // Up the screen past the swipe threshold over a few frames, then lift.
    private FlickBody Flick(Vector2 from)
    {
        var body = _flick is { IsRunning: false } spare ? spare : (_flick = new FlickBody(this));
        body.Begin(from);
        return body;
    }

    private sealed class FlickBody(Autoplay bot) : IEnumerator
    {
        private const int Done = -1;
        private Vector2 _from, _to;
        private float _length, _up;
        private int _step = Done;

        public bool IsRunning => _step != Done;

        public object? Current => null;

        public void Begin(Vector2 from)
        {
            _length = PressIndicatorManager.SwipeDistance * FlickLength;
            _up = from.Y + _length <= Screen.height ? 1f : -1f;
            _from = _to = from;
            _step = 1;
        }

        // Steps 1..FlickFrames move, the one after waits a frame, the last lifts.
        public bool MoveNext()
        {
            if (_step == Done) return false;
            if (_step <= FlickFrames)
            {
                _to = _from + new Vector2(0f, _up * _length * _step / FlickFrames);
                bot.Queue(TouchPhase.Moved, _to);
                _step++;
                return true;
            }
            if (_step == FlickFrames + 1)
            {
                _step++;
                return true;
            }
            _step = Done;
            bot.Queue(TouchPhase.Ended, _to);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Queue(TouchPhase phase, Vector2 at)
    {
        var input = Runtime.Current.Input;
        switch (phase)
        {
            case TouchPhase.Began: input.QueueTouchDown(FingerId, at); break;
            case TouchPhase.Moved: input.QueueTouchMove(FingerId, at); break;
            default: input.QueueTouchUp(FingerId, at); break;
        }
        _touches.Add(new InjectedTouch(Time.frameCount, phase, at));
    }

    private static bool Matches(Color line, Color? bubble)
    {
        if (bubble is not { } b || line.a <= 0f) return false;
        return MathF.Abs(line.r - b.r) <= ColourTolerance
            && MathF.Abs(line.g - b.g) <= ColourTolerance
            && MathF.Abs(line.b - b.b) <= ColourTolerance;
    }
}
