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
    private HashSet<Bubble> _allBubbles;
    private readonly HashSet<ConnectorLine> _allConnectorLines;

    public ConnectedPoly(BubbleKind? kind, IEnumerable<Bubble> allBubbles, IEnumerable<ConnectorLine> allConnectorLines)
    {
        _kind = kind;
        _allBubbles = new HashSet<Bubble>(allBubbles);
        _allConnectorLines = new HashSet<ConnectorLine>(allConnectorLines);
        ConnectToBubbles();
    }

    public void ConnectToBubbles()
    {
        foreach (var b in _allBubbles) b.AddPoly(this);
    }

    /// <summary>Takes the new sets; newcomers list this polygon, bubbles that left keep listing it.</summary>
    public void Update(List<Bubble> allBubbles, HashSet<ConnectorLine> allConnectorLines)
    {
        // The new members fill a spare set that swaps with the old one: a landing refreshes its
        // group's polygon every time, and two new sets a landing added up.
        var bubbles = _spareBubbles ?? new HashSet<Bubble>();
        bubbles.Clear();
        foreach (var b in allBubbles) bubbles.Add(b);
        foreach (var b in bubbles)
            if (!_allBubbles.Contains(b)) b.AddPoly(this);
        _spareBubbles = _allBubbles;
        _allBubbles = bubbles;
        _allConnectorLines.Clear();
        foreach (var line in allConnectorLines) _allConnectorLines.Add(line);
    }

    private HashSet<Bubble>? _spareBubbles;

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
