using BenchmarkDotNet.Running;

namespace OrbitPop.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // "trace-show" / "trace-autoplay [ms]": runs that benchmark's iterations in this process and
        // prints every slow frame (over 2 or 3 ms, or over ms) with its phases, to find what a slow frame spends its time on.
        // "update-vs-aether [N]": the update-against-Aether iterations (4, or N) in this process, for a quick figure.
        // "allocation-sites [N]": the update-against-Aether iterations traced in a child process; the N (40) sites that allocate most in play, by type and method.
        // "analytics": bursts of 50 analytics events recorded on this thread, for a quick figure.
        // "power-up-hud": play frames with and without the power-ups, in this process, for a quick figure.
        // "progress-frame": play frames with and without the daily reward clock, achievements and tutorial pieces, likewise.
        // "fresh-start [runs] [OrbitPop.dll] [other OrbitPop.dll]": fresh processes of the built game: the first title frame, and the largest levels' set-up and slowest play frame; with a second game (an unchanged build), the two take turns.
        switch (args)
        {
            case ["trace-show", ..]:
                LevelCompleteShowBenchmark.Trace(runs: 8, slowMs: 2);
                return;
            case ["allocation-sites", var count, ..] when int.TryParse(count, out int n) && n > 0:
                AllocationSites.RunHere(top: n);
                return;
            case ["allocation-sites", ..]:
                AllocationSites.RunHere(top: 40);
                return;
            case ["update-vs-aether", var runs, ..] when int.TryParse(runs, out int n) && n > 0:
                UpdateAgainstAetherBenchmark.RunHere(runs: n); // more runs for a profiler's samples
                return;
            case ["update-vs-aether", ..]:
                UpdateAgainstAetherBenchmark.RunHere(runs: 4);
                return;
            case ["power-up-hud", ..]:
                PowerUpHudBenchmark.RunHere(runs: 3);
                return;
            case ["progress-frame", ..]:
                ProgressFrameBenchmark.RunHere(runs: 3);
                return;
            case ["analytics", ..]:
                AnalyticsRecordBenchmark.RunHere();
                return;
            case ["fresh-start", ..]:
                FreshStartRuns.RunHere(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7, args.Length > 2 ? args[2] : null, args.Length > 3 ? args[3] : null);
                return;
            case ["trace-autoplay", var ms, ..] when double.TryParse(ms, System.Globalization.CultureInfo.InvariantCulture, out double slowMs) && slowMs > 0:
                AutoplayBenchmark.Trace(runs: 5, slowMs: slowMs);
                return;
            case ["trace-autoplay", ..]:
                AutoplayBenchmark.Trace(runs: 5, slowMs: 3);
                return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
