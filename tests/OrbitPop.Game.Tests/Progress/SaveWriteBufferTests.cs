using System.Text;
using System.Text.Json;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

/// <summary>
/// The record is encoded into buffers kept between saves and handed to the writer without a new
/// text: the file must be byte for byte what the reflection serializer and the Base64 text made
/// before, and a buffer reused while a write is in flight must not reach that write.
/// </summary>
public sealed class SaveWriteBufferTests : IDisposable
{
    private readonly SaveTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // The file as the text-building writer made it: serialize to a string, Base64 it, UTF-8 it.
    private static byte[] AsTheTextWriterMadeIt(SaveData data)
    {
        string json;
        if (data.CurrentLevelOverride is { } over && over.Played == data.currentLevel)
        {
            data.currentLevel = over.Stored;
            try { json = JsonSerializer.Serialize(data, SaveSystem.JsonOptions); }
            finally { data.currentLevel = over.Played; }
        }
        else
        {
            json = JsonSerializer.Serialize(data, SaveSystem.JsonOptions);
        }
        var text = Parameters.IsSaveWithEncryption ? Convert.ToBase64String(Encoding.UTF8.GetBytes(json)) : json;
        return Encoding.UTF8.GetBytes(text);
    }

    private static SaveData LongPlayed()
    {
        var data = new SaveData
        {
            maxLevel = 301, currentLevel = 300, totalCoinCount = int.MaxValue, totalStarCount = 900, lifeCount = 0,
            quitTime = new DateAndTime(new DateTime(2026, 12, 31, 23, 59, 59)), dailyRewardDay = 7, isDailyRewardClaimed = true,
            minutesPassedSinceGameStarted = -3,
        };
        for (int i = 1; i <= 300; i++) data.levelDataList.Add(new LevelData(i, i % 4, i * 1370));
        data.achievementData.achievementCompleteList.AddRange([true, false, true, true]);
        data.achievementClaimList.AddRange([false, true]);
        return data;
    }

    public static TheoryData<string, bool> Records()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var name in new[] { "fresh", "long played", "escaped texts", "level override", "override of another level" })
        {
            rows.Add(name, true);
            rows.Add(name, false);
        }
        return rows;
    }

    private static SaveData Record(string name) => name switch
    {
        "fresh" => new SaveData(),
        "long played" => LongPlayed(),
        // Quotes, a backslash, HTML characters, a tab, accents and a character outside the basic plane:
        // the relaxed escaping writes them as it always did.
        "escaped texts" => new SaveData { alternativeLevelJsonString = "{\"levelSpot5\":\"map \\\"five\\\" <é> & 'ü'\t😀\"}" },
        "level override" => new SaveData { maxLevel = 9, currentLevel = 120, CurrentLevelOverride = (120, 8) },
        "override of another level" => new SaveData { currentLevel = 4, CurrentLevelOverride = (120, 8) },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_file_is_byte_for_byte_what_the_text_writer_made(string name, bool encryption)
    {
        Parameters.IsSaveWithEncryption = encryption;
        var data = Record(name);
        var want = AsTheTextWriterMadeIt(data);

        // Twice, after a longer record: the kept buffers must not leak a tail of the earlier one.
        Assert.True(SaveSystem.SaveObject(LongPlayed()));
        Assert.True(SaveSystem.SaveObject(data));
        Assert.Equal(want, File.ReadAllBytes(_scope.SaveFile));
        Assert.Equal(encryption ? Convert.ToBase64String(Encoding.UTF8.GetBytes(SaveSystem.ToJson(data))) : SaveSystem.ToJson(data), Encoding.UTF8.GetString(want));

        SaveSystem.WriteInBackground = true;
        Assert.True(SaveSystem.SaveObject(data));
        SaveSystem.Flush();
        Assert.Equal(want, File.ReadAllBytes(_scope.SaveFile));
        Assert.Equal(data.currentLevel, Record(name).currentLevel); // the override is undone after the write
    }

    [Theory]
    [InlineData(true, 88_888_888)] // the later record is longer than the one in flight
    [InlineData(false, 88_888_888)]
    [InlineData(true, 4444)] // as long as the one in flight: the same buffers are used again
    public void A_save_made_while_a_write_is_in_flight_keeps_both_records_whole(bool encryption, int laterCoins)
    {
        Parameters.IsSaveWithEncryption = encryption;
        SaveSystem.SaveObject(new SaveData { totalCoinCount = 1 });
        SaveSystem.WriteInBackground = true;
        var first = new SaveData { totalCoinCount = 1000 };
        var later = new SaveData { totalCoinCount = laterCoins };
        var written = new List<byte[]>();
        using var inFlight = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        SaveSystem.WriteContentHook = (stream, bytes) =>
        {
            if (written.Count == 0)
            {
                inFlight.Set();
                release.Wait(TimeSpan.FromSeconds(10));
            }
            written.Add(bytes.ToArray());
            stream.Write(bytes);
        };

        var wantFirst = AsTheTextWriterMadeIt(first);
        SaveSystem.SaveObject(first);
        Assert.True(inFlight.Wait(TimeSpan.FromSeconds(10)));
        // The writer holds the first record's bytes; two more saves go through the buffers meanwhile.
        SaveSystem.SaveObject(new SaveData { totalCoinCount = 2, levelDataList = { new LevelData(1, 3, 999_999) } });
        SaveSystem.SaveObject(later);
        release.Set();
        SaveSystem.Flush();

        Assert.Equal([wantFirst, AsTheTextWriterMadeIt(later)], written); // the one in between was replaced while it waited
        Assert.Equal(AsTheTextWriterMadeIt(later), File.ReadAllBytes(_scope.SaveFile));
        Assert.Equal(wantFirst, File.ReadAllBytes(_scope.SaveFile + SaveSystem.BackupSuffix));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_save_handed_to_the_writer_allocates_nothing_on_the_saving_thread()
    {
        Parameters.IsSaveWithEncryption = true;
        SaveSystem.WriteInBackground = true;
        var data = LongPlayed();
        for (int i = 0; i < 3; i++) SaveSystem.SaveObject(data); // buffers, the writer and the paths made
        SaveSystem.Flush();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int coin = 1; coin <= 50; coin++)
        {
            data.totalStarCount = coin; // as the closing show counts its coins, one save each
            SaveSystem.SaveObject(data);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        SaveSystem.Flush();
        Assert.Equal(0, bytes);
        Assert.Equal(AsTheTextWriterMadeIt(data), File.ReadAllBytes(_scope.SaveFile));
    }
}
