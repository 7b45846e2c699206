using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Level;

namespace OrbitPop.Game.Editor;

/// <summary>
/// Carries the level being edited across a test play: the play scene gets a way back, and the
/// editor opens again with the same draft, history and all.
/// </summary>
public static class EditorSession
{
    /// <summary>The file the editor opened and saves to.</summary>
    public static string? FilePath;

    /// <summary>The draft kept while the level is played; the editor takes it back.</summary>
    public static LevelDraft? Draft;

    public static bool TestPlaying { get; private set; }

    private const string DefaultFolder = "Editor";
    private const string DefaultFile = "level.txt";

    /// <summary>The file the editor saves to when none was named: one in the data folder.</summary>
    public static string SavePath => FilePath ?? Path.Combine(Application.persistentDataPath, DefaultFolder, DefaultFile);

    public static void ResetStatics()
    {
        FilePath = null;
        Draft = null;
        TestPlaying = false;
    }

    /// <summary>Watches scene loads for the way back from a test play.</summary>
    public static void Attach(Runtime runtime) => runtime.Scenes.SceneLoaded += OnSceneLoaded;

    public static void BeginTestPlay(LevelDraft draft)
    {
        Draft = draft;
        TestPlaying = true;
        TiledLevelInitializer.MapOverrideText = draft.ToMapText();
        Runtime.Current.Scenes.LoadScene(Scenes.GameMainScene.Name);
    }

    public static void ReturnToEditor()
    {
        TestPlaying = false;
        TiledLevelInitializer.MapOverrideText = null;
        Runtime.Current.Scenes.LoadScene(Scenes.LevelEditorScene.Name);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (!TestPlaying) return;
        if (scene.name == Scenes.GameMainScene.Name) new GameObject("Back To Editor").AddComponent<BackToEditor>();
        // The end panel's map button, or any other way out of the level: back to the editor instead.
        else if (scene.name != Scenes.LevelEditorScene.Name) ReturnToEditor();
    }

    /// <summary>In a test play: Backspace, or the level's end after a moment, returns to the editor.</summary>
    private sealed class BackToEditor : Behaviour
    {
        private const float AfterEndSeconds = 2.5f;   // real s: the outcome shows before the editor returns
        private float _endedAt = -1f;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Backspace))
            {
                ReturnToEditor();
                return;
            }
            bool ended = LevelEnder.Instance is { IsCompleted: true } or { IsFailed: true };
            if (!ended) return;
            if (_endedAt < 0f) _endedAt = Time.unscaledTime;
            else if (Time.unscaledTime - _endedAt >= AfterEndSeconds) ReturnToEditor();
        }
    }
}
