using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

// What happens once the pop search has answered: the timed pops, the drops, the group split.
public partial class BubbleManager
{
    /// <summary>Seconds between pops when a flower pops a group, and for a bubble popped on its own.</summary>
    public const float GroupPopDelay = 0.1f;
    public const float SinglePopDelay = 0.1f;

    /// <summary>Template of the pop effect, taken from the pool when the scene has an entry for it. Set by the scene builder.</summary>
    public Prefab? PopEffectTemplate;

    // ---- entry points ----

    /// <summary>The landing's request: pops what the shot completed. True when a pop started.</summary>
    public bool StartPoppingAfterLandingIfNecessary(Bubble shot)
    {
        if (!Parameters.PopEnabled) return false;
        var search = RentSearch(shot.Attachable);
        search.CalculatePopList();
        var popLists = search.GetPopLists();
        ReturnSearch(search);
        if (popLists is null)
        {
            Log.Warning($"{shot.name} list was null");
            return false;
        }
        if (popLists.Count == 0)
        {
            Log.Warning($"{shot.name} list was empty");
            return false;
        }
        Log.Info($"lander: {shot.name}");
        // A bomb's blast goes off ring by ring on consecutive frames.
        float delay = shot.BubbleKind?.Kind == BubbleKind.Kinds.Bomb ? 0f : Parameters.TimeBeforePop;
        Pop(popLists, delay, giveBack: true);
        return true;
    }

    /// <summary>Pops whole lists: every bubble enters "Popping" now, drops are decided and told now, the bursts follow in waves.</summary>
    public void Pop(List<List<PopNode>> popLists, float timeBeforePop) => Pop(popLists, timeBeforePop, giveBack: false);

    // With giveBack the lists and their nodes are the search's: the pop hands them back when it is over.
    private void Pop(List<List<PopNode>> popLists, float timeBeforePop, bool giveBack)
    {
        // Taken before popping detaches the bubbles from their polygons.
        var polys = RentPolySet();
        // The popped bubbles told to listeners are the body's list, kept with it until its pop ends.
        var body = RentGroupPop(popLists, timeBeforePop, giveBack);
        var popped = body.Popped;
        GetBubblesInPopLists(popLists, _bubblesSeen, popped);
        GetPolysOnBubbles(popped, polys);
        StartRoutine(body);
        DropAndSignal(popped, polys);
    }

    /// <summary>Pops one bubble outside any group (swallowed shot, caught or pulled-in falling bubble).</summary>
    public void Pop(PopNode popNode) => Pop(popNode, giveBack: false);

    /// <summary>As <see cref="Pop(PopNode)"/> for a node of <see cref="BubblePopSearch.RentNode"/>: it goes back once popped.</summary>
    internal void Pop(PopNode popNode, bool giveBack)
    {
        var bubble = popNode.Attachable.IsAlive ? popNode.Attachable.GetBubble() : null;
        if (bubble is null)
        {
            Log.Warning($"{popNode.AttachableName}: nothing to pop");
            if (giveBack) BubblePopSearch.GiveBack(popNode);
            return;
        }
        var polys = RentPolySet();
        GetPolysOnBubble(bubble, polys);
        var body = RentSinglePop(popNode, bubble, giveBack);
        StartRoutine(body);
        DropAndSignal(body.Alone, polys);
    }

    /// <summary>Pops the group of <paramref name="bubble"/> if it has at least <paramref name="minimumNumBubbles"/> (a flower's attack).</summary>
    public void PopGroup(Bubble bubble, int minimumNumBubbles)
    {
        var search = RentSearch(bubble.Attachable);
        var list = search.CalculatePopList(minimumNumBubbles);
        bool none = list is null || list.Count == 0;
        var popLists = search.GetPopLists();
        ReturnSearch(search);
        if (none || popLists is null) return;
        Log.Info($"lander: {name}");
        (Instance ?? this).Pop(popLists, GroupPopDelay, giveBack: true);
    }

    // Searches kept between landings, a stack in case a search's chain breaking leads to another.
    private readonly Stack<BubblePopSearch> _freeSearches = new();

    private BubblePopSearch RentSearch(Attachable initiator) =>
        _freeSearches.Count > 0 ? _freeSearches.Pop().Restart(initiator) : new BubblePopSearch(initiator);

    // The search is done with once its answer is read; the lists it found are the pop's now.
    private void ReturnSearch(BubblePopSearch search)
    {
        search.Forget();
        _freeSearches.Push(search);
    }

    private void DropAndSignal(IReadOnlyList<Bubble> popped, HashSet<ConnectedPoly> polys)
    {
        var dropped = _dropLists.Count > 0 ? _dropLists.Pop() : new List<Bubble>();
        FindNonAnchoredBubbles(dropped);
        GetPolysOnBubbles(dropped, polys);
        // Nothing to drop makes no drop node.
        if (dropped.Count > 0) DropNonAnchoredBubbles(dropped);
        else Log.Info("drop");
        SignalGroupPopOver(popped, dropped);
        UpdatePolysAfterPopAndDrop(polys);
        polys.Clear();
        _polySets.Push(polys);
        ConnectedPoly.ReleasedByPop();
        dropped.Clear();
        _dropLists.Push(dropped);
    }

    // Lists of a pop's dropped bubbles, kept between pops; a stack for the same reason as the sets below.
    private readonly Stack<List<Bubble>> _dropLists = new();

    // Sets of the polygons a pop touches, kept between pops. A stack, not one set: a listener told
    // of the pop may start another pop before this one has updated its polygons. A cleared set
    // enumerates in the order it was filled, as a new one does.
    private readonly Stack<HashSet<ConnectedPoly>> _polySets = new();

    private HashSet<ConnectedPoly> RentPolySet()
    {
        ConnectedPoly.HeldByPop();
        return _polySets.Count > 0 ? _polySets.Pop() : new HashSet<ConnectedPoly>();
    }

    // ---- the timed pops ----

    // Poppers and the routine bodies of the pops, kept between pops: the compiler's made at every
    // pop were garbage. Each goes back when its pop is over; one stopped on the way (the manager
    // disabled) is not reused, nor a popper whose node pops have not all ended.
    private readonly Stack<Popper> _freePoppers = new();
    private readonly Stack<GroupPopBody> _freeGroupPops = new();
    private readonly Stack<SinglePopBody> _freeSinglePops = new();

    /// <summary>
    /// Fills the pools of the pops at level set-up, for as many bubbles as the level holds: a wave
    /// of falling bubbles pops them one by one, many at a time, and a pool grown in play is garbage.
    /// </summary>
    internal void PrepareForPops(int bubbleCount)
    {
        while (_freePoppers.Count < bubbleCount) _freePoppers.Push(new Popper().Prepared(1));
        while (_freeSinglePops.Count < bubbleCount) _freeSinglePops.Push(new SinglePopBody(this));
        while (_freeGroupPops.Count < PreparedGroupPops) _freeGroupPops.Push(new GroupPopBody(this).Prepared(bubbleCount));
        // The check of a group pop's nodes walks at most every bubble's node.
        _nodeStack.EnsureCapacity(bubbleCount);
        _nodesSeen.EnsureCapacity(bubbleCount);
        // So does the walk of a pop's bubbles, at the pop and at its start.
        _bubblesSeen.EnsureCapacity(bubbleCount);
        // A pop may drop every other bubble; a listener told of it may pop again.
        while (_dropLists.Count < PreparedDropLists) _dropLists.Push(new List<Bubble>(bubbleCount));
        BubblePopSearch.PrepareForLevel(bubbleCount, PreparedGroupPops);
    }

    // Group pops overlap only when a landing or a flower comes before the last pop has ended.
    private const int PreparedGroupPops = 4;
    private const int PreparedDropLists = 2;

    private Popper RentPopper(Vector3? center) => _freePoppers.Count > 0 ? _freePoppers.Pop().Ready(center) : center is { } c ? new Popper(c) : new Popper();

    // True when the popper went back, that is when none of its node pops runs any more.
    private bool ReturnPopper(Popper popper)
    {
        if (!popper.AllNodePopsEnded) return false;
        popper.Recycle();
        _freePoppers.Push(popper);
        return true;
    }

    private GroupPopBody RentGroupPop(List<List<PopNode>> popLists, float timeBeforePop, bool giveBack)
    {
        var body = _freeGroupPops.Count > 0 ? _freeGroupPops.Pop() : new GroupPopBody(this);
        body.Begin(popLists, timeBeforePop, giveBack);
        return body;
    }

    private SinglePopBody RentSinglePop(PopNode popNode, Bubble bubble, bool giveBack)
    {
        var body = _freeSinglePops.Count > 0 ? _freeSinglePops.Pop() : new SinglePopBody(this);
        body.Begin(popNode, bubble, giveBack);
        return body;
    }

    /// <summary>
    /// The pop of whole lists by hand: every bubble is told "Pop", the first node of each list
    /// starts, and once every node has popped (a frame later at the soonest) every bubble is told
    /// "Disappear".
    /// </summary>
    private sealed class GroupPopBody(BubbleManager manager) : IEnumerator
    {
        private readonly List<Bubble> _bubbles = new();
        private List<List<PopNode>> _popLists = null!;

        /// <summary>The bubbles of the lists as the pop is decided, told to listeners; emptied when the pop ends.</summary>
        public readonly List<Bubble> Popped = new();
        private Popper? _popper;
        // The popper this body pops with, kept with it: grown to its biggest group, not handed to single pops.
        private Popper? _ownPopper;

        /// <summary>Made at level set-up: holds a pop of every bubble of the level.</summary>
        public GroupPopBody Prepared(int bubbleCount)
        {
            _bubbles.Capacity = bubbleCount;
            Popped.Capacity = bubbleCount;
            _ownPopper = new Popper().Prepared(bubbleCount);
            return this;
        }
        private float _timeBeforePop;
        private bool _giveBack;
        private int _total;

        public object? Current => null;

        public void Begin(List<List<PopNode>> popLists, float timeBeforePop, bool giveBack)
        {
            _popLists = popLists;
            _timeBeforePop = timeBeforePop;
            _giveBack = giveBack;
            _popper = null;
            _total = 0;
        }

        public bool MoveNext()
        {
            if (_popper is null)
            {
                Start();
                return true;
            }
            if (_popper.NumPoppedNodes < _total) return true;

            Log.Info("POPPING DONEEEEEE");
            if (_popper.NumPoppedNodes != _popper.popNodes.Count) Log.Error("not equal");
            foreach (var b in _bubbles) b.RaiseTrigger(Triggers.Disappear);
            End();
            return false;
        }

        private void Start()
        {
            var popLists = _popLists;
            GetBubblesInPopLists(popLists, manager._bubblesSeen, _bubbles);
            int total = 0;
            foreach (var list in popLists) total += list.Count;
            // A node no parent link reaches would never pop and the wait below would never end.
            int reachable = manager.CountReachableNodes(popLists);
            if (reachable != total)
            {
                Log.Error($"{total - reachable} pop nodes are not reachable from their list's first node");
                total = reachable;
            }
            _total = total;

            var sum = Vector3.Zero;
            foreach (var b in _bubbles)
            {
                b.RaiseTrigger(Triggers.Pop);
                sum += b.transform.position;
            }
            var center = _bubbles.Count > 0 ? sum / _bubbles.Count : Vector3.Zero;
            var popper = _popper = _ownPopper is { } own ? own.Ready(center) : manager.RentPopper(center);
            // Whatever happens to this pop, the next one takes a popper of its own.
            _ownPopper = null;
            foreach (var list in popLists)
                if (list.Count > 0) manager.StartRoutine(BubbleKind.PopNodeRoutine(manager, list[0], popper, true, _timeBeforePop));
        }

        // Last: the lists, the popper and this body may serve the next pop from here on.
        private void End()
        {
            _bubbles.Clear();
            Popped.Clear();
            var popper = _popper!;
            if (popper.AllNodePopsEnded)
            {
                popper.Recycle();
                _ownPopper = popper;
                if (_giveBack) BubblePopSearch.GiveBack(_popLists);
            }
            _popper = null;
            _popLists = null!;
            manager._freeGroupPops.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The pop of one bubble by hand: "Pop", its node's pop, then "Disappear".</summary>
    private sealed class SinglePopBody(BubbleManager manager) : IEnumerator
    {
        private PopNode _node = null!;
        private Bubble _bubble = null!;
        private Popper? _popper;
        private bool _giveBack;

        /// <summary>The bubble alone, as listeners are told of the pop; emptied when the pop ends.</summary>
        public readonly List<Bubble> Alone = new(1);

        public object? Current { get; private set; }

        public void Begin(PopNode popNode, Bubble bubble, bool giveBack)
        {
            _node = popNode;
            _bubble = bubble;
            Alone.Clear();
            Alone.Add(bubble);
            _giveBack = giveBack;
            _popper = null;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_popper is null)
            {
                _bubble.RaiseTrigger(Triggers.Pop);
                var popper = _popper = manager.RentPopper(null);
                // Waits for the node's pop to end.
                Current = manager.StartRoutine(BubbleKind.PopNodeRoutine(manager, _node, popper, true, SinglePopDelay));
                return true;
            }
            Current = null;
            _bubble.RaiseTrigger(Triggers.Disappear);
            if (manager.ReturnPopper(_popper) && _giveBack) BubblePopSearch.GiveBack(_node);
            _popper = null;
            _node = null!;
            _bubble = null!;
            Alone.Clear();
            manager._freeSinglePops.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Scratch of the searches below, kept between landings: made afresh, their growing cost
    // kilobytes of garbage a landing. The searches run on the main thread only.
    private readonly Stack<PopNode> _nodeStack = new();
    private readonly HashSet<PopNode> _nodesSeen = new();
    private readonly HashSet<Attachable> _anchored = new();
    private readonly List<Attachable> _anchorQueue = new();
    private readonly HashSet<Bubble> _bubblesSeen = new();

    private int CountReachableNodes(List<List<PopNode>> popLists)
    {
        int count = 0;
        var stack = _nodeStack;
        stack.Clear();
        foreach (var list in popLists)
        {
            if (list.Count == 0) continue;
            var seen = _nodesSeen;
            seen.Clear();
            stack.Push(list[0]);
            while (stack.Count > 0)
            {
                var node = stack.Pop();
                if (!seen.Add(node)) continue;
                count++;
                foreach (var child in node.NodesAfter) stack.Push(child);
            }
        }
        return count;
    }

    // ---- drops ----

    /// <summary>The grid bubbles no chain of links ties to a fixed anchor any more.</summary>
    public List<Bubble> FindNonAnchoredBubbles()
    {
        var result = new List<Bubble>(0);
        FindNonAnchoredBubbles(result);
        return result;
    }

    // Fills the given empty list: a pop's is one of its kept lists.
    private void FindNonAnchoredBubbles(List<Bubble> result)
    {
        var anchored = _anchored;
        var queue = _anchorQueue;
        anchored.Clear();
        queue.Clear();
        AddFixedAttachablesInScene(anchored, queue);

        for (int i = 0; i < queue.Count; i++)
        {
            foreach (var point in queue[i].GetAttachedNeighbors())
            {
                var n = point.OtherAttachable;
                if (n is null || anchored.Contains(n)) continue;
                var b = n.GetBubble();
                if (b is null || b.IsState(States.Popping)) continue;
                anchored.Add(n);
                queue.Add(n);
            }
        }

        Log.Info("Anchored set:");
        if (Log.IsEnabled(LogLevel.Info)) foreach (var a in queue) Log.Info(a.NameForLog);
        Log.Info("/Anchored set");

        foreach (var b in bubblesInGrid)
            if (!anchored.Contains(b.Attachable) && !b.IsState(States.Popping)) result.Add(b);
        anchored.Clear();
        queue.Clear();
    }

    // The anchors sit beside the manager under its parent; a manager at the root takes those of its scene.
    // Only anchors on active objects count, as a walk of the active hierarchy would find them.
    private void AddFixedAttachablesInScene(HashSet<Attachable> anchored, List<Attachable> queue)
    {
        var parent = transform.parent;
        var scene = gameObject.scene;
        var all = Attachable.AllFixed;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (!a.IsAlive || !a.gameObject.activeInHierarchy) continue;
            if (parent is not null ? !a.transform.IsChildOf(parent) : a.gameObject.scene != scene) continue;
            if (anchored.Add(a)) queue.Add(a);
        }
    }

    /// <summary>Starts every given bubble falling; they share one drop node.</summary>
    public void DropNonAnchoredBubbles(IEnumerable<Bubble> toBeRemoved)
    {
        // A list of the search's own is read in place; anything else is copied first, as before.
        if (toBeRemoved is List<Bubble> list) DropNonAnchoredBubbles(list);
        else DropNonAnchoredBubbles(toBeRemoved.ToList());
    }

    /// <summary>As above for a list, read in place.</summary>
    public void DropNonAnchoredBubbles(List<Bubble> toBeRemoved)
    {
        Log.Info("drop");
        var dropNode = NextDropNode();
        for (int i = 0; i < toBeRemoved.Count; i++) toBeRemoved[i].SwitchToFallingToDeathState(dropNode);
    }

    // A drop's node tells its falling bubbles apart from a later drop's. The nodes are made once and
    // taken in turn: a pull ends the frame its bubble stops falling with its node, and a node comes
    // round again only this many drops later, long after its bubbles are gone.
    private const int DropNodeRing = 64;
    private readonly DropNode[] _dropNodes = MakeDropNodes();
    private int _nextDropNode;

    private static DropNode[] MakeDropNodes()
    {
        var nodes = new DropNode[DropNodeRing];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = new DropNode();
        return nodes;
    }

    private DropNode NextDropNode()
    {
        var node = _dropNodes[_nextDropNode];
        _nextDropNode = (_nextDropNode + 1) % _dropNodes.Length;
        return node;
    }

    // ---- polygons ----

    /// <summary>Each bubble once, in first-seen order.</summary>
    public static List<Bubble> GetBubblesInPopLists(List<List<PopNode>> popLists) => GetBubblesInPopLists(popLists, new HashSet<Bubble>());

    // The set is scratch, empty before and after.
    private static List<Bubble> GetBubblesInPopLists(List<List<PopNode>> popLists, HashSet<Bubble> seen)
    {
        var result = new List<Bubble>();
        GetBubblesInPopLists(popLists, seen, result);
        return result;
    }

    private static void GetBubblesInPopLists(List<List<PopNode>> popLists, HashSet<Bubble> seen, List<Bubble> result)
    {
        seen.Clear();
        result.Clear();
        foreach (var list in popLists)
            foreach (var node in list)
                if (node.Attachable.IsAlive && node.Attachable.GetBubble() is { } b && seen.Add(b)) result.Add(b);
        seen.Clear();
    }

    public void GetPolysOnBubbles(IReadOnlyList<Bubble> bubbles, ISet<ConnectedPoly> set)
    {
        for (int i = 0; i < bubbles.Count; i++) GetPolysOnBubble(bubbles[i], set);
    }

    public void GetPolysOnBubble(Bubble bubble, ISet<ConnectedPoly> set)
    {
        foreach (var poly in bubble.GetConnectedPolys()) set.Add(poly);
    }

    /// <summary>Splits every polygon that pops and drops cut into parts; a polygon still in one piece keeps its weights.</summary>
    public void UpdatePolysAfterPopAndDrop(HashSet<ConnectedPoly> polys)
    {
        // The part lists are only read here (a new polygon copies its part), so they serve every polygon.
        var scratch = _partScratch;
        var componentBubbles = scratch.Bubbles;
        var componentLines = scratch.Lines;
        foreach (var p in polys)
        {
            if (p.GetNumBubbles() > 0)
            {
                FindConnectedComponents(p, scratch);
                if (componentBubbles.Count != componentLines.Count) Log.Error("Should have been equal");
                if (componentBubbles.Count == 0) Log.Error("Can't be zero");
                if (componentBubbles.Count < 2) continue;
                var kind = p.GetKind();
                p.DisconnectCompletely();
                int n = Math.Min(componentBubbles.Count, componentLines.Count);
                for (int i = 0; i < n; i++)
                    ConnectedPoly.Rent(kind, componentBubbles[i], componentLines[i]).UpdateLineWeights();
            }
            else if (p.GetNumConnectorLines() > 0)
            {
                Log.Info("Stray connector lines!");
            }
        }
        scratch.Clear();
    }

    // Kept between pops: the split's lists made afresh for every polygon were garbage at each pop.
    private readonly PartScratch _partScratch = new();

    /// <summary>The polygon's bubbles split into parts still joined by its lines.</summary>
    public static void FindConnectedComponents(ConnectedPoly connectedPoly,
        List<List<Bubble>> connectedComponentBubbles, List<List<ConnectorLine>> connectedComponentLines)
    {
        var scratch = new PartScratch();
        FindConnectedComponents(connectedPoly, scratch);
        connectedComponentBubbles.AddRange(scratch.Bubbles);
        connectedComponentLines.AddRange(scratch.Lines);
    }

    // Fills scratch.Bubbles and scratch.Lines with the parts, one list of each a part.
    private static void FindConnectedComponents(ConnectedPoly connectedPoly, PartScratch scratch)
    {
        scratch.Clear();
        var bubbles = scratch.Remaining;
        var lines = scratch.RemainingLines;
        bubbles.AddRange(connectedPoly.GetBubbles());
        lines.AddRange(connectedPoly.GetConnectorLines());
        var queue = scratch.Queue;
        var notedBubbles = scratch.NotedBubbles;
        var notedLines = scratch.NotedLines;
        while (bubbles.Count > 0)
        {
            var start = bubbles[0];
            bubbles.RemoveAt(0);
            var (componentBubbles, componentLines) = scratch.NewPart();

            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var x = queue.Dequeue();
                componentBubbles.Add(x);
                notedBubbles.Clear();
                notedLines.Clear();
                foreach (var line in lines)
                {
                    if (!line.HasBubble(x) || line.GetOtherBubble(x) is not { } y) continue;
                    notedBubbles.Add(y);
                    notedLines.Add(line);
                    queue.Enqueue(y);
                }
                foreach (var y in notedBubbles) bubbles.Remove(y);
                foreach (var line in notedLines) lines.Remove(line);
                componentBubbles.AddRange(notedBubbles);
                componentLines.AddRange(notedLines);
            }
        }
        bubbles.Clear();
        lines.Clear();
        notedBubbles.Clear();
        notedLines.Clear();
    }

    /// <summary>The lists of one polygon split; the part lists are made once and handed out again after <see cref="Clear"/>.</summary>
    private sealed class PartScratch
    {
        public readonly List<List<Bubble>> Bubbles = new();
        public readonly List<List<ConnectorLine>> Lines = new();
        public readonly List<Bubble> Remaining = new();
        public readonly List<ConnectorLine> RemainingLines = new();
        public readonly Queue<Bubble> Queue = new();
        public readonly List<Bubble> NotedBubbles = new();
        public readonly List<ConnectorLine> NotedLines = new();
        private readonly List<List<Bubble>> _bubbleParts = new();
        private readonly List<List<ConnectorLine>> _lineParts = new();

        public (List<Bubble>, List<ConnectorLine>) NewPart()
        {
            int i = Bubbles.Count;
            if (i == _bubbleParts.Count)
            {
                _bubbleParts.Add(new List<Bubble>());
                _lineParts.Add(new List<ConnectorLine>());
            }
            Bubbles.Add(_bubbleParts[i]);
            Lines.Add(_lineParts[i]);
            return (_bubbleParts[i], _lineParts[i]);
        }

        // The parts are emptied, so none keeps a bubble of the level alive.
        public void Clear()
        {
            foreach (var part in Bubbles) part.Clear();
            foreach (var part in Lines) part.Clear();
            Bubbles.Clear();
            Lines.Clear();
        }
    }

    // ---- pop effect ----

    /// <summary>Shows a pop effect; bubbles call this for every pop.</summary>
    public void ShowPopEffectAt(Vector3 position, Vector3 velocity, float angularVelocity, Color c)
    {
        if (PopEffectTemplate is null) return;
        var go = FindPool(quiet: true) is { } pool && pool.GetPoolEntryForTemplateByName(PopEffectTemplate.Name) is not null
            ? pool.GetObjectForTemplate(PopEffectTemplate, false)
            : PopEffectTemplate.Instantiate();
        var effect = go?.GetComponent<PopEffect>();
        if (effect is null)
        {
            Log.Error($"{name}: the pop effect template has no PopEffect");
            return;
        }
        effect.Play(position, velocity, angularVelocity, c);
    }
}
