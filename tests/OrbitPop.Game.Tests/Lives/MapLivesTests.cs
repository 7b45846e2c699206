/*
 * Checks the map's life count, countdown and life shop through the labels and buttons of the map
 * scene on a headless host. A test calls OpenMap with the lives, coins and clock progress it
 * wants, then reads the top bar or presses buttons found by name. xUnit makes a new instance for
 * each test, so the scope in _run gives it reset statics and its own host, and Dispose ends both.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Lives;

/// <summary>The lives on the map: the top bar's heart and countdown, and the shop that play opens with no life.</summary>
public sealed class MapLivesTests : IDisposable
{
    private readonly LivesScope _run = new();

    public MapLivesTests()
    {
        Host.RegisterScene(LevelDesignNewScene.Name, LevelDesignNewScene.Build);
        // Play leads to a scene with one named object, so finding that object shows that play has
        // started.
        Host.RegisterScene(SceneNames.Game, _ => new GameObject("Play Stand-In").SetActive(true));
    }

    private HeadlessHost Host => _run.Host;

    public void Dispose() => _run.Dispose();

    private void OpenMap(int lives, int coins, int minutes, int seconds)
    {
        // The record goes in first, because the clock's progress and the top bar's figures both
        // start from it.
        LoadedData.Data = new SaveData { lifeCount = lives, totalCoinCount = coins, minutesPassedSinceGameStarted = minutes, secondsPassedSinceGameStarted = seconds };
        new GameObject("Session Time Manager").AddComponent<SessionTimeManager>();
        Host.LoadScene(LevelDesignNewScene.Name).Step(5);
    }

    private static string TopBarText(string name) =>
        PanelParts.Find<Label>(GameObject.Find("Top Bar")!.transform, name)!.text;

    /// <summary>
    /// Hands back the Play button so a test can press it again on the same panel. The two steps
    /// give the level-start panel time to open before CurrentPopup is read.
    /// </summary>
    private static StartLevelButton PressCurrentLevelThenPlay(HeadlessHost host)
    {
        GameObject.Find("Current Level Button")!.GetComponent<CurrentLevelButton>()!.OnButtonPressed();
        host.Step(2);
        var panel = LevelStartPanelOpener.Instance!.CurrentPopup!;
        var play = PanelParts.Find(panel.transform, "Play Button")!.gameObject.GetComponent<StartLevelButton>()!;
        play.OnStartLevelButtonPressed();
        return play;
    }

    [Fact]
    public void The_top_bar_counts_the_lives_and_the_time_to_the_next_one()
    {
        // A life takes 30 minutes: 30:00 less 12:05 is 17:55, and the second counted at once makes
        // it 17:54.
        OpenMap(lives: 2, coins: 0, minutes: 12, seconds: 5);
        Assert.Equal("2", TopBarText("Life Count"));
        Assert.Equal("17:54", TopBarText(LivesMapWiring.CountdownName));   // the clock's first second is counted at once
        Host.RunFor(2f);
        Assert.Equal("17:52", TopBarText(LivesMapWiring.CountdownName));
        LoadedData.Data!.SetLifeCount(5);
        Host.Step();
        Assert.Equal(("5", "Full"), (TopBarText("Life Count"), TopBarText(LivesMapWiring.CountdownName)));
    }

    [Fact]
    public void Play_with_no_life_opens_the_shop_over_the_held_panel_and_a_refill_lets_play_start()
    {
        OpenMap(lives: 0, coins: 3000, minutes: 0, seconds: 0);
        var play = PressCurrentLevelThenPlay(Host);
        Host.RunFor(0.7f);
        var shop = GameObject.FindObjectOfType<LifeShop>()!;
        Assert.True(shop.IsOpen);
        Assert.Null(GameObject.Find("Play Stand-In"));

        // The refill costs all 3000 coins and takes the lives from 0 to 5.
        shop.coinsButton!.buyButton!.onClick.Invoke();
        Assert.Equal((0, 5), (LoadedData.Data!.totalCoinCount, LoadedData.Data.lifeCount));
        Assert.Equal(0f, Time.timeScale);   // still held by the level-start panel
        play.OnStartLevelButtonPressed();
        Assert.True(Host.RunUntil(() => GameObject.Find("Play Stand-In") != null, maxSeconds: 3f));
    }
}
