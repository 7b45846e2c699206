using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Grid;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Building the cluster of square custom maps full of bubbles, up to the largest map the reader
/// takes: the time per bubble should stay flat as the side doubles (set-up linear in the bubbles).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class BigMapSetupBenchmark
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private string _map = "";

    [Params(16, 32, LevelMapReader.MaxSide)]
    public int Side { get; set; }

    [GlobalSetup]
    public void Setup() => _map = SquareMap(Side);

    [IterationSetup]
    public void LoadScene()
    {
        _host = LargestLevel.LoadPlayScene(_dataDir);
        TiledLevelInitializer.MapOverrideText = _map;
    }

    [Benchmark]
    public int BuildSquareCluster()
    {
        _host!.Step();
        return BubbleManager.Instance!.GetBubblesInGrid().Count;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        TiledLevelInitializer.MapOverrideText = null;
    }

    /// <summary>A side x side map of plain bubbles (seeded colours) round a centre in the middle.</summary>
    public static string SquareMap(int side)
    {
        var random = new Random(side);
        var b = new StringBuilder();
        b.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        b.Append($"<map width=\"{side}\" height=\"{side}\" tilewidth=\"64\" tileheight=\"56\" staggeraxis=\"y\" staggerindex=\"odd\">\n");
        b.Append($" <layer name=\"Bubbles\" width=\"{side}\" height=\"{side}\">\n  <data encoding=\"csv\">\n");
        for (int r = 0; r < side; r++)
        {
            for (int c = 0; c < side; c++) b.Append(r == side / 2 && c == side / 2 ? 1 : random.Next(2, 7)).Append(',');
            b.Append('\n');
        }
        b.Append("</data>\n </layer>\n</map>\n");
        return b.ToString();
    }
}
