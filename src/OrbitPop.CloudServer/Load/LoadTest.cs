/*
 * Measures the server under concurrent conditional writes and checks that no accepted write is
 * lost. LoadCommand reads the options, starts the server on a free loopback port and hands its
 * address to LoadTest, which runs one PlayAsync task per player. Each task fills its own latency
 * list and returns a PlayerOutcome. When all tasks have ended, RunAsync reads the records back,
 * compares them with those outcomes and condenses everything into a LoadReport, whose Sound value
 * becomes the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace OrbitPop.CloudServer.Load;

/// <summary>
/// Players must be at least 1, since it also sets the handler's connection limit, which rejects
/// zero. MaxDelayMs is inclusive.
/// </summary>
public sealed record LoadSettings(int Players = 200, int Writes = 50, int MaxDelayMs = 20, int TimeLimitSeconds = 120, int Seed = 1);

/// <summary>
/// Requests counts every timed response: sign-ins, writes and late copies, but not the final
/// read-back. With the defaults and no failures that is up to 200 x (1 + 50 + 10) = 12200. Seconds
/// likewise stops before the read-back.
/// </summary>
public sealed record LoadReport(
    int Players, int Writes, long Requests, double Seconds, double RequestsPerSecond,
    double P50Ms, double P99Ms, double MaxMs, int Lost, int StaleOverwritten, int StaleRefused, int Failed, bool TimedOut)
{
    /// <summary>
    /// StaleRefused is left out because a refused late copy is the wanted result. A run cut off by
    /// the time limit is never sound, whatever its other counts.
    /// </summary>
    public bool Sound => Lost == 0 && StaleOverwritten == 0 && Failed == 0 && !TimedOut;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Players} players x {Writes} writes: {Requests} requests in {Seconds:0.00} s = {RequestsPerSecond:0} requests/s; " +
        $"latency p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms, max {MaxMs:0.0} ms; lost {Lost}, stale overwritten {StaleOverwritten}, " +
        $"stale refused {StaleRefused}, failed {Failed}{(TimedOut ? ", STOPPED AT THE TIME LIMIT" : "")}");
}

/// <summary>
/// Simulated players against a running server: each signs in anonymously, then writes its record
/// again and again with random pauses, each write naming the version it last saw. Every fifth
/// write is followed by a late copy of the previous one, which the server must refuse. At the end
/// every record must hold its player's last write. Bounded in time; sends only to the address given.
/// </summary>
public static class LoadTest
{
    public static async Task<LoadReport> RunAsync(Uri server, LoadSettings settings)
    {
        // A host that is an IP address must be loopback; a host that is a name must be localhost.
        // Other names are refused without being resolved, even if they point to this machine.
        if (!IPAddress.TryParse(server.Host, out var ip) ? server.Host != "localhost" : !IPAddress.IsLoopback(ip))
            throw new ArgumentException("The load test only targets a server on this machine (loopback).", nameof(server));

        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(settings.TimeLimitSeconds));
        // Each player has at most one request in flight, so one connection per player keeps
        // requests from queueing in the client, which would inflate the measured latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Players, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(60) };
        // Both arrays have one slot per player, written only by that player's task, so no lock is
        // needed. A cancelled player leaves its outcome null, but the latencies it gathered
        // remain.
        var latencies = new List<double>[settings.Players];
        var outcomes = new PlayerOutcome[settings.Players];
        var clock = Stopwatch.StartNew();
        var timedOut = false;
        try
        {
            await Task.WhenAll(Enumerable.Range(0, settings.Players).Select(async p =>
            {
                latencies[p] = new List<double>(settings.Writes * 2 + 4);
                // Each player has its own generator, so its pauses repeat for the same seed and no
                // Random is shared between tasks. With seed 1, player 3 gets 7919 + 3 = 7922.
                outcomes[p] = await PlayAsync(http, p, settings, new Random(settings.Seed * 7919 + p), latencies[p], limit.Token);
            }));
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            timedOut = true;
        }
        var seconds = clock.Elapsed.TotalSeconds;

        // Check against what each player last had accepted.
        var lost = 0;
        // Players that did not finish, or never had a write accepted, are skipped. These reads do
        // not use the limit's token, which would already be cancelled after a timeout.
        foreach (var outcome in outcomes.Where(o => o is not null && o.LastWritten is not null))
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"/v1/documents/players/{outcome.Uid}");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", outcome.Token);
            using var response = await http.SendAsync(request);
            var kept = response.IsSuccessStatusCode
                ? (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("stringValue").GetString()
                : null;
            // Text and version must both match. A failed read leaves kept null, which differs from
            // LastWritten and so counts as lost.
            if (kept != outcome.LastWritten || response.Headers.ETag?.Tag != $"\"{outcome.Version}\"") lost++;
        }

        var all = latencies.Where(l => l is not null).SelectMany(l => l).Order().ToArray();
        // Nearest rank on the sorted values: with 10 samples, p50 takes index ceil(5) - 1 = 4 and
        // p99 takes index ceil(9.9) - 1 = 9.
        double Percentile(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        var done = outcomes.Where(o => o is not null).ToArray();
        // A player without an outcome adds one failure: 200 players with 190 finished gives 10 on
        // top of the counted ones.
        return new LoadReport(settings.Players, settings.Writes, all.Length, seconds, all.Length / seconds,
            Percentile(0.5), Percentile(0.99), all.Length == 0 ? 0 : all[^1], lost,
            done.Sum(o => o.StaleOverwritten), done.Sum(o => o.StaleRefused), done.Sum(o => o.Failed) + (settings.Players - done.Length), timedOut);
    }

    /// <summary>
    /// LastWritten stays null until a write is accepted, which is also how PlayAsync knows to
    /// create instead of replace. Version is the one from the latest accepted response.
    /// </summary>
    private sealed class PlayerOutcome
    {
        public string Uid = "", Token = "";
        public string? LastWritten;
        public long Version;
        public int StaleOverwritten, StaleRefused, Failed;
    }

    private static async Task<PlayerOutcome> PlayAsync(HttpClient http, int player, LoadSettings settings, Random random, List<double> latencies, CancellationToken cancel)
    {
        var outcome = new PlayerOutcome();
        var watch = new Stopwatch();
        // One stopwatch is enough because a player awaits each request before sending the next. A
        // request that throws adds no sample.
        async Task<HttpResponseMessage> Timed(HttpRequestMessage request)
        {
            watch.Restart();
            var response = await http.SendAsync(request, cancel);
            latencies.Add(watch.Elapsed.TotalMilliseconds);
            return response;
        }

        using (var signIn = await Timed(new HttpRequestMessage(HttpMethod.Post, "/v1/auth/anonymous")))
        {
            if (!signIn.IsSuccessStatusCode) { outcome.Failed++; return outcome; }
            var body = await signIn.Content.ReadFromJsonAsync<JsonElement>(cancel);
            outcome.Uid = body.GetProperty("uid").GetString()!;
            outcome.Token = body.GetProperty("idToken").GetString()!;
        }

        // Builds the two forms PutDocument accepts: a null version asks to create the record,
        // version 7 sends If-Match: "7".
        HttpRequestMessage Write(string text, long? version)
        {
            var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/documents/players/{outcome.Uid}")
            {
                Content = JsonContent.Create(new Dictionary<string, string> { ["stringValue"] = text }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", outcome.Token);
            if (version is long v) request.Headers.TryAddWithoutValidation("If-Match", $"\"{v}\"");
            else request.Headers.TryAddWithoutValidation("If-None-Match", "*");
            return request;
        }

        for (var w = 1; w <= settings.Writes; w++)
        {
            await Task.Delay(random.Next(settings.MaxDelayMs + 1), cancel);
            var text = $"player {player} write {w} {new string('x', 200)}";
            using (var response = await Timed(Write(text, outcome.LastWritten is null ? null : outcome.Version)))
            {
                // Version and LastWritten stay as they were, so the next round names the same
                // version again. The late copy for this round is skipped too.
                if (!response.IsSuccessStatusCode) { outcome.Failed++; continue; }
                outcome.Version = DocumentVersion(response);
                outcome.LastWritten = text;
            }
            // Names the version before the current one: after a write that gave version 5, the
            // late copy asks to replace version 4 and should get 412. The guard keeps the named
            // version at 1 or more.
            if (w % 5 == 0 && outcome.Version > 1)
            {
                using var late = await Timed(Write($"late copy of write {w - 1}", outcome.Version - 1));
                if (late.StatusCode == HttpStatusCode.PreconditionFailed) outcome.StaleRefused++;
                else if (late.IsSuccessStatusCode) { outcome.StaleOverwritten++; outcome.Version = DocumentVersion(late); }
                else outcome.Failed++;
            }
        }
        return outcome;
    }

    /// <summary>
    /// Needs the ETag header, which PutDocument sets on its answers to accepted writes; the tag "7"
    /// gives 7.
    /// </summary>
    private static long DocumentVersion(HttpResponseMessage response) =>
        long.Parse(response.Headers.ETag!.Tag.Trim('"'), CultureInfo.InvariantCulture);
}

/// <summary>The <c>loadtest</c> command: starts the server in-process on loopback over the chosen store and runs the load test.</summary>
public static class LoadCommand
{
    public static async Task<int> RunAsync(ServerOptions options, TextWriter output)
    {
        var settings = new LoadSettings();
        var rest = new List<string>();
        for (var i = 0; i < options.HostArgs.Count; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: for --writes 80,
            // the 80 is never read as an option. Zero, negative or non-numeric text throws.
            int Value() => i + 1 < options.HostArgs.Count && int.TryParse(options.HostArgs[++i], CultureInfo.InvariantCulture, out var v) && v > 0
                ? v : throw new ArgumentException($"{options.HostArgs[i]} needs a positive whole number");
            switch (options.HostArgs[i])
            {
                case "--players": settings = settings with { Players = Value() }; break;
                case "--writes": settings = settings with { Writes = Value() }; break;
                case "--max-delay-ms": settings = settings with { MaxDelayMs = Value() }; break;
                case "--time-limit": settings = settings with { TimeLimitSeconds = Value() }; break;
                default: rest.Add(options.HostArgs[i]); break;
            }
        }
        options.HostArgs.Clear();
        // Port 0 lets the system pick a free port, and the loopback address is what LoadTest
        // insists on. This has to precede BuildAsync, which passes HostArgs to the host builder.
        options.HostArgs.AddRange(["--urls", "http://127.0.0.1:0"]);
        string? scratch = null;
        // A throwaway database is used only when neither PostgreSQL nor a database path was
        // chosen, so a plain run leaves the default database alone. DbPath must be set before
        // BuildAsync opens the store.
        if (options.Postgres is null && !options.DbPathGiven)
        {
            scratch = Directory.CreateTempSubdirectory("orbitpop-load-").FullName;
            options.DbPath = Path.Combine(scratch, "cloud.db");
        }
        try
        {
            await using var app = await CloudServerApp.BuildAsync(options, logging => logging.SetMinimumLevel(LogLevel.Warning));
            // The real port is known only after the start, so BoundAddress must not be read
            // earlier.
            await app.StartAsync();
            var store = options.Postgres is null ? $"SQLite ({options.DbPath})" : "PostgreSQL";
            output.WriteLine($"load test against {CloudServerApp.BoundAddress(app)} over {store}");
            var report = await LoadTest.RunAsync(CloudServerApp.BoundAddress(app), settings);
            output.WriteLine(report);
            await app.StopAsync();
            return report.Sound ? 0 : 1;
        }
        finally
        {
            if (scratch is not null)
            {
                // Pooled connections can keep the database file open after the app is disposed,
                // and on Windows an open file blocks the delete. If the delete still fails with an
                // IOException, the folder stays behind and the test's result stands.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
            }
        }
    }
}
