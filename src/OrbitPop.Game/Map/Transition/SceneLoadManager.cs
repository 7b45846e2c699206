using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Map;

/// <summary>
/// The one transition of the run: a themed colour sheet fades over everything, a loading bar fills
/// while the next scene loads, and the sheet fades away. Fades run on real time; the routine's
/// waits on game time.
/// </summary>
public sealed class SceneLoadManager : Behaviour
{
    public const string CanvasName = "TransitionCanvas";
    public const string DuplicateMessage = "There is an instance of SceneLoadManager already. Gonna destroy this one.";

    /// <summary>Seconds of each fade.</summary>
    public const float FadeSeconds = 0.2f;
    /// <summary>Where the bar stops before the scene is in: a random share in this range.</summary>
    public const float FirstFillMin = 0.6f, FirstFillMax = 0.9f;
    /// <summary>The bar's size while shown, as a multiple of its template's.</summary>
    public const float BarShownScale = 2f;
    /// <summary>Over every other canvas (the play HUD is 50, pop-ups live on it).</summary>
    public const int CanvasSortingOrder = 1000;

    public static SceneLoadManager? Instance;
    public static GameObject? m_canvas;

    public Prefab? loadingBarTemplate;
    public Prefab? backgroundTemplate;

    private Image? _background;
    private Image? _gradient;
    private Color _initGradientColor;
    private LoadingBar? _loadingBar;
    private TweenHandle _fadeTween;
    private TweenHandle _loadingBarTween;
    private bool _isSetUp;
    private RoutineHandle _running;

    /// <summary>A transition is under way (from its start to the end of its fade out).</summary>
    public bool IsTransitioning => _running is { IsRunning: true };

    /// <summary>The sheet is up (from the start of a transition until its fade out begins).</summary>
    public bool IsCovering { get; private set; }

    public LoadingBar? Bar => _loadingBar;
    public Image? BackgroundImage => _background;
    public Image? GradientImage => _gradient;

    protected override void Awake() => RunSingleton.Claim(ref Instance, this, DuplicateMessage);

    protected override void Start() => SetUp();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        if (m_canvas is { } c && c.transform.IsAlive) Destroy(c);
        m_canvas = null;
    }

    private void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        if (m_canvas is { } old && old.transform.IsAlive) Destroy(old);
        m_canvas = new GameObject(CanvasName);
        m_canvas.AddComponent<RectTransform>();
        var canvas = m_canvas.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = CanvasSortingOrder;
        // It takes presses while shown, so nothing under it is pressed mid-change.
        m_canvas.AddComponent<GraphicRaycaster>();
        GameObject.DontDestroyOnLoad(m_canvas);
        m_canvas.SetActive(false);

        if (backgroundTemplate is not null)
        {
            var bg = backgroundTemplate.Instantiate(m_canvas.transform);
            bg.SetActive(false);
            _background = bg.GetComponent<Image>();
            if (bg.transform.childCount > 0) _gradient = bg.transform.GetChild(0).gameObject.GetComponent<Image>();
            _initGradientColor = _gradient?.color ?? Color.clear;
        }
        if (loadingBarTemplate is not null)
        {
            var bar = loadingBarTemplate.Instantiate(m_canvas.transform);
            bar.transform.SetAsLastSibling();
            _loadingBar = bar.GetComponent<LoadingBar>();
            if (_loadingBar is not null)
            {
                _loadingBar.Progress = 0f;
                _loadingBar.RememberDefaultColors();
            }
            bar.SetActive(false);
        }
    }

    /// <summary>Starts the transition to a scene; a second call while one runs is ignored.</summary>
    public void LoadLevel(string sceneName, float duration, Color transitionColor, Theme theme)
    {
        SetUp();
        if (IsTransitioning)
        {
            Log.Warning($"SceneLoadManager: already changing scene; '{sceneName}' ignored");
            return;
        }
        // The waits run on game time: a caller that left the game paused would wait for ever.
        Time.timeScale = 1f;
        _running = StartRoutine(LoadLevelRoutine(sceneName, duration, transitionColor, theme));
    }

    public IEnumerator LoadLevelRoutine(string sceneName, float duration, Color transitionColor, Theme theme)
    {
        const float f = FadeSeconds;
        IsCovering = true;
        Actions.TransitionStarted.Raise();
        m_canvas?.SetActive(true);

        // 1. Fade in the sheet, grow the bar.
        if (_background is not null)
        {
            _background.transform.SetAsFirstSibling();
            _background.color = new Color(0, 0, 0, 0);
            if (_gradient is not null) _gradient.color = new Color(0, 0, 0, 0);
            _background.gameObject.SetActive(true);
            _fadeTween.Kill();
            _fadeTween = _background.DOColor(transitionColor, f).SetEase(Ease.InOutSine).SetUpdate(true);
            _gradient?.DOColor(_initGradientColor, f).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        var bar = _loadingBar;
        if (bar is not null)
        {
            bar.SetColor(theme);
            bar.transform.SetAsLastSibling();
            bar.transform.localScale = Vector3.Zero;
            bar.Progress = 0f;
            bar.gameObject.SetActive(true);
            _loadingBarTween.Kill();
            _loadingBarTween = bar.transform.DOScale(BarShownScale, f).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        yield return new WaitForSeconds(f);

        // 2. Fill to a random share over the first part.
        var (first, second) = SplitDuration(duration);
        float share = Runtime.Current.Random.Range(FirstFillMin, FirstFillMax);
        if (bar is not null) FillTo(bar, 0f, share, first);
        yield return new WaitForSeconds(first / 2f);

        // 3. Load, counting the time it takes.
        var before = Runtime.Current.Scenes.ActiveScene;
        Runtime.Current.Scenes.LoadScene(sceneName);
        float elapsed = 0f;
        while (ReferenceEquals(Runtime.Current.Scenes.ActiveScene, before) && Runtime.Current.Scenes.IsLoadPending)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }

        // 4. A quick load still shows the bar for the whole first part.
        float rest = BarHoldSeconds(first, elapsed);
        if (rest > 0f) yield return new WaitForSeconds(rest);

        // 5. Fill the rest.
        if (bar is not null) FillTo(bar, share, 1f, second);
        yield return new WaitForSeconds(second);

        // 6. Fade out.
        IsCovering = false;
        Actions.TransitionFinished.Raise();
        if (_background is not null)
        {
            _fadeTween.Kill();
            _fadeTween = _background.DOFade(0f, f).SetEase(Ease.InOutSine).SetUpdate(true);
            _gradient?.DOFade(0f, f).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        if (bar is not null)
        {
            _loadingBarTween.Kill();
            _loadingBarTween = bar.transform.DOScale(0f, f).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        // Real time, as the fade is: a pop-up opened at the end of the transition stops game time.
        yield return new WaitForSecondsRealtime(f);

        // 7. Put everything away.
        if (bar is not null)
        {
            bar.Progress = 0f;
            bar.gameObject.SetActive(false);
        }
        _background?.gameObject.SetActive(false);
        m_canvas?.SetActive(false);
        yield return null;
    }

    /// <summary>The bar's two fills: two thirds of the duration before the scene is in, the rest after.</summary>
    public static (float First, float Second) SplitDuration(float duration)
    {
        float first = duration / 1.5f;
        return (first, duration - first);
    }

    /// <summary>How long to hold after the load so the first fill is seen whole: first minus the load's time, never more than first.</summary>
    public static float BarHoldSeconds(float first, float loadSeconds) => Math.Clamp(first - loadSeconds, 0f, first);

    private void FillTo(LoadingBar bar, float from, float to, float seconds)
    {
        bar.Progress = from;
        _loadingBarTween.Kill();
        _loadingBarTween = Tweens.To(() => bar.Progress, v => bar.Progress = v, to, seconds).SetEase(Ease.OutSine).SetTarget(bar);
    }
}
