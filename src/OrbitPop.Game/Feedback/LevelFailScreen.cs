using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Feedback;

/// <summary>Opens and closes the fail panel and the earn-moves offer for the current level.</summary>
public sealed class LevelFailScreen : Behaviour
{
    public static LevelFailScreen? Instance;

    /// <summary>Opens (with the level number) and closes a pop-up; the panels' own code provides it.</summary>
    public sealed class PanelLink
    {
        public Action<int>? Open;
        public Action? Close;
    }

    public PanelLink _levelFailPanelOpener = new();
    public PanelLink earnMovesPanel = new();
    public GameObject? _levelFailPanel;
    public Label? _levelText;
    public Label? _failText;

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static int CurrentLevel => LoadedData.Data?.currentLevel ?? 0;

    public void ShowEarnMovesPanel()
    {
        Actions.EarnMovesPanelOpened.Raise();
        earnMovesPanel.Open?.Invoke(CurrentLevel);
    }

    public void CloseEarnMovesPanel() => earnMovesPanel.Close?.Invoke();

    public void ShowFailPanel() => _levelFailPanelOpener.Open?.Invoke(CurrentLevel);

    public void CloseFailPanel() => _levelFailPanelOpener.Close?.Invoke();
}
