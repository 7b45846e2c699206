using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// The one place bubble states change: a trigger raised on a bubble is looked up in the shared
/// table, the old state's behaviour exits, the new one's enters. Unknown triggers are ignored.
/// </summary>
public sealed class FsmDetails : Behaviour
{
    public static FsmDetails? instance;

    // Scene data: the table as (state, trigger, next) triples, and which states have a behaviour.
    internal List<int> _stateTransitionStateDump = new();
    internal List<int> _states = new();
    internal List<BubbleStateMachineBehaviour> _behaviours = new();

    public readonly Dictionary<int, Dictionary<int, int>> StateTransitionState = new();
    public readonly Dictionary<int, BubbleStateMachineBehaviour> StateToBehaviour = new();
    public readonly Dictionary<BubbleStateMachineBehaviour, int> BehaviourToState = new();

    /// <summary>A component filled with the game's transition table and behaviours, ready to be added.</summary>
    public static FsmDetails CreateWithGameTable()
    {
        var fsm = new FsmDetails { _stateTransitionStateDump = TransitionTable.CreateDump() };
        foreach (var (state, behaviour) in TransitionTable.CreateBehaviours())
        {
            fsm._states.Add(state);
            fsm._behaviours.Add(behaviour);
        }
        return fsm;
    }

    protected override void Awake()
    {
        instance = this;
        ClearData();
        for (int i = 0; i + 2 < _stateTransitionStateDump.Count; i += 3)
        {
            int state = _stateTransitionStateDump[i];
            if (!StateTransitionState.TryGetValue(state, out var row))
                StateTransitionState[state] = row = new Dictionary<int, int>();
            row[_stateTransitionStateDump[i + 1]] = _stateTransitionStateDump[i + 2];
        }
        for (int i = 0; i < _states.Count && i < _behaviours.Count; i++)
        {
            StateToBehaviour[_states[i]] = _behaviours[i];
            BehaviourToState[_behaviours[i]] = _states[i];
        }
        Log.Info($"Bubble state machine: {StateTransitionState.Count} states with transitions");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ClearData()
    {
        StateTransitionState.Clear();
        StateToBehaviour.Clear();
        BehaviourToState.Clear();
    }

    public void RaiseTrigger(int trigger, Bubble bubble)
    {
        int old = bubble.CurrentStateHash;
        if (!StateTransitionState.TryGetValue(old, out var row))
        {
            Log.Info($"{StateTransitionState.Count} ~~ {States.GetStateName(old)}");
            return;
        }
        if (!row.TryGetValue(trigger, out int next))
        {
            Log.Info($"{States.GetStateName(old)} {Triggers.GetTriggerName(trigger)} is not a valid trigger. It's ok, ignore.");
            return;
        }

        // The bubble still reports the old state while the actions run.
        if (StateToBehaviour.TryGetValue(old, out var oldBehaviour)) oldBehaviour.Exit(bubble);
        StateToBehaviour.TryGetValue(next, out var nextBehaviour);
        nextBehaviour?.Enter(bubble);

        bubble.CurrentStateHash = next;
        bubble._activeStateBehaviour = nextBehaviour;
    }
}
