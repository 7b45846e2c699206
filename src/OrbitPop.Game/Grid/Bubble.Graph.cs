using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Bubble;

// The bubble's side of the attachment graph, its connector lines, polygons and group.
public partial class Bubble
{
    /// <summary>One neighbour that accepted a newcomer: its chosen slot and the newcomer's slots facing it.</summary>
    public sealed class ConnectionRecord
    {
        private readonly List<int> _indicesInThis = new(3);

        public ConnectionRecord(Attachable other, int indexInOther, IReadOnlyList<int> indicesInThis)
        {
            Other = other;
            IndexInOther = indexInOther;
            for (int i = 0; i < indicesInThis.Count; i++) _indicesInThis.Add(indicesInThis[i]);
        }

        private ConnectionRecord() => Other = null!;

        public Attachable Other { get; private set; }
        public int IndexInOther { get; private set; }
        public IReadOnlyList<int> IndicesInThis => _indicesInThis;

        // Records are used again from landing to landing: two or three made per landing were
        // garbage. The slots copy what they keep, so a record is free once its links are made.
        private const int SpareCount = 16;
        private static readonly Stack<ConnectionRecord> s_spare = MakeSpares();

        private static Stack<ConnectionRecord> MakeSpares()
        {
            var spare = new Stack<ConnectionRecord>(SpareCount);
            for (int i = 0; i < SpareCount; i++) spare.Push(new ConnectionRecord());
            return spare;
        }

        /// <summary>A record of <paramref name="other"/>'s slot and the newcomer's free slots at the suggested positions.</summary>
        internal static ConnectionRecord Take(Attachable other, int indexInOther, Attachable newcomer, IReadOnlyList<Vector3>? suggested)
        {
            var r = s_spare.Count > 0 ? s_spare.Pop() : new ConnectionRecord();
            r.Other = other;
            r.IndexInOther = indexInOther;
            r._indicesInThis.Clear();
            newcomer.AddAttachableIndicesForSuggestedNeighborLocalPositions(suggested, r._indicesInThis);
            return r;
        }

        /// <summary>Empties the list and keeps its records for the next landing, holding no attachable.</summary>
        internal static void GiveBack(List<ConnectionRecord> records)
        {
            for (int i = 0; i < records.Count; i++)
            {
                var r = records[i];
                r.Other = null!;
                r._indicesInThis.Clear();
                s_spare.Push(r);
            }
            records.Clear();
        }
    }

    // The links one landing (or set-up join) of this bubble is making; given back when made.
    private readonly List<ConnectionRecord> _connectionRecords = new(MaxConnections);

    // Sized for the six neighbours when the bubble is made, rather than grown at its first landing.
    private readonly List<ConnectorLine> _connectorLines = new(6);
    private readonly List<ConnectorLine> _connectorLinesNotSameColor = new(6);
    private readonly List<ConnectedPoly> _connectedPolys = new(2);
    private BubbleGroup? _bubbleGroup;
    private int _groupNumber;

    // ---- linking ----

    /// <summary>Asks <paramref name="other"/> for a slot for this bubble settling at the given world position; records the answer.</summary>
    public bool OverlappingAttachableAcceptsThis(Attachable other, Vector3 globalAcceptedPosition, List<ConnectionRecord>? records)
    {
        if (!other.IsSettlerAllowedToAttach(Attachable, globalAcceptedPosition, out _, out var suggested, out var wouldAddToIndex))
            return false;
        if (records is null) return true;
        foreach (var r in records)
            if (ReferenceEquals(r.Other, other))
            {
                Log.Error(other.NameForLog + " was already there");
                break;
            }
        records.Add(ConnectionRecord.Take(other, wouldAddToIndex, Attachable, suggested));
        return true;
    }

    /// <summary>Links this newcomer and each accepting neighbour on both sides, then draws the lines.</summary>
    public void CompleteConnections(IReadOnlyList<ConnectionRecord> records)
    {
        var self = Attachable;
        // Index walks: enumerators on the interfaces were boxed at every landing.
        for (int k = 0; k < records.Count; k++)
        {
            var r = records[k];
            if (self.IsAttachedTo(r.Other))
                Log.Error(name + " is already attached to " + r.Other.NameForLog);
            var indices = r.IndicesInThis;
            for (int i = 0; i < indices.Count; i++) self.AddNeighborToIndex(r.Other, indices[i], r.IndexInOther);
            r.Other.AddNeighborToIndex(self, r.IndexInOther, indices);
            DrawConnectorLineIfNecessaryAfterAttachingTo(r.Other);
        }
    }

    // ---- connector lines ----

    public void DrawConnectorLineIfNecessaryAfterAttachingTo(Attachable otherAttachable)
    {
        var other = otherAttachable.GetBubble();
        if (other is null) return;
        var line = BubbleManager.GetConnectorLineFromPool();
        if (line is null) return;
        if (BubbleKind is { } mine && other.BubbleKind is { } theirs && mine.DrawsLineWith(theirs))
        {
            line.InitializeWithBubbles(this, other);
        }
        else
        {
            line.SetMaterial(ConnectorLineMaterialHolder.instance?.whiteMaterial);
            line.InitializeWithBubblesNotSameColor(this, other);
        }
    }

    public List<ConnectorLine> GetConnectorLines() => _connectorLines;

    public List<ConnectorLine> GetConnectorLinesNotSameColor() => _connectorLinesNotSameColor;

    public void AddConnectorLine(ConnectorLine line) => _connectorLines.Add(line);

    // The lines meet the kind's visual: a new kind may move their ends to another transform.
    private void TellConnectorLinesTheKindChanged()
    {
        for (int i = 0; i < _connectorLines.Count; i++) _connectorLines[i].EndKindChanged();
        for (int i = 0; i < _connectorLinesNotSameColor.Count; i++) _connectorLinesNotSameColor[i].EndKindChanged();
    }

    public void AddConnectorLineNotSameColor(ConnectorLine line) => _connectorLinesNotSameColor.Add(line);

    public void RemoveConnectorLine(ConnectorLine line) => _connectorLines.Remove(line);

    public void RemoveConnectorLineNotSameColor(ConnectorLine line) => _connectorLinesNotSameColor.Remove(line);

    /// <summary>Adds every same-kind line of this bubble whose other end is among <paramref name="neighbors"/>.</summary>
    public void AddConnectorLinesToSet(ICollection<Bubble> neighbors, ISet<ConnectorLine> allConnectorLines)
    {
        foreach (var line in _connectorLines)
            if (line.GetOtherBubble(this) is { } other && neighbors.Contains(other)) allConnectorLines.Add(line);
    }

    /// <summary>Where lines meet this bubble: its kind visual, which stays put on the sleeper while it sleeps.</summary>
    public Vector3 PositionForConnectorLine() =>
        BubbleKind is { IsAlive: true } kind ? kind.transform.position : transform.position;

    /// <summary>Hands every line of this bubble back to the pool after taking it off the other end.</summary>
    public void ReturnAllConnectorLines()
    {
        foreach (var line in _connectorLines)
        {
            line.RemoveFromOtherBubble(this);
            line.ReturnToPool();
        }
        foreach (var line in _connectorLinesNotSameColor)
        {
            line.RemoveFromOtherBubbleNotSameColor(this);
            line.ReturnToPool();
        }
        _connectorLines.Clear();
        _connectorLinesNotSameColor.Clear();
    }

    // ---- polygons ----

    public List<ConnectedPoly> GetConnectedPolys() => _connectedPolys;

    public ConnectedPoly? GetConnectedPolyOfKind(BubbleKind? kind)
    {
        foreach (var poly in _connectedPolys)
            if (poly.IsOfKind(kind)) return poly;
        return null;
    }

    public void AddPoly(ConnectedPoly poly)
    {
        foreach (var existing in _connectedPolys)
        {
            if (ReferenceEquals(existing, poly))
            {
                Log.Error("this poly object was already in this bubble. won't add again.");
                return;
            }
            if (existing.IsOfKind(poly.GetKind())) Log.Error("Should not have had this kind already");
        }
        _connectedPolys.Add(poly);
        poly.Listed();
    }

    public void RemovePoly(ConnectedPoly poly)
    {
        if (_connectedPolys.Remove(poly)) poly.Unlisted();
        else Log.Error("DID NOT FIND EXISTING POLY TO REMOVE");
    }

    public void ReplacePolyWith(ConnectedPoly oldPoly, ConnectedPoly newPoly)
    {
        int index = _connectedPolys.IndexOf(oldPoly);
        if (index < 0)
        {
            Log.Error("DID NOT FIND EXISTING POLY");
            return;
        }
        // Never list one polygon twice: if the bubble already has the new one, the old one just goes.
        if (_connectedPolys.Contains(newPoly)) _connectedPolys.RemoveAt(index);
        else
        {
            _connectedPolys[index] = newPoly;
            newPoly.Listed();
        }
        oldPoly.Unlisted();
    }

    public void RemoveAllPolys()
    {
        foreach (var poly in _connectedPolys) poly.Unlisted();
        _connectedPolys.Clear();
    }

    /// <summary>Leaves every polygon one-sidedly (the polygons drop this bubble and its lines).</summary>
    public void DetachFromAllPolys()
    {
        foreach (var poly in _connectedPolys)
        {
            poly.DetachBubbleOneSided(this);
            poly.Unlisted();
        }
        _connectedPolys.Clear();
    }

    // ---- group ----

    public void SetBubbleGroup(BubbleGroup? group) => _bubbleGroup = group;

    public BubbleGroup? GetBubbleGroup() => _bubbleGroup;

    public void SetGroupNumber(int groupNumber) => _groupNumber = groupNumber;

    public int GetGroupNumber() => _groupNumber;
}
