using OrbitPop.Game.Grid;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

using OrbitPop.Game.Bubble;

/// <summary>What a run's report says about the level that was built.</summary>
public static class LevelReport
{
    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        // Colour code (a throwable kind index) to the number of live groups of that colour.
        var colorMap = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (code, count) in HandleBubbleGroups.ColorMap)
            colorMap[code.ToString(System.Globalization.CultureInfo.InvariantCulture)] = count;

        return
        [
            new("levelId", LoadedData.Data?.CurrentLevelID),
            new("setupFailed", TiledLevelInitializer.SetupFailed),
            new("setupError", TiledLevelInitializer.SetupError),
            new("bubblesInGrid", BubbleManager.Instance?.GetBubblesInGrid().Count ?? 0),
            new("groups", HandleBubbleGroups.BubbleGroups.Count),
            new("shooterList", TiledLevelInitializer.BubbleList.ToArray()),
            new("colorMap", colorMap),
        ];
    }
}
