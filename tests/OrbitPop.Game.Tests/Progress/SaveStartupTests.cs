/*
 * Follows SaveAndLoadInitializer.LoadAtStart through the states it can find at launch: no file, a
 * good file, a good file with a bad alternative map list, a corrupt file, and a record that is
 * already loaded. Each test prepares the file and the signed-in answer first, runs the start, then
 * looks at LoadedData, the file, the log and the cloud sync key in PlayerPrefs. With a signed-in
 * user, that key is expected to be 0 after a fresh record was created and absent after a normal
 * load.
 */
using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

public sealed class SaveStartupTests : IDisposable
{
    private readonly SaveTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_install_creates_the_folder_and_a_fresh_file(bool signedIn)
    {
        // The answer must be in place before the start runs, because it decides whether the sync
        // key is written.
        SaveSystem.HasCloudUser = () => signedIn;

        SaveAndLoadInitializer.LoadAtStart();

        Assert.True(File.Exists(_scope.SaveFile));
        Assert.Equal(SaveSystem.ToJson(new SaveData()), _scope.ReadFileJson());
        var data = Assert.IsType<SaveData>(LoadedData.Data);
        Assert.Equal(0, Assert.Single(data.levelDataList).levelNumber);
        Assert.Empty(Log.Errors);
        Assert.Equal(["Save System Initialized", "Save System Loaded"], _scope.Infos);
        Assert.Equal(signedIn, PlayerPrefs.HasKey(SaveSystem.SyncedWithCloudKey));
        // The fallback of -1 tells a stored 0 apart from a key that does not exist.
        if (signedIn) Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
    }

    [Fact]
    public void An_existing_file_is_loaded_and_the_alternative_maps_rebuilt()
    {
        var stored = new SaveData { maxLevel = 9, totalCoinCount = 70, alternativeLevelJsonString = "{\"levelSpot5\":\"m1\",\"levelSpot8\":\"m2\"}" };
        SaveSystem.SaveObject(stored);
        SaveSystem.HasCloudUser = () => true;

        SaveAndLoadInitializer.LoadAtStart();

        var data = LoadedData.Data!;
        Assert.Equal((9, 70), (data.maxLevel, data.totalCoinCount));
        // The dictionary is not stored in the file, so its content must have been rebuilt from
        // alternativeLevelJsonString during the start.
        Assert.Equal(new Dictionary<string, string> { ["levelSpot5"] = "m1", ["levelSpot8"] = "m2" }, data.AlternativeLevelDictionary);
        Assert.False(PlayerPrefs.HasKey(SaveSystem.SyncedWithCloudKey)); // nothing was lost, nothing to resync
    }

    [Fact]
    public void A_bad_alternative_map_list_gives_shipped_maps_and_keeps_the_text()
    {
        // The map list is cut off inside its own JSON, while the surrounding record stays valid.
        // The damage must therefore cost just the dictionary, not the progress or the stored text.
        SaveSystem.SaveObject(new SaveData { maxLevel = 4, alternativeLevelJsonString = "{\"levelSpot5\":" });

        SaveAndLoadInitializer.LoadAtStart();

        Assert.Empty(LoadedData.Data!.AlternativeLevelDictionary);
        Assert.Equal(4, LoadedData.Data.maxLevel);
        Assert.Equal("{\"levelSpot5\":", LoadedData.Data.alternativeLevelJsonString);
        Assert.Single(Log.Errors);
    }

    /// <summary>
    /// The rows fail at successive stages of reading: Base64 decoding, UTF-8 decoding, JSON parsing
    /// and the check of what was parsed. They rely on Base64 wrapping being on, since the first row
    /// is a valid record in plain form.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "plain JSON while Base64 is on", new SaveData { maxLevel = 30 }.Let(SaveSystem.ToJson) },
        { "not Base64", "@@@not base64@@@" },
        { "Base64 of something that is not JSON", Base64("hello there") },
        { "Base64 of a cut-off record", Base64(SaveSystem.ToJson(new SaveData())[..40]) },
        { "Base64 of invalid UTF-8", Convert.ToBase64String([0xff, 0xfe, 0x7b]) },
        { "Base64 of JSON null", Base64("null") },
        { "Base64 of a wrongly typed member", Base64("{\"maxLevel\":\"ten\"}") },
        { "empty file", "" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_and_replaced_by_a_fresh_record(string why, string content)
    {
        _scope.WriteFile(content);
        SaveSystem.HasCloudUser = () => true;

        SaveAndLoadInitializer.LoadAtStart();

        Assert.Contains("Corrupted Save File Deleted", Log.Errors);
        Assert.Equal(SaveSystem.ToJson(new SaveData()), SaveSystem.ToJson(LoadedData.Data!));
        Assert.Equal(SaveSystem.ToJson(new SaveData()), _scope.ReadFileJson());
        // The .corrupt copy must hold the exact former text. Assert.True is used because it takes
        // a message, so a failure names the kind of corruption.
        Assert.True(content == File.ReadAllText(_scope.SaveFile + ".corrupt"), why);
        // A fresh record replaced the player's progress, so the sync key is set to 0 as on a new
        // install.
        Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
        Assert.Equal("Save System Loaded", _scope.Infos.Last());
    }

    [Fact]
    public void Loading_a_second_time_changes_nothing()
    {
        SaveAndLoadInitializer.LoadAtStart();
        var first = LoadedData.Data!;
        // The unsaved 77 reveals both possible mistakes of a second start: reading the file again
        // would lose it, and saving would change the file's bytes.
        first.totalCoinCount = 77; // changed in memory, not yet written
        var fileBefore = File.ReadAllBytes(_scope.SaveFile);

        SaveAndLoadInitializer.LoadAtStart();

        Assert.Same(first, LoadedData.Data);
        Assert.Equal(77, LoadedData.Data!.totalCoinCount);
        Assert.Equal(fileBefore, File.ReadAllBytes(_scope.SaveFile));
        Assert.Equal("Save System Already Initialized", _scope.Infos.Last());
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Passes a value to a function within one expression, so a table row can build a record and
    /// turn it into JSON in place.
    /// </summary>
    public static TResult Let<T, TResult>(this T value, Func<T, TResult> f) => f(value);
}
