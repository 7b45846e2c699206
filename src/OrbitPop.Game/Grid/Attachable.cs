using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// A body others can attach to: a grid bubble or a fixed anchor. Holds the slot set and where
/// this one belongs in its carrier's frame. The graph only records who touches whom.
/// </summary>
public sealed class Attachable : Behaviour
{
    private Attachable? _carrier;
    private Transform? _parentForMyChildrenIfImFixed;
    private Bubble? _bubble;
    private Rigidbody2D? _rigidbody2D;
    private bool _isPoppable;
    private bool _isReadyForAttachment;
    private readonly AttachmentPoints _attachmentPoints = new();

    public const string ChildrenNodeName = "Children";

    public bool IsFixed { get; private set; }

    // Every fixed one alive, so a drop search starts from them without walking the scene's
    // thousands of nodes (that walk was most of a landing's cost on a big level).
    private static readonly List<Attachable> s_fixed = [];

    /// <summary>The fixed attachables not yet destroyed, in the order they became fixed.</summary>
    public static IReadOnlyList<Attachable> AllFixed => s_fixed;

    public static void ResetStatics() => s_fixed.Clear();

    /// <summary>Where this one belongs, in the carrier's local frame.</summary>
    public Vector3 LocalAnchorPosition;

    /// <summary>This one's rotation relative to the carrier when it attached.</summary>
    public Quaternion LocalAnchorOrientation = Quaternion.Identity;

    // Scene settings; the defaults suit the level scene.
    private bool _isRejectingBecauseOfDirection;
    private bool _isRejectingBecauseOfDistance;
    private bool _isWarningBecauseOfDistance = true;

    /// <summary>Refuse newcomers that come from behind the chosen slot.</summary>
    public bool IsRejectingBecauseOfDirection { get => _isRejectingBecauseOfDirection; set => _isRejectingBecauseOfDirection = value; }

    /// <summary>Refuse newcomers further than one bubble spacing from the chosen slot.</summary>
    public bool IsRejectingBecauseOfDistance { get => _isRejectingBecauseOfDistance; set => _isRejectingBecauseOfDistance = value; }

    /// <summary>Report, without refusing, newcomers further than one spacing from the chosen slot.</summary>
    public bool IsWarningBecauseOfDistance { get => _isWarningBecauseOfDistance; set => _isWarningBecauseOfDistance = value; }

    public Attachable() => _attachmentPoints.SetOwner(this);

    protected override void Awake()
    {
        _attachmentPoints.SetOwner(this);
        _bubble = GetComponent<Bubble>();
        _rigidbody2D = GetComponent<Rigidbody2D>();
    }

    protected override void OnDestroy()
    {
        if (IsFixed) s_fixed.Remove(this);
    }

    /// <summary>The object's name, also for an attachable made outside an object (messages only).</summary>
    internal string NameForLog
    {
        get
        {
            try { return name; }
            catch (InvalidOperationException) { return "(detached attachable)"; }
        }
    }

    // ---- slots ----

    public void InitializeRelativeAttachementPoints(IReadOnlyList<Vector3> points) =>
        _attachmentPoints.InitializeWithPoints(points);

    public void InitializeRelativeAttachementPoints(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> normals) =>
        _attachmentPoints.InitializeWithPointsAndNormals(points, normals);

    public AttachmentPoints GetAttachmentPoints() => _attachmentPoints;

    public TakenSlots GetAttachedNeighbors() => _attachmentPoints.GetAttachedPoints();

    public IEnumerable<AttachmentPoint> GetAllAttachmentPoints() => _attachmentPoints.GetAllAttachmentPoints();

    public bool IsAttachedToAnyone() => _attachmentPoints.GetAttachedPoints().Any();

    public bool IsAttachedTo(Attachable attachable) => _attachmentPoints.IsAttachedTo(attachable);

    // ---- anchors and carrier ----

    public void InitializeAsFixed()
    {
        if (!IsFixed) s_fixed.Add(this);
        IsFixed = true;
        _carrier = this;
        if (_parentForMyChildrenIfImFixed != null) return;
        var children = new GameObject(ChildrenNodeName);
        children.transform.SetParent(transform, false);
        children.transform.localPosition = Vector3.Zero;
        children.transform.localRotation = Quaternion.Identity;
        _parentForMyChildrenIfImFixed = children.transform;
    }

    public void SetCarrier(Attachable? carrier) => _carrier = carrier;

    public Attachable? GetCarrier() => _carrier;

    public Transform? GetParentForChildrenOfThisFixed() => _parentForMyChildrenIfImFixed;

    public Rigidbody2D? GetRigidbody2D() => _rigidbody2D ??= IsAlive ? GetComponent<Rigidbody2D>() : null;

    public Bubble? GetBubble() => _bubble ??= IsAlive ? GetComponent<Bubble>() : null;

    public bool IsBubble() => GetBubble() != null;

    public BubbleKind? GetPoppableKind() => GetBubble()?.BubbleKind;

    public bool IsPoppable() => _isPoppable;

    public void SetPoppable(bool poppable) => _isPoppable = poppable;

    public void BecomeReadyForAttachment() => _isReadyForAttachment = true;

    public void BecomeNotReadyForAttachment() => _isReadyForAttachment = false;

    public bool IsReadyForAttachment() => _isReadyForAttachment;

    public bool IsReadyAndHasSpareAttachmentPoints() => _isReadyForAttachment && _attachmentPoints.HasEmpty();

    // ---- slot choice ----

    /// <summary>Slot choice for a bubble arriving by collision, measured from where this one physically is.</summary>
    public bool IsIncomerAllowedToAttach(Attachable incomer, out Vector3 acceptedToCarrierLocalPosition,
        out IReadOnlyList<Vector3>? neighborLocalPositionsForIncomer, out int wouldAddToIndex) =>
        IsIncomerAllowedToAttachAt(incomer, incomer.transform.position,
            out acceptedToCarrierLocalPosition, out neighborLocalPositionsForIncomer, out wouldAddToIndex);

    /// <summary>The same slot choice for an incomer at <paramref name="incomerPosition"/> (a shot still to come, for one).</summary>
    public bool IsIncomerAllowedToAttachAt(Attachable incomer, Vector3 incomerPosition, out Vector3 acceptedToCarrierLocalPosition,
        out IReadOnlyList<Vector3>? neighborLocalPositionsForIncomer, out int wouldAddToIndex) =>
        IsOtherAllowedToAttach(incomer, incomerPosition, settler: false,
            out acceptedToCarrierLocalPosition, out neighborLocalPositionsForIncomer, out wouldAddToIndex);

    /// <summary>Slot choice for a bubble that will settle at a world position, measured on this one's grid place.</summary>
    public bool IsSettlerAllowedToAttach(Attachable incomer, Vector3 incomerGlobalAcceptedPosition,
        out Vector3 acceptedToCarrierLocalPosition, out IReadOnlyList<Vector3>? neighborLocalPositionsForIncomer,
        out int wouldAddToIndex) =>
        IsOtherAllowedToAttach(incomer, incomerGlobalAcceptedPosition, settler: true,
            out acceptedToCarrierLocalPosition, out neighborLocalPositionsForIncomer, out wouldAddToIndex);

    private bool IsOtherAllowedToAttach(Attachable incomer, Vector3 p, bool settler,
        out Vector3 acceptedToCarrierLocalPosition, out IReadOnlyList<Vector3>? neighborLocalPositionsForIncomer,
        out int wouldAddToIndex)
    {
        var carrier = _carrier ?? this;
        AttachmentPoint? best = null;
        var bestWorld = Vector3.Zero;
        float bestSq = float.PositiveInfinity;
        // An index walk: the landing preview asks this every frame, and an iterator would allocate.
        var points = _attachmentPoints.All;
        for (int i = 0; i < points.Count; i++)
        {
            var s = points[i];
            if (!s.IsEmpty()) continue;
            var w = settler
                ? carrier.transform.TransformPoint(LocalAnchorPosition + s.LocalPosition)
                : transform.position + Vector3.Transform(s.LocalPosition, carrier.transform.rotation);
            float sq = Vector3.DistanceSquared(w, p);
            if (sq < bestSq) { best = s; bestSq = sq; bestWorld = w; }
        }

        if (best is null)
        {
            acceptedToCarrierLocalPosition = Vector3.Zero;
            neighborLocalPositionsForIncomer = null;
            wouldAddToIndex = 0;
            return false;
        }

        if (_isWarningBecauseOfDistance || _isRejectingBecauseOfDistance)
        {
            float spacing = 2f * Parameters.BubbleRadius;
            if (bestSq > spacing * spacing)
            {
                if (_isWarningBecauseOfDistance)
                    Log.Error(string.Format("{0} rejects {1} because of distance?", NameForLog, incomer.NameForLog));
                if (_isRejectingBecauseOfDistance)
                {
                    Log.Info("rejected bc of distance");
                    return Rejected(out acceptedToCarrierLocalPosition, out neighborLocalPositionsForIncomer, out wouldAddToIndex);
                }
            }
        }

        if (_isRejectingBecauseOfDirection)
        {
            var a = carrier.transform.TransformPoint(LocalAnchorPosition);
            if (Vector3.Dot(bestWorld - a, p - a) < 0f)
            {
                Log.Info("rejected bc of direction");
                return Rejected(out acceptedToCarrierLocalPosition, out neighborLocalPositionsForIncomer, out wouldAddToIndex);
            }
        }

        acceptedToCarrierLocalPosition = LocalAnchorPosition + best.LocalPosition;
        neighborLocalPositionsForIncomer = best.NeighborPositionsOfOther;
        wouldAddToIndex = best.Id;
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"{NameForLog} accepts {incomer.NameForLog} at slot {best.Id}");
        return true;
    }

    private static bool Rejected(out Vector3 accepted, out IReadOnlyList<Vector3>? positions, out int index)
    {
        accepted = Vector3.Zero;
        positions = null;
        index = -1;
        return false;
    }

    /// <summary>The empty slots of this one that sit where the suggested positions are.</summary>
    public List<int> GetAttachableIndicesForSuggestedNeighborLocalPositions(IReadOnlyList<Vector3>? neighborLocalPositionsToBeOccupied)
    {
        var result = new List<int>(3);
        AddAttachableIndicesForSuggestedNeighborLocalPositions(neighborLocalPositionsToBeOccupied, result);
        return result;
    }

    /// <summary>The same slots, added to <paramref name="result"/>: a landing fills a list it keeps.</summary>
    public void AddAttachableIndicesForSuggestedNeighborLocalPositions(IReadOnlyList<Vector3>? neighborLocalPositionsToBeOccupied, List<int> result)
    {
        const float sameSlotSq = 0.1f;
        if (neighborLocalPositionsToBeOccupied is null) return;
        // An index walk over the slots: an iterator of free slots for each position cost an object each.
        var slots = _attachmentPoints.All;
        for (int k = 0; k < neighborLocalPositionsToBeOccupied.Count; k++)
        {
            var q = neighborLocalPositionsToBeOccupied[k];
            for (int i = 0; i < slots.Count; i++)
                if (slots[i] is { } s && s.IsEmpty() && Vector3.DistanceSquared(s.LocalPosition, q) < sameSlotSq) result.Add(s.Id);
        }
    }

    // ---- linking ----

    public void AddNeighborToIndex(Attachable otherAttachable, int indexInThis, IReadOnlyList<int> indicesInOther)
    {
        if (Log.IsEnabled(LogLevel.Warning)) Log.Warning(LinkMessage(otherAttachable, indexInThis, indicesInOther, 0));
        _attachmentPoints.AddNeighbor(otherAttachable, indexInThis, indicesInOther);
    }

    /// <summary>Links slot <paramref name="indexInThis"/> to the one slot <paramref name="indexInOther"/> of the other.</summary>
    public void AddNeighborToIndex(Attachable otherAttachable, int indexInThis, int indexInOther)
    {
        if (Log.IsEnabled(LogLevel.Warning)) Log.Warning(LinkMessage(otherAttachable, indexInThis, null, indexInOther));
        _attachmentPoints.AddNeighbor(otherAttachable, indexInThis, indexInOther);
    }

    // Same text as "{this} slot {i} <- {other} [{string.Join(",", ids)}]", without boxing the list;
    // without a list, the one id.
    private string LinkMessage(Attachable other, int indexInThis, IReadOnlyList<int>? indicesInOther, int onlyIndexInOther)
    {
        int count = indicesInOther?.Count ?? 1;
        var h = new System.Runtime.CompilerServices.DefaultInterpolatedStringHandler(10, 3 + count);
        h.AppendFormatted(NameForLog);
        h.AppendLiteral(" slot ");
        h.AppendFormatted(indexInThis);
        h.AppendLiteral(" <- ");
        h.AppendFormatted(other.NameForLog);
        h.AppendLiteral(" [");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) h.AppendLiteral(",");
            h.AppendFormatted(indicesInOther is null ? onlyIndexInOther : indicesInOther[i]);
        }
        h.AppendLiteral("]");
        return h.ToStringAndClear();
    }

    public void RemoveNeighbor(IReadOnlyList<int> idsInOther)
    {
        for (int i = 0; i < idsInOther.Count; i++) _attachmentPoints.RemoveNeighbor(idsInOther[i]);
    }

    /// <summary>The neighbour's half of breaking a link: clears only slots that still point back at the leaver.</summary>
    internal void RemoveNeighborLinkedTo(IReadOnlyList<int> ids, Attachable leaver)
    {
        // An index walk: a foreach on the interface boxed an enumerator at every broken link.
        for (int i = 0; i < ids.Count; i++) _attachmentPoints.RemoveNeighborIfHeldBy(ids[i], leaver);
    }

    public void BreakAllNeighbors() => _attachmentPoints.BreakAllNeighbors();

    /// <summary>For a bubble fresh from the pool: its old neighbours dropped their ends when it left the grid.</summary>
    public void ClearAttachmentsUnilaterally()
    {
        _attachmentPoints.ClearAttachmentsUnilaterally();
        if (_parentForMyChildrenIfImFixed != null)
        {
            var children = _parentForMyChildrenIfImFixed.gameObject;
            children.transform.SetParent(null, true);
            Destroy(children);
            _parentForMyChildrenIfImFixed = null;
        }
        _carrier = null;
    }

    // ---- frames ----

    public Vector3 GetGlobalPositionFor(Vector3 localPosition) => transform.TransformPoint(localPosition);

    public Vector3 GetGlobalAnchorPosition() => (_carrier ?? this).GetGlobalPositionFor(LocalAnchorPosition);

    public Quaternion GetGlobalOrientationFor(Quaternion q) => transform.rotation * q;

    public Quaternion GetGlobalAnchorOrientation() => (_carrier ?? this).GetGlobalOrientationFor(LocalAnchorOrientation);
}

/// <summary>The fixed anchor at the centre of the cluster; other code knows a hit on it by its object's name.</summary>
public sealed class StickyStaticBubble : Behaviour
{
    public const string ObjectName = "StickyStaticBubble";

    private Attachable? _attachable;

    public Attachable Attachable => _attachable ??= GetComponent<Attachable>()
        ?? throw new InvalidOperationException($"{name} has no Attachable");

    protected override void Awake()
    {
        var a = Attachable;
        a.SetPoppable(false);
        a.LocalAnchorPosition = Vector3.Zero;
        a.InitializeAsFixed();
        a.InitializeRelativeAttachementPoints(AttachmentPoint.ComputeBubbleNeighborsLocalPositions(Parameters.BubbleRadius));
        a.BecomeReadyForAttachment();
    }
}

/// <summary>A fixed straight row of slots, all facing one way.</summary>
public sealed class StickyStaticWall : Behaviour
{
    private Attachable? _attachable;

    // Scene settings, in the wall's local frame.
    public Vector3 FirstPoint;
    public Vector3 DirectionOfPoints = Vector3.UnitX;
    public int NumberOfPoints = 5;
    public Vector3 Normal = Vector3.UnitY;

    public Attachable Attachable => _attachable ??= GetComponent<Attachable>()
        ?? throw new InvalidOperationException($"{name} has no Attachable");

    protected override void Awake()
    {
        var a = Attachable;
        a.SetPoppable(false);
        a.LocalAnchorPosition = Vector3.Zero;
        a.InitializeAsFixed();
        var points = new Vector3[Math.Max(0, NumberOfPoints)];
        var normals = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = FirstPoint + i * 2f * Parameters.BubbleRadius * DirectionOfPoints;
            normals[i] = Normal;
        }
        a.InitializeRelativeAttachementPoints(points, normals);
        a.BecomeReadyForAttachment();
    }
}
