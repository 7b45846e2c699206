using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online.Ads;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>
/// "Watch an advert, spin the wheel": enabled while a rewarded advert is ready; a watched view
/// opens the wheel and closes the pop-up that holds this button.
/// </summary>
public sealed class EarnPrizeAdsButton : Behaviour
{
    public const string DisabledTrigger = "Disabled";

    public Action? popupOpener;
    public Popup? playPopup;
    public Button? _earnButtonAds;

    private bool _isPressed;

    protected override void Awake() => _earnButtonAds ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        _isPressed = false;
        Refresh();
        Actions.RewardedAdLoaded.Subscribe(Refresh);
    }

    protected override void OnDisable() => Actions.RewardedAdLoaded.Unsubscribe(Refresh);

    private static bool IsReady => AdsManager.Instance is { IsAlive: true, isRewardedAdReady: true };

    /// <summary>Interactable when an advert is ready and this button has not been pressed since it opened.</summary>
    public void Refresh()
    {
        if (_earnButtonAds is null) return;
        // The button's disabled look is its "Disabled" state.
        _earnButtonAds.interactable = IsReady && !_isPressed;
    }

    public void OnEarnPrizeClicked()
    {
        if (_isPressed || !IsReady) return;
        _isPressed = true;
        Refresh();
        AdsManager.Instance!.PlayRewardedAd(() =>
        {
            PrizeWheelOffer.UseTodaysSpin();
            popupOpener?.Invoke();
            playPopup?.CloseWithoutChangingTimeScale();
        }, owner: this);
    }
}
