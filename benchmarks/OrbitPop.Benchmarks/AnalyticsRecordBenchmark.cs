using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Online.Analytics;

namespace OrbitPop.Benchmarks;

/// <summary>
/// What recording one analytics event costs the game thread: building its sink calls and
/// queuing them for the two file writers and the (offline) cloud queue. The files are written
/// on their own threads; each iteration waits for them afterwards, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Events)]
public class AnalyticsRecordBenchmark
{
    // Below the writers' waiting limit, so no line is dropped and every one costs its full queuing.
    public const int Events = 3000;

    private string _dataDir = "";

    [GlobalSetup]
    public void Open()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Application.SetDataDirectory(_dataDir);
        AnalyticsServices.Reset();
        AnalyticsServices.Enabled = true;
    }

    [IterationCleanup]
    public void WaitForWriters() => AnalyticsServices.Flush();

    [GlobalCleanup]
    public void Close()
    {
        AnalyticsServices.Reset();
        Application.SetDataDirectory(null);
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void BubbleShot() => AnalyticsServices.Record(AnalyticsEvents.BubbleShot(BubbleKind.Kinds.Red));

    [Benchmark]
    public void PowerUpUsed() => AnalyticsServices.Record(AnalyticsEvents.PowerUpUsed(31, "original_level31", "Bomb"));

    [Benchmark]
    public void LevelEnded() => AnalyticsServices.Record(AnalyticsEvents.LevelEnded(120, "original_level120", 48210));

    /// <summary>A quick figure in this process: microseconds per event over bursts of 50 (a busy frame).</summary>
    public static void RunHere(int bursts = 400)
    {
        var b = new AnalyticsRecordBenchmark();
        b.Open();
        for (int warm = 0; warm < 20; warm++) { b.BubbleShot(); b.PowerUpUsed(); }
        b.WaitForWriters();
        double worst = 0, sum = 0;
        for (int i = 0; i < bursts; i++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int e = 0; e < 50; e++) b.BubbleShot();
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            worst = Math.Max(worst, us);
            sum += us;
            // The writers catch up between frames, as in play.
            if (i % 50 == 49) b.WaitForWriters();
        }
        b.Close();
        Console.WriteLine($"analytics: mean {sum / bursts / 50:F3} us an event; slowest burst of 50 {worst:F1} us");
    }
}
