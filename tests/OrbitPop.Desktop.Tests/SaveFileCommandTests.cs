/*
 * Starts the game process with an export or import option, then checks the exit code, the printed
 * message and the save on disk. WriteSave prepares a save under _root, and results are read back
 * by decrypting and parsing the file. xUnit builds a new instance for each test case, so each has
 * its own root folder, which Dispose drops afterwards.
 */
using OrbitPop.Game.Progress;

namespace OrbitPop.Desktop.Tests;

/// <summary>The command line's save export and import, run as a player would.</summary>
public sealed class SaveFileCommandTests : IDisposable
{
    private readonly string _root = GameProcess.NewFolder("savefile");

    private string DataDir => Path.Combine(_root, "data");
    private string SaveFile => Path.Combine(DataDir, "Saves", "save.txt");

    public void Dispose() => GameProcess.Drop(_root);

    private void WriteSave(int coins)
    {
        // WriteAllText does not create missing folders, so the Saves folder has to be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, SaveSystem.EncryptBase64(SaveSystem.ToJson(new SaveData { maxLevel = 4, totalCoinCount = coins })));
    }

    /// <summary>
    /// Undoes WriteSave's steps in reverse order: decrypt the text, then parse the JSON.
    /// </summary>
    private int SavedCoins() => SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(SaveFile))).totalCoinCount;

    [Fact]
    public void An_export_imports_back_into_another_data_folder()
    {
        WriteSave(321);
        var file = Path.Combine(_root, "copy.txt");

        var export = GameProcess.Run(["--export-save", file, "--data-dir", DataDir]);
        Assert.True(export.Code == 0, export.Err);
        Assert.Contains("exported", export.Out, StringComparison.Ordinal);

        // The test does not create this folder, so the import has to work without an existing save
        // there.
        var other = Path.Combine(_root, "other");
        var import = GameProcess.Run(["--import-save", file, "--data-dir", other]);
        Assert.True(import.Code == 0, import.Err);
        var imported = SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(Path.Combine(other, "Saves", "save.txt"))));
        Assert.Equal(321, imported.totalCoinCount);
    }

    [Theory]
    [InlineData("not a save", "is not a save file")]
    [InlineData(null, "does not exist")]
    public void A_bad_import_exits_2_with_a_message_and_the_save_unchanged(string? content, string message)
    {
        WriteSave(50);
        var before = File.ReadAllBytes(SaveFile);
        var file = Path.Combine(_root, "bad.txt");
        // Null content leaves the file unwritten, which makes the missing-file case.
        if (content != null) File.WriteAllText(file, content);

        var (code, _, err) = GameProcess.Run(["--import-save", file, "--data-dir", DataDir]);

        Assert.Equal(2, code);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Contains("not changed", err, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
        Assert.Equal(50, SavedCoins());
    }

    [Fact]
    public void An_export_that_cannot_be_written_exits_2()
    {
        WriteSave(50);
        // A plain file stands where the export path needs a folder, so the write cannot succeed.
        var blocker = Path.Combine(_root, "a-file");
        File.WriteAllText(blocker, "x");

        var (code, _, err) = GameProcess.Run(["--export-save", Path.Combine(blocker, "copy.txt"), "--data-dir", DataDir]);

        Assert.Equal(2, code);
        Assert.Contains("Could not export", err, StringComparison.Ordinal);
    }
}
