/*
 * Starts the built game as a child process again and again and prints how long its start and its
 * heaviest frames take. RunHere settles which build to run, then in each round times two title
 * frames and autoplays each level, collecting figures in lists that Figure turns into text at the
 * end. Both kinds of run go through Run, which blocks until the child exits, so no two measured
 * games overlap. Title times come from a stopwatch here, while the level figures come from the
 * JSON report that the child writes.
 */
using System.Diagnostics;
using System.Text.Json;

namespace OrbitPop.Benchmarks;

/// <summary>
/// What a player's first minute costs, measured in fresh processes of the built game (the Release
/// output, ahead-of-time compiled, start-up warm-up on): the time to the first title frame (with
/// and without the warm-up), and for the largest levels the set-up frame and the slowest play frame
/// of autoplay, each from the run's report. Runs take turns, so a busy machine weighs on all alike;
/// medians and ranges are printed with the machine's load.
/// </summary>
public static class FreshStartRuns
{
    /// <summary>
    /// These numbers also key the result dictionaries, so a repeated level would make ToDictionary
    /// throw.
    /// </summary>
    private static readonly int[] Levels = [290, 300];
    private const int PlayFrames = 1500; // past the first aim, shot and landing, and several more

    /// <summary>
    /// Needs at least one run, because Figure indexes into its sorted values and throws on an empty
    /// list. A missing build only prints a hint and returns; a game that fails throws out of Run
    /// and ends the whole measurement without a summary.
    /// </summary>
    public static void RunHere(int runs, string? game)
    {
        game ??= FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("fresh-start: build the game first (dotnet build src/OrbitPop.Desktop -c Release), or give the path of OrbitPop.dll");
            return;
        }
        var firstFrame = new List<double>();
        var firstFrameBare = new List<double>();
        var setupCpu = Levels.ToDictionary(l => l, _ => new List<double>());
        var setupWall = Levels.ToDictionary(l => l, _ => new List<double>());
        var playCpu = Levels.ToDictionary(l => l, _ => new List<double>());
        var mean = Levels.ToDictionary(l => l, _ => new List<double>());
        // The first three fields of /proc/loadavg are the load averages over 1, 5 and 15 minutes.
        // Systems without that file print "unknown".
        string load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        for (int i = 0; i < runs; i++)
        {
            firstFrame.Add(TimeOneTitleFrame(game, warmUp: true));
            firstFrameBare.Add(TimeOneTitleFrame(game, warmUp: false));
            foreach (int level in Levels)
            {
                // Each child plays a single level, so its figures are read from the first entry of
                // the report's "levels" array.
                using var report = PlayFresh(game, level);
                var row = report.RootElement.GetProperty("levels")[0];
                setupCpu[level].Add(row.GetProperty("maxLoadFrameCpuMs").GetDouble());
                setupWall[level].Add(row.GetProperty("maxLoadFrameMs").GetDouble());
                playCpu[level].Add(row.GetProperty("maxPlayFrameCpuMs").GetDouble());
                mean[level].Add(row.GetProperty("meanFrameMs").GetDouble());
            }
        }
        Console.WriteLine($"fresh processes, {runs} runs each; machine load at the start {load}, at the end {(File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown")} ({Environment.ProcessorCount} cores)");
        Console.WriteLine($"first title frame (process start to exit after one frame): {Figure(firstFrame, "F0")} ms; without the warm-up {Figure(firstFrameBare, "F0")} ms");
        foreach (int level in Levels)
        {
            Console.WriteLine($"level {level}: set-up frame {Figure(setupCpu[level], "F1")} ms CPU, {Figure(setupWall[level], "F1")} ms wall; " +
                              $"slowest play frame {Figure(playCpu[level], "F2")} ms CPU; mean update {Figure(mean[level], "F3")} ms");
        }
    }

    /// <summary>
    /// Gives the median followed by the range. Values 10, 20, 12 with "F0" give "12 (10-20)"; an
    /// even count averages the middle two, so 10, 12, 14, 20 has the median 13. The invariant
    /// culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Figure(List<double> values, string format)
    {
        var sorted = values.Order().ToList();
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        return $"{median.ToString(format, System.Globalization.CultureInfo.InvariantCulture)} " +
               $"({sorted[0].ToString(format, System.Globalization.CultureInfo.InvariantCulture)}-{sorted[^1].ToString(format, System.Globalization.CultureInfo.InvariantCulture)})";
    }

    /// <summary>
    /// The time spans the whole life of the child, runtime start and exit included. The folder is
    /// made before the clock starts and deleted after it is read, so neither is counted.
    /// </summary>
    private static double TimeOneTitleFrame(string game, bool warmUp)
    {
        string data = NewDataFolder();
        try
        {
            var start = Stopwatch.GetTimestamp();
            Run(game, data, warmUp, "--headless", "--frames", "1", "--data-dir", data);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// The report is read fully into a string before parsing, so the document stays usable once the
    /// folder is deleted. The caller disposes it.
    /// </summary>
    private static JsonDocument PlayFresh(string game, int level)
    {
        string data = NewDataFolder();
        try
        {
            string report = Path.Combine(data, "report.json");
            Run(game, data, warmUp: true, "--headless", "--autoplay", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", PlayFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(data, "d"), "--report", report);
            return JsonDocument.Parse(File.ReadAllText(report));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Passes each argument through ArgumentList, which handles quoting, so paths with spaces stay
    /// whole. A non-zero exit code throws with the child's error output.
    /// </summary>
    private static void Run(string game, string data, bool warmUp, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!warmUp) info.Environment["ORBITPOP_NO_WARMUP"] = "1";
        // The child inherits this process's environment, so these two are removed to keep a value
        // set in the calling shell from reaching the measured game.
        info.Environment.Remove("ORBITPOP_SLOW_FRAME_MS");
        info.Environment.Remove("ORBITPOP_JIT_NAMES");
        using var p = Process.Start(info)!;
        // Standard output is drained in the background while standard error is read here. If
        // either pipe were left unread, a talkative child could fill it and block, and WaitForExit
        // would never return.
        _ = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game ended with code {p.ExitCode} ({data}): {err}");
    }

    /// <summary>
    /// The fresh GUID gives each run an empty folder, so no run starts from data saved by an
    /// earlier one.
    /// </summary>
    private static string NewDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orbitpop-fresh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The Release build of the game in this checkout, found from the benchmark's own folder.</summary>
    private static string? FindGame()
    {
        // Climbs towards the root until a folder holds the solution file. The path returned may
        // not exist if the game was not built, which RunHere checks; null means no solution was
        // found.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OrbitPop.sln")))
                return Path.Combine(dir.FullName, "src", "OrbitPop.Desktop", "bin", "Release", "net10.0", "OrbitPop.dll");
        }
        return null;
    }
}
