/*
 * Reports the loaded player's power-up counts as one field, keyed by each catalogue type's
 * lower-case title.
 */
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

/// <summary>The player's power-up counts, for the command line's report.</summary>
public static class PowerUpReport
{
    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        var data = LoadedData.Data;
        var counts = new Dictionary<string, int>();
        // Types whose titles match once lower-cased would share a key, and the last count would
        // win.
        foreach (var type in PowerUpCatalog.All) counts[PowerUpCatalog.Title(type).ToLowerInvariant()] = PowerUpCatalog.Count(data, type);
        return [new("powerUps", counts)];
    }
}
