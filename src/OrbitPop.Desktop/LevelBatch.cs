/*
 * Plays the levels one after another in this process and turns the results into console lines, an
 * optional JSON report and an exit code. For each level Run builds a new Runtime, lets
 * LaunchScenes.Prepare open it, steps frames until the level is settled, then gathers the report
 * fields into a row. The log, the report fields and the save record are static and shared by the
 * levels, so they must run in sequence, and each row must be filled before the next level starts.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Desktop;

/// <summary>
/// Plays a range of levels headless with the bot, one fresh engine run per level, and reports a
/// row per level. The save record carries over from level to level, as it would for a player.
/// </summary>
public static class LevelBatch
{
    private const float FrameTime = 1f / 60f;
    private const int MaxFramesPerLevel = 60 * 60 * 20;   // 20 minutes of play: a stuck level ends here
    private const int FramesAfterOutcome = 60 * 8;        // let the closing show and coin flights finish

    public static int Run(CliOptions o)
    {
        // Both ends are included, and Levels must be set; GameLauncher calls this only when it is.
        var (from, to) = o.Levels!.Value;
        var rows = new List<Dictionary<string, object?>>();
        var batch = new FrameTally();
        // Read before the loop, because the first ResetPeak would lose the peak reached during
        // start-up.
        double batchPeakMb = ProcessMemory.PeakResidentMb();
        AutoplayPanels.PressEndButtons = false;
        // Level tuning wants each level's own difficulty, without extra moves bought with saved coins or power-ups.
        AutoplayPanels.BuyExtraMoves = Environment.GetEnvironmentVariable("ORBITPOP_BOT_NO_REVIVE") != "1";
        OrbitPop.Game.PowerUps.Bot.AutoplayPowerUps.UsePowerUps = AutoplayPanels.BuyExtraMoves;
        for (int level = from; level <= to && !QuitSignals.Requested; level++)
        {
            // Keeps the errors of earlier levels out of this level's row.
            Log.Clear();
            ProcessMemory.ResetPeak(); // each row its own peak
            // The seed depends on the level number, not its place in the range: with seed 10,
            // level 3 gets 13 whether the batch starts at 1 or 3.
            using var runtime = new Runtime(o.Seed + level);
            var launch = LaunchScenes.Prepare(runtime, o with { Level = level });
            // Taken after Prepare and before the first frame, so coinsEarned is the net change
            // during play; a missing save record counts as 0.
            int coinsBefore = OrbitPop.Game.Progress.LoadedData.Data?.totalCoinCount ?? 0;
            // -1 means still playing. The first frame with an outcome makes it 0, and the loop
            // ends when it reaches 481, after 482 such frames in a row.
            int frames = 0, afterOutcome = -1;
            while (frames < MaxFramesPerLevel && !QuitSignals.Requested)
            {
                runtime.Frame(FrameTime);
                frames++;
                // A revive turns a loss back into play, so the outcome must hold for a while.
                if (Outcome() == "playing") afterOutcome = -1;
                else if (++afterOutcome > FramesAfterOutcome) break;
                if (OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed) break;
            }
            runtime.SendApplicationQuit();
            launch.Figures.Dispose();
            var figures = launch.Figures.Run;
            double peakMb = launch.Figures.PeakMemoryMb;
            batch.Add(figures);
            batchPeakMb = Math.Max(batchPeakMb, peakMb);
            var fields = new Dictionary<string, object?>();
            foreach (var (k, v) in PlayReport.Fields().Concat(LevelOutcomeReport.Fields())) fields[k] = v;
            // A failed set-up outranks the frame cap, and the cap outranks the reported outcome: a
            // level won at frame 71,900 reaches 72,000 before the outcome has held long enough and
            // is listed as "stuck".
            var row = new Dictionary<string, object?>
            {
                ["level"] = level,
                ["outcome"] = OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed ? "error" : frames >= MaxFramesPerLevel ? "stuck" : fields["outcome"],
                ["stars"] = fields["stars"],
                ["score"] = fields["score"],
                ["shots"] = fields["shots"],
                ["movesLeft"] = fields["movesLeft"],
                ["coinsEarned"] = (OrbitPop.Game.Progress.LoadedData.Data?.totalCoinCount ?? 0) - coinsBefore,
                ["gameSeconds"] = Math.Round(runtime.TimeState.time, 2),
                ["frames"] = figures.Frames,
            };
            foreach (var (k, v) in RunFigures.Fields(figures, peakMb)) row[k] = v;
            // Distinct lists a repeated message once, so the error count on the console is of
            // different messages.
            foreach (var (k, v) in new Dictionary<string, object?>
            {
                ["exceptions"] = runtime.ExceptionCount,
                ["errors"] = Log.Errors.Distinct().ToArray(),
            }) row[k] = v;
            rows.Add(row);
            Console.WriteLine($"level {level,3}: {row["outcome"],-7} stars {row["stars"]} shots {row["shots"],3} moves left {row["movesLeft"],3} coins +{row["coinsEarned"],-4} exceptions {row["exceptions"]} errors {((string[])row["errors"]!).Length}");
        }
        PrintSummary(rows);
        var run = new Dictionary<string, object?> { ["levels"] = $"{from}-{to}", ["frames"] = batch.Frames };
        foreach (var (k, v) in RunFigures.Fields(batch, batchPeakMb)) run[k] = v;
        Console.WriteLine($"whole run: {batch.Frames} frames, mean {run["meanFrameMs"]} ms, max {run["maxFrameMs"]} ms, max cpu {run["maxFrameCpuMs"]} ms, peak memory {run["peakMemoryMb"]} MB");
        if (o.ReportPath != null)
        {
            run["rows"] = rows;
            // A report that cannot be written gives 2, whatever the levels did.
            if (!GameLauncher.WriteReportFile(o.ReportPath, run)) return 2;
        }
        // A lost level is a valid result and leaves the code at 0; only exceptions, "error" and
        // "stuck" make it 1.
        return rows.Any(r => (int)r["exceptions"]! > 0 || (string)r["outcome"]! is "error" or "stuck") ? 1 : 0;
    }

    /// <summary>
    /// Read after each frame; First throws if the outcome field is absent.
    /// </summary>
    private static string Outcome() =>
        (string)LevelOutcomeReport.Fields().First(f => f.Key == "outcome").Value!;

    private static void PrintSummary(List<Dictionary<string, object?>> rows)
    {
        Console.WriteLine();
        Console.WriteLine("block      won   mean shots   mean moves left");
        foreach (var block in rows.GroupBy(r => ((int)r["level"]! - 1) / 50))
        {
            var list = block.ToList();
            double won = list.Count(r => (string)r["outcome"]! == "won") * 100.0 / list.Count;
            double shots = list.Average(r => Convert.ToDouble(r["shots"]));
            double moves = list.Average(r => Convert.ToDouble(r["movesLeft"]));
            // Rows are in level order, so the ends of the list are the lowest and highest level
            // played in the block.
            int first = (int)list[0]["level"]!, last = (int)list[^1]["level"]!;
            Console.WriteLine($"{first,3}-{last,-3}  {won,5:0}%  {shots,10:0.0}   {moves,15:0.0}");
        }
    }
}
