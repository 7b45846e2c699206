using System.Numerics;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

/// <summary>One numbered neighbour slot of an <see cref="Attachable"/>.</summary>
public sealed class AttachmentPoint
{
    /// <summary>Slot positions closer than this to the wall's plane do not count as facing it.</summary>
    private const float FacesWallThreshold = -0.01f;

    /// <summary>The six hexagonal neighbour centres of a bubble, counter-clockwise from +x.</summary>
    public static readonly IReadOnlyList<Vector3> DefaultBubbleNeighborsLocalPositions =
        ComputeBubbleNeighborsLocalPositions(Parameters.BubbleRadius);

    /// <summary>Centre of the neighbour that would sit here, in the owner's local frame.</summary>
    public Vector3 LocalPosition { get; }

    /// <summary>Outward direction of the slot.</summary>
    public Vector3 LocalNormal { get; }

    /// <summary>Where, relative to a newcomer in this slot, its own slots that face the owner lie.</summary>
    public IReadOnlyList<Vector3> NeighborPositionsOfOther { get; }

    public int Id { get; }

    public Attachable? OtherAttachable { get; private set; }

    // The other's slot ids facing this one, copied in at linking: a list handed over per link
    // was garbage at every landing. Sized for the usual count, the facing positions.
    private readonly List<int> _idsInOther;

    /// <summary>The other's slots that face this one, while linked; none while empty.</summary>
    public IReadOnlyList<int>? IdsInOther => OtherAttachable is null ? null : _idsInOther;

    /// <summary>A bubble-style slot: the newcomer faces the owner with its opposite slot.</summary>
    public AttachmentPoint(int id, Vector3 positionWrtThis)
    {
        Id = id;
        LocalPosition = positionWrtThis;
        LocalNormal = positionWrtThis;
        NeighborPositionsOfOther = [-positionWrtThis];
        _idsInOther = new List<int>(1);
    }

    /// <summary>A wall-style slot: every newcomer slot pointing into the wall faces it.</summary>
    public AttachmentPoint(int id, Vector3 localPosition, Vector3 localNormal)
    {
        Id = id;
        LocalPosition = localPosition;
        LocalNormal = localNormal;
        var facing = new List<Vector3>(3);
        foreach (var d in DefaultBubbleNeighborsLocalPositions)
            if (Vector3.Dot(d, localNormal) < FacesWallThreshold) facing.Add(d);
        NeighborPositionsOfOther = facing;
        _idsInOther = new List<int>(Math.Max(1, facing.Count));
    }

    public static IReadOnlyList<Vector3> ComputeBubbleNeighborsLocalPositions(float bubbleRadius)
    {
        var positions = new Vector3[6];
        double spacing = 2.0 * bubbleRadius;
        for (int i = 0; i < 6; i++)
        {
            double angle = i * Math.PI / 3.0;
            positions[i] = new Vector3((float)(spacing * Math.Cos(angle)), (float)(spacing * Math.Sin(angle)), 0f);
        }
        return Array.AsReadOnly(positions);
    }

    public bool IsEmpty() => OtherAttachable is null;

    public void SetOther(Attachable attachable, IReadOnlyList<int> ids)
    {
        OtherAttachable = attachable;
        if (ReferenceEquals(ids, _idsInOther)) return;
        _idsInOther.Clear();
        for (int i = 0; i < ids.Count; i++) _idsInOther.Add(ids[i]);
    }

    /// <summary>Links to one slot of the other, as a bubble newcomer facing a bubble is.</summary>
    public void SetOther(Attachable attachable, int idInOther)
    {
        OtherAttachable = attachable;
        _idsInOther.Clear();
        _idsInOther.Add(idInOther);
    }

    public void Clear()
    {
        OtherAttachable = null;
        _idsInOther.Clear();
    }

    public void ClearAttachmentsUnilaterally() => Clear();

    public override string ToString() => $"slot {Id} -> {(OtherAttachable is null ? "empty" : OtherAttachable.name)}";
}
