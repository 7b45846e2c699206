using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Map;

/// <summary>
/// The bot on the map, as a player would go: once the map has settled it presses the
/// current-level button, then the level-start panel's play button.
/// </summary>
public sealed class MapAutoplay : Behaviour
{
    public const string CurrentLevelButtonName = "Current Level Button";
    public const string PlayButtonName = "Play Button";

    private const float SettleSeconds = 1f;      // real s the map or panel is left to settle
    private const float RetrySeconds = 3f;       // real s before pressing the same thing again

    public int taps;

    private readonly BotFinger _finger = new();
    private float _calmSince = float.NaN;
    private float _lastTap = float.NegativeInfinity;

    protected override void Update()
    {
        if (_finger.ReleasePending()) return;
        float now = Time.unscaledTime;
        if (Busy())
        {
            _calmSince = float.NaN;
            return;
        }
        if (float.IsNaN(_calmSince)) _calmSince = now;
        if (now - _calmSince < SettleSeconds || now - _lastTap < RetrySeconds) return;

        // A test advert on screen: close it as soon as it lets us.
        if (FindObjectOfType<Online.Ads.TestAdCard>() is { IsDone: false } advert)
        {
            if (advert.closeButton is { } close && close.gameObject.activeInHierarchy && advert.kind == Online.Ads.TestAdCard.Kind.Interstitial && _finger.Tap(close)) _lastTap = now;
            return;
        }
        var panel = LevelStartPanelOpener.Instance?.CurrentPopup;
        var daily = DailyRewardTarget();
        var target = daily ?? (panel is { IsOpen: true } ? Find(panel.gameObject, PlayButtonName) : FindCurrentLevelButton());
        if (daily is null && !NoLifeTarget(panel, ref target)) return;
        if (target is null || !_finger.Tap(target)) return;
        _lastTap = now;
        _calmSince = float.NaN;
        taps++;
    }

    /// <summary>
    /// With no life: refill in the shop when the coins reach, else close the shop and the panel and
    /// wait on the map, where the clock runs, for the next life. False: nothing to press now.
    /// </summary>
    private static bool NoLifeTarget(Popup? panel, ref Button? target)
    {
        if (FindObjectOfType<Lives.LifeShop>() is { IsOpen: true } shop)
        {
            target = shop.coinsButton?.buyButton is { } buy && buy.gameObject.activeInHierarchy && buy.IsInteractable() ? buy : shop.closeButton;
            return true;
        }
        if (Progress.LoadedData.Data is not { lifeCount: < 1 } data) return true;
        if (panel is not { IsOpen: true }) return false;
        // Play opens the shop; worth it only with the coins for the refill.
        if (data.totalCoinCount < Core.Parameters.FullLifeRefillPriceGold) target = Find(panel.gameObject, Lives.LifeShop.CloseButtonName);
        return true;
    }

    private static bool Busy() =>
        SceneLoadManager.Instance is { IsTransitioning: true }
        || MapMovement.Instance is { IsAnimating: true } or { IsScrollingToMaxLevel: true }
        || AdjustScrollToCenterMaxLevel.Instance is { isScrolling: true }
        || MapMovement.Instance?.graphicRaycaster is { enabled: false };

    // The daily reward pop-up in the way: claim today's coins, then close it.
    private static Button? DailyRewardTarget()
    {
        if (DailyReward.DailyRewardPanel.Instance is not { IsOpen: true } daily) return null;
        return daily.claimButton?.claimButton is { } claim && claim.IsInteractable() ? claim : daily.closeButton;
    }

    private static Button? FindCurrentLevelButton() =>
        GameObject.Find(CurrentLevelButtonName)?.GetComponent<Button>();

    private static Button? Find(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name && b.gameObject.activeInHierarchy && b.IsInteractable()) return b;
        return null;
    }
}
