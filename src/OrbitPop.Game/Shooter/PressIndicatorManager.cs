using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// The press indicator (a base, a knob following the finger, a cancel target to the side and a
/// swap target above) and the swap and cancel icons that float up where a gesture happened. The
/// indicator's layout sets the swipe threshold, so it follows the screen's scaling.
/// </summary>
public sealed class PressIndicatorManager : Behaviour
{
    // Icons rise this far while they fade out.
    private const float IconRise = 50f; // canvas units

    /// <summary>Screen pixels a finger must travel from where it pressed to count as a swipe.</summary>
    public static float SwipeDistance = 110f;

    public static PressIndicatorManager? Instance;

    public GameObject? pressIndicator;
    public GameObject? moveIndicator;
    public GameObject? cancelIndicator;
    public GameObject? swapIndicator;
    public Prefab? SwapIconTemplate;
    public Prefab? CancelIconTemplate;
    public GameObject? canvas;

    private Image? _cancelIndicatorImage;
    private Image? _cancelProgressImage;
    private Image? _swapProgressImage;
    private GameObject? _swapObject;
    private GameObject? _cancelObject;
    private Image? _swapImage1;
    private Image? _swapImage2;
    private Image? _cancelImage;
    private readonly float _tweenDuration = 0.5f; // s
    private Color _initColor = Color.white;
    private bool _isEnabled;
    private bool _isDisabled = true;
    private TweenHandle _swapSequence;

    /// <summary>The press indicator is shown.</summary>
    public bool IsShown => _isEnabled;

    public GameObject? SwapIcon => _swapObject;
    public GameObject? CancelIcon => _cancelObject;
    public Image? CancelProgress => _cancelProgressImage;
    public Image? SwapProgress => _swapProgressImage;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && Instance.IsAlive)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (moveIndicator is not null && cancelIndicator is not null)
            SwipeDistance = MathF.Abs(ScreenCentre(moveIndicator).X - ScreenCentre(cancelIndicator).X);
        _cancelIndicatorImage = cancelIndicator?.GetComponent<Image>();
        _cancelProgressImage = FirstChildImage(cancelIndicator);
        _swapProgressImage = FirstChildImage(swapIndicator);
        if (_cancelIndicatorImage is not null) _initColor = _cancelIndicatorImage.color;

        Floats();
        var parent = canvas?.transform;
        if (SwapIconTemplate is not null)
        {
            _swapObject = SwapIconTemplate.Instantiate(parent);
            _swapImage1 = ChildImage(_swapObject, 0);
            _swapImage2 = ChildImage(_swapObject, 1);
            _swapObject.SetActive(false);
        }
        if (CancelIconTemplate is not null)
        {
            _cancelObject = CancelIconTemplate.Instantiate(parent);
            _cancelImage = _cancelObject.GetComponent<Image>();
            _cancelObject.SetActive(false);
        }
    }

    /// <summary>Floats the swap icon up from the finger (from the swap target while the indicator shows).</summary>
    public void SpawnSwap(Vector2 position)
    {
        if (_swapObject is null) return;
        if (_isEnabled && swapIndicator is not null) position = ScreenCentre(swapIndicator);
        _swapSequence.Kill(complete: true);
        _swapSequence = FloatUp(_swapObject, position, _swapImage1, _swapImage2);
    }

    /// <summary>Floats the cancel icon up from the finger (from the cancel target while the indicator shows).</summary>
    public void SpawnCancel(Vector2 position)
    {
        if (_cancelObject is null) return;
        if (_isEnabled && cancelIndicator is not null) position = ScreenCentre(cancelIndicator);
        FloatUp(_cancelObject, position, _cancelImage, null);
    }

    private Sequence FloatUp(GameObject icon, Vector2 screen, Image? a, Image? b)
    {
        var rt = icon.GetComponent<RectTransform>()!;
        SetScreenCentre(icon, screen);
        icon.SetActive(true);
        float startY = rt.anchoredPosition.Y;
        var fadeTo = new Color(1f, 1f, 1f, 0f);
        var callbacks = Floats().Take();
        // Real time: the icons answer the finger, whatever the game speed.
        var sequence = callbacks.For(Tweens.Sequence().SetUpdate(true), icon, rt, a, b);
        sequence.Append(Tweens.To(callbacks.GetY, callbacks.SetY, startY + IconRise, _tweenDuration)
            .SetEase(Ease.InOutSine));
        if (a is not null) sequence.Join(a.DOColor(fadeTo, _tweenDuration));
        if (b is not null) sequence.Join(b.DOColor(fadeTo, _tweenDuration));
        sequence.OnComplete(callbacks.Complete);
        return sequence;
    }

    // A rising icon's callbacks and what they touch, kept and used again once its rise is over (a
    // closure set per gesture was garbage); the cancel icon may rise twice at once, so more than one.
    private Spares<FloatCallbacks>? _floats;

    private Spares<FloatCallbacks> Floats() => _floats ??= new Spares<FloatCallbacks>(() => new FloatCallbacks(this), ready: 2);

    private sealed class FloatCallbacks : TweenCallbacks
    {
        private readonly PressIndicatorManager _manager;
        private GameObject? _icon;
        private RectTransform? _rt;
        private Image? _a, _b;

        public FloatCallbacks(PressIndicatorManager manager)
        {
            _manager = manager;
            GetY = () => _rt!.anchoredPosition.Y;
            SetY = y => _rt!.anchoredPosition = _rt.anchoredPosition with { Y = y };
            Complete = Done;
        }

        public Func<float> GetY { get; }
        public Action<float> SetY { get; }
        public Action Complete { get; }

        public Sequence For(Sequence sequence, GameObject icon, RectTransform rt, Image? a, Image? b)
        {
            For(sequence);
            _icon = icon;
            _rt = rt;
            _a = a;
            _b = b;
            return sequence;
        }

        private void Done()
        {
            if (_rt!.IsAlive) _icon!.SetActive(false);
            if (_a is not null) _a.color = _manager._initColor;
            if (_b is not null) _b.color = _manager._initColor;
        }
    }

    /// <summary>Shows the indicator at the finger, knob centred and gauges empty.</summary>
    public void EnableIndicator(Vector2 touchPosition)
    {
        if (_isEnabled || pressIndicator is null) return;
        SetScreenCentre(pressIndicator, touchPosition);
        CentreKnob();
        SetGauges(0f, 0f);
        pressIndicator.SetActive(true);
        moveIndicator?.SetActive(true);
        _isEnabled = true;
        _isDisabled = false;
    }

    /// <summary>Moves the knob with the finger, held between the base and the targets, and fills the gauges as it nears them.</summary>
    public void AdjustIndicator(Vector2 touchPosition)
    {
        if (pressIndicator is null || moveIndicator is null || cancelIndicator is null || swapIndicator is null) return;
        var basePoint = ScreenCentre(pressIndicator);
        var cancel = ScreenCentre(cancelIndicator);
        var swap = ScreenCentre(swapIndicator);
        float x = Math.Clamp(touchPosition.X, MathF.Min(cancel.X, basePoint.X), MathF.Max(cancel.X, basePoint.X));
        float y = Math.Clamp(touchPosition.Y, MathF.Min(basePoint.Y, swap.Y), MathF.Max(basePoint.Y, swap.Y));
        SetScreenCentre(moveIndicator, new Vector2(x, y));
        float d = SwipeDistance > 0f ? SwipeDistance : 1f;
        SetGauges(1f - MathF.Abs(x - cancel.X) / d, 1f - MathF.Abs(y - swap.Y) / d);
    }

    /// <summary>Hides the indicator, knob back at the centre and gauges empty.</summary>
    public void DisableIndicator()
    {
        if (!_isEnabled) return;
        pressIndicator?.SetActive(false);
        moveIndicator?.SetActive(false);
        CentreKnob();
        SetGauges(0f, 0f);
        _isEnabled = false;
        _isDisabled = true;
    }

    /// <summary>The indicator is hidden.</summary>
    public bool IsHidden => _isDisabled;

    private void CentreKnob()
    {
        if (moveIndicator is not null && pressIndicator is not null) SetScreenCentre(moveIndicator, ScreenCentre(pressIndicator));
    }

    private void SetGauges(float cancel, float swap)
    {
        if (_cancelProgressImage is not null) _cancelProgressImage.fillAmount = cancel;
        if (_swapProgressImage is not null) _swapProgressImage.fillAmount = swap;
    }

    private static Image? FirstChildImage(GameObject? go) => go is not null ? ChildImage(go, 0) : null;

    private static Image? ChildImage(GameObject go, int index) =>
        go.transform.childCount > index ? go.transform.GetChild(index).gameObject.GetComponent<Image>() : null;

    /// <summary>The centre of a UI element in screen pixels.</summary>
    public static Vector2 ScreenCentre(GameObject element)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt is null) return Vector2.Zero;
        var r = rt.GetScreenRect();
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    /// <summary>Moves a UI element so that its centre lands on a screen point.</summary>
    public static void SetScreenCentre(GameObject element, Vector2 screen)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt is null) return;
        var now = ScreenCentre(element);
        float scale = ScreenScale(rt);
        rt.anchoredPosition += (screen - now) / scale;
    }

    // Screen pixels per canvas unit for this element.
    private static float ScreenScale(RectTransform rt)
    {
        var c = rt.canvas;
        float s = c?.scaleFactor ?? 1f;
        return s > 0f ? s : 1f;
    }
}
