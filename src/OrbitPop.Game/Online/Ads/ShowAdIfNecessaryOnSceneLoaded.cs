using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.Ads;

/// <summary>
/// On a scene that opens after a level: shows an interstitial when enough levels were played
/// since the last one. It waits for the scene transition to end first (the card stops game time,
/// which would hold the transition under it). The <c>Ads</c> setting off skips it.
/// </summary>
public sealed class ShowAdIfNecessaryOnSceneLoaded : Behaviour
{
    protected override void Update()
    {
        if (SceneLoadManager.Instance is { IsTransitioning: true }) return;
        enabled = false;
        ShowIfDue();
    }

    public static bool ShowIfDue()
    {
        if (!GameSettings.Ads || AdsManager.Instance is not { IsAlive: true } ads) return false;
        int played = LevelPlayCounter.Instance?.LevelPlayCountSinceLastAd ?? 0;
        if (!InterstitialRules.DueOnSceneStart(played, Parameters.InterstitialAdFrequencyRemoteConfig)) return false;
        // Not loaded yet: the count stays, so the next scene start tries again.
        if (!ads.isInterstitialAdReady) return false;
        ads.PlayInterstitialAd();
        return true;
    }
}
