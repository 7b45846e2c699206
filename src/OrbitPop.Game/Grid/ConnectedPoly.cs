using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// Bookkeeping of one same-kind group: its bubbles and the lines between them. Pop searches
/// merge and extend it, pops and drops split it; it keeps the line widths right. Nothing draws it.
/// </summary>
public sealed class ConnectedPoly
{
    private BubbleKind? _kind;
    private readonly HashSet<Bubble> _allBubbles;
    private readonly HashSet<ConnectorLine> _allConnectorLines;

    public ConnectedPoly(BubbleKind? kind, IEnumerable<Bubble> allBubbles, IEnumerable<ConnectorLine> allConnectorLines)
    {
        _kind = kind;
        _allBubbles = CopyOf(allBubbles);
        _allConnectorLines = CopyOf(allConnectorLines);
        ConnectToBubbles();
    }

    // ---- reuse ----

    // A polygon has no end of its own: bubbles that left it may still list it, and only once no
    // bubble lists it is it out of the game's reach. Polygons the pop search and the split make
    // count their listings; at none they wait until no pop holds a set of polygons, then serve
    // the next group. Polygons made with the constructor are never reused.
    private readonly bool _reusable;
    private int _listings;
    // In the unlisted list already: a polygon listed again and let go again goes in once.
    private bool _waiting;

    private static readonly Stack<ConnectedPoly> s_free = new();
    private static readonly List<ConnectedPoly> s_unlisted = new();
    private static int s_heldByPops;

    private ConnectedPoly(int bubbles)
    {
        _allBubbles = new HashSet<Bubble>(bubbles);
        _allConnectorLines = new HashSet<ConnectorLine>(MostLinesPerBubble * bubbles);
        _reusable = true;
    }

    // On the hex grid a bubble has at most six lines, each shared by two.
    private const int MostLinesPerBubble = 3;

    /// <summary>A polygon as the constructor makes it, taken from the polygons no bubble lists any more.</summary>
    internal static ConnectedPoly Rent(BubbleKind? kind, List<Bubble> allBubbles, HashSet<ConnectorLine> allConnectorLines)
    {
        var poly = Take(kind, allBubbles);
        foreach (var line in allConnectorLines) poly._allConnectorLines.Add(line);
        poly.ConnectToBubbles();
        return poly;
    }

    /// <summary>As above, for a part's lines.</summary>
    internal static ConnectedPoly Rent(BubbleKind? kind, List<Bubble> allBubbles, List<ConnectorLine> allConnectorLines)
    {
        var poly = Take(kind, allBubbles);
        for (int i = 0; i < allConnectorLines.Count; i++) poly._allConnectorLines.Add(allConnectorLines[i]);
        poly.ConnectToBubbles();
        return poly;
    }

    // The bubbles are added in list order, as the constructor's copy does: later walks follow it.
    private static ConnectedPoly Take(BubbleKind? kind, List<Bubble> allBubbles)
    {
        if (s_heldByPops == 0) ReleaseUnlisted();
        var poly = s_free.Count > 0 ? s_free.Pop() : new ConnectedPoly(allBubbles.Count);
        poly._kind = kind;
        for (int i = 0; i < allBubbles.Count; i++) poly._allBubbles.Add(allBubbles[i]);
        return poly;
    }

    // Polygons whose last listing went while a pop held them may have been listed again since.
    private static void ReleaseUnlisted()
    {
        for (int i = 0; i < s_unlisted.Count; i++)
        {
            var poly = s_unlisted[i];
            poly._waiting = false;
            if (poly._listings != 0) continue;
            poly._kind = null;
            poly._allBubbles.Clear();
            poly._allConnectorLines.Clear();
            s_free.Push(poly);
        }
        s_unlisted.Clear();
    }

    /// <summary>A pop took a set of polygons: none is reused until it gives the set back.</summary>
    internal static void HeldByPop() => s_heldByPops++;

    internal static void ReleasedByPop() => s_heldByPops--;

    // Called by a bubble as it lists and unlists this polygon.
    internal void Listed() => _listings++;

    internal void Unlisted()
    {
        if (--_listings != 0 || !_reusable || _waiting) return;
        _waiting = true;
        s_unlisted.Add(this);
    }

    /// <summary>Polygons ready at level set-up for the groups of a level of <paramref name="bubbles"/> bubbles.</summary>
    public static void PrepareForLevel(int bubbles)
    {
        // Every group is two bubbles at least, and most are small.
        while (s_free.Count < bubbles / 2) s_free.Push(new ConnectedPoly(PreparedGroupSize));
        s_unlisted.EnsureCapacity(bubbles);
        // No pop runs at set-up: one that threw in a past level holds nothing any more.
        s_heldByPops = 0;
    }

    private const int PreparedGroupSize = 8;

    /// <summary>Forgets the polygons kept for reuse.</summary>
    public static void ResetStatics()
    {
        s_free.Clear();
        s_unlisted.Clear();
        s_heldByPops = 0;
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
