/*
 * Checks that a save is either wholly replaced or left as it was, for direct, background and
 * quit-time writes and for runs killed half way. Failures are forced through
 * SaveSystem.WriteContentHook, and interrupted runs are imitated by planting a temporary file
 * beside the save. The hook and the background switch are static, so a test clears the hook before
 * it loads or reads back. Each test has its own SaveTestScope, disposed afterwards.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

public sealed class AtomicSaveTests : IDisposable
{
    private readonly SaveTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // Writes half the bytes, then fails as a full disk or a killed process would.
    private static void FailHalfWay(Stream stream, byte[] bytes)
    {
        // Half the bytes are written and flushed before the throw, so the failure comes after real
        // partial output and not before any.
        stream.Write(bytes, 0, bytes.Length / 2);
        stream.Flush();
        throw new IOException("No space left on device");
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole()
    {
        SaveSystem.SaveObject(new SaveData { maxLevel = 12, totalCoinCount = 400 });
        var before = File.ReadAllBytes(_scope.SaveFile);

        SaveSystem.WriteContentHook = FailHalfWay;
        var changed = new SaveData { maxLevel = 13, totalCoinCount = 999 };
        Assert.False(SaveSystem.SaveObject(changed));

        Assert.Equal(before, File.ReadAllBytes(_scope.SaveFile));
        // The save is alone in its folder: the failed write left no temporary file, and the one
        // good save had no earlier record to back up.
        Assert.Equal(["save.txt"], Directory.GetFiles(Path.GetDirectoryName(_scope.SaveFile)!).Select(Path.GetFileName));
        var error = Assert.Single(Log.Errors);
        Assert.Contains("No space left on device", error);
        Assert.Equal((13, 999), (changed.maxLevel, changed.totalCoinCount)); // the record in memory is as it was

        SaveSystem.WriteContentHook = null;
        // Memory is cleared so that the values checked below can come only from the file.
        LoadedData.Data = null;
        SaveAndLoadInitializer.LoadAtStart();
        Assert.Equal((12, 400), (LoadedData.Data!.maxLevel, LoadedData.Data.totalCoinCount));
        Assert.DoesNotContain("Corrupted Save File Deleted", Log.Errors);
    }

    [Fact]
    public void A_failed_write_inside_a_life_change_is_logged_not_thrown()
    {
        SaveSystem.SaveObject(new SaveData { lifeCount = 3 });
        SaveSystem.WriteContentHook = FailHalfWay;
        var data = new SaveData { lifeCount = 3 };

        data.DecrementLifeCount();

        Assert.Equal(2, data.lifeCount);
        Assert.Equal(2, Log.Errors.Count);
        SaveSystem.WriteContentHook = null;
        // Memory says 2 lives while the file still says 3, as the change was kept but its write
        // failed.
        Assert.Equal(3, SaveSystem.LoadObject().lifeCount);
    }

    [Fact]
    public void Background_saves_land_in_order_with_the_newest_record_last_and_loading_waits_for_them()
    {
        SaveSystem.WriteInBackground = true;
        var data = new SaveData();
        // Coins counted one by one, as the closing show pays them: each save must not hold up the
        // frame, and the file must end with the last count, never an older one.
        for (int coin = 1; coin <= 50; coin++)
        {
            data.totalCoinCount = coin;
            // True here does not mean that the record is on disk yet, only that the save was
            // accepted.
            Assert.True(SaveSystem.SaveObject(data));
        }

        // Loading straight after the loop must still give 50, so LoadObject has to let the queued
        // writes finish first.
        Assert.Equal(50, SaveSystem.LoadObject().totalCoinCount);
        Assert.Equal(["save.txt"], Directory.GetFiles(Path.GetDirectoryName(_scope.SaveFile)!).Select(Path.GetFileName).Where(f => f != "save.txt.bak")); // no temporary file left
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_background_write_that_fails_is_logged_and_keeps_the_old_file()
    {
        SaveSystem.SaveObject(new SaveData { totalCoinCount = 400 });
        var before = File.ReadAllBytes(_scope.SaveFile);
        SaveSystem.WriteInBackground = true;
        SaveSystem.WriteContentHook = FailHalfWay;

        SaveSystem.SaveObject(new SaveData { totalCoinCount = 999 });
        // Waits for the queued write. Without it, the file and the log could be checked before the
        // failure has happened.
        SaveSystem.Flush();

        Assert.Equal(before, File.ReadAllBytes(_scope.SaveFile));
        Assert.Contains("No space left on device", Assert.Single(Log.Errors));
        SaveSystem.WriteContentHook = null;
        Assert.Equal(400, SaveSystem.LoadObject().totalCoinCount);
    }
    // What a run killed between the temporary file's flush and its rename leaves: the newer whole
    // record in save.txt.tmp, the older one still in save.txt.
    private void LeaveInterruptedWrite(SaveData older, string tempContent)
    {
        // The older record goes through the normal save, and only the temporary file is planted by
        // hand, in the place where a real write would put it.
        SaveSystem.SaveObject(older);
        File.WriteAllText(_scope.SaveFile + AtomicFile.TempSuffix, tempContent);
    }

    [Fact]
    public void A_whole_record_left_in_the_temporary_file_by_a_killed_run_is_the_one_loaded()
    {
        LeaveInterruptedWrite(new SaveData { totalCoinCount = 160 }, SaveSystem.EncryptBase64(SaveSystem.ToJson(new SaveData { totalCoinCount = 169 })));

        SaveAndLoadInitializer.LoadAtStart();

        Assert.Equal(169, LoadedData.Data!.totalCoinCount);
        // The recovered record must also have reached save.txt itself, or the next start would
        // find 160 again.
        Assert.Equal(169, SaveSystem.FromJson(_scope.ReadFileJson()).totalCoinCount);
        Assert.Equal(["save.txt", "save.txt.bak"], Directory.GetFiles(Path.GetDirectoryName(_scope.SaveFile)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_cut_short_temporary_file_is_removed_and_the_older_whole_record_kept()
    {
        var whole = SaveSystem.EncryptBase64(SaveSystem.ToJson(new SaveData { totalCoinCount = 169 }));
        // Half of the encoded text cannot be read as a whole record, so the load must fall back to
        // the 160 in save.txt.
        LeaveInterruptedWrite(new SaveData { totalCoinCount = 160 }, whole[..(whole.Length / 2)]);

        SaveAndLoadInitializer.LoadAtStart();

        Assert.Equal(160, LoadedData.Data!.totalCoinCount);
        Assert.Equal(["save.txt", "save.txt.bak"], Directory.GetFiles(Path.GetDirectoryName(_scope.SaveFile)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.DoesNotContain("Corrupted Save File Deleted", Log.Errors);
    }

    [Fact]
    public void The_quit_write_puts_the_latest_record_on_disk_after_the_queued_ones()
    {
        SaveSystem.WriteInBackground = true;
        var data = new SaveData { totalCoinCount = 160 };
        SaveSystem.SaveObject(data);
        // Changes the object after its save was requested, so 160 + 9 = 169 depends on the write
        // at quit.
        data.AddCoin(9); // the closing show pays its bonus coins without a save of its own

        SaveSystem.WriteAtQuit(data);

        // No Flush comes before this read, so WriteAtQuit must have finished its writing when it
        // returns.
        Assert.Equal(169, SaveSystem.FromJson(_scope.ReadFileJson()).totalCoinCount);
        Assert.Equal(["save.txt"], Directory.GetFiles(Path.GetDirectoryName(_scope.SaveFile)!).Select(Path.GetFileName).Where(f => f != "save.txt.bak")); // no temporary file left
    }
}
