using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>Shared by every node of one pop event: counts the pops and knows where the bubbles fly away from.</summary>
public sealed class Popper
{
    public int NumPoppedNodes;

    public readonly HashSet<PopNode> popNodes = new();

    private Vector3 _center;
    private bool _useCenter;

    // The timed pops of this event, one body per node started. They are used again only once the
    // popper itself is: after every one of them has ended.
    private readonly List<NodePopBody> _bodies = new();
    private int _bodiesStarted;

    /// <summary>A single-bubble pop: no disperse velocity.</summary>
    public Popper()
    {
    }

    public Popper(Vector3 center)
    {
        _center = center;
        _useCenter = true;
    }

    public Vector3 Center => _center;

    public bool UsesCenter => _useCenter;

    /// <summary>Every node pop started for this event has ended, so nothing of it runs any more.</summary>
    internal bool AllNodePopsEnded => _bodiesStarted == NumPoppedNodes;

    /// <summary>Lets go of an event that is over (all of its node pops ended), to wait for the next one.</summary>
    internal void Recycle()
    {
        NumPoppedNodes = 0;
        popNodes.Clear();
        _center = Vector3.Zero;
        _useCenter = false;
        for (int i = 0; i < _bodiesStarted; i++) _bodies[i].Forget();
        _bodiesStarted = 0;
    }

    /// <summary>A popper made at level set-up, with what a pop of <paramref name="nodes"/> nodes needs made already.</summary>
    internal Popper Prepared(int nodes)
    {
        popNodes.EnsureCapacity(nodes);
        while (_bodies.Count < nodes) _bodies.Add(new NodePopBody(this));
        return this;
    }

    /// <summary>A recycled popper made ready for a new event, as a new one with or without a centre.</summary>
    internal Popper Ready(Vector3? center)
    {
        _center = center ?? Vector3.Zero;
        _useCenter = center is not null;
        return this;
    }

    public void Pop(Bubble bubble)
    {
        // A bubble listed twice at different depths may already be hidden by its first pop.
        if (!bubble.IsAlive || !bubble.gameObject.activeInHierarchy)
        {
            Log.Info($"{bubble.NameOrGone()} already hidden, no second pop effect");
            return;
        }
        if (bubble.BubbleKind is FlowerBubbleKind flower) flower.PopRandomGroup();
        if (_useCenter) bubble.Pop(_center);
        else bubble.Pop();
    }

    public void AddNode(PopNode popNode)
    {
        if (!popNodes.Add(popNode)) Log.Error("already has node");
    }

    /// <summary>The timed pop of one node of this event; see <see cref="BubbleKind.PopNodeRoutine"/>.</summary>
    internal IEnumerator StartNodePop(Behaviour owner, PopNode popNode, bool firstOne, float timeBeforePop)
    {
        if (_bodiesStarted == _bodies.Count) _bodies.Add(new NodePopBody(this));
        var body = _bodies[_bodiesStarted++];
        body.Begin(owner, popNode, firstOne, timeBeforePop);
        return body;
    }

    /// <summary>
    /// The node pop by hand: the start is told, a wait (a frame for the first node of a list), then
    /// the bubble pops, its children start and the end is told.
    /// </summary>
    private sealed class NodePopBody(Popper popper) : IEnumerator
    {
        private Behaviour _owner = null!;
        private PopNode _node = null!;
        private bool _firstOne;
        private float _timeBeforePop;
        private bool _waiting;

        public object? Current { get; private set; }

        public void Begin(Behaviour owner, PopNode popNode, bool firstOne, float timeBeforePop)
        {
            _owner = owner;
            _node = popNode;
            _firstOne = firstOne;
            _timeBeforePop = timeBeforePop;
            _waiting = false;
            Current = null;
        }

        public void Forget()
        {
            _owner = null!;
            _node = null!;
            Current = null;
        }

        public bool MoveNext()
        {
            var popNode = _node;
            if (popNode is null) return false;
            if (!_waiting)
            {
                _waiting = true;
                if (Log.IsEnabled(LogLevel.Info)) Log.Info($"pop node {popNode.AttachableName} level {popNode.Level}");
                Actions.IndividualPopStarted.Raise();
                Current = _firstOne ? null : WaitForSeconds.Of(_timeBeforePop);
                return true;
            }
            Current = null;
            _node = null!;

            if (popNode.Attachable.IsAlive && popNode.Attachable.GetBubble() is { } bubble) popper.Pop(bubble);
            else Log.Warning($"{popNode.AttachableName} is gone before its pop");

            var owner = _owner;
            var children = popNode.NodesAfter;
            for (int i = 0; i < children.Count; i++)
                owner.StartRoutine(popper.StartNodePop(owner, children[i], false, _timeBeforePop));

            Actions.IndividualPopFinished.Raise();
            popper.NumPoppedNodes++;
            popper.AddNode(popNode);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

internal static class BubbleNames
{
    public static string NameOrGone(this Bubble bubble) => bubble.IsAlive ? bubble.name : "(destroyed bubble)";
}
