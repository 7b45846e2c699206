using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Bubble;

// Joining the grid while the level is built: asleep at once, linked to whatever already stands around it.
public partial class Bubble
{
    private const int MaxConnections = 6;

    // Shared by every bubble of the set-up; the set-up runs on the main thread only.
    private static readonly List<Collider2D> _setupOverlaps = new(16);

    /// <summary>
    /// Puts a map bubble into the grid at its current position: asleep, carried by the centre's
    /// carrier and linked to the neighbours built before it. False when a neighbour bubble refused
    /// it; the bubble then keeps its state but stays out of the grid.
    /// </summary>
    public bool ConnectDuringLevelSetup(Attachable center)
    {
        transform.SetParent(BubbleManager.transform, true);
        RaiseTrigger(Triggers.StartInGrid);

        var carrier = center.GetCarrier() ?? center;
        var position = transform.position;
        var flat = new Vector3(position.X, position.Y, 0f);
        var records = _connectionRecords;
        try
        {
            return LinkDuringLevelSetup(carrier, position, flat, records);
        }
        finally
        {
            ConnectionRecord.GiveBack(records);
        }
    }

    private bool LinkDuringLevelSetup(Attachable carrier, Vector3 position, Vector3 flat, List<ConnectionRecord> records)
    {
        // The sleepers placed so far were moved by code; the query must see them where they are now.
        Physics2D.SyncTransforms();
        _setupOverlaps.Clear();
        Physics2D.OverlapCircleAll(new Vector2(position.X, position.Y), 2f * Parameters.BubbleRadius, _setupOverlaps);

        foreach (var collider in _setupOverlaps)
        {
            if (!collider.enabled)
            {
                Log.Error(name + ": collider was not enabled: " + collider.name);
                continue;
            }

            Attachable? other;
            if (collider.gameObject.GetComponent<Attachable>() is { } attachable)
            {
                // Awake bubbles' own bodies do not count; only anchors are met this way.
                if (!attachable.IsFixed) continue;
                other = attachable;
            }
            else if (collider.gameObject.GetComponent<Sleeper>() is { ActiveBubble: { } sleeping })
            {
                other = sleeping.Attachable;
            }
            else
            {
                continue;
            }
            if (ReferenceEquals(other, Attachable)) continue;

            if (other.GetBubble() is { } neighbour && !States.IsGridState(neighbour.CurrentStateHash))
            {
                Log.Error("was not in a valid state. not attaching.");
                continue;
            }

            if (other.IsReadyAndHasSpareAttachmentPoints())
            {
                if (!OverlappingAttachableAcceptsThis(other, flat, records)) return false;
            }
            else if (other.IsBubble())
            {
                return false;
            }
            else
            {
                Log.Warning(name + ": The fixed attachable neighbor is not available for attachment: " + other.NameForLog + ". Ignoring.");
            }
        }

        Attachable.SetCarrier(carrier);
        SetLocalPositionInGrid(carrier.transform.InverseTransformPoint(flat));
        CompleteConnections(records);
        return true;
    }
}
