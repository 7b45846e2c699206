using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Play frames of level 40 with the shooter orbiting, with the power-up buttons, counts and their
/// handlers in the scene and with all of that taken out after the build: the difference of the
/// two is what the power-ups add to a frame's game update.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 6)]
public class PowerUpHudBenchmark
{
    public const int Frames = 1200;
    private const int WarmFrames = 120;
    private const float FrameTime = 1f / 60f;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private readonly FrameStats _stats = new();
    private HeadlessHost? _host;

    [Params(true, false)]
    public bool WithPowerUps { get; set; }

    [GlobalSetup]
    public void WarmUp() => JitWarmUp.RunNow();

    [IterationSetup]
    public void LoadLevel()
    {
        Application.SetDataDirectory(_dataDir);
        Log.MinimumLevel = LogLevel.Error;
        SaveSystem.WriteInBackground = true;
        AutoplayBenchmark.ResetGame();
        GameMainInputWiring.AutoplayEnabled = false;
        // Every power-up unlocked and held; a level passed before, so no unlock pop-up.
        LoadedData.Data = new SaveData
        {
            currentLevel = 40, maxLevel = 41,
            freezeSpecialBubbleCount = 3, rainbowSpecialBubbleCount = 3, bombSpecialBubbleCount = 3, shrinkSpecialBubbleCount = 3,
        };
        _host = new HeadlessHost(seed: 0, frameTime: FrameTime);
        _host.RegisterScene(GameMainScene.Name, GameMainScene.Build);
        _host.LoadScene(GameMainScene.Name);
        _host.Step(2);
        if (OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed) throw new InvalidOperationException("level 40 was not built: " + OrbitPop.Game.Bubble.TiledLevelInitializer.SetupError);
        if (!WithPowerUps) RemovePowerUps();
        _host.Step(WarmFrames);
        Settle.Heap();
        _stats.BeginIteration();
    }

    private static void RemovePowerUps()
    {
        foreach (var name in new[] { "Power Up System", "Freeze Overlay", GameMainPowerUpWiring.BuyPanelName })
            if (GameObject.Find(name) is { } go) GameObject.Destroy(go);
        foreach (var type in PowerUpCatalog.All)
        {
            if (GameObject.Find(GameMainPowerUpWiring.ButtonName(type)) is { } button) GameObject.Destroy(button);
            if (GameObject.Find(PowerUpCatalog.Title(type) + " Unlock Panel") is { } panel) GameObject.Destroy(panel);
        }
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
    }

    [GlobalCleanup]
    public void Print() => _stats.Print($"level 40 play frames, power-ups {(WithPowerUps ? "in" : "out")}, {Frames} frames per iteration");

    /// <summary>Both cases in this process, for a quick figure without BenchmarkDotNet's runs.</summary>
    public static void RunHere(int runs)
    {
        foreach (bool with in new[] { true, false, true, false })
        {
            var bench = new PowerUpHudBenchmark { WithPowerUps = with };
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
