/*
 * Drives whole start-ups of the game against a running test server and checks what ends up on the
 * device and in the cloud. Each test writes configuration and maps straight into the server's
 * store, calls Start for a fresh run, then steps frames with RunUntil until the answers have come.
 * The device folder outlives a run while the statics are reset between runs, so a later Start
 * finds the maps, save and session the earlier one left. Store changes therefore go in before the
 * Start that should see them.
 */
using System.Text.Json;
using OrbitPop.CloudServer.Storage;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.CloudServer.Tests.Client;

/// <summary>The game's start-up against the real server.</summary>
public sealed class CloudStartUpTests : DeviceRunTests
{
    /// <summary>A new run of the game on this device: the record loaded, the cloud objects made, the server configured.</summary>
    private ReadMapFromCloud Start()
    {
        // NewRun ends the previous run first, so a reader or record taken before this call belongs
        // to a run that is over.
        NewRun().Build(() =>
        {
            new GameObject("Save And Load").AddComponent<SaveAndLoadInitializer>();
            CloudSetup.EnsureCloudObjects();
        });
        return CloudStoreManager.instance!.GetComponent<ReadMapFromCloud>()!;
    }

    /// <summary>
    /// Writes straight to the store, past the server's access rules. A null value deletes the key,
    /// and keys not named keep what an earlier call gave them.
    /// </summary>
    private async Task Configure(params (string Key, string? Value)[] values)
    {
        await using var store = Server.Options.OpenStore();
        foreach (var (key, value) in values)
        {
            if (value is null) await store.DeleteAsync(Collections.Config, key, WriteCondition.Any);
            else await store.PutAsync(Collections.Config, key, Collections.ConfigDocument(value), WriteCondition.Any);
        }
    }

    private async Task PutMap(string id, string text)
    {
        await using var store = Server.Options.OpenStore();
        await store.PutAsync(Collections.Maps, id, Collections.MapDocument(text), WriteCondition.Any);
    }

    private static string BuiltInMap(int level) => Resources.LoadText(LevelMapReader.GetBuiltInMapPath(level))!;

    private static string MapFile(string id) => TiledLevelInitializer.RemoteMapPath(id);

    /// <summary>
    /// Follows two assignments through four starts; the expected download counts are 2, 0, 1 and 1,
    /// so the counter starts over with each run.
    /// </summary>
    [Fact]
    public async Task NewAssignmentsDownloadTheirMapsOnceAndAChangedOneAgain()
    {
        const string assignment = """{"levelSpot12":"winter_12","levelSpot13":"spring_13"}""";
        await Configure(("AlternativeLevels", assignment), ("DynamicZoomStartMagnitude", "7.5"), ("InterstitialAdFrequency", null));
        // Spots 12 and 13 get the built-in maps of levels 40 and 41: valid texts that can still be
        // told from the built-in maps of levels 12 and 13.
        await PutMap("winter_12", BuiltInMap(40));
        await PutMap("spring_13", BuiltInMap(41));

        var reader = Start();
        RunUntil(() => reader.IsFinished, "the first start's downloads");
        Assert.Equal(2, ReadMapFromCloud.MapsDownloaded);
        // The document's backslash-n pairs are line breaks again, and the level reader takes the file.
        var winter = File.ReadAllText(MapFile("winter_12"));
        // Had the pairs stayed as they were sent, the text would be a single line and Split would
        // give 1.
        Assert.True(winter.Split('\n').Length > 10);
        // The built-in text may carry the platform's line endings, so they are made plain line
        // feeds before comparing.
        Assert.Equal(BuiltInMap(40).ReplaceLineEndings("\n"), winter);
        // No assertion is needed: a text the reader rejects throws and fails the test.
        LevelMapReader.Read(winter);
        Assert.Equal("winter_12", LevelMapReader.GetLevelID(12, LoadedData.Data!.AlternativeLevelDictionary));
        // Compared as dictionaries, so key order and spacing in the saved JSON do not matter.
        Assert.Equal(JsonSerializer.Deserialize<Dictionary<string, string>>(assignment), AlternativeLevels.Parse(SaveSystem.LoadObject().alternativeLevelJsonString));
        // EndRun set this to 5 before the run, so 0 must have been written by the start itself.
        Assert.Equal(0, Parameters.InterstitialAdFrequencyRemoteConfig); // missing from the configuration
        Assert.Equal(7.5f, RevolvingCamera.RemoteDynamicZoomStartMagnitude());

        reader = Start();
        RunUntil(() => reader.IsFinished, "the second start");
        // The assignment is the same and both files are on the device, so there is nothing to
        // fetch.
        Assert.Equal(0, ReadMapFromCloud.MapsDownloaded);

        await Configure(("AlternativeLevels", """{"levelSpot12":"winter_12","levelSpot13":"spring_13b"}"""));
        await PutMap("spring_13b", BuiltInMap(42));
        // Taken before the third start; an equal time afterwards shows that the unchanged map was
        // not written again.
        var winterWritten = File.GetLastWriteTimeUtc(MapFile("winter_12"));
        reader = Start();
        RunUntil(() => reader.IsFinished, "the start after the change");
        Assert.Equal(1, ReadMapFromCloud.MapsDownloaded);
        Assert.True(File.Exists(MapFile("spring_13b")));
        Assert.Equal(winterWritten, File.GetLastWriteTimeUtc(MapFile("winter_12")));

        // A map the device lost (a run that ended mid-download) is fetched again.
        File.Delete(MapFile("winter_12"));
        reader = Start();
        RunUntil(() => reader.IsFinished, "the start after a lost map");
        Assert.Equal(1, ReadMapFromCloud.MapsDownloaded);
        Assert.True(File.Exists(MapFile("winter_12")));
    }

    /// <summary>
    /// A good first start gives the later bad ones something to damage: its assignment and map must
    /// survive them.
    /// </summary>
    [Fact]
    public async Task BadConfigurationOrMapsChangeNothingAndAreLogged()
    {
        await Configure(("AlternativeLevels", """{"levelSpot2":"good_2"}"""));
        await PutMap("good_2", BuiltInMap(2));
        var reader = Start();
        RunUntil(() => reader.IsFinished, "the first start");

        await Configure(("AlternativeLevels", """{"levelSpot2":5}"""));
        reader = Start();
        // Waits on the log, because this reader does not finish and a wait for IsFinished would
        // time out.
        RunUntil(() => Log.Entries.Any(e => e.Message.StartsWith("AlternativeLevels is not a JSON object of texts", StringComparison.Ordinal)), "the bad value's error");
        // A few more frames, so that a download begun by mistake would have a chance to show.
        Host!.Step(5);
        Assert.Equal("good_2", LoadedData.Data!.AlternativeLevelDictionary["levelSpot2"]);
        Assert.False(reader.IsFinished); // no configuration was applied, so nothing is downloaded

        // One case for each spot: a map already on the device, an invalid text, a missing
        // document, and an id that would climb out of the map folder.
        await Configure(("AlternativeLevels", """{"levelSpot2":"good_2","levelSpot3":"broken","levelSpot4":"absent","levelSpot5":"..\\..\\escape"}"""));
        await PutMap("broken", "<map>not a level</map>");
        reader = Start();
        RunUntil(() => reader.IsFinished, "the start with bad maps");
        // Zero although four maps are assigned: good_2 is already here, and the three failures are
        // not counted. They do not keep the reader from finishing either.
        Assert.Equal(0, ReadMapFromCloud.MapsDownloaded);
        Assert.False(File.Exists(MapFile("broken")));
        Assert.Contains(Log.Errors, e => e.StartsWith("The cloud map 'broken' is not a valid level map", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e == "The cloud map document 'absent' does not exist.");
        Assert.Contains(Log.Errors, e => e.StartsWith("Refused the cloud map", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Device.Path, "*escape*", SearchOption.AllDirectories));
        // The level with the broken map plays its built-in map.
        var data = LoadedData.Data!;
        data.currentLevel = 3;
        Assert.NotNull(new GameObject("Level").AddComponent<TiledLevelInitializer>().ChooseMap(data));
        Assert.Equal("original_level3", data.CurrentLevelID);
    }

    [Fact]
    public async Task TheDeviceSignsInKeepsItsAccountAndUploadsWithoutOverwritingNewerProgress()
    {
        Start();
        RunUntil(() => CloudServices.Backend.CurrentUser is not null, "the anonymous sign-in");
        var uid = CloudServices.Backend.CurrentUser!.Uid;
        // Signing in uploads nothing by itself.
        Assert.Equal(0, CloudStoreManager.Uploads);

        // Next start: the same account; its cloud copy is missing, so the device's record becomes it.
        Start();
        // Checked before any frame is stepped, so the user comes from the session file and not
        // from a new sign-in.
        Assert.Equal(uid, CloudServices.Backend.CurrentUser?.Uid);
        RunUntil(() => CloudStoreManager.Uploads == 1, "the first upload");
        Assert.Contains(Log.Entries, e => e.Message == "No such document!");
        // There was no cloud copy to choose: nothing is pending, so the next start asks nothing.
        Assert.Equal(1, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
        // The save text exactly as the save file holds it.
        var copy = SaveSystem.FromJson(SaveSystem.DecryptBase64((await CloudCopy(uid))!));
        Assert.Equal((LoadedData.Data!.maxLevel, LoadedData.Data.totalCoinCount), (copy.maxLevel, copy.totalCoinCount));

        // A won level uploads through the reward's hook.
        LoadedData.Data!.totalCoinCount = 777;
        FeedbackHooks.WriteCloudIfAuthenticated!();
        RunUntil(() => CloudStoreManager.Uploads == 2, "the upload after a win");
        Assert.Contains("777", SaveSystem.DecryptBase64((await CloudCopy(uid))!), StringComparison.Ordinal);

        // Meanwhile another device with the same account saves newer progress.
        File.Copy(Path.Combine(Device.Path, HttpCloudBackend.SessionFileName), Device.File("tablet.json"));
        using (var tablet = new HttpCloudBackend(Server.BaseAddress, CloudServices.Dispatcher, Device.File("tablet.json")))
        {
            var read = false;
            // The tablet reads first because a write over a copy it has not seen would be refused
            // as stale. The flag only says that the write was answered; the check on the cloud
            // copy below shows that it landed.
            tablet.GetDocument("players", uid, _ => tablet.SetDocument("players", uid, new Dictionary<string, string> { ["stringValue"] = "tablet" }, _ => read = true));
            RunUntil(() => read, "the tablet's upload");
        }
        var refused = false;
        // Subscribed after Start, since ending the previous run resets the actions.
        Actions.CloudWriteRefused.Subscribe(() => refused = true);
        FeedbackHooks.WriteCloudIfAuthenticated!();
        RunUntil(() => refused, "the refusal");
        Assert.Equal("tablet", await CloudCopy(uid));
        // The fallback is 1 here, so the 0 must have been stored by the refusal: the next start
        // has a choice to settle.
        Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, 1));
        Assert.Equal(2, CloudStoreManager.Uploads);
    }

    /// <summary>
    /// Reads the server's store directly, so the check does not depend on the client. The text is
    /// returned still encoded, or null when the account has no copy.
    /// </summary>
    private async Task<string?> CloudCopy(string uid)
    {
        await using var store = Server.Options.OpenStore();
        var doc = await store.GetAsync("players", uid);
        return doc is null ? null : JsonDocument.Parse(doc.Json).RootElement.GetProperty("stringValue").GetString();
    }
}
