/*
 * Plays the whole shell end to end with the bot in control, using the real scene catalogue and a
 * fresh data folder. The test only loads the start scene; after that the autoplay flags drive the
 * presses, and ShellReport records the scenes and levels that are then asserted.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Map;

public class ShellFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);
    private readonly string _data;

    public ShellFlowTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("shell-flow");
        SceneCatalog.RegisterAll(_host.Runtime);
        ShellReport.Attach(_host.Runtime);
    }

    public void Dispose()
    {
        // These flags are static and would otherwise outlive this host, leaving the bot on for
        // later tests.
        GameMainInputWiring.AutoplayEnabled = false;
        AutoplayPanels.ReturnToMap = false;
        _host.Dispose();
        GameStatics.DropDataFolder(_data);
    }

    [Fact]
    public void The_bot_goes_from_the_title_to_the_map_plays_the_first_level_and_comes_back_to_see_the_next_unlocked()
    {
        GameMainInputWiring.AutoplayEnabled = true;
        AutoplayPanels.ReturnToMap = true;
        int unlocked = 0;
        Core.Actions.LevelTransitionAnimationFinished.Subscribe(() => unlocked++);
        _host.LoadScene(SceneNames.Start);

        // The run ends at the first unlock animation, or fails after 60 seconds with the visited
        // scenes as its message, which shows how far the bot got.
        Assert.True(_host.RunUntil(() => unlocked == 1, maxSeconds: 60f), string.Join(", ", ShellReport.ScenesVisited));
        Assert.Equal([SceneNames.Start, SceneNames.Map, SceneNames.Game, SceneNames.Map], ShellReport.ScenesVisited);
        Assert.Equal(2, LoadedData.Data!.maxLevel);
        Assert.Equal(1, ShellReport.LevelsPlayed);
        Assert.Equal(300, CreateButtons.TotalCreated);
        Assert.Equal(0, _host.Runtime.ExceptionCount);
    }
}
