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
        var search = new BubblePopSearch(shot.Attachable);
        search.CalculatePopList();
        var popLists = search.GetPopLists();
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
        Pop(popLists, delay);
        return true;
    }

    /// <summary>Pops whole lists: every bubble enters "Popping" now, drops are decided and told now, the bursts follow in waves.</summary>
    public void Pop(List<List<PopNode>> popLists, float timeBeforePop)
    {
        // Taken before popping detaches the bubbles from their polygons.
        var polys = RentPolySet();
        var popped = GetBubblesInPopLists(popLists, _bubblesSeen);
        GetPolysOnBubbles(popped, polys);
        StartRoutine(StartPopping(popLists, timeBeforePop));
        DropAndSignal(popped, polys);
    }

    /// <summary>Pops one bubble outside any group (swallowed shot, caught or pulled-in falling bubble).</summary>
    public void Pop(PopNode popNode)
    {
        var bubble = popNode.Attachable.IsAlive ? popNode.Attachable.GetBubble() : null;
        if (bubble is null)
        {
            Log.Warning($"{popNode.AttachableName}: nothing to pop");
            return;
        }
        var polys = RentPolySet();
        GetPolysOnBubble(bubble, polys);
        StartRoutine(SinglePop(popNode, bubble));
        DropAndSignal([bubble], polys);
    }

    /// <summary>Pops the group of <paramref name="bubble"/> if it has at least <paramref name="minimumNumBubbles"/> (a flower's attack).</summary>
    public void PopGroup(Bubble bubble, int minimumNumBubbles)
    {
        var search = new BubblePopSearch(bubble.Attachable);
        var list = search.CalculatePopList(minimumNumBubbles);
        if (list is null || list.Count == 0 || search.GetPopLists() is not { } popLists) return;
        Log.Info($"lander: {name}");
        (Instance ?? this).Pop(popLists, GroupPopDelay);
    }

    private void DropAndSignal(IReadOnlyList<Bubble> popped, HashSet<ConnectedPoly> polys)
    {
        var dropped = FindNonAnchoredBubbles();
        GetPolysOnBubbles(dropped, polys);
        DropNonAnchoredBubbles(dropped);
        SignalGroupPopOver(popped, dropped);
        UpdatePolysAfterPopAndDrop(polys);
        polys.Clear();
        _polySets.Push(polys);
    }

    // Sets of the polygons a pop touches, kept between pops. A stack, not one set: a listener told
    // of the pop may start another pop before this one has updated its polygons. A cleared set
    // enumerates in the order it was filled, as a new one does.
    private readonly Stack<HashSet<ConnectedPoly>> _polySets = new();

    private HashSet<ConnectedPoly> RentPolySet() => _polySets.Count > 0 ? _polySets.Pop() : new HashSet<ConnectedPoly>();

    // ---- the timed pops ----

    private IEnumerator StartPopping(List<List<PopNode>> popLists, float timeBeforePop)
    {
        var bubbles = GetBubblesInPopLists(popLists, _bubblesSeen);
        int total = 0;
        foreach (var list in popLists) total += list.Count;
        // A node no parent link reaches would never pop and the wait below would never end.
        int reachable = CountReachableNodes(popLists);
        if (reachable != total)
        {
            Log.Error($"{total - reachable} pop nodes are not reachable from their list's first node");
            total = reachable;
        }

        var sum = Vector3.Zero;
        foreach (var b in bubbles)
        {
            b.RaiseTrigger(Triggers.Pop);
            sum += b.transform.position;
        }
        var popper = new Popper(bubbles.Count > 0 ? sum / bubbles.Count : Vector3.Zero);
        foreach (var list in popLists)
            if (list.Count > 0) StartRoutine(BubbleKind.PopNodeRoutine(this, list[0], popper, true, timeBeforePop));

        yield return null;
        while (popper.NumPoppedNodes < total) yield return null;

        Log.Info("POPPING DONEEEEEE");
        if (popper.NumPoppedNodes != popper.popNodes.Count) Log.Error("not equal");
        foreach (var b in bubbles) b.RaiseTrigger(Triggers.Disappear);
    }

    private IEnumerator SinglePop(PopNode popNode, Bubble bubble)
    {
        bubble.RaiseTrigger(Triggers.Pop);
        var popper = new Popper();
        yield return StartRoutine(BubbleKind.PopNodeRoutine(this, popNode, popper, true, SinglePopDelay));
        bubble.RaiseTrigger(Triggers.Disappear);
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

        List<Bubble>? result = null;
        foreach (var b in bubblesInGrid)
            if (!anchored.Contains(b.Attachable) && !b.IsState(States.Popping)) (result ??= new List<Bubble>()).Add(b);
        anchored.Clear();
        queue.Clear();
        return result ?? new List<Bubble>(0);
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
        Log.Info("drop");
        var dropNode = new DropNode();
        // A list of the search's own is read in place; anything else is copied first, as before.
        if (toBeRemoved is List<Bubble> list)
        {
            for (int i = 0; i < list.Count; i++) list[i].SwitchToFallingToDeathState(dropNode);
            return;
        }
        foreach (var b in toBeRemoved.ToList()) b.SwitchToFallingToDeathState(dropNode);
    }

    // ---- polygons ----

    /// <summary>Each bubble once, in first-seen order.</summary>
    public static List<Bubble> GetBubblesInPopLists(List<List<PopNode>> popLists) => GetBubblesInPopLists(popLists, new HashSet<Bubble>());

    // The set is scratch, empty before and after.
    private static List<Bubble> GetBubblesInPopLists(List<List<PopNode>> popLists, HashSet<Bubble> seen)
    {
        seen.Clear();
        var result = new List<Bubble>();
        foreach (var list in popLists)
            foreach (var node in list)
                if (node.Attachable.IsAlive && node.Attachable.GetBubble() is { } b && seen.Add(b)) result.Add(b);
        seen.Clear();
        return result;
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
        var componentBubbles = new List<List<Bubble>>();
        var componentLines = new List<List<ConnectorLine>>();
        foreach (var p in polys)
        {
            if (p.GetNumBubbles() > 0)
            {
                componentBubbles.Clear();
                componentLines.Clear();
                FindConnectedComponents(p, componentBubbles, componentLines);
                if (componentBubbles.Count != componentLines.Count) Log.Error("Should have been equal");
                if (componentBubbles.Count == 0) Log.Error("Can't be zero");
                if (componentBubbles.Count < 2) continue;
                var kind = p.GetKind();
                p.DisconnectCompletely();
                int n = Math.Min(componentBubbles.Count, componentLines.Count);
                for (int i = 0; i < n; i++)
                    new ConnectedPoly(kind, componentBubbles[i], componentLines[i]).UpdateLineWeights();
            }
            else if (p.GetNumConnectorLines() > 0)
            {
                Log.Info("Stray connector lines!");
            }
        }
    }

    /// <summary>The polygon's bubbles split into parts still joined by its lines.</summary>
    public static void FindConnectedComponents(ConnectedPoly connectedPoly,
        List<List<Bubble>> connectedComponentBubbles, List<List<ConnectorLine>> connectedComponentLines)
    {
        var bubbles = new List<Bubble>(connectedPoly.GetBubbles());
        var lines = new List<ConnectorLine>(connectedPoly.GetConnectorLines());
        var queue = new Queue<Bubble>();
        var notedBubbles = new List<Bubble>();
        var notedLines = new List<ConnectorLine>();
        while (bubbles.Count > 0)
        {
            var start = bubbles[0];
            bubbles.RemoveAt(0);
            var componentBubbles = new List<Bubble>();
            var componentLines = new List<ConnectorLine>();
            connectedComponentBubbles.Add(componentBubbles);
            connectedComponentLines.Add(componentLines);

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
