using OrbitPop.Engine;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Desktop;

/// <summary>Registers the scenes and opens the one the command line asked for.</summary>
public static class LaunchScenes
{
    public static LaunchInfo Prepare(Runtime runtime, CliOptions o)
    {
        SceneCatalog.RegisterAll(runtime);
        var info = new LaunchInfo { Level = o.Level };
        var first = o.Sandbox ? SandboxScene.Name : SceneCatalog.FirstScene(runtime);
        runtime.Scenes.LoadSceneNow(first);
        return info;
    }
}
