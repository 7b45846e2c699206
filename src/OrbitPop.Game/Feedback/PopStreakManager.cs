using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Feedback;

using OrbitPop.Game.Bubble;

/// <summary>
/// Counts consecutive successes (shots that pop, drops into the black hole, flower attacks) and
/// shows the growing "X n" multiplier with its particles and flame; one miss ends the streak.
/// </summary>
public sealed class PopStreakManager : Behaviour
{
    public const string GradientValueProperty = "_GradientValue";
    public const string SpeedProperty = "_Speed";

    public static readonly Color Yellow = Color.yellow;
    public static readonly Color Orange = new(1f, 165f / 255f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    // Show and hide of the text, seconds.
    private const float ShowSeconds = 0.3f;
    private const float HideSeconds = 0.3f;
    private const float ColorSeconds = 0.1f;
    private const float RestScaleSeconds = 0.1f;
    private const float PunchSeconds = 0.2f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;

    // Particles at rest and when stopped.
    private const float IdleStartSpeed = 2f;        // world units/s
    private const float IdleEmissionRate = 2f;      // particles/s
    private const float FireHideSeconds = 0.3f;
    private const float FireIdleSpeed = 0.7f;

    /// <summary>
    /// The shot still waiting for its verdict; null means it has popped or been counted as a miss.
    /// </summary>
    public Bubble? shotBubble;
    public Bubble? poppedBubble;
    public Label? streakText;
    public ParticleSystem? streakParticle;
    public Image? fireEffect;
    public Material? fireMaterial;
    /// <summary>
    /// The one running animation of the text. Show, update and hide each kill it before starting
    /// their own, so two never fight over scale and colour.
    /// </summary>
    public TweenHandle currSequence;
    public int streakCount;
    /// <summary>
    /// Stays 0 until a streak reaches 2, and a miss does not lower it.
    /// </summary>
    public int finalStreakCount;
    /// <summary>
    /// Count at which size, colour and particles stop growing; the streak itself keeps counting
    /// past it.
    /// </summary>
    public int streakLimit = 25;

    private bool _levelFinished;
    private bool _textShown;
    /// <summary>
    /// The flame's running shrink. Empty means none is pending, which StopParticles tests, so
    /// killing or finishing it must also reset it to default.
    /// </summary>
    private TweenHandle _fireHide;

    /// <summary>The camera the text's screen point is read through; the main camera when unset.</summary>
    public Camera? WorldCamera;

    public bool IsTextShown => _textShown;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.ShotBubbleCollidedParam.SetSubscribed(OnShotBubbleCollided, on);
        Actions.BubblePopping.SetSubscribed(OnBubblePopping, on);
        Actions.FallingBubblesPopped.SetSubscribed(OnExtraStep, on);
        Actions.FlowerPoppedGroup.SetSubscribed(OnExtraStep, on);
        Actions.LevelFinished.SetSubscribed(OnLevelFinished, on);
    }

    protected override void Start()
    {
        StreakTexts.Prepare(ReadyStreakTexts);
        Waits();
        fireMaterial ??= fireEffect?.material;
        fireMaterial?.SetFloat(GradientValueProperty, 0f);
        fireMaterial?.SetFloat(SpeedProperty, FireIdleSpeed);
        if (streakParticle is not null)
        {
            streakParticle.Stop();
            // The rate climbs with the streak (see UpdateParticles): room for the top one now, not in play.
            float mostRate = MathF.Max(Math.Max(1, streakLimit - 1), MathF.Max(IdleEmissionRate, streakParticle.emission.rateOverTime));
            streakParticle.ReserveForRate(mostRate);
        }
        if (streakText is not null)
        {
            streakText.enabled = false;
            streakText.color = Yellow;
            streakText.text = "X 0";
        }
        // No flame until a streak lights it.
        if (fireEffect is not null)
        {
            fireEffect.transform.localScale = Vector3.Zero;
            fireEffect.gameObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (streakParticle is null || streakText is null) return;
        var camera = WorldCamera ?? Camera.main;
        if (camera is null) return;
        // The text is placed in UI space and the particles in the world, so the position is
        // converted every frame, after the frame's updates, and put on the z = 0 plane.
        var world = camera.ScreenToWorldPoint(UiSpace.ScreenPointOf(streakText.transform, camera));
        streakParticle.transform.position = new Vector3(world.X, world.Y, 0f);
    }

    /// <summary>The best streak of the level, as text.</summary>
    public string GetStreakNumber() => finalStreakCount.ToString(CultureInfo.InvariantCulture);

    private bool IsLevelFinished => FeedbackHooks.Finished(_levelFinished);

    // ---- handlers ----

    private void OnShotBubbleCollided(Bubble bubble)
    {
        // The wait starts even after the level end, so a last shot cannot leave a stale streak.
        shotBubble = bubble;
        Waits().Take().Begin().StartOn(this);
    }

    // The wait after a shot's landing, kept and started again at the next (the compiler's body was
    // garbage at each); a second landing in the same frame takes a spare.
    private Spares<WaitForShotToPopBody>? _waits;

    private Spares<WaitForShotToPopBody> Waits() => _waits ??= new Spares<WaitForShotToPopBody>(() => new WaitForShotToPopBody(this), ready: 2);

    /// <summary>A frame after the landing: a shot that did not pop by then ends the streak.</summary>
    private sealed class WaitForShotToPopBody(PopStreakManager streak) : RoutineBody
    {
        private bool _waited;

        public WaitForShotToPopBody Begin()
        {
            _waited = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            if (streak.shotBubble is null) return false;
            streak.streakCount = 0;
            streak.shotBubble = null;
            streak.HideText();
            streak.StopParticles();
            return false;
        }
    }

    private void OnBubblePopping(Bubble bubble)
    {
        if (IsLevelFinished) return;
        poppedBubble = bubble;
        // Other bubbles popping in the same group raise this event too. Only the shot itself
        // counts, and clearing it below keeps a repeated event from counting twice.
        if (shotBubble is null || !ReferenceEquals(bubble, shotBubble)) return;
        AddStep();
        shotBubble = null;
    }

    /// <summary>
    /// Independent of the shot: a shot that pops and also causes one drop event adds two steps.
    /// </summary>
    private void OnExtraStep()
    {
        if (IsLevelFinished) return;
        AddStep();
    }

    private void OnLevelFinished()
    {
        _levelFinished = true;
        HideText();
        StopParticles();
    }

    private void AddStep()
    {
        streakCount++;
        // A first success shows nothing. The second opens the display, and particles are started
        // before being scaled because starting sets neither rate nor size.
        if (streakCount == 2)
        {
            ShowText("X 2");
            StartParticles();
            UpdateParticles();
        }
        else if (streakCount >= 3)
        {
            UpdateText();
            UpdateParticles();
        }
        // The best streak is what the player saw, "X 2" included.
        if (streakCount >= 2 && finalStreakCount < streakCount) finalStreakCount = streakCount;
    }

    // ---- the text ----

    /// <summary>Streak colour: yellow to orange by 10, red at the limit.</summary>
    public static Color StreakColor(int streak, int limit)
    {
        // With limit 25, streak 6 gives (6 - 2) / 8 = 0.5, halfway to orange; 10 to 24 stay orange
        // and 25 is red. A limit below 10 starts on the second ramp instead: streak 8 at limit 8
        // is halfway from orange to red.
        if (streak < limit) return Color.Lerp(Yellow, Orange, Math.Clamp((streak - 2) / 8f, 0f, 1f));
        return Color.Lerp(Orange, Red, Math.Clamp((streak - 6) / 4f, 0f, 1f));
    }

    /// <summary>0..1: how far the streak is towards the limit, for the text's size.</summary>
    public static float TextFraction(int streak, int limit)
    {
        if (limit == 0) return 0f;
        // The inner Math.Max keeps the clamp's bounds in order for limits below 2, where
        // Math.Clamp would throw. Streak 5 of 25 gives 0.2, and 30 of 25 gives 1.
        return Math.Clamp(Math.Clamp(streak, 2, Math.Max(2, limit)) / (float)limit, 0f, 1f);
    }

    private void ShowText(string text)
    {
        if (streakText is null || _textShown) return;
        _textShown = true;
        // Stops a hide still in progress, whose closing callback would otherwise disable the label
        // just shown.
        currSequence.Kill();
        var t = streakText.transform;
        t.localScale = Vector3.Zero;
        streakText.text = text;
        streakText.enabled = true;
        streakText.color = Yellow;
        currSequence = Tweens.Sequence().SetTarget(t).Append(t.DOScale(1f, ShowSeconds));
    }

    private void UpdateText()
    {
        if (streakText is null) return;
        if (!_textShown) ShowText(StreakTexts.Of(streakCount));
        float f = TextFraction(streakCount, streakLimit);
        var rest = new Vector3(1f + 0.5f * f);
        var t = streakText.transform;
        currSequence.Kill();
        var seq = Tweens.Sequence().SetTarget(t);
        currSequence = seq;
        seq.Append(streakText.DOColor(StreakColor(streakCount, streakLimit), ColorSeconds));
        var atRest = _restScales.Take().For(seq, t, rest);
        seq.Join(t.DOScale(rest, RestScaleSeconds).OnComplete(atRest));
        seq.Append(t.DOPunchScale(new Vector3(0.1f + 0.4f * f), PunchSeconds, PunchVibrato, PunchElasticity)
            .OnComplete(atRest));
        streakText.text = StreakTexts.Of(streakCount);
    }

    private void HideText()
    {
        if (streakText is null || !_textShown) return;
        _textShown = false;
        currSequence.Kill();
        var label = streakText;
        var t = label.transform;
        var seq = Tweens.Sequence().SetTarget(t);
        currSequence = seq;
        seq.Append(t.DOScale(0f, HideSeconds));
        seq.AppendCallback(_hideEnds.Take().For(seq, label));
    }

    /// <summary>The "X n" texts; made at start for the streaks a level sees.</summary>
    public static readonly NumberTexts StreakTexts = new("X {0}");
    private const int ReadyStreakTexts = 100;

    // The text's callbacks and what they touch, kept and used again once their sequence is over:
    // a closure per streak step and per hide was garbage.
    private readonly Spares<RestScale> _restScales = new(static () => new RestScale(), ready: 1);
    private readonly Spares<HideEnd> _hideEnds = new(static () => new HideEnd(), ready: 1);

    /// <summary>Puts the text at its resting size for the streak.</summary>
    private sealed class RestScale : TweenEndCallback
    {
        private Transform? _t;
        private Vector3 _rest;

        public Action For(Sequence sequence, Transform t, Vector3 rest)
        {
            For(sequence);
            _t = t;
            _rest = rest;
            return Call;
        }

        protected override void Run() => _t!.localScale = _rest;
    }

    /// <summary>The hidden text back to its start: off, yellow, full size, "X 0".</summary>
    private sealed class HideEnd : TweenEndCallback
    {
        private Label? _label;

        public Action For(Sequence sequence, Label label)
        {
            For(sequence);
            _label = label;
            return Call;
        }

        protected override void Run()
        {
            var label = _label!;
            label.enabled = false;
            label.color = Yellow;
            label.transform.localScale = Vector3.One;
            label.text = "X 0";
        }
    }

    // ---- particles and flame ----

    private void StartParticles()
    {
        // A shrink left running would switch the flame off again on completion.
        _fireHide.Kill();
        _fireHide = default;
        if (streakParticle is not null)
        {
            streakParticle.gameObject.SetActive(true);
            streakParticle.Play();
        }
        // The flame was put away by the last stop: light it again with the particles.
        fireEffect?.gameObject.SetActive(true);
    }

    private void UpdateParticles()
    {
        // Streak 5 of 25 gives k = 4, b = 0.16 and v = 0.764: four particles per second at scale
        // 1.08. From the limit on, k stays at 24 and b at 0.96.
        int k = streakCount < 2 ? 1 : Math.Min(streakCount, streakLimit) - 1;
        float b = streakLimit == 0 ? 1f : Math.Clamp(k / (float)streakLimit, 0f, 1f);
        float v = 0.7f + 0.4f * b;
        var scale = new Vector3(1f + 0.5f * b);
        if (streakParticle is not null)
        {
            streakParticle.main.startSpeed = 1.2f * v;
            streakParticle.emission.rateOverTime = k;
            streakParticle.transform.localScale = scale;
        }
        if (fireEffect is not null)
        {
            _fireHide.Kill();
            _fireHide = default;
            fireEffect.transform.localScale = scale;
        }
        fireMaterial?.SetFloat(GradientValueProperty, b);
        fireMaterial?.SetFloat(SpeedProperty, v);
    }

    private void StopParticles()
    {
        if (streakParticle is not null)
        {
            streakParticle.Stop();
            streakParticle.main.startColor = Yellow;
            streakParticle.main.startSpeed = IdleStartSpeed;
            streakParticle.emission.rateOverTime = IdleEmissionRate;
        }
        if (fireEffect is not null && fireEffect.gameObject.activeSelf && _fireHide.IsEmpty)
        {
            // One hide at a time (a new one waits for the handle to clear), so one callback serves.
            _hiddenFire = fireEffect.gameObject;
            _fireHide = fireEffect.transform.DOScale(0f, FireHideSeconds).OnComplete(_fireHidden);
        }
    }

    private GameObject? _hiddenFire;
    // Made with the manager, not at the first hide in play.
    private readonly Action _fireHidden;

    public PopStreakManager() => _fireHidden = FireHidden;

    private void FireHidden()
    {
        _hiddenFire!.SetActive(false);
        _fireHide = default;
    }
}
