using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Opens the level-start panel (level number, stars earned, play) over the map.</summary>
public sealed class LevelStartPanelOpener : Behaviour
{
    public static LevelStartPanelOpener? Instance;

    public Prefab? popupTemplate;

    private Popup? _popup;

    public Popup? CurrentPopup => _popup;

    protected override void Awake() => Instance = this;

    // The map shown again: a panel left closing when the scene changed is put away.
    protected override void OnEnable()
    {
        if (_popup is { IsAlive: true, IsOpen: false } closed) closed.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OpenPanel(int levelNumber, int achievedStars)
    {
        if (popupTemplate is null)
        {
            Log.Error("LevelStartPanelOpener: no panel to open");
            return;
        }
        // One panel, made on first use and reopened after.
        if (_popup is not { IsAlive: true })
        {
            var go = popupTemplate.Instantiate();
            _popup = go.GetComponent<Popup>() ?? go.AddComponent<Popup>();
        }
        var panel = _popup.transform;
        PanelParts.SetTitle(panel, levelNumber);
        _popup.gameObject.SetActive(true);
        foreach (var themed in _popup.GetComponentsInChildren<ThemeAdjuster>(true)) themed.Apply();
        _popup.Open();
        PanelParts.ShowStars(panel, achievedStars);
    }

    public void ClosePanel() => _popup?.Close();
}
