/*
 * Plays the advert revive through once: the level runs out of moves, the earn-moves panel opens,
 * its advert button is pressed and the watched view lets play go on. Loading is waited for first,
 * so that the button is enabled when the panel opens.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Online.Ads;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.LevelEnd;

namespace OrbitPop.Game.Tests.Online;

public sealed class EarnMovesAdvertTests
{
    [Fact]
    public void The_earn_moves_panel_offers_the_advert_revive_once_and_a_watched_view_plays_on()
    {
        using var s = new LevelEndScope(new SaveData { totalCoinCount = 0, lifeCount = 5 });
        AdsManager.ServiceFactory = static () => new TestModeAdvertisingService(TestAdCardBuilder.Build);
        AdsManager.Ensure();
        int success = 0;
        Actions.EarnMovesSuccess.Subscribe(() => success++);
        Assert.True(s.Host.RunUntil(() => AdsManager.Instance!.isRewardedAdReady, 5f));

        s.RunOutOfMoves();
        Assert.True(s.Host.RunUntil(() => s.Parts.EarnMovesPanel.IsOpen, maxSeconds: 2f));
        var ads = LevelEndScope.ButtonIn(s.Parts.EarnMovesPanel, GameMainLevelEndWiring.EarnMovesAdsButtonName);
        Assert.True(ads.interactable);
        ads.onClick.Invoke();
        Assert.False(ads.interactable);
        ads.onClick.Invoke();   // a second press while the advert shows does nothing
        // The limit is the length of a rewarded view plus 2 s of slack.
        Assert.True(s.Host.RunUntil(() => success == 1, TestAdCard.RewardedSeconds + 2f));
        Assert.False(ReviveHandler.Instance!.isReviveValid);
        // A further second gives a second reward time to show up, so the count of 1 proves that
        // the extra press granted nothing.
        s.Host.RunFor(1f);
        Assert.Equal(1, success);
        Assert.Equal(1f, Time.timeScale);
    }
}
