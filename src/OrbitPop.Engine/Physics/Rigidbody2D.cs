using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace OrbitPop.Engine;

/// <summary>
/// A physics body. Positions are world units, velocities world units/s, angles degrees and
/// angular velocities degrees/s (Aether works in radians underneath). Torques are passed to
/// Aether as they are (N·m, radian based).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private bool _useAutoMass = true;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private RigidbodyConstraints2D _constraints;

    internal readonly Body Body;
    internal readonly List<Collider2D> Colliders = new();
    internal bool InWorld;
    internal int Depth;
    internal int ListIndex;          // relative place in the world's body list (gaps allowed)
    internal int CandidateRound;
    internal int Stamp;              // transform chain stamp at the last sync
    internal bool FixturesDirty;      // mass to settle before the next step or the next read of it
    internal AVec WrittenPosition;    // pose last written to the transform
    internal float WrittenRotation;
    internal bool HasMove;
    internal AVec MoveTarget;
    internal float MoveAngle;         // radians
    internal bool HasMoveRotation;
    internal AVec SavedVelocity;
    internal float SavedAngular;
    internal AVec FrozenPosition;

    public Rigidbody2D()
    {
        Body = new Body { Tag = this, SleepingAllowed = true };
        Body.BodyType = BodyType.Dynamic;
    }

    private static PhysicsWorld2D World => Runtime.Current.Physics;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            Body.BodyType = value switch
            {
                RigidbodyType2D.Kinematic => BodyType.Kinematic,
                RigidbodyType2D.Static => BodyType.Static,
                _ => BodyType.Dynamic,
            };
            ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>False takes the body and its colliders out of the simulation and the queries.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (InWorld) Body.Enabled = value;
        }
    }

    /// <summary>Mass from the colliders' density and area (default). Off: <see cref="mass"/> is used.</summary>
    public bool useAutoMass
    {
        get => _useAutoMass;
        set
        {
            if (_useAutoMass == value) return;
            if (!value) { EnsureMass(); _mass = Body.Mass; }
            _useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Mass in kg; setting it is ignored while <see cref="useAutoMass"/> is on (as a warning).</summary>
    public float mass
    {
        get
        {
            if (_bodyType != RigidbodyType2D.Dynamic) return _mass;
            EnsureMass();
            return Body.Mass;
        }
        set
        {
            if (_useAutoMass) { Log.Warning($"Rigidbody2D '{Lifecycle.SafeName(this)}': mass is set while useAutoMass is on; ignored"); return; }
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplier of <see cref="Physics2D.gravity"/> for this body.</summary>
    public float gravityScale { get => _gravityScale; set => _gravityScale = value; }

    public Vector2 velocity
    {
        get => ToNum(Body.LinearVelocity);
        set => Body.LinearVelocity = ToAether(value);
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => Body.AngularVelocity * QuaternionExt.Rad2Deg;
        set => Body.AngularVelocity = value * QuaternionExt.Deg2Rad;
    }

    public float linearDamping { get => Body.LinearDamping; set => Body.LinearDamping = value; }
    public float angularDamping { get => Body.AngularDamping; set => Body.AngularDamping = value; }
    public float drag { get => linearDamping; set => linearDamping = value; }
    public float angularDrag { get => angularDamping; set => angularDamping = value; }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            FrozenPosition = Body.Position;
        }
    }

    /// <summary>Centre of mass in the body's local frame (world units).</summary>
    public Vector2 centerOfMass
    {
        get { EnsureMass(); return ToNum(Body.LocalCenter); }
        set { EnsureMass(); Body.LocalCenter = ToAether(value); }
    }

    public Vector2 worldCenterOfMass { get { EnsureMass(); return ToNum(Body.WorldCenter); } }

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float inertia
    {
        get
        {
            EnsureMass();
            var c = Body.LocalCenter;
            return Body.Inertia - Body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    /// <summary>Body position (the object's world position after each step).</summary>
    public Vector2 position
    {
        get
        {
            if (InWorld) return ToNum(Body.Position);
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!InWorld) { SetTransformPose(value, transform.eulerZ); return; }
            var world = World;
            long aetherFrom = world.BeginAetherCall();
            Body.Position = ToAether(value);
            world.EndAetherCall(aetherFrom);
            FrozenPosition = Body.Position;
            world.WriteBack(this, force: true);
        }
    }

    /// <summary>Body angle in degrees.</summary>
    public float rotation
    {
        get => InWorld ? Body.Rotation * QuaternionExt.Rad2Deg : transform.eulerZ;
        set
        {
            if (!InWorld) { var p = transform.position; SetTransformPose(new Vector2(p.X, p.Y), value); return; }
            var world = World;
            long aetherFrom = world.BeginAetherCall();
            Body.Rotation = value * QuaternionExt.Deg2Rad;
            world.EndAetherCall(aetherFrom);
            world.WriteBack(this, force: true);
        }
    }

    private void SetTransformPose(Vector2 p, float degrees)
    {
        var t = transform;
        t.position = new Vector3(p, t.position.Z);
        t.rotation = QuaternionExt.FromZ(degrees);
    }

    public int attachedColliderCount => Colliders.Count;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        EnsureMass();
        var f = ToAether(force);
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(ref f);
        else Body.ApplyForce(ref f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        EnsureMass();
        var f = ToAether(force);
        var p = ToAether(worldPoint);
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(ref f, ref p);
        else Body.ApplyForce(ref f, ref p);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        EnsureMass();
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>Velocity of the body at a world point (world units/s).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        EnsureMass();
        return ToNum(Body.GetLinearVelocityFromWorldPoint(ToAether(worldPoint)));
    }

    public Vector2 GetPoint(Vector2 worldPoint) => ToNum(Body.GetLocalPoint(ToAether(worldPoint)));
    public Vector2 GetRelativePoint(Vector2 localPoint) => ToNum(Body.GetWorldPoint(ToAether(localPoint)));

    /// <summary>Moves the body to this position during the next step (a kinematic body sweeps there and pushes what it meets).</summary>
    public void MovePosition(Vector2 target)
    {
        HasMove = true;
        MoveTarget = ToAether(target);
    }

    /// <summary>Turns the body to this angle (degrees) during the next step.</summary>
    public void MoveRotation(float angleDegrees)
    {
        HasMoveRotation = true;
        MoveAngle = angleDegrees * QuaternionExt.Deg2Rad;
    }

    public bool IsAwake() => Body.Awake;
    public bool IsSleeping() => !Body.Awake;
    public void WakeUp() => Body.Awake = true;
    public void Sleep() => Body.Awake = false;

    /// <summary>
    /// Settles mass and inertia left pending by fixture and density changes. They are settled once
    /// per step rather than at each change: a body carrying thousands of fixtures (a big cluster)
    /// would otherwise walk all of them for every one added.
    /// </summary>
    internal void EnsureMass()
    {
        if (FixturesDirty) ApplyMass();
    }

    /// <summary>Recomputes mass and inertia after a fixture, density or mass change.</summary>
    internal void ApplyMass()
    {
        FixturesDirty = false;
        Body.ResetMassData();
        if (_useAutoMass || _bodyType != RigidbodyType2D.Dynamic) return;
        float auto = Body.Mass;
        float inertia = Body.Inertia;
        Body.Mass = _mass;
        // Keep the colliders' mass distribution, scaled to the chosen mass.
        if (auto > 0f && inertia > 0f) Body.Inertia = inertia * (_mass / auto);
    }

    protected internal override void OnEnable() => World.AddBody(this);
    protected internal override void OnDisable() => World.RemoveBody(this);
    protected internal override void OnTransformParentChanged() => World.BodyOrderDirty = true;

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNum(AVec v) => new(v.X, v.Y);
}
