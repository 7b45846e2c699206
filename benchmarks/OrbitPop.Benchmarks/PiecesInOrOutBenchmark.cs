using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Play frames of one level with the shooter orbiting, once with some of the scene's pieces in and
/// once with them taken out after the build: the difference is what those pieces add to a frame.
/// A subclass names the level, the record it starts from and the pieces.
/// </summary>
public abstract class PiecesInOrOutBenchmark
{
    public const int Frames = 1200;
    private const int WarmFrames = 120;
    private const float FrameTime = 1f / 60f;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private readonly FrameStats _stats = new();
    private HeadlessHost? _host;

    [Params(true, false)]
    public bool WithPieces { get; set; }

    protected abstract string What { get; }

    protected abstract int Level { get; }

    /// <summary>The record the level starts from, and anything else to set before the scene loads.</summary>
    protected abstract SaveData Prepare();

    /// <summary>Takes the measured pieces out of the built scene.</summary>
    protected abstract void RemovePieces();

    /// <summary>Resets what <see cref="Prepare"/> set up beyond the game's shared reset.</summary>
    protected virtual void ResetExtra() { }

    [GlobalSetup]
    public void WarmUp() => JitWarmUp.RunNow();

    [IterationSetup]
    public void LoadLevel()
    {
        Application.SetDataDirectory(_dataDir);
        Log.MinimumLevel = LogLevel.Error;
        SaveSystem.WriteInBackground = true;
        AutoplayBenchmark.ResetGame();
        ResetExtra();
        GameMainInputWiring.AutoplayEnabled = false;
        _host = new HeadlessHost(seed: 0, frameTime: FrameTime);
        LoadedData.Data = Prepare();
        _host.RegisterScene(GameMainScene.Name, GameMainScene.Build);
        _host.LoadScene(GameMainScene.Name);
        _host.Step(2);
        if (OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed) throw new InvalidOperationException($"level {Level} was not built: " + OrbitPop.Game.Bubble.TiledLevelInitializer.SetupError);
        if (!WithPieces) RemovePieces();
        _host.Step(WarmFrames);
        Settle.Heap();
        _stats.BeginIteration();
    }

    [Benchmark]
    public int PlayFrames()
    {
        for (int i = 0; i < Frames; i++) _stats.Frame(_host!.Runtime, FrameTime);
        return RevolvingShooter.RemainingMovesCount;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        SaveSystem.Flush();
        Actions.ResetAll();
        ResetExtra();
    }

    [GlobalCleanup]
    public void Print() => _stats.Print($"level {Level} play frames, {What} {(WithPieces ? "in" : "out")}, {Frames} frames per iteration");

    /// <summary>Both cases in this process, for a quick figure without BenchmarkDotNet's runs.</summary>
    protected static void RunHere<T>(int runs) where T : PiecesInOrOutBenchmark, new()
    {
        foreach (bool with in new[] { true, false, true, false })
        {
            var bench = new T { WithPieces = with };
            bench.WarmUp();
            for (int i = 0; i < runs; i++)
            {
                bench.LoadLevel();
                bench.PlayFrames();
                bench.Cleanup();
            }
            bench.Print();
        }
    }
}
