/*
 * Blocks a scene's canvas behind a spinner while something is pending. Awake keeps one live
 * instance in a static field, and Start builds the spinner hidden. Showing runs the same build
 * step first, so a spinner that has been destroyed is replaced; hiding turns input back on and
 * takes the background away.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// The "please wait" overlay of a scene: a spinner over the dimming background, with the canvas's
/// input off while it shows (a cloud request on its way, say).
/// </summary>
public sealed class LoadingSpinnerManager : Behaviour
{
    public const string ShowMessage = "ShowLoadingSpinner";
    public const string HideMessage = "HideLoadingSpinner";

    public static LoadingSpinnerManager? Instance;

    public Prefab? loadingSpinnerTemplate;

    private BackgroundAdder? _backgroundAdder;
    private GameObject? _loadingSpinner;
    private GraphicRaycaster? _graphicRaycaster;

    public GameObject? Spinner => _loadingSpinner;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        _backgroundAdder = GetComponent<BackgroundAdder>() ?? gameObject.AddComponent<BackgroundAdder>();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also ends up here and must not clear the survivor's
        // reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => EnsureSpinner();

    private void EnsureSpinner()
    {
        if (_loadingSpinner is { } s && s.transform.IsAlive) return;
        var canvas = GameObject.Find(BackgroundAdder.CanvasName);
        var parent = canvas?.transform ?? transform.parent;
        // Looked up before the template check, so input is still switched off when there is no
        // spinner to show.
        _graphicRaycaster = canvas?.GetComponent<GraphicRaycaster>();
        if (loadingSpinnerTemplate is null) return;
        _loadingSpinner = loadingSpinnerTemplate.Instantiate(parent);
        _loadingSpinner.SetActive(false);
    }

    public void ShowLoadingSpinner()
    {
        Log.Info(ShowMessage);
        EnsureSpinner();
        _backgroundAdder?.AddBackground();
        if (_loadingSpinner is { } spinner)
        {
            // Done after the background is added, so the spinner comes last among its siblings and
            // is drawn over them.
            spinner.transform.SetAsLastSibling();
            spinner.SetActive(true);
        }
        if (_graphicRaycaster is not null) _graphicRaycaster.enabled = false;
    }

    public void HideLoadingSpinner()
    {
        Log.Info(HideMessage);
        if (_graphicRaycaster is not null) _graphicRaycaster.enabled = true;
        _loadingSpinner?.SetActive(false);
        _backgroundAdder?.RemoveBackground();
    }
}
