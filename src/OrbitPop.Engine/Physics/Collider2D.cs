using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace OrbitPop.Engine;

/// <summary>
/// Base of the 2D colliders. A collider is a fixture on the body of its nearest ancestor
/// (itself included) with a <see cref="Rigidbody2D"/>; without one it sits on a static body
/// of its own that follows its transform.
/// </summary>
public abstract partial class Collider2D : Behaviour
{
    private static int _nextId;

    private Vector2 _offset;
    private float _density = 1f;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    internal Fixture? Fixture;
    internal Rigidbody2D? Attached;       // null: on OwnStatic
    internal Body? OwnStatic;
    internal bool Registered;
    internal bool AttachDirty;
    internal int Stamp;                   // chain stamp from this transform up to (not incl.) the owner body's
    internal int ListIndex;               // relative place in the world's collider list (gaps allowed)
    internal int CandidateRound;
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    private protected static PhysicsWorld2D World => Runtime.Current.Physics;

    /// <summary>Centre of the shape in this object's local space (scaled with it).</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>Mass per area (kg per square world unit) for bodies with auto mass.</summary>
    public float density
    {
        get => _density;
        set
        {
            if (_density == value) return;
            _density = value;
            if (Fixture != null)
            {
                Fixture.Shape.Density = value;
                if (Attached != null && Fixture.Body != null) Attached.FixturesDirty = true;
            }
        }
    }

    /// <summary>A trigger reports enter/exit and gets no contact response.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (Fixture?.Body != null) Fixture.IsSensor = value; }
    }

    public float friction
    {
        get => _friction;
        set { _friction = value; if (Fixture?.Body != null) Fixture.Friction = value; }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic).</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = value; if (Fixture?.Body != null) Fixture.Restitution = value; }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (AttachDirty && Registered) World.Attach(this);
            return Attached;
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector2 worldCenter
    {
        get
        {
            var p = transform.TransformPoint(new Vector3(_offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Builds the Aether shape at its body-local centre.</summary>
    internal abstract Shape CreateShape(AVec localCenter, float scale);

    /// <summary>Updates the shape to a new body-local centre and scale.</summary>
    internal abstract void UpdateShape(AVec localCenter, float scale);

    internal Fixture EnsureFixture(AVec localCenter, float scale)
    {
        if (Fixture == null)
        {
            // The shape and the fixture are Aether's objects: counted as its bytes.
            var world = World;
            long aetherFrom = world.BeginAetherCall();
            Fixture = new Fixture(CreateShape(localCenter, scale))
            {
                Tag = this,
                IsSensor = _isTrigger,
                Friction = _friction,
                Restitution = _bounciness,
            };
            world.EndAetherCall(aetherFrom);
        }
        else UpdateShape(localCenter, scale);
        return Fixture;
    }

    private protected void ShapeChanged()
    {
        if (!Registered) return;
        Stamp = unchecked(Stamp + 1); // forces a refresh at the next sync
        World.ShapeChanged(this);
    }

    protected internal override void OnEnable() => World.AddCollider(this);
    protected internal override void OnDisable() => World.RemoveCollider(this);
    protected internal override void OnTransformParentChanged()
    {
        if (Registered) World.Attach(this);
    }
}
