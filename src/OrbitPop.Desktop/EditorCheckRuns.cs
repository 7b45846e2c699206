/*
 * Plays one map text with several seeds, each in a child process, and folds the outcomes into a
 * LevelCheckResult. Run writes the map to a temporary folder and starts one RunOne per seed;
 * RunOne launches the program, waits for it and reads its JSON report. The map, reports and data
 * folders share that folder, so it is deleted only when all the runs have ended.
 */
using System.Diagnostics;
using System.Text.Json;
using OrbitPop.Game.Editor;

namespace OrbitPop.Desktop;

/// <summary>
/// The editor's check: the level played by the bot in headless batch runs of this same program,
/// one process per seed side by side, each with a fresh data folder (full lives, no coins saved
/// up), so the game's statics of the editing run are never touched.
/// </summary>
public static class EditorCheckRuns
{
    /// <summary>
    /// Applies to each process on its own, not to the whole check.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    public static async Task<LevelCheckResult> Run(string mapText, int seeds, CancellationToken cancel)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbitpop-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string map = Path.Combine(folder, "level.txt");
            await File.WriteAllTextAsync(map, mapText, cancel);
            // Three seeds give runs 1, 2 and 3. WhenAll waits for all of them even when one
            // throws, so the folder is not deleted under a live child.
            var runs = await Task.WhenAll(Enumerable.Range(1, seeds).Select(seed => RunOne(folder, map, seed, cancel)));
            // A run that failed is left out as long as another succeeded: with 5 seeds and 2
            // failures, the result is built from 3 runs.
            if (runs.FirstOrDefault(r => r.Error != null) is { Error: { } error } && runs.All(r => r.Error != null))
                return new LevelCheckResult(seeds, 0, null, error);
            return LevelCheckResult.Of(runs.Where(r => r.Error == null).Select(r => (r.Won, r.Shots)).ToList());
        }
        finally
        {
            // A failed clean-up is swallowed, so it cannot replace the result or an exception
            // already on its way.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static async Task<(bool Won, int Shots, string? Error)> RunOne(string folder, string map, int seed, CancellationToken cancel)
    {
        string report = Path.Combine(folder, $"report-{seed}.json");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string host = Environment.ProcessPath ?? "dotnet";
        start.FileName = host;
        // Run as "dotnet OrbitPop.dll" the program is the host's first argument.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(EditorCheckRuns).Assembly.Location);
        // "1-1" sends the child through LevelBatch for a single level, hence one row in the
        // report.
        foreach (var a in new[] { "--headless", "--autoplay", "--levels", "1-1", "--map", map, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--report", report, "--data-dir", Path.Combine(folder, $"data-{seed}") })
            start.ArgumentList.Add(a);
        // LevelBatch reads this and turns off bought extra moves and power-ups.
        start.Environment["ORBITPOP_BOT_NO_REVIVE"] = "1";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the check could not start");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(RunLimit);
        // Both pipes are drained while the child runs; a full one would block it until the limit.
        var drainOut = process.StandardOutput.ReadToEndAsync(limit.Token);
        var drainErr = process.StandardError.ReadToEndAsync(limit.Token);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The linked token fires for both causes: the caller's cancel is rethrown, the time
            // limit becomes an error result.
            process.Kill(entireProcessTree: true);
            if (cancel.IsCancellationRequested) throw;
            return (false, 0, "a run took too long");
        }
        await Task.WhenAll(drainOut, drainErr);
        if (!File.Exists(report)) return (false, 0, "a run ended without a report (exit code " + process.ExitCode + ")");
        using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(report, cancel));
        var row = doc.RootElement.GetProperty("rows")[0];
        // Any other outcome, "stuck" included, counts as a finished run that was not won.
        bool won = row.GetProperty("outcome").GetString() == "won";
        int shots = row.GetProperty("shots").GetInt32();
        return (won, shots, null);
    }
}
