using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// Counts what happened in the level being played, for the command line's report: shots,
/// pops and drops.
/// </summary>
public static class PlayReport
{
    private static bool _attached;

    public static int Shots { get; private set; }
    public static int Popped { get; private set; }
    public static int Dropped { get; private set; }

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
    }

    public static IReadOnlyList<KeyValuePair<string, object?>> Fields() =>
    [
        new("shots", Shots),
        new("popped", Popped),
        new("dropped", Dropped),
        new("movesLeft", RevolvingShooter.RemainingMovesCount),
    ];
}
