using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>
/// One question "what pops, and in what order?" asked from one bubble, answered as pop lists.
/// Used once (the manager's own searches are asked again, see <see cref="Restart"/>). Besides
/// chain breaking and the group line/polygon refresh it changes nothing.
/// </summary>
public sealed class BubblePopSearch
{
    // Only the bomb and its first ring (at most 1 + 6 nodes) spread the blast one ring further.
    private const int BlastExpandedNodes = 7;

    private Attachable _initiator;
    private List<List<PopNode>>? _popLists;
    // A rainbow's or bomb's summary of its lists (the nodes are the lists'), made by this search.
    private List<PopNode>? _summary;

    // Scratch of one rainbow or bomb search: the multi-kind bubbles walked and the solid kinds met.
    private readonly List<Attachable> _multiKindPoppersSoFar = new();
    private readonly List<BubbleKind.Kinds> _solidKindsSoFar = new();

    public BubblePopSearch(Attachable initiator) => _initiator = initiator;

    /// <summary>
    /// The search asked afresh from another bubble, as a new one would be. Its earlier answer must
    /// be in other hands by now (a pop, which gives its lists back when it is over).
    /// </summary>
    internal BubblePopSearch Restart(Attachable initiator)
    {
        _initiator = initiator;
        _popLists = null;
        return this;
    }

    /// <summary>
    /// Lets go of the bubbles, so a search waiting to be asked again keeps no level alive. The
    /// lists found are left to whoever took them; a summary of them is not read any more.
    /// </summary>
    internal void Forget()
    {
        _initiator = null!;
        _popLists = null;
        GiveBackSummary(_summary);
        _summary = null;
        _multiKindPoppersSoFar.Clear();
        _solidKindsSoFar.Clear();
    }

    /// <summary>The landing's search: plain groups need <see cref="Parameters.PopNumBalloons"/> bubbles.</summary>
    public List<PopNode>? CalculatePopList() => Calculate(null);

    /// <summary>A group search with its own threshold (a flower's attack).</summary>
    public List<PopNode>? CalculatePopList(int minimumNumBubbles) => Calculate(minimumNumBubbles);

    /// <summary>The lists found, one per group; none until a first list is found.</summary>
    public List<List<PopNode>>? GetPopLists() => _popLists;

    /// <summary>Always none: chains break in place during the search, so no lists of them are kept.</summary>
    public List<List<PopNode>>? GetChainBreakLists() => null;

    private List<PopNode>? Calculate(int? minimumNumBubbles)
    {
        var kind = _initiator.GetPoppableKind();
        if (kind is null)
        {
            Log.Warning($"{_initiator.NameForLog} has no kind to search with");
            return null;
        }

        if (kind.Kind == BubbleKind.Kinds.Rainbow || kind.Kind == BubbleKind.Kinds.Bomb || kind.CanPopWithMoreThanOneKind())
        {
            // Every list found, one after another: the lists themselves are the answer, this is a summary.
            var result = _summary = RentList();
            _multiKindPoppersSoFar.Clear();
            _solidKindsSoFar.Clear();
            if (kind.Kind == BubbleKind.Kinds.Rainbow)
                StartSearchFromRainbow(_initiator, result, _multiKindPoppersSoFar, _solidKindsSoFar);
            else if (kind.Kind == BubbleKind.Kinds.Bomb)
                StartSearchFromBombNew(_initiator, result, _multiKindPoppersSoFar, _solidKindsSoFar);
            _multiKindPoppersSoFar.Clear();
            _solidKindsSoFar.Clear();
            if (HasDupsInPopLists()) Log.Error("DUP list!");
            return result;
        }

        var list = minimumNumBubbles is int minimum
            ? CalculatePopListForKindAndChain(kind, minimum)
            : CalculatePopListForKindAndChain(kind);
        if (list is not null) (_popLists = RentLists()).Add(list);
        return list;
    }

    // ---- groups ----

    /// <summary>The group of <paramref name="initiatorKind"/> around the initiator; none below the pop threshold.</summary>
    public List<PopNode>? CalculatePopListForKindAndChain(BubbleKind initiatorKind) =>
        GroupSearch(initiatorKind, null);

    /// <summary>As above with an explicit threshold; a chained initiator loses its chain instead of popping.</summary>
    public List<PopNode>? CalculatePopListForKindAndChain(BubbleKind initiatorKind, int minimumNumBubbles) =>
        GroupSearch(initiatorKind, minimumNumBubbles);

    private List<PopNode>? GroupSearch(BubbleKind kind, int? minimumNumBubbles)
    {
        // Gray never pops by matching.
        if (kind.Kind == BubbleKind.Kinds.Gray) return null;
        if (kind.CanPopWithMoreThanOneKind()) Log.Error("THIS IS NOT EXPECTED. THIS MUST BE A SOLID KIND");

        // S: breadth-first tree, the normal choreography. Q: one-after-another sequence, used once a
        // chained bubble is met (the chain breaks, the rest pops one by one).
        // Most landings pop nothing: the two orders are worked out in lists kept for the next
        // search, and only a group that pops takes its nodes away in a list of its own.
        var s = _scratchTree;
        var q = _scratchSequence;
        s.Clear();
        q.Clear();
        int chainCounter = 0;
        bool chainedSeen = false;
        AddNodeForAttachable(s, _initiator, kind, null);
        if (minimumNumBubbles is not null && _initiator.GetPoppableKind() is { } own && own.IsChained())
        {
            BreakChain(own, 0);
            chainCounter = 1;
            chainedSeen = true;
        }
        else
        {
            AddNodeForAttachable(q, _initiator, kind, null);
        }

        for (int i = 0; i < s.Count; i++)
        {
            var p = s[i];
            foreach (var point in p.Attachable.GetAttachedNeighbors())
            {
                if (point.OtherAttachable is not { } n || !n.IsPoppable() || Holds(s, n)) continue;
                var nKind = n.GetPoppableKind();
                if (nKind is null || p.KindByUpstream is null || !p.KindByUpstream.CanPopWith(nKind)) continue;
                AddNodeForAttachable(s, n, p.KindByUpstream, p);
                if (nKind.IsChained())
                {
                    BreakChain(nKind, chainCounter);
                    chainCounter++;
                    chainedSeen = true;
                    continue;
                }
                AddNodeForAttachable(q, n, p.KindByUpstream, q.Count > 0 ? q[^1] : null);
            }
        }

        var result = chainedSeen ? q : s;
        if (result.Count > 1) RefreshGroupLinesAndPoly(result, kind);

        // Chained bubbles count towards the landing's threshold even though they stay.
        bool pops = minimumNumBubbles is int minimum ? result.Count >= minimum : s.Count >= Parameters.PopNumBalloons;
        List<PopNode>? kept = null;
        if (pops)
        {
            kept = RentList();
            kept.AddRange(result);
        }
        // The nodes of the list handed on are its own now; the others wait for the next search.
        if (!pops || !ReferenceEquals(result, s)) Recycle(s);
        if (!pops || !ReferenceEquals(result, q)) Recycle(q);
        s.Clear();
        q.Clear();
        return kept;
    }

    private static readonly List<PopNode> _scratchTree = new(32), _scratchSequence = new(32);
    private static readonly Stack<PopNode> _spareNodes = new();
    // Lists a pop gave back once it was over: a landing that pops takes its list (and a list of
    // lists) from here instead of making them.
    private static readonly Stack<List<PopNode>> _spareLists = new();
    private static readonly Stack<List<List<PopNode>>> _spareListSets = new();

    /// <summary>Drops the nodes and lists kept for later searches (the scratch lists are empty between searches).</summary>
    public static void ResetStatics()
    {
        _spareNodes.Clear();
        _spareLists.Clear();
        _spareListSets.Clear();
    }

    /// <summary>
    /// At level set-up, for a level of <paramref name="bubbleCount"/> bubbles: spare nodes (a group's
    /// search makes two a bubble, tree and sequence; a single pop one), lists for
    /// <paramref name="groupPops"/> pops at once, and scratch that holds a group as big as the level.
    /// </summary>
    internal static void PrepareForLevel(int bubbleCount, int groupPops)
    {
        while (_spareNodes.Count < 3 * bubbleCount) _spareNodes.Push(new PopNode());
        // Lists of the first pops need not grow: a rainbow heads a list for each colour it touches.
        while (_spareLists.Count < groupPops * (1 + MostNeighbours)) _spareLists.Push(new List<PopNode>(bubbleCount));
        while (_spareListSets.Count < groupPops) _spareListSets.Push(new List<List<PopNode>>(MostNeighbours));
        _scratchTree.EnsureCapacity(bubbleCount);
        _scratchSequence.EnsureCapacity(bubbleCount);
        _groupBubbles.EnsureCapacity(bubbleCount);
        _groupBubbleSet.EnsureCapacity(bubbleCount);
        // A bubble has at most six lines, each shared by two.
        _groupLines.EnsureCapacity(MostNeighbours / 2 * bubbleCount);
    }

    // Neighbours of a bubble on the hex grid.
    private const int MostNeighbours = 6;

    private static List<PopNode> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<PopNode>();

    private static List<List<PopNode>> RentLists() => _spareListSets.Count > 0 ? _spareListSets.Pop() : new List<List<PopNode>>();

    /// <summary>A root node for a pop outside any search (a bubble popped on its own); give it back with <see cref="GiveBack(PopNode)"/>.</summary>
    internal static PopNode RentNode(Attachable attachable, BubbleKind? kindByUpstream) =>
        _spareNodes.Count > 0 ? _spareNodes.Pop().Reset(attachable, kindByUpstream) : new PopNode(attachable, kindByUpstream);

    /// <summary>A node whose pop is over, for later searches. Nothing may hold it any more.</summary>
    internal static void GiveBack(PopNode node)
    {
        node.Forget();
        _spareNodes.Push(node);
    }

    /// <summary>
    /// The lists a search handed to a pop, with their nodes, once that pop is over; nothing may
    /// hold them any more. Each node is in one list only.
    /// </summary>
    internal static void GiveBack(List<List<PopNode>> popLists)
    {
        foreach (var list in popLists) GiveBackList(list);
        popLists.Clear();
        _spareListSets.Push(popLists);
    }

    /// <summary>A list of nodes whose pop is over, with its nodes.</summary>
    internal static void GiveBackList(List<PopNode> list)
    {
        Recycle(list);
        list.Clear();
        _spareLists.Push(list);
    }

    /// <summary>A summary list (its nodes are in other lists), emptied for later searches.</summary>
    private static void GiveBackSummary(List<PopNode>? list)
    {
        if (list is null) return;
        list.Clear();
        _spareLists.Push(list);
    }

    // Nodes of a list that is not kept wait for the next search.
    private static void Recycle(List<PopNode> nodes)
    {
        foreach (var node in nodes)
        {
            node.Forget();
            _spareNodes.Push(node);
        }
    }

    private static void BreakChain(BubbleKind kind, int order)
    {
        if (kind is ChainedBubbleKind chained) chained.breakChain(order);
    }

    // ---- rainbow and bomb ----

    /// <summary>One list per colour around the rainbow (and rainbows it touches), each headed by the initiator.</summary>
    public void StartSearchFromRainbow(Attachable startAt, List<PopNode> result,
        List<Attachable> multiKindPoppersSoFar, List<BubbleKind.Kinds> solidKindsAlreadySearchedFor) =>
        WalkSolidNeighbours(startAt, multiKindPoppersSoFar, solidKindsAlreadySearchedFor, false, result);

    /// <summary>One blast list, found through the first solid bubble next to the bomb or its multi-kind neighbours.</summary>
    public void StartSearchFromBombNew(Attachable startAt, List<PopNode> result,
        List<Attachable> multiKindPoppersSoFar, List<BubbleKind.Kinds> solidKindsAlreadySearchedFor) =>
        WalkSolidNeighbours(startAt, multiKindPoppersSoFar, solidKindsAlreadySearchedFor, true, result);

    // What a rainbow or a bomb does with a solid kind met for the first time: a rainbow pops every
    // such group, a bomb blasts once, through the first.
    private void OnSolid(BubbleKind nKind, bool bomb, List<PopNode> result)
    {
        if (bomb && _popLists is not null) return;
        var list = bomb ? CalculatePopListForBomb(nKind) : CalculatePopListForKindAndChain(nKind);
        if (list is null) return;
        (_popLists ??= RentLists()).Add(list);
        result.AddRange(list);
    }

    // Walks out from a multi-kind popper through the multi-kind bubbles it touches, handing each
    // solid kind met for the first time to OnSolid.
    private void WalkSolidNeighbours(Attachable startAt, List<Attachable> multiKindPoppersSoFar,
        List<BubbleKind.Kinds> solidKindsAlreadySearchedFor, bool bomb, List<PopNode> result)
    {
        if (multiKindPoppersSoFar.Contains(startAt)) return;
        multiKindPoppersSoFar.Add(startAt);
        foreach (var point in startAt.GetAttachedNeighbors())
        {
            if (point.OtherAttachable is not { } n || !n.IsPoppable() || n.GetPoppableKind() is not { } nKind) continue;
            if (nKind.CanPopWithMoreThanOneKind())
            {
                WalkSolidNeighbours(n, multiKindPoppersSoFar, solidKindsAlreadySearchedFor, bomb, result);
                continue;
            }
            if (solidKindsAlreadySearchedFor.Contains(nKind.Kind)) continue;
            solidKindsAlreadySearchedFor.Add(nKind.Kind);
            OnSolid(nKind, bomb, result);
        }
    }

    /// <summary>The bomb, its neighbours and theirs, whatever their kind; popped ring by ring.</summary>
    public List<PopNode>? CalculatePopListForBomb(BubbleKind kind)
    {
        var l = RentList();
        AddNodeForAttachable(l, _initiator, kind, null);
        for (int i = 0; i < BlastExpandedNodes && i < l.Count; i++)
        {
            var p = l[i];
            foreach (var point in p.Attachable.GetAttachedNeighbors())
                if (point.OtherAttachable is { } n && n.IsPoppable() && !Holds(l, n)) AddNodeForAttachable(l, n, kind, p);
        }
        if (l.Count > 1) RefreshGroupLinesAndPoly(l, kind);
        return l.Count == 0 ? null : l;
    }

    // ---- nodes and neighbours ----

    public static PopNode AddNodeForAttachable(List<PopNode> nodes, Attachable attachable, BubbleKind? kindByUpstream, PopNode? parent)
    {
        var node = RentNode(attachable, kindByUpstream);
        if (parent is not null) node.SetParent(parent);
        nodes.Add(node);
        return node;
    }

    // Neighbours are walked in slot-id order (GetAttachedNeighbors): it decides node order, tree
    // shape and so the pop order.

    // Groups are small: a linear scan beats building a set per search.
    private static bool Holds(List<PopNode> nodes, Attachable a)
    {
        foreach (var node in nodes)
            if (ReferenceEquals(node.Attachable, a)) return true;
        return false;
    }

    // ---- group lines and polygon ----

    private static void RefreshGroupLinesAndPoly(List<PopNode> nodes, BubbleKind kind)
    {
        // Scratch sets kept for the next search: a polygon copies what it keeps.
        var bubbles = _groupBubbles;
        var bubbleSet = _groupBubbleSet;
        var lines = _groupLines;
        var polys = _groupPolys;
        bubbles.Clear();
        bubbleSet.Clear();
        lines.Clear();
        polys.Clear();
        foreach (var node in nodes)
            if (node.Attachable.GetBubble() is { } b && bubbleSet.Add(b)) bubbles.Add(b);

        foreach (var b in bubbles)
        {
            b.AddConnectorLinesToSet(bubbleSet, lines);
            if (b.GetConnectedPolyOfKind(kind) is { } poly && !polys.Contains(poly)) polys.Add(poly);
        }
        foreach (var line in lines) line.SetWeight(nodes.Count);

        if (polys.Count == 0)
        {
            ConnectedPoly.Rent(kind, bubbles, lines);
            bubbles.Clear();
            bubbleSet.Clear();
            lines.Clear();
            return;
        }
        var chosen = polys[0];
        foreach (var p in polys)
            if (p.GetNumBubbles() > chosen.GetNumBubbles()) chosen = p;
        foreach (var p in polys)
            if (!ReferenceEquals(p, chosen)) p.GetReplacedInBubblesBy(chosen);
        chosen.Update(bubbles, lines);
        bubbles.Clear();
        bubbleSet.Clear();
        lines.Clear();
        polys.Clear();
    }

    private static readonly List<Bubble> _groupBubbles = new();
    private static readonly HashSet<Bubble> _groupBubbleSet = new();
    private static readonly HashSet<ConnectorLine> _groupLines = new();
    private static readonly List<ConnectedPoly> _groupPolys = new();

    // ---- diagnostics ----

    /// <summary>Logs the lists and reports two lists that are the same bubbles in the same order.</summary>
    public bool HasDupsInPopLists()
    {
        if (_popLists is null)
        {
            Log.Info("lists were null");
            return false;
        }
        if (Log.IsEnabled(LogLevel.Info)) foreach (var list in _popLists) Log.Info(Trace(list));
        for (int i = 0; i < _popLists.Count; i++)
        {
            for (int j = i + 1; j < _popLists.Count; j++)
            {
                var a = _popLists[i];
                var b = _popLists[j];
                if (a.Count != b.Count) continue;
                bool same = true;
                for (int k = 0; k < a.Count && same; k++) same = ReferenceEquals(a[k].Attachable, b[k].Attachable);
                if (same)
                {
                    Log.Error("DUPP");
                    return true;
                }
            }
        }
        return false;
    }

    private static string Trace(List<PopNode> list)
    {
        var sb = new StringBuilder("pop list:");
        foreach (var node in list)
        {
            sb.Append(' ').Append(node.AttachableName).Append(" [");
            sb.Append(string.Join(", ", node.NodesAfter.Select(c => c.AttachableName)));
            sb.Append(']');
        }
        return sb.ToString();
    }
}
