using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.PowerUps.Bot;

/// <summary>
/// The bot's power-ups: before a shot it now and then taps the button of a power-up it holds,
/// through the same input path as a player; on an unlock presentation it taps the lifted button
/// once the panel has settled. It never opens the buy panel.
/// </summary>
public sealed class AutoplayPowerUps : Behaviour
{
    private const float UseChance = 0.3f;            // of a shot, when one is held and would work
    private const float AfterUseSeconds = 0.6f;      // s of game time for the effect to show before aiming
    private const float PresentationSettleSeconds = 1.5f;  // real s an unlock panel is left before the tap

    public int taps;

    /// <summary>Use held power-ups before shots; tuning runs turn this off to see a level's own difficulty (the unlock pop-up is still answered).</summary>
    public static bool UsePowerUps = true;

    private readonly BotFinger _finger = new();
    private readonly List<PowerUpType> _usable = new(4);
    private float _presentedSince = float.NaN;
    private PowerUpUIHandler? _ui;

    protected override void Awake()
    {
        _ui = GetComponent<PowerUpUIHandler>();
        _tap = new TapAndWaitBody(this);
    }

    protected override void OnEnable() => Autoplay.BeforeShot = MaybeUse;

    protected override void OnDisable()
    {
        if (Autoplay.BeforeShot == MaybeUse) Autoplay.BeforeShot = null;
    }

    protected override void Update()
    {
        if (_finger.ReleasePending()) return;
        if (PowerUpUnlockAnimationManager.Presenting is not { } shown)
        {
            _presentedSince = float.NaN;
            return;
        }
        float now = Time.unscaledTime;
        if (float.IsNaN(_presentedSince)) _presentedSince = now;
        if (now - _presentedSince < PresentationSettleSeconds) return;
        if (Button(shown) is { } b && _finger.Tap(b))
        {
            taps++;
            _presentedSince = now;
        }
    }

    private TapAndWaitBody? MaybeUse()
    {
        if (!UsePowerUps) return null;
        _usable.Clear();
        foreach (var type in PowerUpCatalog.All)
            if (PowerUpUIHandler.Outcome(type) == PressOutcome.Use && Button(type) is { } b && b.gameObject.activeInHierarchy)
                _usable.Add(type);
        if (_usable.Count == 0) return null;
        var random = Runtime.Current.Random;
        if (random.value >= UseChance) return null;
        return TapAndWait(_usable[random.Range(0, _usable.Count)]);
    }

    // The tap's body, kept and used again at the next tap (the compiler's was garbage at each).
    private TapAndWaitBody? _tap;

    private TapAndWaitBody TapAndWait(PowerUpType type)
    {
        var body = _tap is { IsRunning: false } spare ? spare : (_tap = new TapAndWaitBody(this));
        body.Begin(type);
        return body;
    }

    /// <summary>Taps the power-up's button, then gives its effect a frame and a moment to show.</summary>
    private sealed class TapAndWaitBody(AutoplayPowerUps bot) : IEnumerator
    {
        private const int Tap = 0, NextFrame = 1, Waited = 2, Done = 3;
        private PowerUpType _type;
        private int _step = Done;

        public bool IsRunning => _step != Done;

        public object? Current { get; private set; }

        public void Begin(PowerUpType type)
        {
            _type = type;
            _step = Tap;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Tap:
                    if (bot.Button(_type) is not { } button || !bot._finger.Tap(button)) return Finish();
                    bot.taps++;
                    _step = NextFrame;
                    Current = null;
                    return true;
                case NextFrame:
                    _step = Waited;
                    Current = WaitForSeconds.Of(AfterUseSeconds);
                    return true;
                default:
                    return Finish();
            }
        }

        private bool Finish()
        {
            _step = Done;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private Button? Button(PowerUpType type) =>
        _ui is { } ui && (int)type < ui.buttons.Length ? ui.buttons[(int)type] : null;
}
