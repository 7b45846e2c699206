/*
 * Follows analytics events from the game's actions and buttons through AnalyticsServices to the
 * engine, backend and game-analytics sinks. The tests of play put recording sinks in place and
 * compare the calls as text lines; the others run the real file sinks and the backend sink and
 * read back their JSON lines or their queue. One sequence number runs across the sinks, so the
 * order of calls can be checked over all of them. The sinks and settings are static, so tests that
 * use them reset that state or work in a scope.
 */
using System.Text.Json;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Online;
using OrbitPop.Game.Online.Analytics;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Online;

public sealed class AnalyticsWiringTests
{
    private static IEnumerable<string> Shown(List<(long Seq, AnalyticsCall Call)> calls) => calls.Select(c => RecordingAnalyticsSink.Show(c.Call));

    [Fact]
    public void Play_events_of_a_level_reach_all_three_sinks_with_one_running_number()
    {
        using var scope = new SetupScope(level: 12);
        // The recording sinks go in before PlayGameMain, because the level's start is reported
        // while it runs.
        var calls = RecordingAnalyticsSink.UseAll();
        scope.PlayGameMain();

        // Only the first three calls are compared, so whatever else the start of play reports does
        // not matter here.
        Assert.Equal(
            ["Engine LevelStarted(LevelName='original_level12', LevelNo=12)", "Backend LevelStarted(LevelNo=12, LevelName='original_level12')", "GA Progression Start:12:original_level12"],
            Shown(calls).Take(3));

        calls.Clear();
        var red = scope.Bubbles.First(b => b.BubbleKind?.Kind == BubbleKind.Kinds.Red);
        Actions.BubbleShootStarted.Raise(red);
        Actions.BubbleSwapStarted.Raise();
        // Each event goes to its three sinks before the next event is recorded, so the list reads
        // as two groups of three.
        Assert.Equal(
            ["Engine BubbleShot(BubbleColor='Red')", "Backend BubbleShot(BubbleColor='Red')", "GA Design BubbleShot:BubbleColor_Red", "Engine Swap()", "Backend Swap()", "GA Design Swap"],
            Shown(calls));
        var seqs = calls.Select(c => c.Seq).ToArray();
        // The first number depends on what was sent before the clear, so the check is only that
        // the six follow on without a gap: n, n + 1, up to n + 5.
        Assert.Equal(Enumerable.Range((int)seqs[0], seqs.Length).Select(i => (long)i), seqs);
    }

    [Fact]
    public void A_power_up_is_reported_with_the_level_and_its_id_without_waiting_for_the_cloud()
    {
        using var scope = new SetupScope(level: 31);
        var calls = RecordingAnalyticsSink.UseAll();
        scope.PlayGameMain();
        calls.Clear();
        Actions.BombPowerUsed.Raise();
        var id = scope.Data.CurrentLevelID;
        Assert.Equal("original_level31", id);
        Assert.Contains($"GA Design PowerUpUsed:LevelNo_31:LevelName_{id}:PowerUp_Bomb", Shown(calls));
        // Checked after the event has arrived, which shows that the report did not depend on the
        // cloud being initialized.
        Assert.False(AnalyticsManager.Instance!.isCloudInitialized);
    }

    [Fact]
    public void A_button_logger_without_a_name_reports_its_objects_name_every_time()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var calls = RecordingAnalyticsSink.UseAll();
        var go = new GameObject("Settings Button");
        var button = go.AddComponent<Button>();
        var logger = go.AddComponent<LogButtonPressAnalyticEvent>();
        button.onClick.Invoke();
        // The rename falls between two presses. Both must report the old name, so the logger has
        // to keep the name it took instead of reading the object's name at each press.
        go.name = "Renamed";
        button.onClick.Invoke();
        Assert.Equal("Settings Button", logger.buttonName);
        // A press reaches the other sinks too; keeping the "GA" lines leaves one per press.
        Assert.Equal(["GA Design ButtonPressed:ButtonName_Settings Button", "GA Design ButtonPressed:ButtonName_Settings Button"],
            Shown(calls).Where(s => s.StartsWith("GA", StringComparison.Ordinal)));
        GameStatics.Reset();
    }

    [Fact]
    public void The_local_files_get_json_lines_in_order_and_the_setting_turns_everything_off()
    {
        GameStatics.Reset();
        var root = GameStatics.UseFreshDataFolder("analytics-files");
        try
        {
            AnalyticsServices.Reset();
            Assert.True(AnalyticsServices.Enabled); // the default, read from the settings
            AnalyticsServices.Record(AnalyticsEvents.LevelStarted(12, "original_level12"));
            AnalyticsServices.Record(AnalyticsEvents.InterstitialAdShowed("original_level12"));
            // Flushing puts the waiting lines in the files; reading without it could find them
            // short.
            AnalyticsServices.Flush();

            var events = File.ReadAllLines(Path.Combine(root, EngineEventsFileSink.RelativePath)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            var game = File.ReadAllLines(Path.Combine(root, GameAnalyticsFileSink.RelativePath)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            // Property order is compared as well as names, so reordering the fields a sink writes
            // fails here.
            Assert.Equal(["seq", "time", "name", "params"], events[0].EnumerateObject().Select(p => p.Name));
            Assert.Equal(["LevelName", "LevelNo"], events[0].GetProperty("params").EnumerateObject().Select(p => p.Name));
            // The level number must stay a JSON number and not turn into a string.
            Assert.Equal(JsonValueKind.Number, events[0].GetProperty("params").GetProperty("LevelNo").ValueKind);
            Assert.Equal(["seq", "time", "type", "id", "status", "progression01", "progression02"], game[0].EnumerateObject().Select(p => p.Name));
            Assert.Equal(("progression", "Start:12:original_level12"), (game[0].GetProperty("type").GetString(), game[0].GetProperty("id").GetString()));
            Assert.Equal("ad", game[1].GetProperty("type").GetString());

            // One running number over both files (the backend's calls take the gaps): start 1,
            // its backend 2, progression 3; then the advert 4, backend 5, engine 6.
            Assert.Equal([1L, 6L], events.Select(e => e.GetProperty("seq").GetInt64()));
            Assert.Equal([3L, 4L], game.Select(e => e.GetProperty("seq").GetInt64()));
            Assert.Equal(2, ((BackendAnalyticsSink)AnalyticsServices.Sinks[1]).Waiting); // offline: held back

            // After the reset the setting is written before Enabled is next read, so that read has
            // to pick up the 0.
            AnalyticsServices.Reset();
            PlayerPrefs.SetInt(OrbitPop.Game.Progress.GameSettings.AnalyticsKey, 0);
            Assert.False(AnalyticsServices.Enabled);
            AnalyticsServices.Record(AnalyticsEvents.Swap());
            AnalyticsServices.Flush();
            // Still the two engine lines from before: the Swap recorded while analytics was off
            // added none.
            Assert.Equal(2, File.ReadAllLines(Path.Combine(root, EngineEventsFileSink.RelativePath)).Length);
        }
        finally
        {
            GameStatics.Reset();
            GameStatics.DropDataFolder(root);
        }
    }

    [Fact]
    public void A_line_carries_its_time_in_utc_to_the_millisecond()
    {
        var root = Path.Combine(Path.GetTempPath(), "orbitpop-analytics-time-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The sink is used directly with fixed times, so whole lines can be compared. Leaving
            // the block disposes it before the file is read.
            using (var sink = new EngineEventsFileSink(Path.Combine(root, EngineEventsFileSink.RelativePath)))
            {
                // 42 milliseconds must be padded to three digits, giving .042, just as month, day
                // and hour are padded to two.
                sink.Send(7, new DateTime(2027, 1, 4, 9, 5, 3, 42, DateTimeKind.Utc), AnalyticsCall.Engine("Swap"));
                sink.Send(8, new DateTime(1999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc), AnalyticsCall.Engine("ZoomOut"));
                sink.Flush();
            }
            Assert.Equal(
                ["{\"seq\":7,\"time\":\"2027-01-04T09:05:03.042Z\",\"name\":\"Swap\",\"params\":{}}",
                 "{\"seq\":8,\"time\":\"1999-12-31T23:59:59.999Z\",\"name\":\"ZoomOut\",\"params\":{}}"],
                File.ReadAllLines(Path.Combine(root, EngineEventsFileSink.RelativePath)));
        }
        finally
        {
            // The folder is missing if the sink failed before making it, and deleting it then
            // would throw and hide the first failure.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Offline_the_backend_events_wait_in_a_bounded_queue_and_go_to_the_cloud_in_order_once_there_is_one()
    {
        ICloudBackend backend = new OfflineCloudBackend(new CloudDispatcher());
        // The lambda captures the variable, not its value, so assigning another backend below
        // changes what the sink sees on its next call.
        var sink = new BackendAnalyticsSink(() => backend);
        // Sends three more than the queue can hold, E0 being the first, so E0, E1 and E2 are
        // pushed out.
        for (int i = 0; i < BackendAnalyticsSink.MaxQueued + 3; i++)
            sink.Send(i, DateTime.UtcNow, AnalyticsCall.Backend("E" + i));
        Assert.Equal(BackendAnalyticsSink.MaxQueued, sink.Waiting);

        var cloud = new LoggingCloud();
        backend = cloud;
        // Changing the backend sends nothing by itself; this next event makes the sink empty its
        // queue, with the waiting events going ahead of the new one.
        sink.Send(999, DateTime.UtcNow, AnalyticsCall.Backend("Last"));
        Assert.Equal(0, sink.Waiting);
        // A full queue plus the event that set it going.
        Assert.Equal(BackendAnalyticsSink.MaxQueued + 1, cloud.Names.Count);
        Assert.Equal("E3", cloud.Names[0]); // the oldest three made room
        Assert.Equal("Last", cloud.Names[^1]);
    }

    /// <summary>
    /// A cloud that keeps only the names of logged events. Its other operations return without
    /// calling their callbacks, so code that waits for an answer from it would wait for ever; it
    /// suits only tests that log events.
    /// </summary>
    private sealed class LoggingCloud : ICloudBackend
    {
        public List<string> Names { get; } = new();
        public CloudUser? CurrentUser => null;
#pragma warning disable CS0067 // never raised here
        public event Action<CloudUser?>? StateChanged;
#pragma warning restore CS0067
        public void CheckDependencies(Action<DependencyStatus> done) { }
        public void SignInAnonymously(Action<CloudResult<CloudUser>> done) { }
        public void SignInWithCredential(CloudCredential credential, Action<CloudResult<CloudUser>> done) { }
        public void FetchSignInProviders(Action<CloudResult<IReadOnlyList<SignInProviderInfo>>> done) { }
        public void ExchangeAuthorizationCode(AuthorizationCodeGrant grant, Action<CloudResult<string>> done) { }
        public void SignOut() { }
        public void DeleteUser(Action<CloudResult> done) { }
        public void GetDocument(string collection, string id, Action<CloudResult<CloudDocument>> done) { }
        public void DocumentExists(string collection, string id, Action<CloudResult<bool>> done) { }
        public void SetDocument(string collection, string id, IReadOnlyDictionary<string, string> fields, Action<CloudResult> done) { }
        public void DeleteDocument(string collection, string id, Action<CloudResult> done) { }
        public void FetchRemoteConfig(Action<CloudResult<IReadOnlyDictionary<string, string>>> done) { }
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Names.Add(name);
    }
}
