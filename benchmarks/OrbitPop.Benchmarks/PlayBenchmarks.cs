using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Per-frame update times (engine plus game code, no drawing, as <see cref="Runtime.LastUpdateSeconds"/>)
/// and allocations, kept across a benchmark's iterations. A mean hides the spikes, so the
/// summary printed at the end gives the max too, for the first iteration (first use of every
/// code path in the process) and for the later ones apart.
/// </summary>
internal static class Settle
{
    /// <summary>Starts an iteration on a clean heap, as a level in the game starts on a fresh scene,
    /// rather than paying for the scenes of earlier iterations.</summary>
    public static void Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}

/// <summary>Prints the slow frames of benchmark iterations run in this process, with their phases.</summary>
internal static class SlowFrames
{
    public static void Trace(int runs, double slowMs, Action setUp, Func<Runtime> runtimeOf, Action body, Action cleanUp)
    {
        for (int run = 1; run <= runs; run++)
        {
            setUp();
            _ = new SlowFrameProbe(runtimeOf(), slowMs, Console.WriteLine) { Prefix = $"run {run} " };
            body();
            cleanUp();
        }
    }
}

internal sealed class FrameStats(int firstIterations = 1)
{
    private readonly List<double> _firstMs = new();
    private readonly List<double> _laterMs = new();
    private long _bytes;
    private int _iterations;

    public int Iterations => _iterations;

    public void BeginIteration() => _iterations++;

    /// <summary>Runs one frame and records it.</summary>
    public void Frame(Runtime runtime, float frameTime)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Frame(frameTime);
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        (_iterations <= firstIterations ? _firstMs : _laterMs).Add(runtime.LastUpdateSeconds * 1000);
    }

    public void Print(string what)
    {
        int frames = _firstMs.Count + _laterMs.Count;
        if (frames == 0) return;
        Console.WriteLine($"// {what}: {frames} frames over {_iterations} iterations, {(double)_bytes / frames:F0} B/frame allocated");
        Console.WriteLine($"//   first {(firstIterations == 1 ? "iteration" : $"{firstIterations} iterations")}: {Describe(_firstMs)}");
        Console.WriteLine($"//   later iterations: {Describe(_laterMs)}");
    }

    private static string Describe(List<double> ms)
    {
        if (ms.Count == 0) return "none";
        var sorted = ms.Order().ToArray();
        return $"mean {ms.Average():F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, max {sorted[^1]:F3} ms, frames over 4 ms: {ms.Count(m => m > 4)}";
    }
}

/// <summary>
/// Autoplay on level 300, as the command line's <c>--headless --autoplay --level 300</c> plays it
/// (60 frames a second). The frame that builds the level is not counted.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 4)]
public class AutoplayBenchmark
{
    [GlobalSetup]
    public void WarmUp() => JitWarmUp.RunNow(); // the game compiles its code ahead (or at start-up) too

    public const int Frames = 6000;
    private const float FrameTime = 1f / 60f;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private readonly FrameStats _stats = new();
    private HeadlessHost? _host;

    [IterationSetup]
    public void LoadLevel()
    {
        Application.SetDataDirectory(_dataDir);
        Log.MinimumLevel = LogLevel.Error; // as the game runs outside verbose mode
        SaveSystem.WriteInBackground = true; // as the game writes its saves
        ResetGame();
        LoadedData.Data = null;
        _host = new HeadlessHost(seed: 0, frameTime: FrameTime);
        SceneCatalog.RegisterAll(_host.Runtime);
        GameMainInputWiring.AutoplayEnabled = true;
        StartScene.LevelOverride = 300;
        _host.Runtime.Scenes.LoadSceneNow(SceneCatalog.FirstScene(_host.Runtime));
        _host.Step(2); // the start scene opens the level, then the level is built
        Settle.Heap();
        _stats.BeginIteration();
    }

    [Benchmark]
    public int AutoplayLevel300()
    {
        for (int i = 0; i < Frames; i++) _stats.Frame(_host!.Runtime, FrameTime);
        return RevolvingShooter.RemainingMovesCount;
    }

    /// <summary>The level's host once <see cref="LoadLevel"/> ran.</summary>
    internal HeadlessHost Host => _host!;

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        SaveSystem.Flush();
    }

    [GlobalCleanup]
    public void Print() => _stats.Print($"autoplay level 300, {Frames} frames per iteration");

    /// <summary>Plays <paramref name="runs"/> iterations and prints each frame slower than <paramref name="slowMs"/>.</summary>
    public static void Trace(int runs, double slowMs)
    {
        var bench = new AutoplayBenchmark();
        bench.WarmUp();
        SlowFrames.Trace(runs, slowMs, bench.LoadLevel, () => bench._host!.Runtime, () => bench.AutoplayLevel300(), bench.Cleanup);
        bench.Print();
    }

    internal static void ResetGame()
    {
        Actions.ResetAll();
        BubbleManager.Instance = null;
        HandleBubbleGroups.ResetStatics();
        TiledLevelInitializer.ResetStatics();
    }
}

/// <summary>
/// The level-complete show with 30 moves left: 30 bonus bubbles fly off and each pays a coin, then
/// the counter counts up. Started the way the level's end starts it. The iterations take the two
/// finales in turn (stream, burst), so the first two are each finale's first run.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 8)]
public class LevelCompleteShowBenchmark
{
    public const int MovesLeft = 30;
    private const float FrameTime = 1f / 60f;
    private const int MaxFrames = 60 * 30;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private readonly FrameStats _stats = new(firstIterations: 2);
    private HeadlessHost? _host;

    [GlobalSetup]
    public void WarmUp() => JitWarmUp.RunNow(); // the game compiles its code ahead (or at start-up) too

    [IterationSetup]
    public void LoadLevel()
    {
        Log.MinimumLevel = LogLevel.Error; // as the game runs outside verbose mode
        SaveSystem.WriteInBackground = true; // as the game writes its saves
        // The show plays over a cleared anchor; the first level's small cluster stands in for it
        // (a big cluster on the anchor would make the centre's shake move hundreds of colliders).
        _host = LargestLevel.LoadPlayScene(_dataDir, level: 1);
        _host.Step(30); // built and settled
        RevolvingShooter.RemainingMovesCount = MovesLeft;
        LevelCompletePointScreen.instance!.HandlePoints();
        LevelCompleteCoinTweens.Instance!.ForceStream = _stats.Iterations % 2 == 0;
        Settle.Heap();
        _stats.BeginIteration();
    }

    [Benchmark]
    public int LevelCompleteShow30MovesLeft()
    {
        var show = LevelCompleteCoinTweens.Instance!;
        show.StartLevelCompleteShow();
        int frames = 0;
        while (!show.isFinished && frames++ < MaxFrames) _stats.Frame(_host!.Runtime, FrameTime);
        if (!show.isFinished) throw new InvalidOperationException("the level-complete show did not finish");
        return show.BonusCoins;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        SaveSystem.Flush();
    }

    [GlobalCleanup]
    public void Print() => _stats.Print($"level-complete show, {MovesLeft} moves left");

    /// <summary>Runs the show <paramref name="runs"/> times and prints each frame slower than <paramref name="slowMs"/>.</summary>
    public static void Trace(int runs, double slowMs)
    {
        var bench = new LevelCompleteShowBenchmark();
        bench.WarmUp();
        SlowFrames.Trace(runs, slowMs, bench.LoadLevel, () => bench._host!.Runtime, () => bench.LevelCompleteShow30MovesLeft(), bench.Cleanup);
        bench.Print();
    }
}

/// <summary>
/// One launch, iterations of one call each, measured as they come, in a process with the game's
/// runtime settings: the game's build switches tiered re-compilation off (and profile-guided
/// re-jits), so the benchmark's process does too.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GameRuntimeJobAttribute(int iterationCount, int warmupCount = 0) : JobConfigBaseAttribute(
    Job.Default
        .WithStrategy(RunStrategy.Monitoring)
        .WithLaunchCount(1)
        .WithWarmupCount(warmupCount)
        .WithIterationCount(iterationCount)
        .WithInvocationCount(1)
        .WithUnrollFactor(1)
        .WithEnvironmentVariables(
            new EnvironmentVariable("DOTNET_TieredCompilation", "0"),
            new EnvironmentVariable("DOTNET_TieredPGO", "0")));

/// <summary>
/// The same autoplay on level 300, with each frame's game update (all of its work but drawing)
/// timed beside the bare Aether step it contains (the world's own step, none of the bridge's
/// work around it): the summary gives both means and their ratio, and the bytes allocated per
/// frame by Aether apart from those of the game and engine.
/// </summary>
[GameRuntimeJob(iterationCount: 4)]
public class UpdateAgainstAetherBenchmark
{
    private const float FrameTime = 1f / 60f;
    private readonly AutoplayBenchmark _level = new();
    private double _updateSeconds, _aetherSeconds, _maxCpuSeconds;
    private long _bytes, _aetherBytes, _frames;
    private readonly double[] _phaseSeconds = new double[(int)FramePhase.Count];
    private readonly long[] _phaseBytes = new long[(int)FramePhase.Count];

    [GlobalSetup]
    public void WarmUp() => _level.WarmUp();

    [IterationSetup]
    public void LoadLevel()
    {
        _level.LoadLevel();
        _level.Host.Runtime.MeasurePhases = true;
    }

    [Benchmark]
    public int UpdateAndAetherStepLevel300()
    {
        var runtime = _level.Host.Runtime;
        for (int i = 0; i < AutoplayBenchmark.Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(FrameTime);
            _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _aetherBytes += runtime.PhaseBytes[(int)FramePhase.PhysicsStep];
            _updateSeconds += runtime.LastFrameSeconds;
            _aetherSeconds += runtime.PhaseSeconds[(int)FramePhase.PhysicsStep];
            _maxCpuSeconds = Math.Max(_maxCpuSeconds, runtime.LastFrameCpuSeconds);
            for (int p = 0; p < _phaseSeconds.Length; p++)
            {
                _phaseSeconds[p] += runtime.PhaseSeconds[p];
                _phaseBytes[p] += runtime.PhaseBytes[p];
            }
            _frames++;
        }
        return RevolvingShooter.RemainingMovesCount;
    }

    [IterationCleanup]
    public void Cleanup() => _level.Cleanup();

    [GlobalCleanup]
    public void Print()
    {
        if (_frames == 0) return;
        double update = _updateSeconds / _frames * 1000, aether = _aetherSeconds / _frames * 1000;
        Console.WriteLine($"// game update against the bare Aether step, level 300 autoplay, {_frames} frames: " +
            $"update mean {update:F4} ms, Aether step mean {aether:F4} ms per frame, ratio {update / aether:F2}; " +
            $"slowest frame's CPU {_maxCpuSeconds * 1000:F3} ms; " +
            $"allocated per frame: game and engine {(double)(_bytes - _aetherBytes) / _frames:F1} B, Aether {(double)_aetherBytes / _frames:F1} B");
        Console.WriteLine("//   by phase, µs per frame: " + string.Join(", ",
            _phaseSeconds.Select((sec, p) => $"{(FramePhase)p} {sec / _frames * 1e6:F1}")));
        Console.WriteLine("//   by phase, B per frame: " + string.Join(", ",
            _phaseBytes.Select((b, p) => $"{(FramePhase)p} {(double)b / _frames:F1}")));
    }

    /// <summary>Runs the iterations in this process and prints the summary (no BenchmarkDotNet).</summary>
    public static void RunHere(int runs)
    {
        var bench = new UpdateAgainstAetherBenchmark();
        bench.WarmUp();
        for (int run = 0; run < runs; run++)
        {
            bench.LoadLevel();
            bench.UpdateAndAetherStepLevel300();
            bench.Cleanup();
        }
        bench.Print();
    }
}
