using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// A body-less copy of a bubble that marks its grid place on the carrier and stands in for it
/// while it sleeps. It stays active when the bubble's own object is off, so it drives the
/// bubble's per-frame state updates.
/// </summary>
public sealed class Sleeper : Behaviour
{
    /// <summary>The bubble this sleeper belongs to; set by the template.</summary>
    public Bubble? ActiveBubble;

    private CircleCollider2D? _collider;

    public CircleCollider2D? Collider => _collider ??= GetComponent<CircleCollider2D>();

    protected override void Awake() => _collider ??= GetComponent<CircleCollider2D>();

    protected override void Update()
    {
        var bubble = ActiveBubble;
        if (bubble is not null && bubble._activeStateBehaviour is { } behaviour) behaviour.Updated(bubble);
    }

    public void WakeUpCircleEntered(Bubble other) => ActiveBubble?.WakeUpCircleEntered(other);

    public void ActivateCollider() => SetColliderEnabled(true);

    public void DeactivateCollider() => SetColliderEnabled(false);

    public void ActivateLayer() => gameObject.layer = Layers.SleeperInGrid;

    public void DeactivateLayer() => gameObject.layer = Layers.NoCollision;

    /// <summary>For a newcomer just linked: a collider that marks its place but touches nothing.</summary>
    public void ActivateColliderWithInactiveLayer()
    {
        DeactivateLayer();
        ActivateCollider();
    }

    /// <summary>Sets the collider density at the next physics step, once a move under the carrier has settled.</summary>
    public void SetDensityAfterNextPhysicsStep(float density)
    {
        if (isActiveAndEnabled)
        {
            _pendingDensity = density;
            CallAtNextFixedStep();
        }
        else if (Collider != null) Collider.density = density;
    }

    private float _pendingDensity;

    protected override void OnNextFixedStep()
    {
        if (Collider != null) Collider.density = _pendingDensity;
    }

    private void SetColliderEnabled(bool on)
    {
        if (Collider != null) Collider.enabled = on;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"{name} touched by {other.name} (layers {gameObject.layer} and {other.layer})");
        if (ActiveBubble is not null && other == ActiveBubble.gameObject) Log.Error("Own bubble hit sleeper");
    }
}
