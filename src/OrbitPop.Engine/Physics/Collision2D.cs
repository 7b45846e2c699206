using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>One point of a contact: where, and the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider);

/// <summary>
/// What a collision callback receives, seen from the receiving side ("this"):
/// <see cref="collider"/> is the other collider, <see cref="otherCollider"/> this one.
/// Contact normals point from the other collider towards this one, and
/// <see cref="relativeVelocity"/> is this body's velocity minus the other's at the contact point,
/// taken when the contact began (before the solver changed them; for an exit, when it ended,
/// and an exit has no contact points). So
/// normal × 2 × mass × (relativeVelocity · normal) points the way this body was travelling
/// relative to the other, whatever the normal's sign.
/// The engine fills one object for every callback in turn (contacts come by the dozen each step):
/// read it in the callback, do not keep it.
/// </summary>
public sealed partial class Collision2D
{
    private ContactPoint2D _p0;
    private ContactPoint2D _p1;

    internal Collision2D(Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody,
        int count, ContactPoint2D p0, ContactPoint2D p1, Vector2 relativeVelocity) =>
        Set(self, other, selfBody, otherBody, count, p0, p1, relativeVelocity);

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(collider), nameof(otherCollider))]
    internal void Set(Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody,
        int count, ContactPoint2D p0, ContactPoint2D p1, Vector2 relativeVelocity)
    {
        otherCollider = self;
        collider = other;
        otherRigidbody = selfBody;
        rigidbody = otherBody;
        contactCount = count;
        _p0 = p0;
        _p1 = p1;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>A copy of this collision to keep beyond the callback.</summary>
    public Collision2D Copy() =>
        new(otherCollider, collider, otherRigidbody, rigidbody, contactCount, _p0, _p1, relativeVelocity);

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; private set; }
    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; private set; }
    /// <summary>The other collider's body (null for a static collider).</summary>
    public Rigidbody2D? rigidbody { get; private set; }
    /// <summary>This side's body.</summary>
    public Rigidbody2D? otherRigidbody { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public int contactCount { get; private set; }
    public Vector2 relativeVelocity { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? _p0 : _p1;
    }

    /// <summary>The contact points (a new array each call).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            var a = new ContactPoint2D[contactCount];
            for (int i = 0; i < a.Length; i++) a[i] = GetContact(i);
            return a;
        }
    }
}
