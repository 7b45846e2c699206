/*
 * Keeps the numbered slots around one attachable and records which neighbour holds each. The slots
 * are made once by one of the two initialisers; after that only their contents change. A link made
 * here fills this side alone, so a pair needs a call on each attachable, while breaking all links
 * also reaches into the neighbours through the slot ids stored at linking. That step needs the
 * owner set beforehand. Readers either walk the slots or ask a cached flag whether one is free.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Grid;

/// <summary>The fixed slot set of one attachable. Links are recorded on both sides by the callers.</summary>
public sealed class AttachmentPoints
{
    private readonly List<AttachmentPoint> _allAttachmentPoints = new(6);
    /// <summary>
    /// Cached answer for HasEmpty: linking rescans the slots, while clearing one just sets it to
    /// true. Code that fills or clears a slot without going through these methods would leave it
    /// stale.
    /// </summary>
    private bool _hasEmptyAttachmentPoint;
    private Attachable? _owner;

    public void SetOwner(Attachable owner) => _owner = owner;

    public void InitializeWithPoints(IReadOnlyList<Vector3> points)
    {
        if (!CanInitialize()) return;
        // The id equals the list index, and every lookup by id relies on that.
        for (int i = 0; i < points.Count; i++) _allAttachmentPoints.Add(new AttachmentPoint(i, points[i]));
        _hasEmptyAttachmentPoint = true;
    }

    public void InitializeWithPointsAndNormals(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> normals)
    {
        if (!CanInitialize()) return;
        if (normals.Count != points.Count)
            Log.Error($"{OwnerName}: {points.Count} slot positions but {normals.Count} normals");
        // With unequal lists only complete pairs become slots: 5 positions and 4 normals log an
        // error and give ids 0 to 3.
        int n = Math.Min(points.Count, normals.Count);
        for (int i = 0; i < n; i++) _allAttachmentPoints.Add(new AttachmentPoint(i, points[i], normals[i]));
        _hasEmptyAttachmentPoint = true;
    }

    // The slot list never changes length once made: neighbours hold slot ids.
    private bool CanInitialize()
    {
        if (_allAttachmentPoints.Count == 0) return true;
        Log.Error($"{OwnerName}: attachment points were already created");
        return false;
    }

    /// <summary>Every slot, taken or free, for index walks that must not allocate.</summary>
    public IReadOnlyList<AttachmentPoint> All => _allAttachmentPoints;

    /// <summary>
    /// Lazy: each slot is tested when the walk reaches it, so links changed between steps affect
    /// what follows.
    /// </summary>
    public IEnumerable<AttachmentPoint> GetAvailableAttachmentPoints()
    {
        foreach (var p in _allAttachmentPoints)
            if (p.IsEmpty()) yield return p;
    }

    /// <summary>The taken slots. A struct walk: pop searches visit every bubble of a wave, and it allocates nothing.</summary>
    public TakenSlots GetAttachedPoints() => new(_allAttachmentPoints);

    public IEnumerable<AttachmentPoint> GetAllAttachmentPoints()
    {
        foreach (var p in _allAttachmentPoints) yield return p;
    }

    public int Count => _allAttachmentPoints.Count;

    public bool HasEmpty() => _hasEmptyAttachmentPoint;

    public void AddNeighbor(Attachable otherAttachable, int indexInThis, IReadOnlyList<int> indicesInOther)
    {
        if (SlotToLink(otherAttachable, indexInThis) is not { } slot) return;
        slot.SetOther(otherAttachable, indicesInOther);
        RefreshHasEmpty();
    }

    /// <summary>The same for a link to one slot of the other, with no list to hand over.</summary>
    public void AddNeighbor(Attachable otherAttachable, int indexInThis, int indexInOther)
    {
        if (SlotToLink(otherAttachable, indexInThis) is not { } slot) return;
        slot.SetOther(otherAttachable, indexInOther);
        RefreshHasEmpty();
    }

    /// <summary>
    /// Returns null for an unknown id, and the callers then link nothing. A taken slot is logged
    /// but still returned, so the new link replaces the old one on this side.
    /// </summary>
    private AttachmentPoint? SlotToLink(Attachable otherAttachable, int indexInThis)
    {
        if (!IsValidId(indexInThis)) return null;
        var slot = _allAttachmentPoints[indexInThis];
        if (!slot.IsEmpty())
            Log.Error(OwnerName + " <- " + otherAttachable.NameForLog + " " + indexInThis + " not empty!!");
        return slot;
    }

    /// <summary>
    /// Linking may have used the last free slot: with five of six taken, filling the sixth turns
    /// the flag false.
    /// </summary>
    private void RefreshHasEmpty()
    {
        _hasEmptyAttachmentPoint = false;
        foreach (var p in _allAttachmentPoints)
            if (p.IsEmpty()) { _hasEmptyAttachmentPoint = true; break; }
    }

    public void RemoveNeighbor(int id)
    {
        if (!IsValidId(id)) return;
        _hasEmptyAttachmentPoint = true;
        _allAttachmentPoints[id].Clear();
    }

    /// <summary>Clears slot <paramref name="id"/> only if it still holds <paramref name="expected"/>.</summary>
    internal void RemoveNeighborIfHeldBy(int id, Attachable expected)
    {
        if (!IsValidId(id)) return;
        // A slot overwritten after a " not empty!!" link belongs to someone else now; keep that link.
        if (!ReferenceEquals(_allAttachmentPoints[id].OtherAttachable, expected)) return;
        RemoveNeighbor(id);
    }

    public void BreakAllNeighbors()
    {
        if (_owner is null)
        {
            Log.Error("Attachment points without owner cannot break their links");
            return;
        }
        foreach (var p in _allAttachmentPoints)
        {
            var other = p.OtherAttachable;
            if (other is null) continue;
            // The neighbour must go first: the ids are the slot's own list, which clearing this
            // slot empties. Passing the owner lets the neighbour keep slots that now hold someone
            // else.
            if (p.IdsInOther is { } ids) other.RemoveNeighborLinkedTo(ids, _owner);
            RemoveNeighbor(p.Id);
        }
    }

    /// <summary>
    /// Neighbours are not told, so their slots keep pointing here unless they were cleared
    /// separately.
    /// </summary>
    public void ClearAttachmentsUnilaterally()
    {
        if (_allAttachmentPoints.Count == 0) return;
        foreach (var p in _allAttachmentPoints) p.ClearAttachmentsUnilaterally();
        _hasEmptyAttachmentPoint = true;
    }

    public bool IsAttachedTo(Attachable attachable)
    {
        foreach (var p in _allAttachmentPoints)
            if (ReferenceEquals(p.OtherAttachable, attachable)) return true;
        return false;
    }

    internal AttachmentPoint this[int id] => _allAttachmentPoints[id];

    private bool IsValidId(int id)
    {
        // The cast turns a negative id into a huge number, so one comparison checks both ends: of
        // six slots, 0 to 5 pass, while -1 becomes 4294967295 and fails.
        if ((uint)id < (uint)_allAttachmentPoints.Count) return true;
        Log.Error($"{OwnerName}: no attachment point {id}");
        return false;
    }

    private string OwnerName => _owner?.NameForLog ?? "(no owner)";
}

/// <summary>The taken slots of one attachable, walked without allocating.</summary>
public readonly struct TakenSlots(List<AttachmentPoint> slots) : IEnumerable<AttachmentPoint>
{
    /// <summary>
    /// A foreach on the struct itself binds to this method; going through the interface uses the
    /// allocating iterator below.
    /// </summary>
    public Enumerator GetEnumerator() => new(slots);

    public bool Any()
    {
        foreach (var p in slots)
            if (!p.IsEmpty()) return true;
        return false;
    }

    IEnumerator<AttachmentPoint> IEnumerable<AttachmentPoint>.GetEnumerator()
    {
        foreach (var p in slots)
            if (!p.IsEmpty()) yield return p;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<AttachmentPoint>)this).GetEnumerator();

    public struct Enumerator(List<AttachmentPoint> slots)
    {
        /// <summary>
        /// Starts before the first slot, so Current is valid only after MoveNext has returned true.
        /// </summary>
        private int _index = -1;

        public readonly AttachmentPoint Current => slots[_index];

        public bool MoveNext()
        {
            // Skips free slots: with 0 and 3 taken out of six, it stops at 0, then 3, then returns
            // false.
            while (++_index < slots.Count)
                if (!slots[_index].IsEmpty()) return true;
            return false;
        }
    }
}
