using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// The bot's hands for the level-end pop-ups: it taps their buttons through the same input path as a
/// player. On the earn-moves panel it buys the extra moves when it can and closes the panel otherwise;
/// on the complete and fail panels it presses "next" or "try again" unless told to leave them be.
/// </summary>
public sealed class AutoplayPanels : Behaviour
{
    private const float LookEverySeconds = 0.25f;     // real s between searches for an open panel
    private const float SettleSeconds = 1.2f;         // real s a panel is left to finish opening
    private const float RetrySeconds = 3f;            // real s before tapping the same panel again

    public const string EarnMovesPanelName = "Earn Moves Panel";
    public const string CompletePanelName = "Level Complete Panel";
    public const string FailPanelName = "Level Fail Panel";

    /// <summary>Press "next"/"try again" on the end panels; a batch runner that moves on by itself turns this off.</summary>
    public static bool PressEndButtons = true;

    /// <summary>Buy the extra moves when the coins allow; tuning runs turn this off to see a level's own difficulty.</summary>
    public static bool BuyExtraMoves = true;

    public int taps;

    private float _nextLook;
    private GameObject? _panel;
    private float _panelSeen;
    private float _lastTap = float.NegativeInfinity;
    private Vector2? _pendingRelease;

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (_pendingRelease is { } up)
        {
            input.QueueTouchUp(0, up);
            _pendingRelease = null;
            return;
        }
        float now = Time.unscaledTime;
        if (now < _nextLook) return;
        _nextLook = now + LookEverySeconds;

        var panel = OpenPanel();
        if (panel != _panel) { _panel = panel; _panelSeen = now; }
        if (panel is null || now - _panelSeen < SettleSeconds || now - _lastTap < RetrySeconds) return;

        var button = ButtonToPress(panel);
        if (button is null) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return;
        var at = rect.GetScreenRect().center;
        input.QueueTouchDown(0, at);
        _pendingRelease = at;
        _lastTap = now;
        taps++;
    }

    private static GameObject? OpenPanel() =>
        GameObject.Find(EarnMovesPanelName)
        ?? (PressEndButtons ? GameObject.Find(CompletePanelName) ?? GameObject.Find(FailPanelName) : null);

    private static Button? ButtonToPress(GameObject panel)
    {
        switch (panel.name)
        {
            case EarnMovesPanelName:
                var gold = Find(panel, "Earn Moves Gold Button");
                return BuyExtraMoves && gold is { } g && g.IsInteractable() ? g : Find(panel, "Close Button");
            case CompletePanelName:
                return Find(panel, "Next Button");
            case FailPanelName:
                return Find(panel, "Try Again Button");
            default:
                return null;
        }
    }

    private static Button? Find(GameObject panel, string name)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name && b.gameObject.activeInHierarchy) return b;
        return null;
    }
}
