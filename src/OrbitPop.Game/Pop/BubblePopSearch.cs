using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>
/// One question "what pops, and in what order?" asked from one bubble, answered as pop lists.
/// Used once. Besides chain breaking and the group line/polygon refresh it changes nothing.
/// </summary>
public sealed class BubblePopSearch
{
    // Only the bomb and its first ring (at most 1 + 6 nodes) spread the blast one ring further.
    private const int BlastExpandedNodes = 7;

    private readonly Attachable _initiator;
    private List<List<PopNode>>? _popLists;

    public BubblePopSearch(Attachable initiator) => _initiator = initiator;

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
            var result = new List<PopNode>();
            if (kind.Kind == BubbleKind.Kinds.Rainbow)
                StartSearchFromRainbow(_initiator, result, new List<Attachable>(), new List<BubbleKind.Kinds>());
            else if (kind.Kind == BubbleKind.Kinds.Bomb)
                StartSearchFromBombNew(_initiator, result, new List<Attachable>(), new List<BubbleKind.Kinds>());
            if (HasDupsInPopLists()) Log.Error("DUP list!");
            return result;
        }

        var list = minimumNumBubbles is int minimum
            ? CalculatePopListForKindAndChain(kind, minimum)
            : CalculatePopListForKindAndChain(kind);
        if (list is not null) _popLists = [list];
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
        var s = new List<PopNode>();
        var q = new List<PopNode>();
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
            foreach (var n in Neighbours(p.Attachable))
            {
                if (!n.IsPoppable() || Holds(s, n)) continue;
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

        if (minimumNumBubbles is int minimum) return result.Count < minimum ? null : result;
        // Chained bubbles count towards the landing's threshold even though they stay.
        return s.Count < Parameters.PopNumBalloons ? null : result;
    }

    private static void BreakChain(BubbleKind kind, int order)
    {
        if (kind is ChainedBubbleKind chained) chained.breakChain(order);
    }

    // ---- rainbow and bomb ----

    /// <summary>One list per colour around the rainbow (and rainbows it touches), each headed by the initiator.</summary>
    public void StartSearchFromRainbow(Attachable startAt, List<PopNode> result,
        List<Attachable> multiKindPoppersSoFar, List<BubbleKind.Kinds> solidKindsAlreadySearchedFor) =>
        WalkSolidNeighbours(startAt, multiKindPoppersSoFar, solidKindsAlreadySearchedFor, nKind =>
        {
            var list = CalculatePopListForKindAndChain(nKind);
            if (list is null) return;
            (_popLists ??= new List<List<PopNode>>()).Add(list);
            result.AddRange(list);
        });

    /// <summary>One blast list, found through the first solid bubble next to the bomb or its multi-kind neighbours.</summary>
    public void StartSearchFromBombNew(Attachable startAt, List<PopNode> result,
        List<Attachable> multiKindPoppersSoFar, List<BubbleKind.Kinds> solidKindsAlreadySearchedFor) =>
        WalkSolidNeighbours(startAt, multiKindPoppersSoFar, solidKindsAlreadySearchedFor, nKind =>
        {
            if (_popLists is not null) return;
            var list = CalculatePopListForBomb(nKind);
            if (list is null) return;
            _popLists = [list];
            result.AddRange(list);
        });

    // Walks out from a multi-kind popper through the multi-kind bubbles it touches, handing each
    // solid kind met for the first time to onSolid.
    private void WalkSolidNeighbours(Attachable startAt, List<Attachable> multiKindPoppersSoFar,
        List<BubbleKind.Kinds> solidKindsAlreadySearchedFor, Action<BubbleKind> onSolid)
    {
        if (multiKindPoppersSoFar.Contains(startAt)) return;
        multiKindPoppersSoFar.Add(startAt);
        foreach (var n in Neighbours(startAt))
        {
            if (!n.IsPoppable() || n.GetPoppableKind() is not { } nKind) continue;
            if (nKind.CanPopWithMoreThanOneKind())
            {
                WalkSolidNeighbours(n, multiKindPoppersSoFar, solidKindsAlreadySearchedFor, onSolid);
                continue;
            }
            if (solidKindsAlreadySearchedFor.Contains(nKind.Kind)) continue;
            solidKindsAlreadySearchedFor.Add(nKind.Kind);
            onSolid(nKind);
        }
    }

    /// <summary>The bomb, its neighbours and theirs, whatever their kind; popped ring by ring.</summary>
    public List<PopNode>? CalculatePopListForBomb(BubbleKind kind)
    {
        var l = new List<PopNode>();
        AddNodeForAttachable(l, _initiator, kind, null);
        for (int i = 0; i < BlastExpandedNodes && i < l.Count; i++)
        {
            var p = l[i];
            foreach (var n in Neighbours(p.Attachable))
                if (n.IsPoppable() && !Holds(l, n)) AddNodeForAttachable(l, n, kind, p);
        }
        if (l.Count > 1) RefreshGroupLinesAndPoly(l, kind);
        return l.Count == 0 ? null : l;
    }

    // ---- nodes and neighbours ----

    public static PopNode AddNodeForAttachable(List<PopNode> nodes, Attachable attachable, BubbleKind? kindByUpstream, PopNode? parent)
    {
        var node = new PopNode(attachable, kindByUpstream);
        if (parent is not null) node.SetParent(parent);
        nodes.Add(node);
        return node;
    }

    // Slot-id order: it decides node order, tree shape and so the pop order.
    private static IEnumerable<Attachable> Neighbours(Attachable a)
    {
        foreach (var point in a.GetAttachedNeighbors())
            if (point.OtherAttachable is { } other) yield return other;
    }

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
        var bubbles = new List<Bubble>();
        var bubbleSet = new HashSet<Bubble>();
        foreach (var node in nodes)
            if (node.Attachable.GetBubble() is { } b && bubbleSet.Add(b)) bubbles.Add(b);

        var lines = new HashSet<ConnectorLine>();
        var polys = new List<ConnectedPoly>();
        foreach (var b in bubbles)
        {
            b.AddConnectorLinesToSet(bubbleSet, lines);
            if (b.GetConnectedPolyOfKind(kind) is { } poly && !polys.Contains(poly)) polys.Add(poly);
        }
        foreach (var line in lines) line.SetWeight(nodes.Count);

        if (polys.Count == 0)
        {
            _ = new ConnectedPoly(kind, bubbles, lines);
            return;
        }
        var chosen = polys[0];
        foreach (var p in polys)
            if (p.GetNumBubbles() > chosen.GetNumBubbles()) chosen = p;
        foreach (var p in polys)
            if (!ReferenceEquals(p, chosen)) p.GetReplacedInBubblesBy(chosen);
        chosen.Update(bubbles, lines);
    }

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
