using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Benchmarks;

/// <summary>The largest built-in level, found by parsing every shipped map.</summary>
internal static class LargestLevel
{
    public static readonly (int Level, int Bubbles) Value = Find();

    private static (int, int) Find()
    {
        var best = (Level: 1, Bubbles: 0);
        for (int level = 1; level <= Parameters.TotalLevels; level++)
        {
            int count = LevelMapReader.Read(Resources.LoadText(LevelMapReader.GetBuiltInMapPath(level))!).Cells.Count;
            if (count > best.Bubbles) best = (level, count);
        }
        return best;
    }

    /// <summary>A host with the play scene of the largest level (or of <paramref name="level"/>) loaded, not yet run.</summary>
    public static HeadlessHost LoadPlayScene(string dataDir, int? level = null)
    {
        Application.SetDataDirectory(dataDir);
        Actions.ResetAll();
        BubbleManager.Instance = null;
        HandleBubbleGroups.ResetStatics();
        TiledLevelInitializer.ResetStatics();
        LoadedData.Data = new SaveData { currentLevel = level ?? Value.Level };
        var host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Runtime);
        host.LoadScene(GameMainScene.Name);
        return host;
    }
}

/// <summary>
/// Building the largest cluster: the play scene's first frame reads the map, takes every bubble
/// from the pool, links it, draws its lines and finds the groups. The scene (and its pools) is
/// made before each measured frame.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 15, warmupCount: 3)] // the game's compiler settings: no tiers to climb
public class ClusterBuildBenchmark
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup() => Console.WriteLine($"// largest level: {LargestLevel.Value.Level} with {LargestLevel.Value.Bubbles} bubbles");

    [IterationSetup]
    public void LoadScene() => _host = LargestLevel.LoadPlayScene(_dataDir);

    [Benchmark]
    public int BuildLargestCluster()
    {
        _host!.Step();
        return BubbleManager.Instance!.GetBubblesInGrid().Count;
    }

    [IterationCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>One frame (one 0.02 s physics step included) of the largest cluster, fully asleep.</summary>
[MemoryDiagnoser]
public class AsleepClusterFrameBenchmark
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LargestLevel.LoadPlayScene(_dataDir);
        _host.Step(30); // built, densities applied, settled
    }

    [Benchmark]
    public void SteadyStateFrame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
