/*
 * Refills the lives in return for a rewarded advert: LifeShop calls Refresh as it opens, a press
 * plays the advert through LivesLinks, and the reward callback passes the save record to
 * LifeShopCoinsButton.GiveLives.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>The life shop's refill for watching a rewarded advert.</summary>
public sealed class LifeShopAdsButton : Behaviour
{
    public Popup? popup;
    public Button? _adsButton;

    private bool _isPressed;

    protected override void Awake() => _adsButton ??= GetComponent<Button>();

    /// <summary>Run each time the shop opens.</summary>
    public void Refresh()
    {
        _isPressed = false;
        if (_adsButton is not null) _adsButton.interactable = LivesLinks.IsRewardedAdReady();
    }

    public void OnWatchAdButtonPressed()
    {
        // Readiness is asked again because it may have changed since Refresh; _isPressed holds
        // until the next Refresh, blocking a second advert.
        if (_isPressed || !LivesLinks.IsRewardedAdReady()) return;
        _isPressed = true;
        if (_adsButton is not null) _adsButton.interactable = false;
        LivesLinks.PlayRewardedAd(() =>
        {
            if (LoadedData.Data is { } data) LifeShopCoinsButton.GiveLives(data, "BoughtWithAds", popup);
        });
    }
}
