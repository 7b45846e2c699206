/*
 * Condenses the run's cloud state into one "cloud" entry holding a nested dictionary, read from
 * shared static state at the moment of the call.
 */
using OrbitPop.Game.Online;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

/// <summary>The cloud side of a run, for the command line's report.</summary>
public static class CloudReport
{
    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        // A null user gives signedIn false and a null uid; a missing manager or initializer gives
        // available false. Level assignments are sorted ordinally, so their order is repeatable.
        var user = CloudServices.Backend.CurrentUser;
        return
        [
            new("cloud", new Dictionary<string, object?>
            {
                ["available"] = CloudStoreManager.instance?.GetComponent<CloudInitializer>()?.isInitialized ?? false,
                ["signedIn"] = user is not null,
                ["uid"] = user?.Uid,
                ["uploads"] = CloudStoreManager.Uploads,
                ["mapsDownloaded"] = ReadMapFromCloud.MapsDownloaded,
                ["alternativeLevels"] = LoadedData.Data?.AlternativeLevelDictionary is { } assignment
                    ? new SortedDictionary<string, string>(assignment, StringComparer.Ordinal) : null,
            }),
        ];
    }
}
