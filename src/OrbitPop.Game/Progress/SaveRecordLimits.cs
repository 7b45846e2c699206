using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Progress;

/// <summary>
/// The ranges a loaded record must keep. A hand-edited file, a record from a broken build or an
/// old overflowed coin count would otherwise reach play as it is: a level past the last one fails
/// to set up at every start. Each value put back in range logs one error line; the rest of the
/// record is kept.
/// </summary>
public static class SaveRecordLimits
{
    /// <summary>Puts the record's out-of-range values back in range; returns how many it changed.</summary>
    public static int Clamp(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int changed = 0;
        data.maxLevel = Within(nameof(SaveData.maxLevel), data.maxLevel, 1, Parameters.TotalLevels, ref changed);
        data.currentLevel = Within(nameof(SaveData.currentLevel), data.currentLevel, 1, data.maxLevel, ref changed);
        data.lifeCount = Within(nameof(SaveData.lifeCount), data.lifeCount, 0, Parameters.MaxLives, ref changed);
        data.dailyRewardDay = Within(nameof(SaveData.dailyRewardDay), data.dailyRewardDay, 1, Parameters.DailyRewardDayCount, ref changed);
        // Progress towards the next life: past its ends it would never roll over into a life.
        data.minutesPassedSinceGameStarted = Within(nameof(SaveData.minutesPassedSinceGameStarted), data.minutesPassedSinceGameStarted, 0, Parameters.LifeReplenishTimeInMinutes - 1, ref changed);
        data.secondsPassedSinceGameStarted = Within(nameof(SaveData.secondsPassedSinceGameStarted), data.secondsPassedSinceGameStarted, 0, 59, ref changed);
        // The sums only grow; a negative one is an overflow of an older build.
        data.totalCoinCount = Within(nameof(SaveData.totalCoinCount), data.totalCoinCount, 0, int.MaxValue, ref changed);
        data.totalStarCount = Within(nameof(SaveData.totalStarCount), data.totalStarCount, 0, int.MaxValue, ref changed);
        return changed;
    }

    /// <summary>
    /// <paramref name="sum"/> + <paramref name="add"/>, held within 0 and <see cref="int.MaxValue"/>:
    /// coins and stars stop at the top instead of wrapping to a negative count.
    /// </summary>
    public static int SaturatingAdd(int sum, int add) => (int)Math.Clamp((long)sum + add, 0L, int.MaxValue);

    private static int Within(string member, int value, int min, int max, ref int changed)
    {
        if (value >= min && value <= max) return value;
        int kept = Math.Clamp(value, min, max);
        Log.Error($"Save value {member} {value} is out of range {min}-{max}; using {kept}.");
        changed++;
        return kept;
    }
}
