using System.Collections;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// A pop-up that lives in the scene: it opens over a dimming background under the object named
/// "Canvas" and stops game time while it is open. Its animations run in real time.
/// </summary>
public sealed class Popup : Behaviour
{
    public const string CanvasName = BackgroundAdder.CanvasName;
    public const string BackgroundName = BackgroundAdder.BackgroundName;

    public Color backgroundColor = BackgroundAdder.DefaultColor;

    /// <summary>Real seconds of the opening grow.</summary>
    public float openDuration = 0.35f;
    /// <summary>Real seconds of the closing shrink.</summary>
    public float closeDuration = 0.25f;
    /// <summary>Real seconds of the background's fade in.</summary>
    public float backgroundFadeInDuration = 0.4f;
    /// <summary>Real seconds of the background's fade out.</summary>
    public float backgroundFadeOutDuration = 0.2f;
    /// <summary>Seconds from closing to hiding.</summary>
    public float hideDelay = 0.5f;

    private GameObject? _background;
    private Image? _backgroundImage;
    private RoutineHandle _hiding;
    private Vector3 _openScale = Vector3.One;

    public bool IsOpen { get; private set; }

    public GameObject? Background => _background;

    // The pop-ups on screen, so a poll for an open one (the bot's) need not walk the whole scene.
    private static readonly List<Popup> _shown = new();

    /// <summary>Whether any pop-up is on screen (open, or still closing).</summary>
    public static bool AnyShown
    {
        get
        {
            for (int i = 0; i < _shown.Count; i++)
                if (_shown[i] is { IsAlive: true, isActiveAndEnabled: true }) return true;
            return false;
        }
    }

    public static void ResetStatics() => _shown.Clear();

    protected override void Awake()
    {
        var s = transform.localScale;
        if (s != Vector3.Zero) _openScale = s;
    }

    protected override void OnEnable()
    {
        if (!_shown.Contains(this)) _shown.Add(this);
    }

    protected override void OnDisable() => _shown.Remove(this);

    protected override void OnDestroy() => _shown.Remove(this);

    public void Open()
    {
        Time.timeScale = 0f;
        StopRoutine(_hiding);
        _hiding = default;
        Tweens.Kill(transform);

        var canvas = GameObject.Find(CanvasName);
        gameObject.SetActive(true);
        if (canvas is not null && transform.parent != canvas.transform) transform.SetParent(canvas.transform, false);
        transform.SetAsLastSibling();
        transform.localScale = Vector3.Zero;
        AddBackground();
        SetInteractable(true);
        transform.DOScale(_openScale, openDuration).SetEase(Ease.OutBack).SetUpdate(true);
        IsOpen = true;
    }

    /// <summary>Closes it and lets game time run again.</summary>
    public void Close()
    {
        Time.timeScale = 1f;
        CloseCore();
    }

    public void CloseWithoutChangingTimeScale() => CloseCore();

    private void CloseCore()
    {
        if (!IsOpen) return;
        IsOpen = false;
        // No second press on a pop-up that is on its way out.
        SetInteractable(false);
        Tweens.Kill(transform);
        transform.DOScale(Vector3.Zero, closeDuration).SetEase(Ease.InBack).SetUpdate(true);
        if (_backgroundImage is { IsAlive: true } image)
            image.DOFade(0f, backgroundFadeOutDuration).SetUpdate(true);
        if (isActiveAndEnabled) _hiding = StartRoutine(HideAfterClose());
        else Hide();
    }

    private IEnumerator HideAfterClose()
    {
        if (Time.timeScale < 1f) yield return new WaitForSecondsRealtime(hideDelay);
        else yield return new WaitForSeconds(hideDelay);
        _hiding = default;
        Hide();
    }

    private void Hide()
    {
        RemoveBackground();
        gameObject.SetActive(false);
    }

    private void AddBackground()
    {
        RemoveBackground();
        var parent = transform.parent;
        if (parent is null) return;
        _backgroundImage = BackgroundAdder.CreateDim(parent, backgroundColor, backgroundFadeInDuration);
        _background = _backgroundImage.gameObject;
        // Right behind the pop-up.
        _background.transform.SetSiblingIndex(transform.GetSiblingIndex());
    }

    private void RemoveBackground()
    {
        if (_background is not null) Destroy(_background);
        _background = null;
        _backgroundImage = null;
    }

    private void SetInteractable(bool value)
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.interactable = value;
    }
}
