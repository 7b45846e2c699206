using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// A trigger area a shot carries ahead of itself: sleeping bubbles it reaches wake up in time
/// to take the hit as live bodies, and springing ones cannot settle until it has passed.
/// </summary>
public sealed class WakeUpCircle : Behaviour
{
    internal CircleCollider2D? _circleCollider2D;
    internal Bubble? _ownerBubble;
    // Room for every collider a circle can cover in a packed cluster (bodies and sleepers), so a
    // circle switched off mid-flight in play grows nothing.
    private readonly List<Collider2D> _overlaps = new(64);

    public Bubble? OwnerBubble => _ownerBubble;

    protected override void Awake() => _circleCollider2D ??= GetComponent<CircleCollider2D>();

    /// <summary>Called each time the circle is taken from the pool.</summary>
    public void InitializeAfterPool()
    {
        gameObject.SetActive(false);
        _ownerBubble = null;
        transform.SetParent(null, true);
        transform.localScale = Vector3.One;
    }

    public void AttachToBubble(Bubble bubble)
    {
        transform.SetParent(bubble.transform, false);
        transform.localPosition = Vector3.Zero;
        _ownerBubble = bubble;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var owner = _ownerBubble;
        if (owner is null) return;
        var go = other.gameObject;
        go.GetComponent<Sleeper>()?.WakeUpCircleEntered(owner);
        var bubble = go.GetComponent<Bubble>();
        if (bubble is not null && bubble != owner) bubble.WakeUpCircleEntered(owner);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (_ownerBubble is null) return;
        other.gameObject.GetComponent<Bubble>()?.RemoveWakeUpCircleOf(_ownerBubble);
    }

    // Switched off mid-flight: no exits will come, so leave every bubble still covered now.
    protected override void OnDisable()
    {
        var owner = _ownerBubble;
        var circle = _circleCollider2D;
        if (owner is null || circle is null || !Runtime.HasCurrent) return;
        var parent = transform.parent?.gameObject;
        _overlaps.Clear();
        Physics2D.OverlapCircleAll(circle.worldCenter, circle.worldRadius, _overlaps);
        foreach (var c in _overlaps)
        {
            if (c.gameObject == parent) continue;
            c.gameObject.GetComponent<Bubble>()?.RemoveWakeUpCircleOf(owner);
        }
        _overlaps.Clear();
    }
}
