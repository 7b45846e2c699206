/*
 * Measures what predicting a bubble's landing costs, apart from the rest of a frame. LoadLevel
 * builds the play scene once, runs it for 240 frames and keeps the preview component and the
 * bubble on the shooter. Predict then calls the preview directly, without stepping the host, so
 * its calls see the same cluster.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Benchmarks;

/// <summary>
/// One landing preview (the cast, the landing rules, no landing) on level 40's cluster, from
/// aims all round it: what the preview adds to each frame's game update while the player aims.
/// </summary>
[MemoryDiagnoser]
[GameRuntimeJob(iterationCount: 10)]
public class LandingPreviewBenchmark
{
    /// <summary>
    /// Also the operations per invocation, so the reported time is for one preview, not the full
    /// circle.
    /// </summary>
    public const int Aims = 360;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orbitpop-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private LandingPreview? _preview;
    private OrbitPop.Game.Bubble.Bubble? _shot;

    [GlobalSetup]
    public void LoadLevel()
    {
        // Static game state is reset before the save data is set, and both come before the scene
        // loads.
        JitWarmUp.RunNow();
        Application.SetDataDirectory(_dataDir);
        Log.MinimumLevel = LogLevel.Error;
        SaveSystem.WriteInBackground = true;
        AutoplayBenchmark.ResetGame();
        GameMainInputWiring.AutoplayEnabled = false;
        LoadedData.Data = new SaveData { currentLevel = 40, maxLevel = 41 };
        _host = new HeadlessHost(seed: 0, frameTime: 1f / 60f);
        _host.RegisterScene(GameMainScene.Name, GameMainScene.Build);
        _host.LoadScene(GameMainScene.Name);
        _host.Step(240);
        _preview = GameObject.FindObjectOfType<LandingPreview>() ?? throw new InvalidOperationException("no landing preview in the play scene");
        _shot = _preview.shooter?.BubbleOnShooter ?? throw new InvalidOperationException("no bubble on the shooter");
    }

    [Benchmark(OperationsPerInvoke = Aims)]
    public int Predict()
    {
        int landed = 0;
        for (int i = 0; i < Aims; i++)
        {
            // Aims are one degree apart, on a circle of radius 10. At i = 0 the shot starts at (0,
            // -10) and points along about (-0.05, 1), so it passes about 0.5 units from the
            // origin.
            float a = i * MathF.Tau / Aims;
            var from = new Vector3(MathF.Sin(a) * 10f, -MathF.Cos(a) * 10f, 0f);
            var up = new Vector3(-MathF.Sin(a + 0.05f), MathF.Cos(a + 0.05f), 0f);
            if (_preview!.Predict(_shot!, from, up)) landed++;
        }
        return landed;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        SaveSystem.Flush();
        Actions.ResetAll();
    }
}
