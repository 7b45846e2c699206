using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// Counts what happened in the level being played, for the command line's report: shots,
/// pops, drops, and the game update's frame times (engine plus game code, no drawing).
/// </summary>
public static class PlayReport
{
    private static bool _attached;
    private static double _frameSecondsSum;
    private static int _frameSamples;
    private static bool _skipNext;

    public static int Shots { get; private set; }
    public static int Popped { get; private set; }
    public static int Dropped { get; private set; }
    public static double MaxFrameSeconds { get; private set; }
    public static double MeanFrameSeconds => _frameSamples == 0 ? 0 : _frameSecondsSum / _frameSamples;

    /// <summary>Subscribes once per process; the counts restart whenever a level is built.</summary>
    public static void Attach()
    {
        if (_attached) return;
        _attached = true;
        Actions.LevelCreated.Subscribe(Reset);
        Actions.BubbleShootStarted.Subscribe(_ => Shots++);
        Actions.BubblePopping.Subscribe(_ => Popped++);
        Actions.BubbleDropping.Subscribe(_ => Dropped++);
    }

    public static void Reset()
    {
        Shots = Popped = Dropped = 0;
        _frameSecondsSum = 0;
        _frameSamples = 0;
        MaxFrameSeconds = 0;
        _skipNext = true; // the frame that built the level is set-up, not play
    }

    /// <summary>Called by the host after each frame with the update time it measured.</summary>
    public static void SampleFrame(double updateSeconds)
    {
        if (_skipNext) { _skipNext = false; return; }
        _frameSecondsSum += updateSeconds;
        _frameSamples++;
        if (updateSeconds > MaxFrameSeconds) MaxFrameSeconds = updateSeconds;
    }

    public static IReadOnlyList<KeyValuePair<string, object?>> Fields() =>
    [
        new("shots", Shots),
        new("popped", Popped),
        new("dropped", Dropped),
        new("movesLeft", RevolvingShooter.RemainingMovesCount),
        new("meanFrameMs", Math.Round(MeanFrameSeconds * 1000, 3)),
        new("maxFrameMs", Math.Round(MaxFrameSeconds * 1000, 3)),
    ];
}
