/*
 * Checks that PlayerPrefs keeps typed values in a file in the data folder, writes each change
 * without a call to Save, and recovers from a damaged file. Reload makes the store read the disk
 * again, so a value seen after it must really have been written. Each test gets its own folder
 * from TempDataDirectory.
 */
namespace OrbitPop.Engine.Tests.Platform;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();

    /// <summary>
    /// The store is static and may hold an earlier test's values. Field initializers run before
    /// this body, so the reload already sees the new folder.
    /// </summary>
    public PlayerPrefsTests() => PlayerPrefs.Reload();

    public void Dispose() => _dir.Dispose();

    private string PrefsFile => Path.Combine(_dir.DataPath, PlayerPrefs.FileName);

    [Fact]
    public void Values_survive_a_reload_from_disk_without_an_explicit_save()
    {
        PlayerPrefs.SetInt("maxLevel", 12);
        PlayerPrefs.SetFloat("MusicVolume", 0.35f);
        // JSON has no number for NaN, so this value needs its own handling to survive the file.
        PlayerPrefs.SetFloat("Odd", float.NaN);
        PlayerPrefs.SetString("name", "Zoë \"quoted\"");

        PlayerPrefs.Reload();

        Assert.Equal(12, PlayerPrefs.GetInt("maxLevel"));
        Assert.Equal(0.35f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Odd")));
        Assert.Equal("Zoë \"quoted\"", PlayerPrefs.GetString("name"));
        // No temporary file may stay behind after a write.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void Each_key_holds_one_type_and_other_types_read_as_the_default()
    {
        PlayerPrefs.SetFloat("k", 2.5f);
        // A float of 2.5 is not converted to 2: the int read gives its own default, while HasKey
        // is true whatever the type.
        Assert.Equal(7, PlayerPrefs.GetInt("k", 7));
        Assert.Equal("d", PlayerPrefs.GetString("k", "d"));
        Assert.True(PlayerPrefs.HasKey("k"));

        PlayerPrefs.SetInt("k", 3); // a later set of another type replaces it
        PlayerPrefs.Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("k"));
        Assert.Equal(-1f, PlayerPrefs.GetFloat("k", -1f));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
    }

    [Fact]
    public void Deletes_are_written_too()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.True(PlayerPrefs.HasKey("b"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void Reading_does_not_create_the_data_folder()
    {
        Assert.Equal(0, PlayerPrefs.GetInt("x"));
        // With nothing changed, even an explicit Save must not create the folder; the first set
        // does.
        PlayerPrefs.Save();
        Assert.False(Directory.Exists(_dir.DataPath));

        PlayerPrefs.SetInt("x", 1);
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void Follows_the_data_folder_when_it_moves()
    {
        PlayerPrefs.SetInt("x", 1);
        // The store must notice the move without a Reload, and find the old values again on the
        // way back.
        Application.SetDataDirectory(Path.Combine(_dir.Root, "other"));
        Assert.False(PlayerPrefs.HasKey("x"));

        Application.SetDataDirectory(_dir.DataPath);
        Assert.Equal(1, PlayerPrefs.GetInt("x"));
    }

    [Theory]
    [InlineData("{\"int\":{\"a\":1")]            // cut off mid-write
    [InlineData("[1,2,3]")]                      // not an object
    [InlineData("{\"int\":{\"a\":\"one\"}}")]    // wrong value type
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_logged_kept_aside_and_replaced_by_an_empty_store(string content)
    {
        // The store creates this folder only when it writes, so the test has to make it before
        // planting a bad file.
        Directory.CreateDirectory(_dir.DataPath);
        File.WriteAllText(PrefsFile, content);
        PlayerPrefs.Reload();

        Assert.False(PlayerPrefs.HasKey("a"));
        var warning = Assert.Single(_dir.Warnings);
        Assert.Contains(PrefsFile, warning.Message);
        Assert.Contains("prefs.json.corrupt", warning.Message);
        // The bad content is kept unchanged for inspection, and the set below shows that the store
        // can write again afterwards.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));

        PlayerPrefs.SetInt("a", 5);
        PlayerPrefs.Reload();
        Assert.Equal(5, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void A_second_corruption_does_not_overwrite_the_first_kept_copy()
    {
        Directory.CreateDirectory(_dir.DataPath);
        File.WriteAllText(PrefsFile, "first{");
        PlayerPrefs.Reload();
        // The second bad file finds .corrupt taken and goes to .corrupt.2, so both copies can be
        // read back.
        File.WriteAllText(PrefsFile, "second{");
        PlayerPrefs.Reload();

        Assert.Equal("first{", File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Equal("second{", File.ReadAllText(PrefsFile + ".corrupt.2"));
    }
}
