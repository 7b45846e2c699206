using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.PowerUps;

using OrbitPop.Game.Bubble;

/// <summary>
/// The effects of the four power-ups on the play scene: the freeze slows game time for a while,
/// the shrink makes the bubble on the shooter small until it is shot, and the rainbow and the bomb
/// put a bubble of their kind on the shooter in place of the one there.
/// </summary>
public sealed class PowerUpSystem : Behaviour
{
    public const string RainbowBubbleName = "SpecialPowerRainbow";
    public const string BombBubbleName = "SpecialPowerBomb";
    public const int RainbowThrowableIndex = 3;
    public const int BombThrowableIndex = 15;

    /// <summary>Seconds of shrinking the bubble on the shooter.</summary>
    public const float ShrinkSeconds = 0.5f;

    public static PowerUpSystem? instance;

    public RevolvingShooter? _revolvingShooter;

    /// <summary>Real seconds a freeze lasts.</summary>
    public float freezeLength = 2f;

    /// <summary>Game speed during a freeze.</summary>
    public float freezeScale = 0.1f;

    /// <summary>Scale of a shrunk bubble.</summary>
    public float shrinkedScale = 0.4f;

    public bool isFreezed;
    public bool isShrinked;

    /// <summary>An icy sheet over the play field while a freeze runs (optional).</summary>
    public Image? freezeOverlay;

    /// <summary>Its alpha while shown, and the real seconds of its fades.</summary>
    public float freezeOverlayAlpha = 0.3f;
    public float freezeOverlayFadeSeconds = 0.25f;

    protected override void Awake()
    {
        if (instance is not { IsAlive: true }) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable() => Actions.ShootStarted.Subscribe(ResetShrinkState);

    protected override void OnDisable() => Actions.ShootStarted.Unsubscribe(ResetShrinkState);

    protected override void Start()
    {
        isFreezed = false;
        isShrinked = false;
        ShooterBubbleAnimationsHandler.IsShrinkInForce = static () => instance is { isShrinked: true };
    }

    // A pause during a freeze hands back full speed when it ends; the freeze holds on for the rest of its time.
    protected override void Update()
    {
        if (isFreezed && Time.timeScale > 0f && Time.timeScale != freezeScale) Time.timeScale = freezeScale;
    }

    private RevolvingShooter? Shooter => _revolvingShooter is { IsAlive: true } s ? s : _revolvingShooter = FindObjectOfType<RevolvingShooter>();

    // ---- freeze ----

    /// <summary>Slows game time for <see cref="freezeLength"/> real seconds.</summary>
    public void StartFreeze() => (_freezes ??= new Spares<FreezeBody>(() => new FreezeBody(this), ready: 1)).Take().Begin().StartOn(this);

    // The freeze routine, kept and started again at the next freeze (the compiler's body was
    // garbage at each).
    private Spares<FreezeBody>? _freezes;

    private sealed class FreezeBody(PowerUpSystem system) : RoutineBody
    {
        private bool _frozen;

        public FreezeBody Begin()
        {
            _frozen = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_frozen)
            {
                _frozen = true;
                system.Freeze();
                Current = WaitForSeconds.Of(system.freezeLength * system.freezeScale);
                return true;
            }
            _frozen = false;
            Current = null;
            system.EndFreeze();
            return false;
        }
    }

    public void Freeze()
    {
        Time.timeScale = freezeScale;
        isFreezed = true;
        FadeOverlay(freezeOverlayAlpha);
    }

    public void EndFreeze()
    {
        Time.timeScale = 1f;
        isFreezed = false;
        FadeOverlay(0f);
    }

    private void FadeOverlay(float alpha)
    {
        if (freezeOverlay is not { IsAlive: true } overlay) return;
        Tweens.Kill(overlay);
        if (alpha > 0f) overlay.gameObject.SetActive(true);
        // The last fade was killed above, so one callback serves.
        _fadeAlpha = alpha;
        _fading = overlay;
        overlay.DOFade(alpha, freezeOverlayFadeSeconds).SetUpdate(true).SetTarget(overlay)
            .OnComplete(_fadeDone ??= FadeDone);
    }

    private float _fadeAlpha;
    private Image? _fading;
    private Action? _fadeDone;

    private void FadeDone()
    {
        if (_fadeAlpha <= 0f && _fading!.IsAlive) _fading.gameObject.SetActive(false);
    }

    // ---- shrink ----

    public void ShrinkBubble()
    {
        var bubble = Shooter?.BubbleOnShooter;
        if (bubble is null) return;
        // The bubble may still be gliding into the slot; that would grow it back.
        Shooter!.GetComponentInChildren<ShooterBubbleAnimationsHandler>()?.FinishRunningAnimations();
        bubble.transform.DOScale(shrinkedScale, ShrinkSeconds);
        isShrinked = true;
    }

    public void ResetShrinkState() => isShrinked = false;

    // ---- rainbow and bomb ----

    public void PlaceRainbowBubble() => DestroyAndPlaceNewBubbleOnShooter(RainbowThrowableIndex, RainbowBubbleName);

    public void PlaceBombBubble() => DestroyAndPlaceNewBubbleOnShooter(BombThrowableIndex, BombBubbleName);

    /// <summary>Replaces the bubble on the shooter with a new one of the throwable kind; the next bubble stays.</summary>
    public void DestroyAndPlaceNewBubbleOnShooter(int throwableBubbleKindIndex, string bubbleName)
    {
        if (Shooter is not { } shooter) return;
        shooter.GetComponentInChildren<ShooterBubbleAnimationsHandler>()?.FinishRunningAnimations();
        if (shooter.BubbleOnShooter is { } old)
        {
            old.transform.SetParent(shooter.BubblesParent, true);
            Destroy(old.gameObject);
        }
        shooter.PlaceSpecialOnShooter(bubbleName, throwableBubbleKindIndex);
        Actions.OnSpecialBubblePlaceStarted.Raise();
    }

    /// <summary>Whether the bubble to shoot is one a power-up put there.</summary>
    public static bool IsSpecialOnShooter(Bubble? bubble) =>
        bubble is { IsAlive: true } b && (b.name == RainbowBubbleName || b.name == BombBubbleName);
}
