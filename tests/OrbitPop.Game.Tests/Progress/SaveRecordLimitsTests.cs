/*
 * Checks how out-of-range numbers in a saved record are repaired on load. Each load test writes a
 * record with bad values through SaveObject, which stores them as they are, then loads it and
 * compares both the record and the logged errors. The last test covers AddCoin, which limits the
 * sum itself, so that the saved total loads without a correction.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

public sealed class SaveRecordLimitsTests : IDisposable
{
    private readonly SaveTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // member, stored value, value after the load (null: unchanged). Every other member keeps its stored value.
    public static TheoryData<string, int, int?> Values => new()
    {
        { "maxLevel", 301, 300 },
        { "maxLevel", 300, null },
        { "currentLevel", 0, 1 },
        { "currentLevel", 41, 40 },          // past maxLevel (40 in the record below)
        { "currentLevel", 40, null },
        { "lifeCount", -1, 0 },
        { "lifeCount", 6, 5 },
        { "lifeCount", 0, null },
        { "dailyRewardDay", 0, 1 },
        { "dailyRewardDay", 9, 5 },
        { "dailyRewardDay", 5, null },
        { "totalCoinCount", -2147483000, 0 }, // wrapped by an overflow in an older build
        { "totalCoinCount", int.MaxValue, null },
        { "totalStarCount", -5, 0 },
        { "minutesPassedSinceGameStarted", 30, 29 },
        { "minutesPassedSinceGameStarted", -4, 0 },
        { "secondsPassedSinceGameStarted", 75, 59 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_loaded_value_out_of_range_is_clamped_with_one_error_and_the_rest_kept(string member, int stored, int? expected)
    {
        var record = new SaveData
        {
            maxLevel = 40, currentLevel = 12, lifeCount = 3, dailyRewardDay = 2,
            totalCoinCount = 900, totalStarCount = 70, bombSpecialBubbleCount = 4,
        };
        // Setting the field by reflection bypasses property setters such as the one that caps
        // DailyRewardDay. The member names in the table must match public field names exactly, or
        // GetField returns null.
        typeof(SaveData).GetField(member)!.SetValue(record, stored);
        // Taken before the load, this text still contains the bad value. It is the expected result
        // as it stands when no correction is due, and is rebuilt with the corrected value
        // otherwise.
        var want = SaveSystem.ToJson(record);
        SaveSystem.SaveObject(record);

        var loaded = SaveSystem.LoadObject();

        int now = (int)typeof(SaveData).GetField(member)!.GetValue(loaded)!;
        Assert.Equal(expected ?? stored, now);
        if (expected is null)
        {
            Assert.Empty(Log.Errors);
        }
        else
        {
            // The other members are within range, so a second error would mean that a valid value
            // was touched.
            var error = Assert.Single(Log.Errors);
            Assert.Contains(member, error);
            typeof(SaveData).GetField(member)!.SetValue(record, expected);
            want = SaveSystem.ToJson(record);
        }
        Assert.Equal(want, SaveSystem.ToJson(loaded));
    }

    [Theory]
    [InlineData(500, 450, 300, 300)]
    [InlineData(0, 12, 1, 1)]
    [InlineData(int.MinValue, int.MinValue, 1, 1)]
    public void The_current_level_is_held_within_the_clamped_max_level(int max, int current, int maxAfter, int currentAfter)
    {
        // The maximum has to be corrected first. With 500 and 450 it drops to 300, and the current
        // level then follows to 300; checked against the raw 500, 450 would have passed. Both
        // values are changed in each case, hence two errors.
        SaveSystem.SaveObject(new SaveData { maxLevel = max, currentLevel = current });

        var loaded = SaveSystem.LoadObject();

        Assert.Equal((maxAfter, currentAfter), (loaded.maxLevel, loaded.currentLevel));
        Assert.Equal(2, Log.Errors.Count);
    }

    /// <summary>
    /// Plain int addition would wrap in the first two cases, for int.MaxValue - 5 plus 10 lands on
    /// a negative number. In the last case 3 - 5 gives -2, which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, 25, 125)]
    [InlineData(3, -5, 0)]
    public void Coins_added_stop_at_the_32_bit_limit_and_never_go_negative(int held, int added, int expected)
    {
        var data = new SaveData { totalCoinCount = held };

        data.AddCoin(added);
        // AddCoin changes memory alone, so the record must be saved explicitly before it can be
        // loaded.
        SaveSystem.SaveObject(data);

        Assert.Equal(expected, data.totalCoinCount);
        Assert.Equal(expected, SaveSystem.LoadObject().totalCoinCount);
        Assert.Empty(Log.Errors);
    }
}
