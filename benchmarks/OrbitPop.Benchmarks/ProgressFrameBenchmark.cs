using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.Achievement;
using OrbitPop.Game.Core;
using OrbitPop.Game.DailyReward;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Play frames of level 12 with the shooter orbiting, with the daily reward clock, the
/// achievement counter, the tutorial handler, the swipe prompt's timer and the banner in the run,
/// and with all of them taken out after the build: the difference is what they add to a frame.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 6)]
public class ProgressFrameBenchmark
{
    public const int Frames = 1200;
    private const int WarmFrames = 120;
    private const float FrameTime = 1f / 60f;
    private static readonly string[] Pieces = ["Daily Reward Time Manager", "Achievement Event Manager", "Tutorial Handler", "In Game Prompt Manager", "Swipe Prompt", "Achievement Banner Holder"];
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private readonly FrameStats _stats = new();
    private HeadlessHost? _host;

    [Params(true, false)]
    public bool WithProgress { get; set; }

    [GlobalSetup]
    public void WarmUp() => JitWarmUp.RunNow();

    [IterationSetup]
    public void LoadLevel()
    {
        Application.SetDataDirectory(_dataDir);
        Log.MinimumLevel = LogLevel.Error;
        SaveSystem.WriteInBackground = true;
        AutoplayBenchmark.ResetGame();
        DailyRewardTimeManager.ResetStatics();
        AchievementEventManager.Instance = null;
        GameMainInputWiring.AutoplayEnabled = false;
        LoadedData.Data = new SaveData { currentLevel = 12, maxLevel = 13, quitTime = new DateAndTime(new DateTime(2026, 12, 24, 10, 0, 0)) };
        _host = new HeadlessHost(seed: 0, frameTime: FrameTime);
        GameClock.SetNow(new DateTime(2026, 12, 24, 11, 0, 0));
        new GameObject(Pieces[0]).AddComponent<DailyRewardTimeManager>();
        new GameObject(Pieces[1]).AddComponent<AchievementEventManager>();
        _host.RegisterScene(GameMainScene.Name, GameMainScene.Build);
        _host.LoadScene(GameMainScene.Name);
        _host.Step(2);
        if (OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed) throw new InvalidOperationException("level 12 was not built: " + OrbitPop.Game.Bubble.TiledLevelInitializer.SetupError);
        if (!WithProgress)
            foreach (var name in Pieces)
                if (GameObject.Find(name) is { } go) GameObject.Destroy(go);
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
        DailyRewardTimeManager.ResetStatics();
        AchievementEventManager.Instance = null;
    }

    [GlobalCleanup]
    public void Print() => _stats.Print($"level 12 play frames, progress pieces {(WithProgress ? "in" : "out")}, {Frames} frames per iteration");

    /// <summary>Both cases in this process, for a quick figure without BenchmarkDotNet's runs.</summary>
    public static void RunHere(int runs)
    {
        foreach (bool with in new[] { true, false, true, false })
        {
            var bench = new ProgressFrameBenchmark { WithProgress = with };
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
