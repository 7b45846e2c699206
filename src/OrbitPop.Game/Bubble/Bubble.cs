using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Bubble;

using OrbitPop.Game.Pop;

/// <summary>
/// One bubble object: queued shot, shot in flight, grid member, popping or falling. Its state
/// machine decides which; this class holds the operations the states call.
/// </summary>
public partial class Bubble : Behaviour
{
    public const float GravityScaleOn = 10f;

    /// <summary>The owner of the grid; set each time the bubble is taken from the pool.</summary>
    public BubbleManager BubbleManager = null!;

    /// <summary>Its sleeper, a child object set by the template.</summary>
    public Sleeper? Sleeper;

    public Attachable Attachable { get; private set; } = null!;

    /// <summary>Its kind visual, or none.</summary>
    public BubbleKind? BubbleKind { get; private set; }

    /// <summary>Collider density for its kind; the no-kind value until a kind is set.</summary>
    public float DesiredDensity { get; private set; } = Core.BubbleKind.NoKindDensity;

    /// <summary>Id of the current state; only the state machine changes it.</summary>
    public int CurrentStateHash = States.NotInLevel;

    internal BubbleStateMachineBehaviour? _activeStateBehaviour;

    // Always present on the game's template; graph-only test rigs go without.
    private Rigidbody2D? _rigidbody2D;
    private RelativeJoint2D? _joint2D;
    private CircleCollider2D? _circleCollider2D;
    private bool _isInGrid;
    private DropNode? _dropNode;

    protected override void Awake()
    {
        _rigidbody2D = GetComponent<Rigidbody2D>();
        _joint2D = GetComponent<RelativeJoint2D>();
        _circleCollider2D = GetComponent<CircleCollider2D>();
        Attachable = GetComponent<Attachable>() ?? throw new InvalidOperationException($"{name} has no Attachable");
        Sleeper ??= GetComponentInChildren<Sleeper>(includeInactive: true);
        CurrentStateHash = States.NotInLevel;
        Attachable.SetPoppable(true);
        SetBubbleGroup(null);
        SetGroupNumber(0);
        Attachable.InitializeRelativeAttachementPoints(AttachmentPoint.DefaultBubbleNeighborsLocalPositions);
        // The routine bodies come with the bubble, not at its first move or pop in play.
        _moveBackBody = new MoveBackToGridBody(this);
        _popBody = new PopAndThenHideBody(this);
        _gridEventArgs = new BubbleEventArgs(this);
    }

    // What the grid tells its listeners when this bubble joins it; it names only the bubble, so
    // one serves every landing instead of a new one each.
    private BubbleEventArgs? _gridEventArgs;

    internal BubbleEventArgs GridEventArgs => _gridEventArgs ??= new BubbleEventArgs(this);

    /// <summary>Resets what a previous life may have left; called each time the bubble is taken from the pool.</summary>
    public void InitializeAfterPool()
    {
        if (_joint2D != null)
        {
            _joint2D.connectedBody = null;
            _joint2D.enabled = false;
        }

        _activeStateBehaviour = null;
        _isInGrid = false;
        _wakeUpCircle = null;
        _wakeUpCirclesOfBubbles.Clear();
        _connectorLines.Clear();
        _connectorLinesNotSameColor.Clear();
        // A move cut short by pooling must not restore its stale layer later.
        _movingBackToGrid = false;

        if (_rigidbody2D != null) _rigidbody2D.gravityScale = 0f;
        Attachable.LocalAnchorOrientation = Quaternion.Identity;
        Attachable.LocalAnchorPosition = Vector3.Zero;
        _dropNode = null;
        transform.rotation = Quaternion.Identity;

        gameObject.layer = Layers.BubbleInGridOrShot;

        var t = transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (Sleeper != null && child == Sleeper.transform) Sleeper.DeactivateCollider();
            else child.SetParent(null, true);
        }

        t.localScale = Vector3.One;
        BubbleKind = null;
        TellConnectorLinesTheKindChanged();
        Attachable.BecomeNotReadyForAttachment();
        Attachable.ClearAttachmentsUnilaterally();
    }

    // ---- state machine ----

    public void RaiseTrigger(int trigger)
    {
        var fsm = FsmDetails.instance;
        if (fsm is null || !fsm.IsAlive)
        {
            Log.Error($"{name}: no bubble state machine in the scene for {Triggers.GetTriggerName(trigger)}");
            return;
        }
        fsm.RaiseTrigger(trigger, this);
    }

    public bool IsState(int id) => CurrentStateHash == id;

    protected override void OnCollisionEnter2D(Collision2D collision) =>
        _activeStateBehaviour?.Collided(collision, this);

    // ---- shooter ----

    public void GotInsertedToQueue() => RaiseTrigger(Triggers.ToShootQueue);

    public void GotPlacedOnShooter() => RaiseTrigger(Triggers.ToShooter);

    public void GotShot(Vector2 speed)
    {
        if (_rigidbody2D != null)
        {
            _rigidbody2D.gravityScale = 0f;
            _rigidbody2D.velocity = speed;
        }
        RaiseTrigger(Triggers.Shoot);
    }

    // ---- kind and density ----

    public void SetKind(BubbleKind bubbleKind)
    {
        BubbleKind = bubbleKind;
        TellConnectorLinesTheKindChanged();
        var t = bubbleKind.transform;
        t.SetParent(transform, false);
        t.localPosition = Vector3.Zero;
        // A visual back from the pool keeps the scale its last bubble ended with (a tenth after
        // the black hole's pull), which drew new shooter bubbles as dots.
        t.localScale = Vector3.One;
        SetDensityForKind();
    }

    /// <summary>
    /// Puts <paramref name="fresh"/> where the current kind visual hangs (under the bubble, or its
    /// sleeper while asleep) with its pose and drawing order, makes it the bubble's kind and
    /// gives back the old visual, detached; none when there was none.
    /// </summary>
    public BubbleKind? ReplaceKind(BubbleKind fresh)
    {
        var old = BubbleKind;
        if (old is null || ReferenceEquals(old, fresh))
        {
            SetKind(fresh);
            return null;
        }
        var from = old.transform;
        var t = fresh.transform;
        t.SetParent(from.parent ?? transform, false);
        t.localPosition = from.localPosition;
        t.localRotation = from.localRotation;
        t.localScale = from.localScale;
        if (old.GetComponent<SpriteRenderer>() is { } shown && fresh.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.sortingOrder = shown.sortingOrder;
            renderer.color = shown.color;
        }
        BubbleKind = fresh;
        TellConnectorLinesTheKindChanged();
        SetDensityForKind();
        from.SetParent(null, true);
        return old;
    }

    public void SetDensityForKind() =>
        SetDesiredDensity(BubbleKind is null ? Core.BubbleKind.NoKindDensity : Core.BubbleKind.DensityOf(BubbleKind.Kind));

    public void SetDesiredDensity(float density)
    {
        if (density == DesiredDensity) return;
        DesiredDensity = density;
        if (_circleCollider2D != null && _circleCollider2D.isActiveAndEnabled) _circleCollider2D.density = density;
        if (Sleeper != null && Sleeper.transform.parent != transform) Sleeper.SetDensityAfterNextPhysicsStep(density);
    }

    // ---- body ----

    public void TurnGravityOn(bool on) => SetGravityScale(on ? GravityScaleOn : 0f);

    public void FreezeRigidbody()
    {
        if (_rigidbody2D != null) _rigidbody2D.constraints = RigidbodyConstraints2D.FreezeAll;
    }

    public void UnfreezeRigidbody()
    {
        if (_rigidbody2D != null) _rigidbody2D.constraints = RigidbodyConstraints2D.None;
    }

    public Rigidbody2D? GetRigidbody2D() => _rigidbody2D;

    public RelativeJoint2D? GetJoint() => _joint2D;

    private void SetGravityScale(float scale)
    {
        if (_rigidbody2D != null) _rigidbody2D.gravityScale = scale;
    }

    public DropNode? GetDropNode() => _dropNode;
}
