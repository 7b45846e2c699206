using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Desktop;

/// <summary>
/// The frame figures of a run for <c>--report</c>: every frame's work but drawing (end-of-frame work
/// and scene loads included), over the whole run and over each level built in it (from the frame
/// that builds it), with the process's peak resident memory over each.
/// </summary>
public sealed class RunFigures : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<Dictionary<string, object?>> _levels = new();
    private FrameTally _run;
    private FrameTally _level;
    private int? _levelNumber;
    private double _runPeakMb;
    private bool _loadingFrame;

    public RunFigures(Runtime runtime)
    {
        _runtime = runtime;
        runtime.UpdateMeasured += OnFrame;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        Actions.LevelCreated.Subscribe(OnLevelCreated);
    }

    public FrameTally Run => _run;

    /// <summary>Megabytes of the process's peak resident memory over the run so far.</summary>
    public double PeakMemoryMb => Math.Max(_runPeakMb, ProcessMemory.PeakResidentMb());

    private void OnFrame(double seconds)
    {
        _run.Add(seconds, _runtime.LastFrameCpuSeconds, _loadingFrame);
        if (_levelNumber != null) _level.Add(seconds, _runtime.LastFrameCpuSeconds, _loadingFrame);
        _loadingFrame = false;
    }

    private void OnSceneLoaded(Scene scene) => _loadingFrame = true;

    private void OnLevelCreated()
    {
        _loadingFrame = true;
        FinishLevel();
        _levelNumber = LoadedData.Data?.currentLevel ?? 0;
        _level = default;
        // Each level gets its own peak where the system can set it back; the run's is kept here meanwhile.
        _runPeakMb = Math.Max(_runPeakMb, ProcessMemory.PeakResidentMb());
        ProcessMemory.ResetPeak();
    }

    private void FinishLevel()
    {
        if (_levelNumber is not int level) return;
        var row = new Dictionary<string, object?> { ["level"] = level, ["frames"] = _level.Frames };
        foreach (var (k, v) in Fields(_level, ProcessMemory.PeakResidentMb())) row[k] = v;
        _levels.Add(row);
        _levelNumber = null;
    }

    /// <summary>Closes the level being played; the figures of every level built in the run.</summary>
    public IReadOnlyList<Dictionary<string, object?>> Levels()
    {
        FinishLevel();
        return _levels;
    }

    /// <summary>The report's names for a stretch's figures.</summary>
    public static IEnumerable<KeyValuePair<string, object?>> Fields(in FrameTally tally, double peakMemoryMb) =>
    [
        new("meanFrameMs", Math.Round(tally.MeanSeconds * 1000, 3)),
        new("maxFrameMs", Math.Round(tally.MaxSeconds * 1000, 3)),
        new("maxFrameCpuMs", ThreadCpuClock.IsAvailable ? Math.Round(tally.MaxCpuSeconds * 1000, 3) : null),
        new("maxPlayFrameCpuMs", ThreadCpuClock.IsAvailable ? Math.Round(tally.MaxPlayCpuSeconds * 1000, 3) : null),
        new("loadFrames", tally.LoadFrames),
        new("maxLoadFrameMs", Math.Round(tally.MaxLoadSeconds * 1000, 3)),
        new("maxLoadFrameCpuMs", ThreadCpuClock.IsAvailable ? Math.Round(tally.MaxLoadCpuSeconds * 1000, 3) : null),
        new("peakMemoryMb", Math.Round(peakMemoryMb, 1)),
    ];

    public void Dispose()
    {
        _runtime.UpdateMeasured -= OnFrame;
        _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Actions.LevelCreated.Unsubscribe(OnLevelCreated);
    }
}
