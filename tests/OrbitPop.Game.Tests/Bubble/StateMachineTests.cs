/*
 * Checks the bubble's state machine at two levels. The table tests write every transition out by
 * name and compare it with TransitionTable, both row by row through RaiseTrigger and as a whole
 * set. The later tests look at what happens around a transition: the order of exit and enter
 * callbacks, waking a sleeper, and popping twice. RaiseTrigger looks up the current state and the
 * trigger; with a matching row it moves the bubble on, and without one it logs and leaves the
 * state alone.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Bubble;

using OrbitPop.Game.Bubble;

public class StateMachineTests
{
    /// <summary>
    /// Single throws when a name is missing or belongs to two ids, so a renamed state fails here at
    /// once.
    /// </summary>
    private static int State(string name) => States.IdToName.Single(p => p.Value == name).Key;
    private static int Trigger(string name) => Triggers.IdToName.Single(p => p.Value == name).Key;

    private static readonly string[] GridStateNames =
    {
        "Newcomer, hit the grid and springing", "Newcomer, moving back to grid",
        "In grid, springing", "In grid, moving back to grid", "In grid, sleeping",
    };

    // Written out by name, apart from the code's table, so a slip in either shows.
    public static IEnumerable<object[]> Rows()
    {
        // Fifteen rows are written singly, the loop adds two for each of the five grid states, and
        // two more close the list: 27 in all.
        yield return ["Not in level", "Start in grid", "In grid, sleeping"];
        yield return ["Not in level", "To shoot queue", "In shoot queue"];
        yield return ["In shooter", "To shoot queue", "In shoot queue"];
        yield return ["In shoot queue", "To shooter", "In shooter"];
        yield return ["In shooter", "Shoot", "Was shot, in flight"];
        yield return ["Was shot, in flight", "Collided with attachable", "Newcomer, hit the grid and springing"];
        yield return ["Was shot, in flight", "Pop", "Popping"];
        yield return ["Was shot, in flight", "Fall to death", "Falling to death"];
        yield return ["Newcomer, hit the grid and springing", "Move to grid", "Newcomer, moving back to grid"];
        yield return ["Newcomer, moving back to grid", "Reached grid location", "In grid, sleeping"];
        yield return ["In grid, sleeping", "Wake up for incoming", "In grid, springing"];
        yield return ["In grid, springing", "Move to grid", "In grid, moving back to grid"];
        yield return ["In grid, moving back to grid", "Reached grid location", "In grid, sleeping"];
        yield return ["Newcomer, moving back to grid", "Wake up for incoming", "Newcomer, hit the grid and springing"];
        yield return ["In grid, moving back to grid", "Wake up for incoming", "In grid, springing"];
        foreach (var grid in GridStateNames)
        {
            yield return [grid, "Pop", "Popping"];
            yield return [grid, "Fall to death", "Falling to death"];
        }
        // A falling bubble can still pop, but a popping one can only disappear, which returns it
        // to "Not in level", where it can be placed or queued again.
        yield return ["Falling to death", "Pop", "Popping"];
        yield return ["Popping", "Disappear", "Not in level"];
    }

    /// <summary>A bubble and a state machine with the game's table but no behaviours, so only the table acts.</summary>
    private static (BubbleScene scene, Bubble bubble) TableOnly()
    {
        // The scene brings its own state machine with behaviours. The FsmDetails added last is the
        // one triggers go through, so the bare one below has to come after the scene.
        var scene = new BubbleScene(bubbles: 1, circles: 0);
        var bubble = scene.FreshBubble();
        new GameObject("Table only").AddComponent(new FsmDetails { _stateTransitionStateDump = TransitionTable.CreateDump() });
        return (scene, bubble);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryRowLeadsToItsNextState(string from, string trigger, string to)
    {
        var (scene, bubble) = TableOnly();
        using var _ = scene;
        // The state is set directly, so each row is tried alone without walking a bubble there
        // through the other states.
        bubble.CurrentStateHash = State(from);
        bubble.RaiseTrigger(Trigger(trigger));
        Assert.Equal(to, States.GetStateName(bubble.CurrentStateHash));
    }

    [Fact]
    public void TableHoldsExactlyTheListedRows()
    {
        var expected = Rows().Select(r => (State((string)r[0]), Trigger((string)r[1]), State((string)r[2]))).ToHashSet();
        // The table is kept as a list so that a row entered twice changes the count; SetEquals
        // alone would not notice it.
        var actual = TransitionTable.Rows.Select(r => (r.From, r.Trigger, r.To)).ToList();
        Assert.Equal(expected.Count, actual.Count);
        Assert.True(expected.SetEquals(actual));
    }

    [Theory]
    [InlineData("Popping", "Pop")]
    [InlineData("In grid, springing", "Wake up for incoming")]
    [InlineData("In shoot queue", "Shoot")]
    public void TriggerWithoutRowIsIgnoredAndLogged(string state, string trigger)
    {
        var (scene, bubble) = TableOnly();
        using var _ = scene;
        bubble.CurrentStateHash = State(state);
        // Raising a trigger that has no row is allowed, so callers need not check the state first.
        // Waking a bubble that is already springing is one such case.
        bubble.RaiseTrigger(Trigger(trigger));
        Assert.Equal(state, States.GetStateName(bubble.CurrentStateHash));
        Assert.True(scene.Host.Logged(state + " " + trigger + " is not a valid trigger. It's ok, ignore."));
    }

    [Fact]
    public void StateWithoutRowsIsLoggedAndKept()
    {
        var (scene, bubble) = TableOnly();
        using var _ = scene;
        // No row starts from 12345, which is a different case from a known state with an unlisted
        // trigger: the log line differs, but the state is kept here too.
        bubble.CurrentStateHash = 12345;
        bubble.RaiseTrigger(Triggers.Pop);
        Assert.Equal(12345, bubble.CurrentStateHash);
        Assert.True(scene.Host.LoggedContaining("~~ unknownState 12345"));
    }

    [Fact]
    public void NamesOfUnknownIdsSayWhatTheyAre()
    {
        Assert.Equal("unknownState 7", States.GetStateName(7));
        Assert.Equal("unknownTrigger -3", Triggers.GetTriggerName(-3));
        Assert.Equal("Was shot, in flight", States.GetStateName(States.WasShotInFlight));
        // The rows above use every name: five grid states and six others make 11, and they raise
        // 11 different triggers. A new state or trigger needs this count raised as well as its
        // rows.
        Assert.Equal(11, States.IdToName.Count);
        Assert.Equal(11, Triggers.IdToName.Count);
    }

    /// <summary>
    /// Notes which state the bubble reports during each callback, which shows at what point
    /// CurrentStateHash changes.
    /// </summary>
    private sealed class Recording : BubbleStateMachineBehaviour
    {
        private readonly string _label;
        private readonly List<string> _log;
        public Recording(string label, List<string> log) { _label = label; _log = log; }
        public override void StateEntered(Bubble b) => _log.Add($"enter {_label} seeing {States.GetStateName(b.CurrentStateHash)}");
        public override void StateExited(Bubble b) => _log.Add($"exit {_label} seeing {States.GetStateName(b.CurrentStateHash)}");
    }

    [Fact]
    public void OldStateExitsBeforeNewOneEntersAndBothStillSeeTheOldState()
    {
        using var scene = new BubbleScene(bubbles: 1, circles: 0);
        var bubble = scene.FreshBubble();
        var log = new List<string>();
        var sleeping = new Recording("sleeping", log);
        var springing = new Recording("springing", log);
        var fsm = new FsmDetails { _stateTransitionStateDump = TransitionTable.CreateDump() };
        // The two lists run in parallel: the behaviour at an index serves the state at that index,
        // so both must be filled in the same order.
        fsm._states.AddRange([States.InGridSleeping, States.InGridSpringing]);
        fsm._behaviours.AddRange([sleeping, springing]);
        new GameObject("Recording").AddComponent(fsm);

        bubble.CurrentStateHash = States.InGridSleeping;
        bubble.RaiseTrigger(Triggers.WakeUpForIncoming);

        // RaiseTrigger runs the exit, then the enter, and only then stores the new state. A
        // StateEntered that reads CurrentStateHash therefore gets the state being left. The exit
        // comes even though the sleeping state was set directly and never entered.
        Assert.Equal(new[] { "exit sleeping seeing In grid, sleeping", "enter springing seeing In grid, sleeping" }, log);
        Assert.Equal(States.InGridSpringing, bubble.CurrentStateHash);
        Assert.Same(springing, bubble._activeStateBehaviour);
    }

    [Fact]
    public void WakingASleeperWakesItBeforeItsSpringPeriodStarts()
    {
        using var scene = new BubbleScene();
        var bubble = scene.PlaceInGrid("b", new System.Numerics.Vector3(1.2f, 0, 0));
        scene.Host.Step(10);
        // Once asleep, the bubble's own object is inactive and its kind hangs on the sleeper, so
        // the trigger below has to work on an inactive object.
        Assert.False(bubble.gameObject.activeSelf);
        Assert.Same(bubble.Sleeper!.transform, bubble.BubbleKind!.transform.parent);

        bubble.RaiseTrigger(Triggers.WakeUpForIncoming);

        // There is no step after the trigger: by the time RaiseTrigger returns, the bubble is
        // active, has its kind back, and the sleeper is on the layer without collisions. The
        // spring period starts at the present time, not when the bubble was placed.
        Assert.Equal(States.InGridSpringing, bubble.CurrentStateHash);
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Same(bubble.transform, bubble.BubbleKind.transform.parent);
        Assert.Equal(Layers.NoCollision, bubble.Sleeper.gameObject.layer);
        Assert.Equal(Time.time, bubble.SpringStartTime);
    }

    [Fact]
    public void PopOnAPoppingBubbleChangesNothing()
    {
        using var scene = new BubbleScene();
        var bubble = scene.PlaceInGrid("b", new System.Numerics.Vector3(1.2f, 0, 0));
        // Counted, not just flagged, so a second pop that entered the state again would give 2.
        int popStarted = 0;
        Actions.PopStarted.Subscribe(() => popStarted++);
        Bubble? popping = null;
        Actions.BubblePopping.Subscribe(b => popping = b);

        bubble.RaiseTrigger(Triggers.Pop);
        bubble.RaiseTrigger(Triggers.Pop);

        Assert.Equal(States.Popping, bubble.CurrentStateHash);
        Assert.Equal(1, popStarted);
        Assert.Same(bubble, popping);
        Assert.Equal(Layers.BubblePopping, bubble.gameObject.layer);
        // This holds as soon as either part is false: a popping bubble must not count as a grid
        // bubble that others can attach to.
        Assert.False(bubble.IsInGrid() && bubble.Attachable.IsReadyForAttachment());
        Assert.True(scene.Host.Logged("Popping Pop is not a valid trigger. It's ok, ignore."));
    }
}
