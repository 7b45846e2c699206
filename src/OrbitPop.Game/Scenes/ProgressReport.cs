/*
 * Reads the loaded save and lists its daily reward and achievement values as named pairs, with a
 * fixed default for each when no data is loaded.
 */
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

/// <summary>The daily reward and the achievements, for the command line's report.</summary>
public static class ProgressReport
{
    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        var data = LoadedData.Data;
        var counts = data?.achievementData;
        // Counts the entries that are true, so true, false, true gives 2; a missing save or
        // missing achievement data gives 0.
        int complete = counts?.achievementCompleteList.Count(c => c) ?? 0;
        return
        [
            new("dailyRewardDay", data?.dailyRewardDay ?? 1),
            new("dailyRewardClaimed", data?.isDailyRewardClaimed ?? false),
            new("achievementsComplete", complete),
            new("poppedByColor", new Dictionary<string, int>
            {
                ["red"] = counts?.poppedRedBubbleCount ?? 0,
                ["green"] = counts?.poppedGreenBubbleCount ?? 0,
                ["blue"] = counts?.poppedBlueBubbleCount ?? 0,
                ["yellow"] = counts?.poppedYellowBubbleCount ?? 0,
            }),
        ];
    }
}
