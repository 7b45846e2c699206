using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The start-up scene: loads the save record, then opens the play scene for the current level
/// (the level-select map comes in between later).
/// </summary>
public static class StartScene
{
    public const string Name = "Start Scene";

    private const float CameraHalfHeight = 8f;     // world units
    private const float CameraDistance = 10f;      // world units

    /// <summary>A level to play in this run instead of the saved one (the command line's --level); not saved.</summary>
    public static int? LevelOverride;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = new Color(0.47f, 0.85f, 0.95f);
        cam.transform.position = new Vector3(0, 0, -CameraDistance);

        SoundWiring.AddMusicAndVolumes();
        new GameObject("Save And Load").AddComponent<SaveAndLoadInitializer>();
        new GameObject("Start Up").AddComponent<OpenLevel>();
    }

    /// <summary>Applies a level override to the record in memory only, clamped to the levels that exist.</summary>
    public static void ApplyLevelOverride(SaveData data)
    {
        if (LevelOverride is not int level) return;
        int clamped = Math.Clamp(level, 1, Parameters.TotalLevels);
        if (clamped != level) Log.Error($"Level {level} does not exist; playing level {clamped}");
        // The file keeps the player's own level (and so stays within the levels they have reached).
        data.CurrentLevelOverride = (clamped, data.CurrentLevelOverride?.Stored ?? data.currentLevel);
        data.currentLevel = clamped;
    }

    private sealed class OpenLevel : Behaviour
    {
        protected override void Start()
        {
            if (LoadedData.Data is { } data) ApplyLevelOverride(data);
            Runtime.Current.Scenes.LoadScene(GameMainScene.Name);
        }
    }
}
