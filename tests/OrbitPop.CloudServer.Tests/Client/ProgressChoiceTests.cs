/*
 * Works the account pop-ups through their own buttons and toggles, then checks the cloud store,
 * the save file and PlayerPrefs. A test calls Start for a run and steps it with RunUntil or
 * Host.Step until an effect shows; a second Start in the same test plays a relaunch. PutCloudCopy
 * and CloudCopy go past the client straight to the server's store, so a test can play another
 * computer or see what was really stored. The SyncedWithCloudKey preference carries the state
 * between runs: 0 while a choice is pending, 1 once it is settled.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using OrbitPop.CloudServer.Api;
using OrbitPop.CloudServer.Storage;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online;
using OrbitPop.Game.Online.SignIn;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.CloudServer.Tests.Client;

/// <summary>
/// The account pop-ups, the progress choice and delete-everything against the real server. Each
/// "start" is a new run over the same device folder; the map's account controls are built on a
/// bare canvas, and "Start Scene" only counts that it was reached.
/// </summary>
public sealed class ProgressChoiceTests : DeviceRunTests
{
    /// <summary>
    /// Set again by each Start, so a control found before a second Start belongs to the earlier
    /// run.
    /// </summary>
    private Transform _canvas = null!;
    /// <summary>
    /// Start does not reset this, so it adds up over the runs of one test; xUnit makes a new
    /// instance for each test, which begins at 0.
    /// </summary>
    private int _restarts;

    /// <summary>
    /// The Start scene is registered before the build, so a restart asked for by the code under
    /// test ends in the counter. Calling this again replaces the canvas but keeps what the earlier
    /// run left on the device.
    /// </summary>
    private void Start(bool online = true, Uri? server = null)
    {
        var host = NewRun(online, server);
        host.RegisterScene(SceneNames.Start, _ =>
        {
            // The start scene's answer pump; the rest of it is not needed here.
            CloudCallbackPump.Ensure();
            _restarts++;
        });
        host.Build(() =>
        {
            new GameObject("Save And Load").AddComponent<SaveAndLoadInitializer>();
            CloudSetup.EnsureCloudObjects();
            _canvas = BuildAccountControls();
        });
    }

    /// <summary>
    /// Throws with the control's name, so a missing control fails at the lookup and not later as a
    /// null reference. It searches under _canvas only; the progress pop-up's parts are found
    /// through ProgressPopup instead.
    /// </summary>
    private T Find<T>(string name) where T : class =>
        PanelParts.Find<T>(_canvas, name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>
    /// Evaluated afresh on each use: null when there is no manager, no opener or no pop-up yet, and
    /// also when the last pop-up was destroyed or closed. Tests read null as "nothing is being
    /// asked".
    /// </summary>
    private Popup? ProgressPopup => ProgressSelectManager.Instance?.ProgressSelectPanelOpener?.Current is { IsAlive: true, IsOpen: true } p ? p : null;

    /// <summary>
    /// Finds the card first and the label inside it second, because both cards name their text
    /// label DataTextName and a search from the pop-up's root could not tell them apart.
    /// </summary>
    private string CardText(string card) => PanelParts.Find<Label>(PanelParts.Find(ProgressPopup!.transform, card)!, ProgressSelectPanelOpener.DataTextName)!.text;

    /// <summary>
    /// The pop-up must be open: the null-forgiving marks only quiet the compiler, so calling this
    /// too early throws. Wait with RunUntil on ProgressPopup first.
    /// </summary>
    private Button ChoiceButton(string name) => PanelParts.Find<Button>(ProgressPopup!.transform, name)!;

    private Toggle ChoiceToggle(string name) => PanelParts.Find<Toggle>(ProgressPopup!.transform, name)!;

    /// <summary>
    /// Begins a run and steps it until the anonymous account exists, then returns its uid. That run
    /// stays current, so a test that needs a relaunch calls Start itself afterwards.
    /// </summary>
    private string SignIn()
    {
        Start();
        RunUntil(() => CloudServices.Backend.CurrentUser is not null, "the anonymous sign-in");
        return CloudServices.Backend.CurrentUser!.Uid;
    }

    /// <summary>
    /// Writes the document in the client's own shape, one field holding the save text.
    /// WriteCondition.Any makes the write succeed whether or not a copy exists and whatever its
    /// version, which is how a test gets ahead of the client.
    /// </summary>
    private async Task PutCloudCopy(string uid, int maxLevel, int coins)
    {
        var record = new SaveData { maxLevel = maxLevel, currentLevel = maxLevel, totalCoinCount = coins };
        await using var store = Server.Options.OpenStore();
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { [CloudStoreManager.Field] = CloudStoreManager.SaveText(record) });
        await store.PutAsync(CloudStoreManager.Collection, uid, json, WriteCondition.Any);
    }

    /// <summary>
    /// Null means that no document is stored for the uid. Otherwise the save text is taken out of
    /// its field and parsed, so a test compares levels and coins and not raw text.
    /// </summary>
    private async Task<SaveData?> CloudCopy(string uid)
    {
        await using var store = Server.Options.OpenStore();
        var doc = await store.GetAsync(CloudStoreManager.Collection, uid);
        return doc is null ? null : CloudRecord.Parse(JsonDocument.Parse(doc.Json).RootElement.GetProperty(CloudStoreManager.Field).GetString()!);
    }

    /// <summary>
    /// The device record is saved and the account signed out, so the guest sign-in meets a device
    /// with progress and an account with no cloud copy. The uid is read again after that sign-in,
    /// not taken from SignIn.
    /// </summary>
    [Fact]
    public async Task AFirstSignInWithNoCloudCopyUploadsTheDeviceRecordAndAsksNothing()
    {
        SignIn();
        SaveDeviceRecord(7, 90);
        CloudServices.Backend.SignOut();
        RunUntil(() => CloudServices.Backend.CurrentUser is null, "the sign-out");

        Find<Button>(AccountMapWiring.AccountButtonName).onClick.Invoke();
        var login = Find<Popup>(AccountMapWiring.LoginPanelName);
        Assert.True(login.IsOpen);
        // A server with no provider set up offers the guest account only.
        Assert.Null(PanelParts.Find(_canvas, AccountMapWiring.AppleButtonName));
        Assert.Null(PanelParts.Find(_canvas, AccountMapWiring.FacebookButtonName));
        Find<Button>(AccountMapWiring.GuestButtonName).onClick.Invoke();
        // The spinner is up as soon as the click returns, before another frame is stepped, and
        // must be down again once the upload is done.
        Assert.True(LoadingSpinnerManager.Instance!.Spinner!.activeSelf);
        RunUntil(() => CloudStoreManager.Uploads == 1, "the upload of the device record");

        var uid = CloudServices.Backend.CurrentUser!.Uid;
        // A missing copy turns into the default tuple (0, 0), so it fails as a plain mismatch with
        // (7, 90) and not as a null reference.
        Assert.Equal((7, 90), (await CloudCopy(uid)) is { } c ? (c.maxLevel, c.totalCoinCount) : default);
        Assert.Null(ProgressPopup);
        Assert.False(login.IsOpen);
        Assert.False(LoadingSpinnerManager.Instance!.Spinner!.activeSelf);
        // The -1 default tells a key that was never written from a stored 0, which would mean a
        // pending choice.
        Assert.Equal(1, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
        Assert.False(CloudRecord.dataExist);
    }

    /// <summary>
    /// Takes three runs: one to sign in, one that offers the choice and is left unanswered, and one
    /// that offers it again and is answered. The key must stay 0 until Confirm is pressed.
    /// </summary>
    [Fact]
    public async Task ACloudCopyIsOfferedWithBothSummariesAgainAfterAQuitAndChoosingItRestartsWithIt()
    {
        var uid = SignIn();
        SaveDeviceRecord(3, 50);
        await PutCloudCopy(uid, 40, 1200);
        // As after a sign-in that found the copy: the choice is pending.
        PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 0);

        Start();
        RunUntil(() => ProgressPopup is not null, "the progress choice at start");
        Assert.Equal("Max Level: 40\nTotal Coin: 1200", CardText(ProgressSelectPanelOpener.CloudPanelName));
        Assert.Equal("Max Level: 3\nTotal Coin: 50", CardText(ProgressSelectPanelOpener.DevicePanelName));
        // Neither card is chosen at first, so Confirm is disabled until a toggle is on.
        Assert.False(ChoiceButton(AccountMapWiring.ConfirmButtonName).interactable);

        // Closing the game on the pop-up leaves the choice pending: the next start offers it again.
        Start();
        RunUntil(() => ProgressPopup is not null, "the choice offered again");
        Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));

        // Looked up after the second relaunch, so it is the toggle of the pop-up now on screen and
        // not of the one the earlier run left behind.
        var cloud = ChoiceToggle(AccountMapWiring.CloudToggleName);
        cloud.isOn = true;
        cloud.isOn = false; // a second press keeps the choice
        Assert.True(cloud.isOn);
        Assert.True(ChoiceButton(AccountMapWiring.ConfirmButtonName).interactable);
        ChoiceButton(AccountMapWiring.ConfirmButtonName).onClick.Invoke();
        Host!.Step(2);

        Assert.Equal(1, _restarts);
        Assert.Equal(SceneNames.Start, Host.Runtime.ActiveScene.name);
        // Both the record in memory and the save file must have changed: the cloud's 40 and 1200
        // replace the device's 3 and 50.
        Assert.Equal((40, 1200), (LoadedData.Data!.maxLevel, LoadedData.Data.totalCoinCount));
        Assert.Equal(40, SaveSystem.LoadObject().maxLevel);
        Assert.Equal(1, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
        // The run's objects went with the restart (the start scene makes them again).
        Assert.Null(CloudStoreManager.instance);
    }

    /// <summary>
    /// The first upload has to finish before PutCloudCopy, since it gives the client a version to
    /// go stale. The direct write then moves the stored version on, and the client's next upload is
    /// refused and leads to the choice.
    /// </summary>
    [Fact]
    public async Task ARefusedStaleUploadReadsTheCloudCopyAndKeepingTheDeviceOneUploadsIt()
    {
        var uid = SignIn();
        SaveDeviceRecord(5, 100);
        Start();
        RunUntil(() => CloudStoreManager.Uploads == 1, "the first upload");
        // Another computer signed in to the same account saves further progress.
        await PutCloudCopy(uid, 12, 400);

        // Nothing changed on the device since its first upload, so this sends level 5 against a
        // cloud copy that is now at level 12.
        FeedbackHooks.WriteCloudIfAuthenticated!();
        RunUntil(() => ProgressPopup is not null, "the choice after the refusal");
        Assert.Equal("Max Level: 12\nTotal Coin: 400", CardText(ProgressSelectPanelOpener.CloudPanelName));
        Assert.Equal("Max Level: 5\nTotal Coin: 100", CardText(ProgressSelectPanelOpener.DevicePanelName));

        ChoiceToggle(AccountMapWiring.MobileToggleName).isOn = true;
        // The two toggles exclude each other: turning the device one on leaves the cloud one off.
        Assert.False(ChoiceToggle(AccountMapWiring.CloudToggleName).isOn);
        ChoiceButton(AccountMapWiring.ConfirmButtonName).onClick.Invoke();
        // The refused write does not count as an upload, so 2 means the first upload plus the one
        // that followed the choice. Both conditions are awaited because an upload alone does not
        // show that the restart came.
        RunUntil(() => CloudStoreManager.Uploads == 2 && _restarts == 1, "the device record's upload and the restart");
        // The player's choice wins over the higher level: 5 replaces 12 in the cloud.
        Assert.Equal(5, (await CloudCopy(uid))!.maxLevel);
        Assert.Equal(1, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
    }

    /// <summary>
    /// A failed read must not pass for "no cloud copy". The session file and the pending 0 both
    /// stay, so a later start can still ask, and no pop-up opens because there is no cloud record
    /// to compare with.
    /// </summary>
    [Fact]
    public void AReadThatCannotReachTheServerKeepsTheAccountAndTheChoicePending()
    {
        SignIn();
        PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 0);
        // The same account, with the server out of reach (nothing listens on port 1).
        Start(server: new Uri("http://127.0.0.1:1/"));
        // The logged error is the sign that the read has ended; the two steps after it give the
        // client time to take the spinner down.
        RunUntil(() => Log.Errors.Any(e => e.StartsWith("Could not read the cloud save record", StringComparison.Ordinal)), "the failed read");
        Host!.Step(2);
        Assert.NotNull(CloudServices.Backend.CurrentUser);
        Assert.True(File.Exists(Path.Combine(Device.Path, HttpCloudBackend.SessionFileName)));
        Assert.Equal(0, PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, -1));
        Assert.False(LoadingSpinnerManager.Instance!.Spinner!.activeSelf);
        Assert.Null(ProgressPopup);
    }

    /// <summary>
    /// Two keys are set beforehand to show the limit of the clearing: SomePlayerKey must go with
    /// the player's data, while the server address must stay.
    /// </summary>
    [Fact]
    public async Task DeletingEverythingRemovesTheCloudCopyTheAccountTheSaveFileAndTheKeys()
    {
        var uid = SignIn();
        Start();
        RunUntil(() => CloudStoreManager.Uploads == 1, "the cloud copy");
        PlayerPrefs.SetString(CloudServices.CloudUrlKey, Server.BaseAddress.ToString());
        PlayerPrefs.SetInt("SomePlayerKey", 3);

        Find<Button>(AccountMapWiring.AccountButtonName).onClick.Invoke();
        Assert.True(Find<Popup>(AccountMapWiring.AccountPanelName).IsOpen);
        Assert.Contains("as a guest", Find<Label>(AccountMapWiring.AccountTextName).text, StringComparison.Ordinal);
        // Searched from inside the account panel, because the not-set-up panel has a button of the
        // same name.
        PanelParts.Find<Button>(Find<Popup>(AccountMapWiring.AccountPanelName).transform, AccountMapWiring.DeleteButtonName)!.onClick.Invoke();
        Assert.True(Find<Popup>(AccountMapWiring.DeletePanelName).IsOpen);
        Find<Button>(AccountMapWiring.ConfirmDeleteButtonName).onClick.Invoke();
        // Deleting involves the server, so the test waits for the restart. By then the cloud copy,
        // the account and the local files must be gone.
        RunUntil(() => _restarts == 1, "the restart");

        Assert.Null(await CloudCopy(uid));
        Assert.Null(await Server.App.Services.GetRequiredService<Accounts>().FindAsync(uid, CancellationToken.None));
        Assert.False(File.Exists(SaveSystem.SaveFilePath));
        Assert.False(File.Exists(SaveSystem.BackupFilePath));
        Assert.False(File.Exists(Path.Combine(Device.Path, HttpCloudBackend.SessionFileName)));
        Assert.Null(CloudServices.Backend.CurrentUser);
        Assert.False(PlayerPrefs.HasKey("SomePlayerKey"));
        Assert.False(PlayerPrefs.HasKey(SaveSystem.SyncedWithCloudKey));
        // The installation's server setting is not the player's data.
        Assert.Equal(Server.BaseAddress.ToString(), PlayerPrefs.GetString(CloudServices.CloudUrlKey));
    }

    /// <summary>
    /// With no cloud the same account button opens the not-set-up panel in place of the login
    /// panel. Deleting still works from there, clearing the save file and the keys and then
    /// restarting.
    /// </summary>
    [Fact]
    public void OfflineTheAccountButtonSaysHowToSetUpCloudSavesAndDeletingClearsOnlyThisComputer()
    {
        Start(online: false);
        Host!.Step(3);
        PlayerPrefs.SetInt("SomePlayerKey", 3);
        Find<Button>(AccountMapWiring.AccountButtonName).onClick.Invoke();
        var panel = Find<Popup>(AccountMapWiring.NotSetUpPanelName);
        Assert.True(panel.IsOpen);
        Assert.False(Find<Popup>(AccountMapWiring.LoginPanelName).IsOpen);
        Assert.Contains("--cloud URL", AccountMapWiring.NotSetUpText, StringComparison.Ordinal);

        PanelParts.Find<Button>(panel.transform, AccountMapWiring.DeleteButtonName)!.onClick.Invoke();
        Find<Button>(AccountMapWiring.ConfirmDeleteButtonName).onClick.Invoke();
        Host.Step(2);
        Assert.Equal(1, _restarts);
        Assert.False(File.Exists(SaveSystem.SaveFilePath));
        Assert.False(PlayerPrefs.HasKey("SomePlayerKey"));
    }

    /// <summary>
    /// With nobody signed in the control shows. With a user it shows only if that provider is
    /// linked, so a guest with an empty list sees none. For example, Facebook is hidden for a user
    /// with only apple.com and shown once facebook.com is in the list too.
    /// </summary>
    [Theory]
    [InlineData(Provider.Apple, null, true)]
    [InlineData(Provider.Apple, new string[0], false)]
    [InlineData(Provider.Apple, new[] { "apple.com" }, true)]
    [InlineData(Provider.Facebook, new[] { "apple.com" }, false)]
    [InlineData(Provider.Facebook, new[] { "apple.com", "facebook.com" }, true)]
    public void AProviderControlShowsWhenNoOneOrThatProviderIsSignedIn(Provider provider, string[]? linked, bool shown)
    {
        // A null list stands for no user at all, while an empty array makes a signed-in user with
        // no provider linked; the two give opposite results.
        var user = linked is null ? null : new CloudUser("u", "name", linked);
        Assert.Equal(shown, DisableIfOtherProviderActive.ShowsFor(provider, user));
    }
}
