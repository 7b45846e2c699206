using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// Every transition of the bubble state machine, and the behaviour of each state that has one.
/// A trigger without a row for the current state is ignored.
/// </summary>
public static class TransitionTable
{
    public readonly record struct Row(int From, int Trigger, int To);

    // Declared before the rows: static fields initialise in order.
    public static IReadOnlyList<int> GridStates { get; } = new[]
    {
        States.NewcomerHitTheGridAndSpringing, States.NewcomerMovingBackToGrid,
        States.InGridSpringing, States.InGridMovingBackToGrid, States.InGridSleeping,
    };

    public static readonly IReadOnlyList<Row> Rows = BuildRows();

    private static Row[] BuildRows()
    {
        var rows = new List<Row>
        {
            new(States.NotInLevel, Triggers.StartInGrid, States.InGridSleeping),
            new(States.NotInLevel, Triggers.ToShootQueue, States.InShootQueue),
            new(States.InShooter, Triggers.ToShootQueue, States.InShootQueue),
            new(States.InShootQueue, Triggers.ToShooter, States.InShooter),
            new(States.InShooter, Triggers.Shoot, States.WasShotInFlight),
            new(States.WasShotInFlight, Triggers.CollidedWithAttachable, States.NewcomerHitTheGridAndSpringing),
            new(States.WasShotInFlight, Triggers.Pop, States.Popping),
            new(States.WasShotInFlight, Triggers.FallToDeath, States.FallingToDeath),
            new(States.NewcomerHitTheGridAndSpringing, Triggers.MoveToGrid, States.NewcomerMovingBackToGrid),
            new(States.NewcomerMovingBackToGrid, Triggers.ReachedGridLocation, States.InGridSleeping),
            new(States.InGridSleeping, Triggers.WakeUpForIncoming, States.InGridSpringing),
            new(States.InGridSpringing, Triggers.MoveToGrid, States.InGridMovingBackToGrid),
            new(States.InGridMovingBackToGrid, Triggers.ReachedGridLocation, States.InGridSleeping),
            // A shot coming at a bubble that is still easing back sends it back to springing, so it
            // takes the hit as a live body and cannot fall asleep while the shot's circle covers it.
            new(States.NewcomerMovingBackToGrid, Triggers.WakeUpForIncoming, States.NewcomerHitTheGridAndSpringing),
            new(States.InGridMovingBackToGrid, Triggers.WakeUpForIncoming, States.InGridSpringing),
            new(States.FallingToDeath, Triggers.Pop, States.Popping),
            new(States.Popping, Triggers.Disappear, States.NotInLevel),
        };
        foreach (int grid in GridStates)
        {
            rows.Add(new(grid, Triggers.Pop, States.Popping));
            rows.Add(new(grid, Triggers.FallToDeath, States.FallingToDeath));
        }
        return rows.ToArray();
    }

    /// <summary>The rows as consecutive (state, trigger, next) triples, the form the state machine reads.</summary>
    public static List<int> CreateDump()
    {
        var dump = new List<int>(Rows.Count * 3);
        foreach (var r in Rows)
        {
            dump.Add(r.From);
            dump.Add(r.Trigger);
            dump.Add(r.To);
        }
        return dump;
    }

    /// <summary>A fresh behaviour object for each state that has one.</summary>
    public static IEnumerable<(int State, BubbleStateMachineBehaviour Behaviour)> CreateBehaviours()
    {
        yield return (States.InShooter, new InShooter());
        yield return (States.WasShotInFlight, new WasShotInFlight());
        yield return (States.NewcomerHitTheGridAndSpringing, new NewcomerHitTheGridAndSpringing());
        yield return (States.NewcomerMovingBackToGrid, new NewcomerMovingBackToGrid());
        yield return (States.InGridSpringing, new InGridSpringing());
        yield return (States.InGridMovingBackToGrid, new InGridMovingBackToGrid());
        yield return (States.InGridSleeping, new InGridSleeping());
        yield return (States.Popping, new Popping());
        yield return (States.FallingToDeath, new FallingToDeath());
    }
}
