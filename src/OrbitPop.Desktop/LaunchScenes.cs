using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Desktop;

/// <summary>Registers the scenes and opens the one the command line asked for.</summary>
public static class LaunchScenes
{
    private static readonly TimeSpan WarmUpSlice = TimeSpan.FromMilliseconds(2);

    public static LaunchInfo Prepare(Runtime runtime, CliOptions o)
    {
        SceneCatalog.RegisterAll(runtime);
        PlayReport.Attach();
        SlowFrameTrace.AttachIfAsked(runtime);
        JitNameTrace.AttachIfAsked(runtime);
        KeyPress.Attach(runtime, o.Presses);
        ScriptedTap.Attach(runtime, o.Taps);
        LoadingFrameCollector.Attach(runtime);
        // After each frame (the first one drawn), a slice of the start-up warm-up's initialisers.
        runtime.UpdateMeasured += _ => OrbitPop.Game.Core.JitWarmUp.RunInitialisers(WarmUpSlice);
        GameMainInputWiring.AutoplayEnabled = o.Autoplay;
        // A session through the map leaves each level by the end panel's map button.
        AutoplayPanels.ReturnToMap = o.Autoplay && o.Level == null && o.MapPath == null;
        ShellReport.Attach(runtime);
        StartScene.LevelOverride = o.Level;
        // Read and checked by the option parser.
        TiledLevelInitializer.MapOverrideText = o.MapText;
        if (o.Editor)
        {
            OrbitPop.Game.Editor.EditorSession.FilePath = o.EditorPath is { } file ? Path.GetFullPath(file) : null;
            OrbitPop.Game.Editor.LevelCheck.Run = EditorCheckRuns.Run;
            StartScene.SceneOverride = LevelEditorScene.Name;
        }

        var info = new LaunchInfo { Level = o.Level, Figures = new RunFigures(runtime) };
        info.ExtraFields = () =>
        {
            info.SetupFailed = TiledLevelInitializer.SetupFailed;
            return LevelReport.Fields().Concat(PlayReport.Fields()).Concat(LevelOutcomeReport.Fields()).Concat(FeedbackReport.Fields()).Concat(ShellReport.Fields()).Concat(PowerUpReport.Fields()).Concat(ProgressReport.Fields()).Concat(CloudReport.Fields())
                .Concat(RunFigures.Fields(info.Figures.Run, info.Figures.PeakMemoryMb))
                .Append(new("levels", info.Figures.Levels()));
        };
        var first = o.Sandbox ? SandboxScene.Name : SceneCatalog.FirstScene(runtime);
        runtime.Scenes.LoadSceneNow(first);
        return info;
    }

    /// <summary>The level actually played, once the save record is loaded.</summary>
    public static int? CurrentLevel() => LoadedData.Data?.currentLevel;
}
