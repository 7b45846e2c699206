/*
 * Drives the HTTP cloud backend against a server started anew for each test, covering sign-in,
 * player records, remote config, maps, analytics and an unreachable server. A test makes one or
 * more devices through Device, starts a call, and lets Wait pump the shared dispatcher until the
 * callback has run on the test thread. Separate session files in one temporary folder stand for
 * separate installs, so copying a file puts the same account on another device. State-change
 * events can arrive after the answer, so tests that check them drain the dispatcher first.
 */
using OrbitPop.CloudServer.Storage;
using OrbitPop.Game.Online;

namespace OrbitPop.CloudServer.Tests.Client;

/// <summary>The game's HTTP backend against the real server on loopback.</summary>
public sealed class HttpBackendTests : IAsyncLifetime
{
    private readonly TempFolder _device = new();
    /// <summary>
    /// Shared by the backends of a test, so waiting for one device's answer also delivers callbacks
    /// queued for another.
    /// </summary>
    private readonly CloudDispatcher _dispatcher = new();
    private readonly List<HttpCloudBackend> _backends = [];
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    /// <summary>
    /// Backends go first, while the server and the folder with their session files still exist. A
    /// test may already have disposed one itself, so a backend's Dispose has to bear a second call.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var backend in _backends) backend.Dispose();
        await _server.DisposeAsync();
        _device.Dispose();
    }

    /// <summary>
    /// The name picks the session file: a new name is a fresh device with no account, while a name
    /// used before opens the same file, as a restart of the game would.
    /// </summary>
    private HttpCloudBackend Device(string name = "a")
    {
        var backend = new HttpCloudBackend(_server.BaseAddress, _dispatcher, _device.File($"{name}-{HttpCloudBackend.SessionFileName}"));
        _backends.Add(backend);
        return backend;
    }

    /// <summary>
    /// Fails if the answer comes inside the starting call or on another thread, and throws after 20
    /// seconds without one, so a hang shows up as a test failure.
    /// </summary>
    private T Wait<T>(Action<Action<T>> start) => GameThread.Wait(_dispatcher, start);

    private static Dictionary<string, string> Save(string text) => new() { ["stringValue"] = text };

    [Fact]
    public void SignInThenReadWriteAndDeleteOwnRecord()
    {
        var device = Device();
        Assert.Equal(DependencyStatus.Available, Wait<DependencyStatus>(device.CheckDependencies));
        var changes = new List<CloudUser?>();
        device.StateChanged += changes.Add;

        var signIn = Wait<CloudResult<CloudUser>>(device.SignInAnonymously);
        Assert.True(signIn.IsOk, signIn.Message);
        var uid = signIn.Value!.Uid;
        Assert.Equal(uid, device.CurrentUser?.Uid);
        // Without this the list could be compared before the change event is delivered, or before
        // an unwanted second one shows up.
        GameThread.Drain(_dispatcher);
        Assert.Equal([uid], changes.Select(u => u?.Uid));

        var first = Wait<CloudResult<CloudDocument>>(done => device.GetDocument("players", uid, done));
        // An absent record is an answer with its own status and exact message, whereas
        // DocumentExists reports the same case as a false value.
        Assert.Equal((CloudStatus.NotFound, "Document does not exist."), (first.Status, first.Message));
        Assert.False(Wait<CloudResult<bool>>(done => device.DocumentExists("players", uid, done)).Value);

        Assert.True(Wait<CloudResult>(done => device.SetDocument("players", uid, Save("level 3"), done)).IsOk);
        Assert.True(Wait<CloudResult>(done => device.SetDocument("players", uid, Save("level 4"), done)).IsOk); // its own last write is current
        var read = Wait<CloudResult<CloudDocument>>(done => device.GetDocument("players", uid, done));
        Assert.Equal("level 4", read.Value!.Field("stringValue"));
        Assert.True(Wait<CloudResult<bool>>(done => device.DocumentExists("players", uid, done)).Value);

        Assert.True(Wait<CloudResult>(done => device.DeleteDocument("players", uid, done)).IsOk);
        Assert.False(Wait<CloudResult<bool>>(done => device.DocumentExists("players", uid, done)).Value);
        // Writing again after the device's own delete must be accepted as a new record, not
        // refused as stale.
        Assert.True(Wait<CloudResult>(done => device.SetDocument("players", uid, Save("fresh"), done)).IsOk);
    }

    [Fact]
    public void AnOlderCopyNeverOverwritesANewerOne()
    {
        var phone = Device("phone");
        var uid = Wait<CloudResult<CloudUser>>(phone.SignInAnonymously).Value!.Uid;
        Assert.True(Wait<CloudResult>(done => phone.SetDocument("players", uid, Save("phone 1"), done)).IsOk);

        // The same account on a second device, which has not read the cloud copy yet.
        File.Copy(_device.File($"phone-{HttpCloudBackend.SessionFileName}"), _device.File($"tablet-{HttpCloudBackend.SessionFileName}"));
        var tablet = Device("tablet");
        Assert.Equal(uid, tablet.CurrentUser?.Uid);
        // Owning the account is not enough: this device has never read the record, so its write is
        // refused. The read on the next line returns "phone 1" and brings it up to date, which is
        // why "tablet 2" then passes.
        Assert.Equal(CloudStatus.Stale, Wait<CloudResult>(done => tablet.SetDocument("players", uid, Save("tablet 1"), done)).Status);
        Assert.Equal("phone 1", Wait<CloudResult<CloudDocument>>(done => tablet.GetDocument("players", uid, done)).Value!.Field("stringValue"));
        Assert.True(Wait<CloudResult>(done => tablet.SetDocument("players", uid, Save("tablet 2"), done)).IsOk);

        // The phone's next upload is from before the tablet's: refused, until it reads again.
        Assert.Equal(CloudStatus.Stale, Wait<CloudResult>(done => phone.SetDocument("players", uid, Save("phone 2"), done)).Status);
        // The same write is tried twice because a refusal must not count as a read; if it did, a
        // plain retry would overwrite "tablet 2".
        Assert.Equal(CloudStatus.Stale, Wait<CloudResult>(done => phone.SetDocument("players", uid, Save("phone 2"), done)).Status);
        Assert.Equal("tablet 2", Wait<CloudResult<CloudDocument>>(done => phone.GetDocument("players", uid, done)).Value!.Field("stringValue"));
        Assert.True(Wait<CloudResult>(done => phone.SetDocument("players", uid, Save("phone 3"), done)).IsOk);
    }

    [Fact]
    public void SignInsThatOverlapMakeOneAccount()
    {
        var device = Device();
        var answers = new List<string>();
        // Not waited for, so the second sign-in starts while this one is still under way; its
        // callback runs when the next Wait or the drain pumps the dispatcher.
        device.SignInAnonymously(r => answers.Add(r.Value!.Uid));
        var last = Wait<CloudResult<CloudUser>>(device.SignInAnonymously);
        // Makes sure the first call's answer is in the list, whichever of the two came back first;
        // an empty list would fail the check below.
        GameThread.Drain(_dispatcher);
        Assert.Single(answers.Distinct());
        Assert.Equal(last.Value!.Uid, answers[0]);
        // Signed in already: the same user again, no new account.
        Assert.Equal(last.Value.Uid, Wait<CloudResult<CloudUser>>(device.SignInAnonymously).Value!.Uid);
    }

    [Fact]
    public void APlayerCannotTouchAnotherPlayersRecordOrTheMaps()
    {
        var mine = Device("mine");
        var theirs = Device("theirs");
        var myUid = Wait<CloudResult<CloudUser>>(mine.SignInAnonymously).Value!.Uid;
        // The second player has to be signed in, since a signed-out caller gets Unauthorized and
        // the Forbidden checks would then prove nothing about ownership.
        Wait<CloudResult<CloudUser>>(theirs.SignInAnonymously);
        Assert.True(Wait<CloudResult>(done => mine.SetDocument("players", myUid, Save("mine"), done)).IsOk);

        Assert.Equal(CloudStatus.Forbidden, Wait<CloudResult<CloudDocument>>(done => theirs.GetDocument("players", myUid, done)).Status);
        Assert.Equal(CloudStatus.Forbidden, Wait<CloudResult>(done => theirs.SetDocument("players", myUid, Save("taken"), done)).Status);
        Assert.Equal(CloudStatus.Forbidden, Wait<CloudResult>(done => theirs.DeleteDocument("players", myUid, done)).Status);
        Assert.Equal(CloudStatus.Forbidden, Wait<CloudResult>(done => theirs.SetDocument("maps", "winter_12", new Dictionary<string, string> { ["mapData"] = "x" }, done)).Status);
        // Reading the record back shows that the refused write and delete changed nothing, beyond
        // returning the right status.
        Assert.Equal("mine", Wait<CloudResult<CloudDocument>>(done => mine.GetDocument("players", myUid, done)).Value!.Field("stringValue"));
    }

    [Fact]
    public async Task RemoteConfigAndMapsAsTheOperatorSetThem()
    {
        // Plays the operator by writing straight to the server's own store, and closes it before
        // the device asks for anything.
        await using (var store = _server.Options.OpenStore())
        {
            await store.PutAsync(Collections.Config, "AlternativeLevels", Collections.ConfigDocument("""{"levelSpot12":"winter_12"}"""), WriteCondition.Any);
            await store.PutAsync(Collections.Maps, "winter_12", Collections.MapDocument("line 1\nline 2"), WriteCondition.Any);
        }
        var device = Device();
        Assert.Equal(CloudStatus.Unauthorized, Wait<CloudResult<IReadOnlyDictionary<string, string>>>(device.FetchRemoteConfig).Status);
        Wait<CloudResult<CloudUser>>(device.SignInAnonymously);
        var config = Wait<CloudResult<IReadOnlyDictionary<string, string>>>(device.FetchRemoteConfig);
        // Only AlternativeLevels was stored above, yet the answer holds two more keys with their
        // values. The comparison is exact, so a key added to the served config must be added here
        // too.
        Assert.Equal(new Dictionary<string, string>
        {
            ["AlternativeLevels"] = """{"levelSpot12":"winter_12"}""",
            ["DynamicZoomStartMagnitude"] = "0",
            ["InterstitialAdFrequency"] = "5",
        }, config.Value);
        var map = Wait<CloudResult<CloudDocument>>(done => device.GetDocument("maps", "winter_12", done));
        // The map was stored with a real line break but is read back with a backslash and an "n"
        // in its place, so code that splits the map into lines must expect those two characters.
        Assert.Equal("line 1\\nline 2", map.Value!.Field("mapData"));
        Assert.Equal(CloudStatus.NotFound, Wait<CloudResult<CloudDocument>>(done => device.GetDocument("maps", "spring_3", done)).Status);
    }

    [Fact]
    public void TheAccountLastsAcrossRunsUntilSignOutOrDeletion()
    {
        var first = Device();
        var uid = Wait<CloudResult<CloudUser>>(first.SignInAnonymously).Value!.Uid;
        Assert.True(Wait<CloudResult>(done => first.SetDocument("players", uid, Save("kept"), done)).IsOk);
        var sessionFile = _device.File($"a-{HttpCloudBackend.SessionFileName}");
        // Only the owner may read or write the session file. The check is skipped on Windows,
        // where GetUnixFileMode is not supported.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sessionFile));
        first.Dispose();

        // The next run: same account, a fresh bearer token from the refresh secret.
        var next = Device();
        Assert.Equal(uid, next.CurrentUser?.Uid);
        Assert.Equal("kept", Wait<CloudResult<CloudDocument>>(done => next.GetDocument("players", uid, done)).Value!.Field("stringValue"));
        // Copied now because deleting the user removes the session file; the "old" prefix lets
        // Device("old") open the copy later.
        File.Copy(sessionFile, _device.File($"old-{HttpCloudBackend.SessionFileName}"));

        Assert.True(Wait<CloudResult>(done => next.DeleteDocument("players", uid, done)).IsOk);
        Assert.True(Wait<CloudResult>(next.DeleteUser).IsOk);
        Assert.Null(next.CurrentUser);
        Assert.False(File.Exists(sessionFile));

        // A copy of the old session finds the account gone and signs itself out.
        var stale = Device("old");
        var changes = new List<CloudUser?>();
        stale.StateChanged += changes.Add;
        Assert.Equal(CloudStatus.Unauthorized, Wait<CloudResult<CloudDocument>>(done => stale.GetDocument("players", uid, done)).Status);
        GameThread.Drain(_dispatcher);
        Assert.Null(stale.CurrentUser);
        // The device signs itself out exactly once, reported as a single change to no user.
        Assert.Equal([null], changes);

        var again = Device("again");
        Wait<CloudResult<CloudUser>>(again.SignInAnonymously);
        again.SignOut();
        Assert.Null(again.CurrentUser);
        Assert.False(File.Exists(_device.File($"again-{HttpCloudBackend.SessionFileName}")));
    }

    [Fact]
    public async Task AnalyticsReachTheServerInBatches()
    {
        var device = Device();
        device.LogEvent("BubbleShot", [AnalyticsParameter.Of("BubbleColor", "Red")]);
        Wait<CloudResult<CloudUser>>(device.SignInAnonymously); // queued while signed out, sent after
        device.LogEvent("LevelStarted", [AnalyticsParameter.Of("LevelNo", 12), AnalyticsParameter.Of("LevelName", "original_level12")]);
        device.LogEvent("Swap", []);
        Wait<bool>(done => device.FlushAnalytics(() => done(true)));
        // One event logged before sign-in plus two after it make 3; the store is then counted as
        // well, so the client's own tally is not taken on its word.
        Assert.Equal(3, device.AnalyticsSent);
        await using var store = _server.Options.OpenStore();
        Assert.Equal(3, await store.CountEventsAsync());
    }

    [Fact]
    public void SignedInIsToldWithoutMakingTheUserRecord()
    {
        var device = Device();
        Assert.False(device.IsSignedIn);
        Wait<CloudResult<CloudUser>>(device.SignInAnonymously);
        ICloudBackend asTheGameSeesIt = device;
        // The counter covers this thread only, so background work does not disturb it. The result
        // goes into a local and is asserted after the second reading, as the assertions may
        // allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool signedIn = asTheGameSeesIt.IsSignedIn;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(signedIn);
        Assert.Equal(0, bytes);
        device.SignOut();
        Assert.False(device.IsSignedIn);
        Assert.Null(device.CurrentUser);
    }

    [Fact]
    public async Task AFullBatchGoesByItselfAndLoggingItMakesNothingOnTheCallingThread()
    {
        var device = Device();
        Wait<CloudResult<CloudUser>>(device.SignInAnonymously);
        // Both arrays are built before measuring; making them inside the loop would add their own
        // bytes to the count.
        AnalyticsParameter[] shot = [AnalyticsParameter.Of("BubbleColor", "Red")];
        AnalyticsParameter[] level = [AnalyticsParameter.Of("LevelNo", 12), AnalyticsParameter.Of("LevelName", "original_level12")];
        void LogBatch()
        {
            for (int i = 0; i < 20; i++) device.LogEvent(i % 2 == 0 ? "BubbleShot" : "LevelStarted", i % 2 == 0 ? shot : level);
        }
        void WaitUntilSent(int count)
        {
            // Polls without pumping the dispatcher, so sending must get on without the game
            // thread's frames. After 10 seconds the loop gives up and the assertion reports the
            // count reached.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (device.AnalyticsSent < count && DateTime.UtcNow < until) Thread.Sleep(10);
            Assert.Equal(count, device.AnalyticsSent);
        }
        LogBatch(); // the first batch warms the path up
        // The first 20 must be gone before measuring, so that the second batch starts from a
        // settled state and one-time setup costs are already paid.
        WaitUntilSent(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        LogBatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        WaitUntilSent(40); // no flush asked for: the full batch went on its own
        Assert.Equal(0, bytes);
        await using var store = _server.Options.OpenStore();
        Assert.Equal(40, await store.CountEventsAsync());
    }

    [Fact]
    public void AServerThatIsNotThereGivesFailuresNotHangs()
    {
        // Port 0 makes the system choose a free port; stopping the listener leaves an address that
        // should refuse connections.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // nothing listens there now
        // Built directly, with no session file, so it is not in the list that DisposeAsync clears
        // and needs its own using.
        using var device = new HttpCloudBackend(new Uri($"http://127.0.0.1:{port}"), _dispatcher, null);
        Assert.Equal(DependencyStatus.Unavailable, Wait<DependencyStatus>(device.CheckDependencies));
        Assert.Equal(CloudStatus.Unavailable, Wait<CloudResult<CloudUser>>(device.SignInAnonymously).Status);
        // The failed sign-in left no user, so this call ends as Unauthorized and not as
        // Unavailable like the two before it.
        Assert.Equal(CloudStatus.Unauthorized, Wait<CloudResult<CloudDocument>>(done => device.GetDocument("players", "x", done)).Status);
    }
}
