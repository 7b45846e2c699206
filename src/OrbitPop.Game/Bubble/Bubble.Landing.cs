using System.Globalization;
using System.Numerics;
using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Bubble;

using OrbitPop.Game.Pop;

// A shot's first contact with the cluster: it lands in the free hex place next to what it hit,
// or, refused, falls. A shot on the centre anchor itself is swallowed by the black hole.
public partial class Bubble
{
    public const string StateDidNotSwitchMessage = "State did not switch, yet, it seems. Should not happen.";
    public const string UnavailableMessage = "unavailable";
    public const string NotAllowedToAttachMessage = "not allowed to attach";

    // A neighbour's anchor this close to the computed place (0.025 R², squared) means it is taken.
    private const float PlaceTakenFactor = 0.025f;

    // Shared by every landing; landings run on the main thread only. Room for the colliders of a
    // packed ring around the place, awake bodies and sleepers both.
    private static readonly List<Collider2D> _landingOverlaps = new(32);

    /// <summary>The black hole's sprite and the spinning child a swallowed shot rides on.</summary>
    public readonly record struct BlackHoleParts(Transform Sprite, Transform RotateChild);

    /// <summary>
    /// Finds the scene's black hole; the play scene's builder sets it. Without one a shot on the
    /// centre anchor cannot be swallowed and falls like a refused landing.
    /// </summary>
    public static Func<BlackHoleParts?>? BlackHoleLocator;

    /// <summary>Links this shot into the grid next to <paramref name="receivingAttachable"/>; all or nothing.</summary>
    public bool TryToConnectAfterCollidingWith(Attachable receivingAttachable)
    {
        var receiving = receivingAttachable;
        if (Attachable.IsAttachedToAnyone() || IsInGrid())
        {
            Log.Error(StateDidNotSwitchMessage);
            return false;
        }
        var records = _connectionRecords;
        try
        {
            if (!TryFindLandingPlace(receiving, Attachable.transform.position, records, out var carrier, out var place)) return false;

            Attachable.SetCarrier(carrier);
            SetLocalPositionInGrid(place);
            CompleteConnections(records);
        }
        finally
        {
            ConnectionRecord.GiveBack(records);
        }
        Sleeper?.ActivateColliderWithInactiveLayer();
        if (Log.IsEnabled(LogLevel.Info)) Log.Info(NeighboursForLog(Attachable) + " / " + NeighboursForLog(receiving));
        return true;
    }

    /// <summary>
    /// The landing rules without the landing: the place a shot at <paramref name="incomerPosition"/>
    /// that touched <paramref name="receiving"/> would take, or false when it would be refused. With
    /// <paramref name="records"/> it also lists the links to make; without, it allocates nothing.
    /// </summary>
    internal bool TryFindLandingPlace(Attachable receiving, Vector3 incomerPosition, List<ConnectionRecord>? records,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Attachable? carrier, out Vector3 place)
    {
        carrier = receiving.GetCarrier();
        place = Vector3.Zero;
        if (!receiving.IsReadyAndHasSpareAttachmentPoints() || carrier is null)
        {
            Log.Info(UnavailableMessage);
            return false;
        }
        if (!receiving.IsIncomerAllowedToAttachAt(Attachable, incomerPosition, out place, out var suggested, out int indexInReceiving))
        {
            Log.Info(NotAllowedToAttachMessage);
            return false;
        }

        records?.Add(ConnectionRecord.Take(receiving, indexInReceiving, Attachable, suggested));
        var world = carrier.GetGlobalPositionFor(place);
        float r = Parameters.BubbleRadius;
        float takenSq = PlaceTakenFactor * r * r;

        // Sleepers moved with the carrier since the step; the query must see them where they are.
        Physics2D.SyncTransforms();
        _landingOverlaps.Clear();
        Physics2D.OverlapCircleAll(new Vector2(world.X, world.Y), 2f * r, _landingOverlaps);
        try
        {
            foreach (var collider in _landingOverlaps)
            {
                if (!collider.enabled)
                {
                    Log.Error(name + ": collider was not enabled: " + collider.name);
                    continue;
                }
                var candidate = CandidateOf(collider);
                if (candidate is null || ReferenceEquals(candidate, receiving) || ReferenceEquals(candidate, Attachable)) continue;
                if (candidate.GetBubble() is { } neighbour && !States.IsGridState(neighbour.CurrentStateHash)) continue;

                if ((candidate.LocalAnchorPosition - place).LengthSquared() < takenSq)
                {
                    if (Log.IsEnabled(LogLevel.Info)) Log.Info($"{name}: the place {place} is taken by {candidate.NameForLog}");
                    return false;
                }
                if (candidate.IsReadyAndHasSpareAttachmentPoints())
                {
                    if (!OverlappingAttachableAcceptsThis(candidate, world, records)) return false;
                }
                else if (candidate.IsBubble())
                {
                    return false;
                }
                else
                {
                    Log.Warning($"{name}: The fixed attachable neighbor is not available for attachment: {candidate.NameForLog}. Ignoring.");
                }
            }
        }
        finally
        {
            _landingOverlaps.Clear();
        }
        return true;
    }

    // Fixed anchors count through their own collider, grid bubbles through their sleeper (which
    // marks the grid place, wherever the springing body is).
    private static Attachable? CandidateOf(Collider2D collider)
    {
        var go = collider.gameObject;
        if (go.GetComponent<Attachable>() is { IsFixed: true } anchor) return anchor;
        if (go.GetComponent<Sleeper>() is { ActiveBubble: { } bubble }) return bubble.Attachable;
        return null;
    }

    private static string NeighboursForLog(Attachable a)
    {
        var sb = new StringBuilder(a.NameForLog).Append(':');
        foreach (var p in a.GetAttachedNeighbors())
            sb.Append(' ').Append(p.Id.ToString(CultureInfo.InvariantCulture)).Append('=').Append(p.OtherAttachable?.NameForLog);
        return sb.ToString();
    }

    // ---- the black hole ----

    private const float HoleGrowSeconds = 0.1f;
    private const float HoleSpinSeconds = 1f;
    private const float HoleSpinDegrees = -720f;
    private const float HoleChildSpinDegrees = -1440f;
    private const float SwallowSeconds = 0.5f;
    private const float SwallowScale = 0.1f;
    private const float HoleShrinkDelaySeconds = 0.5f;
    private const float HoleShrinkSeconds = 0.5f;

    /// <summary>True when a black hole took the shot; false when there is none.</summary>
    public bool TryToGetSwallowedByBlackHole()
    {
        if (BlackHoleLocator?.Invoke() is not { } hole || !hole.Sprite.IsAlive || !hole.RotateChild.IsAlive) return false;

        var ride = SwallowRide.Take(this, hole);
        if (_circleCollider2D != null) _circleCollider2D.enabled = false;
        // The tweens carry it now; the body must not drift under them.
        if (_rigidbody2D != null)
        {
            _rigidbody2D.velocity = Vector2.Zero;
            _rigidbody2D.angularVelocity = 0f;
        }
        FreezeRigidbody();

        var sprite = hole.Sprite;
        var child = hole.RotateChild;
        var me = transform;
        // The shot rides the hole's swirl, so the hole opens at once: parented under a closed
        // (scale 0) or growing hole it would vanish on the spot or be flung out as the hole grew.
        sprite.localScale = Vector3.One;
        me.SetParent(child, true);

        var shrink = me.DOScale(SwallowScale, SwallowSeconds).SetEase(Ease.InSine);
        shrink.OnComplete(ride.OnShrunk);

        var sequence = Tweens.Sequence();
        sequence.Insert(0f, sprite.DOScale(1f, HoleGrowSeconds).SetEase(Ease.InSine));
        sequence.Insert(0f, sprite.DOLocalRotate(HoleSpinDegrees, HoleSpinSeconds, RotateMode.FastBeyond360).SetEase(Ease.OutSine));
        sequence.Insert(0f, child.DOLocalRotate(HoleChildSpinDegrees, HoleSpinSeconds, RotateMode.FastBeyond360).SetEase(Ease.OutSine));
        sequence.Insert(0f, me.DOLocalMove(Vector3.Zero, SwallowSeconds).SetEase(Ease.OutSine));
        sequence.Insert(0f, shrink);
        sequence.Insert(HoleShrinkDelaySeconds, sprite.DOScale(0f, HoleShrinkSeconds).SetEase(Ease.InSine));
        sequence.OnComplete(ride.OnHoleDone);
        return true;
    }

    // The swallowed shot, back to full size with its body on, pops alone outside the grid.
    private void PopAfterSwallow(BubbleKind? kindWhenSwallowed)
    {
        if (!IsAlive) return;
        if (_circleCollider2D != null) _circleCollider2D.enabled = true;
        UnfreezeRigidbody();
        transform.localScale = Vector3.One;
        if ((BubbleManager ?? BubbleManager.Instance) is not { } manager) return;
        var popNode = BubblePopSearch.RentNode(Attachable, kindWhenSwallowed);
        popNode.Level = 0;
        popNode.WasInLevel = false;
        manager.Pop(popNode, giveBack: true);
    }

    /// <summary>
    /// A swallow's two callbacks, made once and used again: closures over the shot and the hole
    /// were garbage at every swallow. A ride goes back to the spares once both have run; one
    /// whose tweens were killed is simply left to the collector.
    /// </summary>
    private sealed class SwallowRide
    {
        private const int SpareCount = 2;
        private static readonly Stack<SwallowRide> s_spare = MakeSpares();

        public readonly Action OnShrunk;
        public readonly Action OnHoleDone;
        private Bubble? _bubble;
        private BubbleKind? _kind;
        private Transform? _sprite;
        private Transform? _child;
        private int _callbacksLeft;

        private SwallowRide()
        {
            OnShrunk = Shrunk;
            OnHoleDone = HoleDone;
        }

        private static Stack<SwallowRide> MakeSpares()
        {
            var spare = new Stack<SwallowRide>(SpareCount);
            for (int i = 0; i < SpareCount; i++) spare.Push(new SwallowRide());
            return spare;
        }

        public static SwallowRide Take(Bubble bubble, BlackHoleParts hole)
        {
            var ride = s_spare.Count > 0 ? s_spare.Pop() : new SwallowRide();
            ride._bubble = bubble;
            ride._kind = bubble.BubbleKind;
            ride._sprite = hole.Sprite;
            ride._child = hole.RotateChild;
            ride._callbacksLeft = 2;
            return ride;
        }

        private void Shrunk()
        {
            _bubble?.PopAfterSwallow(_kind);
            Ran();
        }

        private void HoleDone()
        {
            if (_sprite is { IsAlive: true } sprite)
            {
                sprite.localScale = Vector3.Zero;
                sprite.localRotation = Quaternion.Identity;
            }
            if (_child is { IsAlive: true } child) child.localRotation = Quaternion.Identity;
            Ran();
        }

        private void Ran()
        {
            if (--_callbacksLeft > 0) return;
            _bubble = null;
            _kind = null;
            _sprite = null;
            _child = null;
            s_spare.Push(this);
        }
    }

    /// <summary>The shot could not join the grid: it falls like a dropped bubble.</summary>
    internal void FallAfterRefusedLanding(string receiverName)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "><== Could not attach to {2}. Turning on gravity. {0} - {1}", name, Time.time, receiverName));
        Attachable.BecomeNotReadyForAttachment();
        SwitchToFallingToDeathState(new DropNode());
    }

    /// <summary>The shot lost its speed without joining the grid: it falls like a dropped bubble.</summary>
    internal void FallAfterStalling()
    {
        Log.Warning($"{name} stopped in flight. Turning on gravity.");
        Attachable.BecomeNotReadyForAttachment();
        SwitchToFallingToDeathState(new DropNode());
    }

    internal bool IsColliderEnabled => _circleCollider2D is null || _circleCollider2D.enabled;

    /// <summary>The radius this bubble touches others with in the world (a shrunk shot's is smaller).</summary>
    internal float ContactRadius => _circleCollider2D?.worldRadius ?? Parameters.BubbleRadius;

    /// <summary>The body's linear damping (1/s), which slows a shot in flight.</summary>
    internal float LinearDamping => _rigidbody2D?.linearDamping ?? 0f;
}

public sealed partial class WasShotInFlight
{
    partial void HandleFlightContact(Collision2D collision, Bubble ownerBubble)
    {
        // A shot being swallowed has its collider off; contacts from its last step still arrive.
        if (!ownerBubble.IsColliderEnabled) return;
        var touched = collision.gameObject;
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"{ownerBubble.name} in flight touched {touched.name}");
        Actions.ShotBubbleCollided.Raise();
        Actions.ShotBubbleCollidedParam.Raise(ownerBubble);

        // Walls, barriers and sleepers: the bounce stands and the shot flies on.
        if (touched.GetComponent<Attachable>() is not { } receiving) return;

        if (touched.name == StickyStaticBubble.ObjectName)
        {
            if (!ownerBubble.TryToGetSwallowedByBlackHole()) ownerBubble.FallAfterRefusedLanding(receiving.NameForLog);
            return;
        }

        if (ownerBubble.TryToConnectAfterCollidingWith(receiving))
        {
            if (Log.IsEnabled(LogLevel.Info)) Log.Info(string.Format(CultureInfo.InvariantCulture, "><== Attached {0} to {1} at {2}", ownerBubble.name, receiving.NameForLog, Time.time));
            ownerBubble.TurnGravityOn(false);
            ownerBubble.PushCarrierAsIncomer(collision);
            DecideOnNextState(ownerBubble);
        }
        else
        {
            ownerBubble.FallAfterRefusedLanding(receiving.NameForLog);
        }
    }

    /// <summary>Pops if the landing completed a group; otherwise the newcomer springs and settles.</summary>
    public void DecideOnNextState(Bubble ownerBubble)
    {
        if (!ownerBubble.StartPoppingAfterLandingIfNecessary()) ownerBubble.RaiseTrigger(Triggers.CollidedWithAttachable);
    }
}
