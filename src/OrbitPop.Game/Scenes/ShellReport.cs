/*
 * Collects a run's scene history and turns it, with the save data's highest level and the map's
 * button counts, into named values for a report. Attach subscribes to the runtime's scene-loaded
 * event, whose handler fills the static list and counter that Fields reads later. Scenes loaded
 * before Attach is called are therefore missing from both.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

/// <summary>What a run did between the scenes, for the command line's report: where it went and how far it got.</summary>
public static class ShellReport
{
    private static readonly List<string> Visited = new();
    private static Runtime? _attachedTo;

    public static int LevelsPlayed { get; private set; }
    public static IReadOnlyList<string> ScenesVisited => Visited;

    /// <summary>Counts the scenes a runtime loads from now on.</summary>
    public static void Attach(Runtime runtime)
    {
        // A second call with the same runtime must not subscribe again, or each load would be
        // recorded twice.
        if (ReferenceEquals(_attachedTo, runtime)) return;
        _attachedTo = runtime;
        Visited.Clear();
        LevelsPlayed = 0;
        runtime.Scenes.SceneLoaded += scene =>
        {
            Visited.Add(scene.name);
            if (SceneNames.IsGame(scene.name)) LevelsPlayed++;
        };
    }

    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        var optimizer = MapOptimizer();
        return
        [
            new("scene", Runtime.HasCurrent ? Runtime.Current.Scenes.ActiveScene.name : null),
            new("scenesVisited", Visited.ToArray()),
            new("levelsPlayed", LevelsPlayed),
            new("maxLevel", LoadedData.Data?.maxLevel),
            new("buttons", CreateButtons.TotalCreated),
            new("buttonsActive", optimizer?.ActiveCount ?? 0),
        ];
    }

    private static ScrollOptimizer? MapOptimizer() =>
        CanvasCacheManager.Instance?.cachedCanvas?.GetComponentInChildren<ScrollOptimizer>(true);
}
