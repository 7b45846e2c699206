using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Benchmarks;

/// <summary>The level-select map as the benchmarks open it: a fresh run's map scene for a player at level 150.</summary>
internal static class MapScene
{
    public static HeadlessHost Open(string dataDir)
    {
        Application.SetDataDirectory(dataDir);
        Actions.ResetAll();
        ShellStatics.Reset();
        var data = new SaveData { maxLevel = 150, currentLevel = 150 };
        for (int i = 1; i <= 150; i++) data.levelDataList.Add(new LevelData(i, i % 4, 0));
        LoadedData.Data = data;
        var host = new HeadlessHost(seed: 1, frameTime: 1f / 60f);
        SceneCatalog.RegisterAll(host.Runtime);
        return host;
    }
}

/// <summary>Building the map once: 300 level buttons, their zigzag, the 30 themed bands and the start-up scroll.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class MapBuildBenchmark
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    [IterationSetup]
    public void Open() => _host = MapScene.Open(_dataDir);

    [Benchmark]
    public int BuildMap()
    {
        // Built, banded, scrolled, and the buttons in view given their look.
        _host!.LoadScene(LevelDesignNewScene.Name).Step(4);
        if (BackgroundManager.backgrounds.Count != 30) throw new InvalidOperationException("the bands were not built");
        return MapMovement.Instance?.buttons?.buttons.Length ?? 0;
    }

    [IterationCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>
/// One map frame while it scrolls at full speed (150 canvas units a frame, end to end and back):
/// culling switches buttons on and off, the fixed controls change theme, the panels hide.
/// </summary>
[MemoryDiagnoser]
public class MapScrollFrameBenchmark
{
    private const float StepPerFrame = 150f;  // canvas units: 9,000 a second at 60 frames a second
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;
    private RectTransform _content = null!;
    private ScrollRect _scroll = null!;
    private float _lowest;
    private float _direction = -1f;

    [GlobalSetup]
    public void Setup()
    {
        _host = MapScene.Open(_dataDir);
        _host.LoadScene(LevelDesignNewScene.Name).Step(10);
        _content = MapMovement.Instance!.scrollTransform!;
        _scroll = _content.gameObject.GetComponentInParent<ScrollRect>()!;
        _lowest = -(_content.sizeDelta.Y - MapLayout.ViewHeight(MapMovement.Instance.view));
        // Two passes over the whole map first, so every button has had its first frame.
        int frames = (int)(-_lowest / StepPerFrame) * 4;
        for (int i = 0; i < frames; i++) ScrollFrame();
    }

    [Benchmark]
    public void ScrollFrame()
    {
        float y = _content.anchoredPosition.Y + _direction * StepPerFrame;
        if (y < _lowest || y > 0f)
        {
            _direction = -_direction;
            y = Math.Clamp(y, _lowest, 0f);
        }
        _content.anchoredPosition = new Vector2(0f, y);
        // Reported as a fling, so the side panels stay hidden as they would.
        _scroll.velocity = new Vector2(0f, _direction * StepPerFrame * 60f);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
