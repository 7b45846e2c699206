/*
 * Covers the small handlers around level selection: reading a level from a button's name, writing
 * default keys, showing locks, and reacting to level and end-of-level presses. Progress is checked
 * in two stores, PlayerPrefs for the keys and locks, and LoadedData with SaveSystem for the
 * presses. The Game and Map scenes are replaced by scenes holding one named object, so finding
 * that object proves a load took place without running real play.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Map;

public class SimpleHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _data;

    public SimpleHandlerTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("simple-handlers");
        _host.RegisterScene(SceneNames.Game, _ => new GameObject("Play Stand-In").SetActive(true));
        _host.RegisterScene(SceneNames.Map, _ => new GameObject("Map Stand-In").SetActive(true));
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.DropDataFolder(_data);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("Level 7 (Clone)", 7)]
    [InlineData("b30x4", 30)]
    [InlineData("Locked", null)]
    public void A_buttons_level_is_the_first_run_of_digits_in_its_name(string name, int? level) =>
        Assert.Equal(level, LevelLockHandler.LevelOf(name));

    [Fact]
    public void Fresh_keys_are_written_once_and_buttons_past_the_highest_level_show_their_lock()
    {
        new GameObject("Defaults").AddComponent<LevelKeyDefaultsSetter>();
        PlayerPrefs.SetInt(LevelKeyDefaultsSetter.MaxLevelKey, 1);
        _host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(LevelKeyDefaultsSetter.CurrentLevelKey));
        Assert.True(PlayerPrefs.HasKey(LevelKeyDefaultsSetter.FirstStarsKey));
        // A later run keeps what the player reached.
        PlayerPrefs.SetInt(LevelKeyDefaultsSetter.MaxLevelKey, 3);
        new GameObject("Defaults Again").AddComponent<LevelKeyDefaultsSetter>();
        _host.Step();
        Assert.Equal(3, PlayerPrefs.GetInt(LevelKeyDefaultsSetter.MaxLevelKey));

        var locks = new GameObject("Locks").AddComponent<LevelLockHandler>();
        // Child order matters here: the assertions read child 0 as the open look and child 1 as
        // the lock.
        GameObject Button(string name)
        {
            var b = new GameObject(name);
            new GameObject("Open").transform.SetParent(b.transform, false);
            new GameObject("Lock").transform.SetParent(b.transform, false);
            locks.levelButtons.Add(b);
            return b;
        }
        // The highest level is 3 at this point, so Level 3 is the last open button and Level 4 the
        // first locked one.
        var three = Button("Level 3");
        var four = Button("Level 4");
        _host.Step(2);
        Assert.Equal((true, false), (three.transform.GetChild(0).gameObject.activeSelf, three.transform.GetChild(1).gameObject.activeSelf));
        Assert.Equal((false, true), (four.transform.GetChild(0).gameObject.activeSelf, four.transform.GetChild(1).gameObject.activeSelf));
    }

    [Fact]
    public void Level_presses_play_the_named_level_and_the_end_presses_wait_for_the_score_to_finish_counting()
    {
        LoadedData.Data = new SaveData { maxLevel = 9, currentLevel = 1 };
        var handler = new GameObject("Handlers").AddComponent<LevelButtonsHandler>();
        _host.Step();
        // A name without digits must load nothing and leave a logged message, rather than fall
        // back to some level.
        handler.OnLevelButtonClickNew(new GameObject("not a level"));
        _host.Step();
        Assert.Null(GameObject.Find("Play Stand-In"));
        Assert.True(_host.LoggedContaining(LevelButtonsHandler.BadNameMessage));

        handler.OnLevelButtonClickNew(new GameObject("6"));
        _host.Step();
        Assert.NotNull(GameObject.Find("Play Stand-In"));
        Assert.Equal(6, LoadedData.Data.currentLevel);
        // Reading the save back shows that the press stored level 6 and did not just change it in
        // memory.
        Assert.Equal(6, SaveSystem.LoadObject().currentLevel);

        // The complete panel counts its score for a second; presses before then are ignored.
        var panel = new GameObject("Complete Panel");
        panel.AddComponent<RectTransform>();
        var popup = panel.AddComponent<Popup>();
        // The label is set up under the panel by its expected name before OpenPanel runs, so the
        // opener has a score text to count in.
        var scoreText = new GameObject(LevelCompletePanelOpener.ScoreTextName);
        scoreText.transform.SetParent(panel.transform, false);
        scoreText.AddComponent<Label>();
        var opener = new GameObject("Opener").AddComponent<LevelCompletePanelOpener>();
        opener.popup = popup;
        var endHandler = new GameObject("End Handlers").AddComponent<LevelButtonsHandler>();
        endHandler.levelCompletePanelOpener = opener;
        opener.OpenPanel(6, 3, 900, "NICE!", "2");
        // Pressed while the score is still counting, so the level must stay at 6. The same press
        // after 1.1 seconds is accepted and moves it to 5.
        endHandler.OnTryAgainButtonClickWhenLevelCompleted();
        _host.Step();
        Assert.Equal(6, LoadedData.Data.currentLevel);
        _host.RunFor(1.1f);
        Assert.True(opener.IsCountUpFinished);
        endHandler.OnTryAgainButtonClickWhenLevelCompleted();
        Assert.Equal(5, LoadedData.Data.currentLevel);
        // Starting from level 1, the same step back would give 0, so this exercises the lower
        // limit.
        LoadedData.Data.currentLevel = 1;
        endHandler.OnTryAgainButtonClickWhenLevelCompleted();
        Assert.Equal(1, LoadedData.Data.currentLevel); // never below the first level
    }
}
