using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>Every scene of the game by name; the desktop shell, the tests and the benchmarks all register through here.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(StartScene.Name, StartScene.Build);
        runtime.Scenes.Register(GameMainScene.Name, GameMainScene.Build);
        runtime.Scenes.Register(LevelDesignNewScene.Name, LevelDesignNewScene.Build);
        runtime.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        runtime.Scenes.Register(LevelEditorScene.Name, LevelEditorScene.Build);
        Editor.EditorSession.Attach(runtime);
        runtime.UI.focusRingSprite = static s =>
            Content.GameSprites.Get(Content.Art.UiArt.FocusRingFor(((s.targetGraphic ?? s.GetComponent<Graphic>()) as Image)?.sprite?.name));
        runtime.UI.roundRingGrowth = Content.Art.UiArt.RoundFocusRingGrowth;
        // Older names some callers use for the same scenes.
        runtime.Scenes.Register(SceneNames.GameAlias, GameMainScene.Build);
        runtime.Scenes.Register(SceneNames.MapAlias, LevelDesignNewScene.Build);
    }

    /// <summary>The scene a normal start opens.</summary>
    public static string FirstScene(Runtime runtime) => StartScene.Name;
}
