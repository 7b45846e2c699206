/*
 * Covers the backup kept beside the save, and the export and import of saves as files. The first
 * class damages, removes or interrupts the save and its backup, runs the start-up load and checks
 * which record wins, what is set aside and whether the player gets a notice. The second sends
 * records out and back through SaveTransfer and checks that a refused file changes nothing. Both
 * work on real files in a SaveTestScope of their own, and the order of saves decides which record
 * is the backup.
 */
using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

public sealed class SaveBackupTests : IDisposable
{
    private readonly SaveTestScope _scope = new();

    /// <summary>
    /// The pending notice is static, so one left by an earlier test would break the checks that
    /// expect none.
    /// </summary>
    public SaveBackupTests() => SaveNotice.Reset();

    public void Dispose()
    {
        SaveNotice.Reset();
        _scope.Dispose();
    }

    private string Backup => _scope.SaveFile + SaveSystem.BackupSuffix;

    private static SaveData Record(int coins) => new() { maxLevel = 5, totalCoinCount = coins };

    /// <summary>
    /// Decodes the named file directly, without the start-up load, so checking a file cannot set
    /// off a repair of it.
    /// </summary>
    private static int CoinsIn(string path) => SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(path))).totalCoinCount;

    [Fact]
    public void Each_write_keeps_the_record_it_replaces_as_the_backup()
    {
        SaveSystem.SaveObject(Record(10));
        // The first save replaces nothing, so there is no backup yet.
        Assert.False(File.Exists(Backup));
        SaveSystem.SaveObject(Record(20));
        SaveSystem.SaveObject(Record(30));

        // One generation is kept: the third save moves 20 into the backup and 10 is gone.
        Assert.Equal((30, 20), (CoinsIn(_scope.SaveFile), CoinsIn(Backup)));
    }

    [Theory]
    [InlineData("garbage", "@@@ not a save @@@")]
    [InlineData("empty", "")]
    [InlineData("cut short", "eyJ0b3RhbExl")]
    public void A_damaged_save_is_restored_from_the_backup_and_kept_aside(string why, string damage)
    {
        SaveSystem.SaveObject(Record(10));
        SaveSystem.SaveObject(Record(20));
        // The save held 20 and the backup 10. The damage wipes out the 20, so 10 is the record
        // expected back.
        _scope.WriteFile(damage);
        SaveSystem.HasCloudUser = () => true;

        SaveAndLoadInitializer.LoadAtStart();

        // Written as a plain condition so that the row's reason appears when it fails.
        Assert.True(LoadedData.Data!.totalCoinCount == 10, why);
        Assert.Equal(10, CoinsIn(_scope.SaveFile));
        Assert.Equal(damage, File.ReadAllText(_scope.SaveFile + ".corrupt"));
        Assert.Equal(SaveNotice.RestoredFromBackup, SaveNotice.Take());
        Assert.Contains(Log.Errors, e => e.Contains("restored from the backup", StringComparison.Ordinal));
        Assert.DoesNotContain("Corrupted Save File Deleted", Log.Errors);
        // The default of -1 tells a flag that was set to 0 from one that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1)); // the cloud copy is to be rewritten
    }

    [Fact]
    public void With_the_backup_damaged_too_a_fresh_record_starts_and_both_files_are_kept()
    {
        _scope.WriteFile("bad save");
        File.WriteAllText(Backup, "bad backup");

        SaveAndLoadInitializer.LoadAtStart();

        // Compared as JSON, which covers the whole serialised record at once.
        Assert.Equal(SaveSystem.ToJson(new SaveData()), SaveSystem.ToJson(LoadedData.Data!));
        Assert.Equal("bad save", File.ReadAllText(_scope.SaveFile + ".corrupt"));
        Assert.Contains("Corrupted Save File Deleted", Log.Errors);
        // Nothing was restored, so the notice about a restored backup must not appear.
        Assert.Null(SaveNotice.Take());
        // The fresh record, read back whole, is the new backup.
        Assert.Equal(0, CoinsIn(Backup));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_good_load_gives_a_missing_or_damaged_backup_a_copy_of_the_save(bool backupDamaged)
    {
        // A single save makes no backup, which is the missing case. The other case plants a
        // cut-off one.
        SaveSystem.SaveObject(Record(40));
        if (backupDamaged) File.WriteAllText(Backup, "{\"maxLevel\":");

        SaveAndLoadInitializer.LoadAtStart();

        Assert.Equal(40, CoinsIn(Backup));
        Assert.Null(SaveNotice.Take());
    }

    [Fact]
    public void A_run_killed_between_the_two_renames_loses_nothing()
    {
        SaveSystem.SaveObject(Record(10));
        // As left by a kill after the old record became the backup and before the new one was in place.
        File.Move(_scope.SaveFile, Backup, overwrite: true);
        // The folder now holds 10 as the backup and 20 in the temporary file, with no save.txt at
        // all.
        File.WriteAllText(_scope.SaveFile + AtomicFile.TempSuffix, SaveSystem.EncryptBase64(SaveSystem.ToJson(Record(20))));

        SaveAndLoadInitializer.LoadAtStart();

        // The whole temporary record wins over the older backup, so no progress is lost and no
        // notice is due.
        Assert.Equal(20, LoadedData.Data!.totalCoinCount);
        Assert.Equal(10, CoinsIn(Backup));
        Assert.Null(SaveNotice.Take());
    }

    [Fact]
    public void A_write_that_fails_keeps_both_the_save_and_the_backup()
    {
        SaveSystem.SaveObject(Record(10));
        SaveSystem.SaveObject(Record(20));
        SaveSystem.WriteContentHook = (s, b) => { s.Write(b, 0, 3); throw new IOException("disk full"); };

        Assert.False(SaveSystem.SaveObject(Record(30)));

        // The old save may become the backup only after the new content is fully written. Moving
        // it earlier would put 20 in the backup here.
        Assert.Equal((20, 10), (CoinsIn(_scope.SaveFile), CoinsIn(Backup)));
    }

    [Fact]
    public void Deleting_the_save_deletes_its_backup()
    {
        SaveSystem.SaveObject(Record(10));
        // The second save is what creates the backup, so that there is one to delete.
        SaveSystem.SaveObject(Record(20));

        SaveSystem.Delete();

        Assert.False(File.Exists(_scope.SaveFile));
        Assert.False(File.Exists(Backup));
    }
}

/// <summary>
/// Checks export and import against a loaded player. LoadPlayerWith comes first in the import
/// tests, because they compare the result with an existing save, its backup and the record in
/// memory.
/// </summary>
public sealed class SaveTransferTests : IDisposable
{
    private readonly SaveTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private string InRoot(string name) => Path.Combine(_scope.Root, name);

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private void LoadPlayerWith(int coins)
    {
        SaveSystem.SaveObject(new SaveData { maxLevel = 7, totalCoinCount = coins });
        // The load puts the record in LoadedData and also gives the lone save a backup, which the
        // bad-file test reads.
        SaveAndLoadInitializer.LoadAtStart();
    }

    [Fact]
    public void An_exported_save_imports_back_and_the_replaced_record_becomes_the_backup()
    {
        LoadPlayerWith(70);
        var file = InRoot("out/copy.txt");
        Assert.True(SaveTransfer.Export(LoadedData.Data!, file).Ok);
        // The export has the same text as the save file, wrapping included.
        Assert.Equal(File.ReadAllText(_scope.SaveFile), File.ReadAllText(file));
        LoadedData.Data!.totalCoinCount = 5;
        // Saves 5 over the 70, so the import has something to undo, and this 5 is the record that
        // must end up in the backup.
        SaveSystem.SaveObject(LoadedData.Data);

        var outcome = SaveTransfer.Import(file);

        Assert.True(outcome.Ok, outcome.Message);
        Assert.Equal((7, 70), (LoadedData.Data!.maxLevel, LoadedData.Data.totalCoinCount));
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(_scope.SaveFile));
        Assert.Equal(5, SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(_scope.SaveFile + SaveSystem.BackupSuffix))).totalCoinCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_import_takes_the_record_with_or_without_its_wrapping(bool wrapped)
    {
        LoadPlayerWith(1);
        var json = SaveSystem.ToJson(new SaveData { maxLevel = 12, totalCoinCount = 99 });
        // The unwrapped form ends with a line break, as a text editor may leave it, and must still
        // be accepted.
        File.WriteAllText(InRoot("in.txt"), wrapped ? Base64(json) : json + "\n");

        Assert.True(SaveTransfer.Import(InRoot("in.txt")).Ok);

        Assert.Equal(99, LoadedData.Data!.totalCoinCount);
    }

    /// <summary>
    /// Null means that no file is written. The row with another program's JSON has a valid
    /// maxLevel, so one matching field is not enough, and the last row is a single byte over the
    /// size limit.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing", null },
        { "not text", [0xff, 0xfe, 0x00, 0x7b] },
        { "an empty object", Encoding.UTF8.GetBytes("{}") },
        { "another program's JSON", Encoding.UTF8.GetBytes("{\"name\":\"x\",\"maxLevel\":3}") },
        { "cut short", Encoding.UTF8.GetBytes(SaveSystem.ToJson(new SaveData())[..60]) },
        { "wrongly typed", Encoding.UTF8.GetBytes("{\"maxLevel\":\"ten\",\"levelDataList\":[]}") },
        { "Base64 of no record", Encoding.UTF8.GetBytes(Base64("hello")) },
        { "empty", [] },
        { "too large", new byte[SaveTransfer.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_and_the_record_is_unchanged(string why, byte[]? content)
    {
        LoadPlayerWith(70);
        var path = InRoot("bad.txt");
        if (content != null) File.WriteAllBytes(path, content);
        var saveBefore = File.ReadAllBytes(_scope.SaveFile);
        var backupBefore = File.ReadAllBytes(_scope.SaveFile + SaveSystem.BackupSuffix);
        var loaded = LoadedData.Data;

        var outcome = SaveTransfer.Import(path);

        Assert.False(outcome.Ok, why);
        Assert.Contains("not changed", outcome.Message, StringComparison.Ordinal);
        // Demands the very same object, so swapping in an equal copy would fail too.
        Assert.Same(loaded, LoadedData.Data);
        Assert.Equal(saveBefore, File.ReadAllBytes(_scope.SaveFile));
        Assert.Equal(backupBefore, File.ReadAllBytes(_scope.SaveFile + SaveSystem.BackupSuffix));
    }

    [Fact]
    public void The_newest_export_is_the_one_the_settings_import()
    {
        Assert.Null(SaveTransfer.NewestExport());
        var older = SaveTransfer.NewExportPath(new DateTime(2026, 12, 24, 10, 0, 0));
        SaveTransfer.Export(new SaveData(), older);
        // Asked for only after the first export exists, since the same time must then lead to a
        // different name.
        var newer = SaveTransfer.NewExportPath(new DateTime(2026, 12, 24, 10, 0, 0));
        SaveTransfer.Export(new SaveData(), newer);
        // Both exports are written almost together, so the first is dated five minutes back to
        // make the newest one certain.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddMinutes(-5));

        Assert.NotEqual(older, newer); // same second, a name of its own
        Assert.Equal(Path.Combine(_scope.Root, "Exports"), Path.GetDirectoryName(newer));
        Assert.Equal(newer, SaveTransfer.NewestExport());
    }
}
