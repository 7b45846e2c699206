// Proves every built-in level winnable by the bot and draws the difficulty curve:
//   dotnet run --project tools/LevelCheck -c Release -- --levels 1-300 --out DIR [--seeds N] [--jobs J]
// Each try is one run of the game's headless bot runner (--headless --autoplay --levels L-L) on a
// fresh data folder, without extra moves or power-ups, so a win is the level's own.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using LevelCheck;

var options = Options.Parse(args);
// Exit codes: 2 for bad arguments or a game that is not built, 1 when some level has no win, 0
// when each one does.
if (options is null) return 2;

var root = Options.FindRepository();
// The path names the Release configuration and the target framework, so a change to either in the
// game's project must be repeated here.
var game = Path.Combine(root, "src", "OrbitPop.Desktop", "bin", "Release", "net10.0", "OrbitPop.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"levelcheck: the game is not built ({game}); build the solution in Release first.");
    return 2;
}
// Created before the long run, so an unusable output path stops the tool at once and not after the
// levels are played.
Directory.CreateDirectory(options.Out);
var scratch = Path.Combine(Path.GetTempPath(), "orbitpop-levelcheck-" + Guid.NewGuid().ToString("N"));
var clock = Stopwatch.StartNew();
// One slot per level at index level - From, so with 50-60 level 52 goes to slot 2. Workers write
// to different slots, which needs no lock and keeps level order whatever order they finish in.
var results = new LevelResult[options.To - options.From + 1];
int done = 0;
try
{
    await Parallel.ForEachAsync(Enumerable.Range(options.From, results.Length),
        new ParallelOptions { MaxDegreeOfParallelism = options.Jobs },
        async (level, token) =>
        {
            var tries = new List<LevelTry>();
            // Seeds run upwards from 1 and stop at the first win, so a level's list either ends
            // with its win or holds all the seeds tried.
            for (int seed = 1; seed <= options.Seeds; seed++)
            {
                var attempt = await Play(game, scratch, level, seed, token).ConfigureAwait(false);
                tries.Add(attempt);
                if (attempt.Won) break;
            }
            results[level - options.From] = new LevelResult(level, tries);
            // Workers finish concurrently; the atomic increment gives each a different n, so a
            // progress line is neither skipped nor printed twice.
            int n = Interlocked.Increment(ref done);
            if (n % 25 == 0 || n == results.Length)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n}/{results.Length} levels, {clock.Elapsed.TotalSeconds:0} s"));
        }).ConfigureAwait(false);
}
finally
{
    // Also covers a scratch folder that was never created, since DirectoryNotFoundException is an
    // IOException.
    try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
}

File.WriteAllText(Path.Combine(options.Out, "levels.csv"), LevelProof.Csv(results));
Chart.Write(Path.Combine(options.Out, "curve.png"), results, Path.Combine(root, "assets", "fonts", "GameFont.ttf"));
Console.Write(LevelProof.Summary(results));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"time: {clock.Elapsed.TotalSeconds:0} s on {options.Jobs} jobs; wrote {Path.Combine(options.Out, "levels.csv")} and curve.png"));
return results.All(r => r.Won) ? 0 : 1;

// Plays one level with one seed in its own process and folder, then reads the outcome from the
// JSON report. A timeout or unreadable report becomes a try with zero figures, so the caller goes
// on to the next seed.
static async Task<LevelTry> Play(string game, string scratch, int level, int seed, CancellationToken token)
{
    var folder = Path.Combine(scratch, $"{level}-{seed}");
    var report = Path.Combine(folder, "report.json");
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { game, "--headless", "--autoplay", "--levels", $"{level}-{level}", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, "data"), "--report", report })
        info.ArgumentList.Add(a);
    info.Environment["ORBITPOP_BOT_NO_REVIVE"] = "1";
    info.Environment["ORBITPOP_NO_WARMUP"] = "1";
    // The child inherits this process's environment, so a data folder set in the caller's shell is
    // taken out here.
    info.Environment.Remove("ORBITPOP_DATA_DIR");
    using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
    // Both pipes are drained while the game runs; if one filled up unread, the game would block on
    // writing and never exit.
    var output = process.StandardOutput.ReadToEndAsync(token);
    var errors = process.StandardError.ReadToEndAsync(token);
    // Fires after three minutes or when the loop's own token is cancelled; both end in the kill
    // below.
    using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
    limit.CancelAfter(TimeSpan.FromMinutes(3));
    try { await process.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
    catch (OperationCanceledException)
    {
        process.Kill(entireProcessTree: true);
        return new LevelTry(seed, "timeout", 0, 0, 0);
    }
    await Task.WhenAll(output, errors).ConfigureAwait(false);
    try
    {
        using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(report, token).ConfigureAwait(false));
        // A single level was asked for, so its row is the first. An empty array or missing
        // property throws and is handled below.
        var row = doc.RootElement.GetProperty("rows")[0];
        // Accepts numbers written as 3 or 3.0, cuts off fractions, and turns null or another kind
        // into 0.
        static int Int(JsonElement e) => e.ValueKind == JsonValueKind.Number ? (int)e.GetDouble() : 0;
        return new LevelTry(seed, row.GetProperty("outcome").GetString() ?? "?", Int(row.GetProperty("stars")),
            Int(row.GetProperty("shots")), Int(row.GetProperty("movesLeft")));
    }
    catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or IndexOutOfRangeException or InvalidOperationException)
    {
        Console.Error.WriteLine($"level {level} seed {seed}: no report ({e.Message}); exit {process.ExitCode}: {(await errors.ConfigureAwait(false)).Trim()}");
        return new LevelTry(seed, "error", 0, 0, 0);
    }
}

internal sealed record Options(int From, int To, string Out, int Seeds, int Jobs)
{
    /// <summary>
    /// Returns null once the reason has been printed; options not given keep the defaults set here.
    /// </summary>
    public static Options? Parse(string[] args)
    {
        int from = 1, to = 300, seeds = 8, jobs = Environment.ProcessorCount;
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value so the loop does not read it as an option. At the end of the
            // arguments it gives null, which the checks for each option refuse.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--levels":
                    // "5-9" gives two parts; "7" gives one and "-1-5" three, so both are refused.
                    var parts = (Next() ?? "").Split('-');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out from) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out to) || from < 1 || to > 300 || from > to)
                        return Fail("--levels must look like 1-300, within 1-300");
                    break;
                case "--out": output = Next(); break;
                case "--seeds":
                    if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out seeds) || seeds < 1) return Fail("--seeds must be a whole number of 1 or more");
                    break;
                case "--jobs":
                    if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out jobs) || jobs < 1) return Fail("--jobs must be a whole number of 1 or more");
                    break;
                default: return Fail($"unknown option '{args[i]}'");
            }
        }
        if (string.IsNullOrWhiteSpace(output)) return Fail("--out DIR is needed");
        return new Options(from, to, Path.GetFullPath(output), seeds, jobs);
    }

    /// <summary>
    /// Typed as Options? so that Parse can print and leave in one return statement.
    /// </summary>
    private static Options? Fail(string message)
    {
        Console.Error.WriteLine($"levelcheck: {message}. Usage: --levels A-B --out DIR [--seeds N (8)] [--jobs J (cores)]");
        return null;
    }

    public static string FindRepository()
    {
        // Tries the current folder first, then the tool's own, climbing from each to the drive's
        // root.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "OrbitPop.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("OrbitPop.sln not found above the current folder");
    }
}
