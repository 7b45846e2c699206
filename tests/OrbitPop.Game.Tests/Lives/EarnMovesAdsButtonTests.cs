/*
 * Checks the button that offers a revive for watching an advert, with the advert player replaced
 * by a delegate. The constructor's delegates count plays, keep the reward callback and record
 * reported revivals; Panel builds the objects, and the test calls the reward itself. Dispose
 * resets the static links, which would otherwise outlive the test.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Lives;

public sealed class EarnMovesAdsButtonTests : IDisposable
{
    private readonly LivesScope _run = new();
    private readonly List<bool> _revivals = new();
    private Action? _reward;
    private int _plays;

    public EarnMovesAdsButtonTests()
    {
        LoadedData.Data = new SaveData { currentLevel = 7 };
        LevelEndLinks.ReportRevived = (_, ad, _) => _revivals.Add(ad);
        LivesLinks.PlayRewardedAd = reward => { _plays++; _reward = reward; };
    }

    public void Dispose()
    {
        LevelEndLinks.ResetStatics();
        _run.Dispose();
    }

    private (ReviveHandler, EarnMovesAdsButton, Button) Panel()
    {
        var revive = new GameObject("Revive").AddComponent<ReviveHandler>();
        var go = new GameObject("Earn Moves Ads Button");
        // The object is off while it is put together, so _earnButtonAds is set before the
        // component becomes active.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var ads = go.AddComponent<EarnMovesAdsButton>();
        ads._earnButtonAds = button;
        go.SetActive(true);
        _run.Host.Step();
        return (revive, ads, button);
    }

    [Fact]
    public void With_no_advert_ready_the_button_is_off_and_a_press_does_nothing()
    {
        var (revive, ads, button) = Panel();
        Assert.False(button.interactable);
        ads.OnEarnMovesClicked();
        Assert.True(revive.isReviveValid);
        Assert.Equal(0, _plays);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_advert_revives_once(bool reported)
    {
        LivesLinks.IsRewardedAdReady = () => true;
        var (revive, ads, button) = Panel();
        Assert.True(button.interactable);
        Action press = reported ? ads.OnEarnMovesClicked : ads.OnEarnMovesClickedCoin;
        // Both presses come before the reward: the first uses up the revive, and the second must
        // not start another advert.
        press();
        press();
        Assert.Equal(1, _plays);
        Assert.False(revive.isReviveValid);
        Assert.False(button.interactable);
        _reward!();
        // Both handlers play the advert, but OnEarnMovesClickedCoin reports no revival.
        Assert.Equal(reported ? [true] : [], _revivals);
    }
}
