using OrbitPop.Engine;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Level;

/// <summary>Earns the revive by watching a rewarded advert on the earn-moves panel; once per revive.</summary>
public sealed class EarnMovesAdsButton : Behaviour
{
    public Button? _earnButtonAds;

    protected override void Awake() => _earnButtonAds ??= GetComponent<Button>();

    // The panel is shown again for each offer.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (_earnButtonAds is not null) _earnButtonAds.interactable = CanOffer(out _);
    }

    /// <summary>The revive with its analytics report.</summary>
    public void OnEarnMovesClicked() => Watch(report: true);

    /// <summary>The same, with a reward that only revives.</summary>
    public void OnEarnMovesClickedCoin() => Watch(report: false);

    private void Watch(bool report)
    {
        if (!CanOffer(out var revive)) return;
        revive.isReviveValid = false;
        if (_earnButtonAds is not null) _earnButtonAds.interactable = false;
        LivesLinks.PlayRewardedAd(() =>
        {
            if (!revive.IsAlive) return;
            revive.DelayedRevive();
            if (report && LoadedData.Data is { } data) LevelEndLinks.ReportRevived?.Invoke(data.currentLevel, true, data.CurrentLevelID);
        });
    }

    private static bool CanOffer(out ReviveHandler revive)
    {
        revive = ReviveHandler.Instance!;
        return revive is { IsAlive: true, isReviveValid: true } && LivesLinks.IsRewardedAdReady();
    }
}
