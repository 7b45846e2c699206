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

    /// <summary>Leave a level through the end panels' map button (a session played through the map) instead of "next"/"try again".</summary>
    public static bool ReturnToMap;

    public const string MapButtonName = "Map Button";

    public int taps;

    private float _nextLook;
    private GameObject? _panel;
    private float _panelSeen;
    private float _lastTap = float.NegativeInfinity;
    private readonly BotFinger _finger = new();

    protected override void Update()
    {
        if (_finger.ReleasePending()) return;
        float now = Time.unscaledTime;
        if (now < _nextLook) return;
        _nextLook = now + LookEverySeconds;

        var panel = OpenPanel();
        if (panel != _panel) { _panel = panel; _panelSeen = now; }
        if (panel is null || now - _panelSeen < SettleSeconds || now - _lastTap < RetrySeconds) return;

        var button = ButtonToPress(panel);
        if (button is null || !_finger.Tap(button)) return;
        _lastTap = now;
        taps++;
    }

    // Every panel below is a pop-up, on screen from its opening to its hiding: with none on
    // screen there is nothing to find, and the searches (walks of the whole scene) are skipped.
    private static GameObject? OpenPanel() => !Map.Popup.AnyShown ? null :
        (FindObjectOfType<Lives.LifeShop>() is { IsOpen: true } shop ? shop.gameObject : null)
        ?? (FindObjectOfType<Tutorial.TutorialPopup>() is { IsOpen: true } tutorial ? tutorial.gameObject : null)
        ?? GameObject.Find(EarnMovesPanelName)
        ?? (PressEndButtons ? GameObject.Find(CompletePanelName) ?? GameObject.Find(FailPanelName) : null);

    private static Button? ButtonToPress(GameObject panel)
    {
        switch (panel.name)
        {
            case EarnMovesPanelName:
                var gold = Find(panel, "Earn Moves Gold Button");
                return BuyExtraMoves && gold is { } g && g.IsInteractable() ? g : Find(panel, "Close Button");
            case CompletePanelName:
                return (ReturnToMap ? Find(panel, MapButtonName) : null) ?? Find(panel, "Next Button");
            case FailPanelName:
                return (ReturnToMap || !CanRetry() ? Find(panel, MapButtonName) : null) ?? Find(panel, "Try Again Button");
            case Lives.LifeShop.ObjectName:
                // Refill when the coins reach; otherwise close, and the fail panel's map button waits for a life there.
                var shop = panel.GetComponent<Lives.LifeShop>();
                return shop?.coinsButton?.buyButton is { } buy && buy.gameObject.activeInHierarchy && buy.IsInteractable() ? buy : shop?.closeButton;
            case Tutorial.TutorialPopup.ObjectName:
                return panel.GetComponent<Tutorial.TutorialPopup>()?.mainButton;
            default:
                return null;
        }
    }

    // A retry needs a life, or the coins to buy them in the shop it opens.
    private static bool CanRetry() =>
        Progress.LoadedData.Data is not { } data || data.lifeCount > 0 || data.totalCoinCount >= Core.Parameters.FullLifeRefillPriceGold;

    private static Button? Find(GameObject panel, string name)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name && b.gameObject.activeInHierarchy) return b;
        return null;
    }
}
