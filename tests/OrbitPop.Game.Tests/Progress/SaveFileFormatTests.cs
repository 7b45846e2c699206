/*
 * Pins down the text format of the save file and how SaveSystem reads it back. Some tests compare
 * ToJson output with literal text, so renaming, reordering or adding a stored member of SaveData
 * makes them fail. Others send records through the file, with and without Base64, or place
 * handwritten JSON there to see how missing, unknown and null members are treated. The rest cover
 * a missing file, deletion and the DateAndTime conversions that the stored times depend on.
 */
using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

public sealed class SaveFileFormatTests : IDisposable
{
    /// <summary>
    /// A new record is not all zeros: levels and reward day start at 1, lives at 5, and the level
    /// list already holds an entry for level 0. The text has no whitespace, and a missing quit time
    /// is written as null instead of being left out.
    /// </summary>
    private const string FreshRecordJson =
        "{\"totalLevel\":1,\"maxLevel\":1,\"currentLevel\":1,\"totalCoinCount\":0,\"totalStarCount\":0," +
        "\"rainbowSpecialBubbleCount\":0,\"bombSpecialBubbleCount\":0,\"freezeSpecialBubbleCount\":0," +
        "\"shrinkSpecialBubbleCount\":0,\"lifeCount\":5,\"levelDataList\":[{\"levelNumber\":0,\"starCount\":0,\"highScore\":0}]," +
        "\"quitTime\":null,\"dailyRewardPassedTime\":{\"day\":0,\"month\":0,\"year\":0,\"hour\":0,\"minute\":0,\"second\":0}," +
        "\"minutesPassedSinceGameStarted\":0,\"secondsPassedSinceGameStarted\":0,\"dailyRewardDay\":1,\"isDailyRewardClaimed\":false," +
        "\"achievementData\":{\"achievementCompleteList\":[],\"poppedGreenBubbleCount\":0,\"poppedBlueBubbleCount\":0," +
        "\"poppedRedBubbleCount\":0,\"poppedYellowBubbleCount\":0},\"achievementClaimList\":[],\"alternativeLevelJsonString\":\"\"}";

    private readonly SaveTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_fresh_record_is_written_as_exactly_this_compact_text()
    {
        Assert.Equal(FreshRecordJson, SaveSystem.ToJson(new SaveData()));
    }

    [Fact]
    public void Members_keep_their_names_and_order_with_played_levels()
    {
        var data = new SaveData
        {
            maxLevel = 3, currentLevel = 2, totalCoinCount = 150, totalStarCount = 5, lifeCount = 4,
            quitTime = new DateAndTime(14, 3, 2024, 18, 5, 40),
        };
        // The record already contains level 0, so adding levels 1 and 2 keeps each entry's
        // levelNumber equal to its list index.
        data.levelDataList.Add(new LevelData(1, 3, 4600));
        data.levelDataList.Add(new LevelData(2, 2, 3500));

        // Comparing stops after quitTime, since the members behind it still have the defaults that
        // the fresh record test compares in full.
        Assert.StartsWith(
            "{\"totalLevel\":1,\"maxLevel\":3,\"currentLevel\":2,\"totalCoinCount\":150,\"totalStarCount\":5," +
            "\"rainbowSpecialBubbleCount\":0,\"bombSpecialBubbleCount\":0,\"freezeSpecialBubbleCount\":0,\"shrinkSpecialBubbleCount\":0," +
            "\"lifeCount\":4,\"levelDataList\":[{\"levelNumber\":0,\"starCount\":0,\"highScore\":0},{\"levelNumber\":1,\"starCount\":3,\"highScore\":4600}," +
            "{\"levelNumber\":2,\"starCount\":2,\"highScore\":3500}],\"quitTime\":{\"day\":14,\"month\":3,\"year\":2024,\"hour\":18,\"minute\":5,\"second\":40},",
            SaveSystem.ToJson(data));
    }

    [Fact]
    public void Members_that_are_not_stored_never_reach_the_file()
    {
        // DailyRewardDay is a property over the stored field dailyRewardDay. The search is
        // case-sensitive, so the capitalised name must be absent while the lower-case one appears
        // with the value 3.
        var data = new SaveData { CurrentLevelID = "original_level4", DailyRewardDay = 3 };
        // Both dictionaries are filled but alternativeLevelJsonString is not, so finding
        // "remote-a" in the file would mean that saving had copied a dictionary into the record.
        data.AlternativeLevelDictionary["levelSpot4"] = "remote-a";
        data.AlternativeLevelDictionaryCurrentlyAdded["levelSpot4"] = "remote-a";
        data.achievementData.poppedRedBubbleCount = 2;
        SaveSystem.SaveObject(data);

        var json = _scope.ReadFileJson();
        foreach (var name in new[] { "CurrentLevelID", "AlternativeLevelDictionary", "DailyRewardDay", "PoppedBubbleCount", "original_level4", "remote-a" })
            Assert.DoesNotContain(name, json);
        Assert.Contains("\"dailyRewardDay\":3", json);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_record_round_trips_through_the_file(bool encryption)
    {
        // This setting is shared by the tests, and the scope's Dispose puts the former value back.
        Parameters.IsSaveWithEncryption = encryption;
        // Nearly every member gets a value other than its default, so one that is dropped on the
        // way shows up. The alternative level text holds escaped quotes and a non-ASCII letter to
        // exercise JSON escaping and UTF-8, and the quit time falls on a leap day.
        var data = new SaveData
        {
            maxLevel = 41, currentLevel = 40, totalCoinCount = 12345, totalStarCount = 99, rainbowSpecialBubbleCount = 1,
            bombSpecialBubbleCount = 2, freezeSpecialBubbleCount = 3, shrinkSpecialBubbleCount = 4, lifeCount = 2,
            quitTime = new DateAndTime(new DateTime(2024, 2, 29, 23, 59, 58)),
            dailyRewardPassedTime = new DateAndTime(new TimeSpan(1, 2, 3, 4)),
            minutesPassedSinceGameStarted = 17, secondsPassedSinceGameStarted = 42, dailyRewardDay = 4, isDailyRewardClaimed = true,
            achievementClaimList = { true, false, true },
            alternativeLevelJsonString = "{\"levelSpot5\":\"map \\\"five\\\" é\"}",
        };
        data.levelDataList.Add(new LevelData(1, 3, 4600));
        data.achievementData.achievementCompleteList.AddRange([true, true, false]);
        data.achievementData.poppedYellowBubbleCount = 8;

        Assert.True(SaveSystem.SaveObject(data));
        var fileText = File.ReadAllText(_scope.SaveFile);
        if (encryption)
        {
            // The pattern accepts one unbroken Base64 line with at most two padding characters.
            // JSON would fail it at its first brace.
            Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", fileText);
            Assert.Equal(SaveSystem.ToJson(data), Encoding.UTF8.GetString(Convert.FromBase64String(fileText)));
        }
        else
        {
            Assert.Equal(SaveSystem.ToJson(data), fileText);
        }

        var loaded = SaveSystem.LoadObject();
        // Loading also publishes the record: the returned object is the very one in LoadedData,
        // not a copy.
        Assert.Same(loaded, LoadedData.Data);
        // Comparing the two JSON texts covers all stored members at once, including nested lists,
        // without needing equality on the record types.
        Assert.Equal(SaveSystem.ToJson(data), SaveSystem.ToJson(loaded));
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 58), loaded.quitTime!.GetDateTime());
        Assert.Equal(new TimeSpan(1, 2, 3, 4), loaded.dailyRewardPassedTime.GetTimeSpan());
    }

    [Fact]
    public void Members_missing_from_the_file_keep_their_defaults_and_null_quit_time_reads_as_no_value()
    {
        // With the wrapping off, the handwritten JSON can go into the file as it is.
        Parameters.IsSaveWithEncryption = false;
        // Just one member has a usable value here. The unknown someLaterMember must be skipped
        // without failing the load.
        _scope.WriteFile("{\"maxLevel\":7,\"quitTime\":null,\"someLaterMember\":[1,2]}");

        var data = SaveSystem.LoadObject();

        Assert.Equal(7, data.maxLevel);
        Assert.Null(data.quitTime);
        Assert.Equal(5, data.lifeCount);
        Assert.Equal(1, data.dailyRewardDay);
        // The list is absent from the file, so it keeps the level 0 entry that a new record starts
        // with.
        Assert.Equal(0, Assert.Single(data.levelDataList).levelNumber);
        Assert.Equal(new DateAndTime(TimeSpan.Zero).ToString(), data.dailyRewardPassedTime.ToString());
        Assert.Equal("", data.alternativeLevelJsonString);
    }

    [Fact]
    public void Null_lists_and_records_in_a_file_fall_back_to_defaults_with_a_warning()
    {
        Parameters.IsSaveWithEncryption = false;
        // Five nulls are planted: one list entry and four members. Each is to be replaced and
        // reported by its own warning, which gives the count of 5 at the end.
        _scope.WriteFile("{\"levelDataList\":[{\"levelNumber\":0,\"starCount\":0,\"highScore\":0},null],\"achievementData\":null," +
                         "\"achievementClaimList\":null,\"dailyRewardPassedTime\":null,\"alternativeLevelJsonString\":null}");

        var data = SaveSystem.LoadObject();

        // A null list entry is replaced in place by one whose levelNumber is its index, here 1.
        // Dropping it instead would shift later levels away from their index.
        Assert.Equal(1, data.levelDataList[1].levelNumber);
        Assert.NotNull(data.achievementData.achievementCompleteList);
        Assert.Empty(data.achievementClaimList);
        Assert.Equal(0, data.dailyRewardPassedTime.day);
        Assert.Equal("", data.alternativeLevelJsonString);
        Assert.Equal(5, _scope.Warnings.Count());
    }

    [Fact]
    public void Loading_without_a_file_logs_and_gives_a_fresh_record()
    {
        // Loading by itself gives a usable record in memory but creates no file. Writing the first
        // file is left to SaveAndLoadInitializer.
        var data = SaveSystem.LoadObject();
        Assert.Same(data, LoadedData.Data);
        Assert.Equal(FreshRecordJson, SaveSystem.ToJson(data));
        Assert.Equal(["SAVE FILE NOT FOUND!"], Log.Errors);
        Assert.False(File.Exists(_scope.SaveFile));
    }

    [Fact]
    public void Delete_removes_the_file_and_names_it()
    {
        SaveSystem.SaveObject(new SaveData());
        SaveSystem.Delete();
        Assert.False(File.Exists(_scope.SaveFile));
        Assert.Contains("Save File Deleted: " + Path.GetFullPath(_scope.SaveFile), _scope.Infos);
    }

    [Fact]
    public void Date_and_time_converts_both_ways()
    {
        // The parameterless constructor gives a valid date, 1 January of year 1, unlike a zero
        // time span, whose month and day of 0 form no date.
        var fromParameterless = new DateAndTime();
        Assert.Equal(new DateTime(1, 1, 1), fromParameterless.GetDateTime());

        // A span uses the same six fields as a date: its whole days go into day, while month and
        // year stay 0. That is why it converts back to a TimeSpan but not to a DateTime.
        var span = new DateAndTime(new TimeSpan(3, 4, 5, 6));
        Assert.Equal((3, 0, 0, 4, 5, 6), (span.day, span.month, span.year, span.hour, span.minute, span.second));
        Assert.Equal(new TimeSpan(3, 4, 5, 6), span.GetTimeSpan());
        Assert.False(span.TryGetDateTime(out _)); // a span is no calendar date

        var moment = new DateTime(2025, 12, 31, 7, 8, 9);
        Assert.True(new DateAndTime(moment).TryGetDateTime(out var back));
        Assert.Equal(moment, back);
    }
}
