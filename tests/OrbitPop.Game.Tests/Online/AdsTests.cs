/*
 * Exercises the advert flow from loading to reward, with a test-mode service that shows its
 * adverts as cards in the scene. Each test starts with a zeroed life count, level 5 and recording
 * analytics sinks, and most wait for the rewarded advert to load before doing anything else.
 * Interstitials are driven by raising LevelCreated and asking ShowIfDue; rewarded views go through
 * PlayRewardedAd or the life shop's button. The outcome is read from the card, the time scale, the
 * save data and the recorded calls.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online.Ads;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Online;

public sealed class AdsTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;
    private readonly List<(long Seq, OrbitPop.Game.Online.Analytics.AnalyticsCall Call)> _analytics;

    public AdsTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("ads");
        // The data folder is in place before the host, the settings and the ads objects come to
        // life, and Dispose takes things down the other way round.
        _host = new HeadlessHost();
        _analytics = RecordingAnalyticsSink.UseAll();
        LoadedData.Data = new SaveData { currentLevel = 5, lifeCount = 0, CurrentLevelID = "original_level5" };
        // The factory is static state, set before the run objects are made so that the test
        // service is the one in use.
        AdsManager.ServiceFactory = static () => new TestModeAdvertisingService(TestAdCardBuilder.Build);
        ShellSetup.EnsureRunObjects();
        new GameObject("Level Play Counter").AddComponent<LevelPlayCounter>();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    private static AdsManager Ads => AdsManager.Instance!;

    /// <summary>
    /// A card that is done counts as no card, even if its object is still in the scene, so "Card is
    /// null" means that the advert is over.
    /// </summary>
    private static TestAdCard? Card => GameObject.FindObjectOfType<TestAdCard>() is { IsDone: false } c ? c : null;

    private void WaitForLoads() => Assert.True(_host.RunUntil(() => Ads.isRewardedAdReady, 5f));

    [Fact]
    public void Loading_takes_a_moment_so_the_rewarded_advert_is_not_ready_at_first()
    {
        var loaded = 0;
        Actions.RewardedAdLoaded.Subscribe(() => loaded++);
        Assert.False(Ads.IsRewardedAdsReady());
        Assert.False(LivesLinks.IsRewardedAdReady());
        WaitForLoads();
        Assert.True(LivesLinks.IsRewardedAdReady());
        Assert.Equal(1, loaded);
        Assert.Equal(("Rewarded_Android", "Interstitial_Android", "5120431"), (Ads.rewardedAdPlacementId, Ads.interstitialAdPlacementId, Ads.gameId));
        Assert.True(_host.Logged("Ad Loaded: Rewarded_Android"));
    }

    [Fact]
    public void The_fifth_level_built_makes_the_next_scene_start_show_an_interstitial_whose_start_resets_the_count()
    {
        WaitForLoads();
        // Four levels are one short of the default frequency of 5, so nothing is due until the
        // fifth.
        for (int i = 0; i < 4; i++) Actions.LevelCreated.Raise();
        Assert.False(ShowAdIfNecessaryOnSceneLoaded.ShowIfDue());
        Actions.LevelCreated.Raise();
        Assert.True(ShowAdIfNecessaryOnSceneLoaded.ShowIfDue());
        Assert.Equal(0, LevelPlayCounter.Instance!.LevelPlayCountSinceLastAd);
        var card = Card!;
        Assert.Equal(TestAdCard.Kind.Interstitial, card.kind);
        // The game is paused while the card is up, so the close delay waited out below cannot be
        // running on scaled time.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(["GA Ad Show:Interstitial:orbitpop_test_ads:end_of_level", "Backend InterstitialAdShowed(LevelNo='original_level5')", "Engine InterstitialAdShowed(LevelNo='original_level5')"],
            _analytics.Select(c => RecordingAnalyticsSink.Show(c.Call)));

        // Closable only after its short wait.
        _host.Step();
        Assert.False(card.closeButton!.gameObject.activeSelf);
        // Calling the handler directly goes round the hidden button: the handler itself has to
        // refuse an early close.
        card.OnClosePressed();
        Assert.False(card.IsDone);
        _host.RunFor(TestAdCard.InterstitialCloseDelay + 0.1f);
        Assert.True(card.closeButton.gameObject.activeSelf);
        card.closeButton.onClick.Invoke();
        Assert.True(card.IsDone);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ads.adStarted);
    }

    [Fact]
    public void With_the_Ads_setting_off_no_interstitial_shows_but_rewarded_adverts_still_do()
    {
        WaitForLoads();
        GameSettings.Ads = false;
        // Six levels are more than enough to be due, so it is the setting alone that holds the
        // interstitial back.
        for (int i = 0; i < 6; i++) Actions.LevelCreated.Raise();
        Assert.False(ShowAdIfNecessaryOnSceneLoaded.ShowIfDue());
        Assert.Null(Card);
        Ads.PlayRewardedAd(() => { });
        Assert.Equal(TestAdCard.Kind.Rewarded, Card!.kind);
    }

    /// <summary>
    /// An advert is due once played &gt;= frequency. At 0 or below that holds from the first scene
    /// start, since the count begins at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(4, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(9, 5, true)]
    [InlineData(0, 0, true)]   // every scene start
    [InlineData(0, -1, true)]
    public void The_scene_start_rule(int played, int frequency, bool due) =>
        Assert.Equal(due, InterstitialRules.DueOnSceneStart(played, frequency));

    /// <summary>
    /// A positive frequency picks its multiples: 10 % 5 is 0 and due, 12 % 5 is 2 and not. Only -1
    /// means always; -2 is no such switch, as level 7 shows.
    /// </summary>
    [Theory]
    [InlineData(10, 5, true)]
    [InlineData(12, 5, false)]
    [InlineData(0, 0, true)]    // 0: only level 0
    [InlineData(3, 0, false)]
    [InlineData(7, -1, true)]   // -1: always
    [InlineData(7, -2, false)]
    public void The_level_complete_rule(int level, int frequency, bool due) =>
        Assert.Equal(due, InterstitialRules.DueAfterLevelComplete(level, frequency));

    [Fact]
    public void A_skipped_rewarded_view_grants_nothing_and_a_completed_one_grants_once()
    {
        WaitForLoads();
        int rewards = 0;
        Ads.PlayRewardedAd(() => rewards++);
        _host.RunFor(1f);
        // Closing after 1 s is a skip: the callback does not run and no finished event is
        // recorded, yet a new view can start a frame later.
        Card!.OnClosePressed();  // before the countdown ends
        _host.Step();
        Assert.Equal(0, rewards);
        Assert.DoesNotContain(_analytics, c => c.Call.Name == "RewardedAdFinished");

        Ads.PlayRewardedAd(() => rewards++);
        Assert.True(_host.RunUntil(() => Card is null, TestAdCard.RewardedSeconds + 1f));
        Assert.Equal(1, rewards);
        // A service that reports the same view complete again grants nothing more.
        Ads.OnShowComplete(Ads.rewardedAdPlacementId, AdCompletionState.COMPLETED);
        Assert.Equal(1, rewards);
        // Cutting each text at the first bracket or colon leaves just the sink and event name, so
        // the last four calls are compared by order and not by parameters.
        Assert.Equal(["Backend RewardedAdFinished", "Engine RewardedAdFinished", "GA Ad RewardReceived", "GA Ad Show"],
            _analytics.Select(c => RecordingAnalyticsSink.Show(c.Call).Split('(', ':')[0]).TakeLast(4));
    }

    [Fact]
    public void A_reward_whose_button_is_gone_when_the_view_completes_is_not_run()
    {
        WaitForLoads();
        var button = new GameObject("Some Button").AddComponent<Button>();
        int rewards = 0;
        Ads.PlayRewardedAd(() => rewards++, owner: button);
        // The owner is destroyed while the card is still up. The view then runs to its end, but
        // its callback is dropped.
        GameObject.Destroy(button.gameObject);
        Assert.True(_host.RunUntil(() => Card is null, TestAdCard.RewardedSeconds + 1f));
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void The_life_shop_advert_button_is_disabled_until_an_advert_loads_then_refills_the_lives_for_a_watched_view()
    {
        var canvas = new GameObject(Popup.CanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var shop = LifeShopPanel.Build(canvas.transform);
        _host.Step();
        shop.Open();
        _host.Step();
        var button = shop.adsButton!._adsButton!;
        Assert.False(button.interactable);
        WaitForLoads();
        // The shop is closed and opened again after the load, so the check is on the state that a
        // new opening gives the button.
        shop.Close();
        _host.RunFor(1f);
        shop.Open();
        _host.Step();
        Assert.True(button.interactable);

        button.onClick.Invoke();
        // The press disables the button at once, so a second press cannot ask for another view.
        Assert.False(button.interactable);
        Assert.True(_host.RunUntil(() => Card is null, TestAdCard.RewardedSeconds + 1f));
        Assert.Equal(5, LoadedData.Data!.lifeCount);
        // The save began with 0 lives and ends with 5; the event carries the 0.
        Assert.Contains("GA Design HealthChanged:HealthAmount_0:Reason_BoughtWithAds", _analytics.Select(c => RecordingAnalyticsSink.Show(c.Call)));
    }
}
