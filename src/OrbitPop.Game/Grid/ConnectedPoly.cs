using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// Bookkeeping of one same-kind group: its bubbles and the lines between them. Pop searches
/// merge and extend it, pops and drops split it; it keeps the line widths right. Nothing draws it.
/// </summary>
public sealed class ConnectedPoly
{
    private readonly BubbleKind? _kind;
    private readonly HashSet<Bubble> _allBubbles;
    private readonly HashSet<ConnectorLine> _allConnectorLines;

    public ConnectedPoly(BubbleKind? kind, IEnumerable<Bubble> allBubbles, IEnumerable<ConnectorLine> allConnectorLines)
    {
        _kind = kind;
        _allBubbles = CopyOf(allBubbles);
        _allConnectorLines = CopyOf(allConnectorLines);
        ConnectToBubbles();
    }

    // A list is copied by index: the set's own copy walked it through a boxed enumerator.
    private static HashSet<T> CopyOf<T>(IEnumerable<T> items)
    {
        if (items is not List<T> list) return new HashSet<T>(items);
        var set = new HashSet<T>(list.Count);
        for (int i = 0; i < list.Count; i++) set.Add(list[i]);
        return set;
    }

    public void ConnectToBubbles()
    {
        foreach (var b in _allBubbles) b.AddPoly(this);
    }

    /// <summary>Takes the new sets; newcomers list this polygon, bubbles that left keep listing it.</summary>
    public void Update(List<Bubble> allBubbles, HashSet<ConnectorLine> allConnectorLines)
    {
        // The new members gather in one scratch set kept for every polygon, then are copied in
        // the same order: a landing refreshes its group's polygon every time, and a set per
        // polygon (or per landing, before) was garbage.
        var bubbles = s_newMembers;
        bubbles.Clear();
        foreach (var b in allBubbles) bubbles.Add(b);
        foreach (var b in bubbles)
            if (!_allBubbles.Contains(b)) b.AddPoly(this);
        _allBubbles.Clear();
        foreach (var b in bubbles) _allBubbles.Add(b);
        bubbles.Clear();
        _allConnectorLines.Clear();
        foreach (var line in allConnectorLines) _allConnectorLines.Add(line);
    }

    // Holds bubbles only during an update; the update calls nothing that updates again.
    private static readonly HashSet<Bubble> s_newMembers = new();

    /// <summary>Room in the update's scratch for a group of <paramref name="bubbles"/>, made at level set-up.</summary>
    public static void MakeRoomForGroupsOf(int bubbles) => s_newMembers.EnsureCapacity(bubbles);

    /// <summary>Merging: every member now lists <paramref name="newPoly"/> instead of this one.</summary>
    public void GetReplacedInBubblesBy(ConnectedPoly newPoly)
    {
        foreach (var b in _allBubbles) b.ReplacePolyWith(this, newPoly);
        newPoly.AddBubblesAlreadyConnected(_allBubbles);
    }

    public void AddBubblesAlreadyConnected(IEnumerable<Bubble> others) => _allBubbles.UnionWith(others);

    /// <summary>Drops the bubble and its same-kind lines here; the bubble's own list is the caller's.</summary>
    public void DetachBubbleOneSided(Bubble bubble)
    {
        _allBubbles.Remove(bubble);
        foreach (var line in bubble.GetConnectorLines()) _allConnectorLines.Remove(line);
    }

    public void DisconnectCompletely()
    {
        foreach (var b in _allBubbles) b.RemovePoly(this);
        _allBubbles.Clear();
        _allConnectorLines.Clear();
    }

    public void UpdateLineWeights()
    {
        foreach (var line in _allConnectorLines) line.SetWeight(_allBubbles.Count);
    }

    public bool IsOfKind(BubbleKind? kind)
    {
        if (ReferenceEquals(kind, _kind)) return true;
        if (kind is null || _kind is null) return false;
        return kind.Kind == _kind.Kind;
    }

    public BubbleKind? GetKind() => _kind;

    public IReadOnlyCollection<Bubble> GetBubbles() => _allBubbles;

    public IReadOnlyCollection<ConnectorLine> GetConnectorLines() => _allConnectorLines;

    public int GetNumBubbles() => _allBubbles.Count;

    public int GetNumConnectorLines() => _allConnectorLines.Count;
}
