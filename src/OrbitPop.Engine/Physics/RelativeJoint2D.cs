using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace OrbitPop.Engine;

/// <summary>
/// Holds this object's body at <see cref="linearOffset"/> (world units, in the connected body's
/// frame) and <see cref="angularOffset"/> (degrees, relative to the connected body's angle),
/// with a force and torque limit, so it springs towards the place. Without a connected body it
/// holds to the world origin.
/// Over Aether's MotorJoint with body A = the connected body and body B = this body, since
/// Aether's LinearOffset is B's position in A's frame.
/// </summary>
public sealed class RelativeJoint2D : Behaviour
{
    private Rigidbody2D? _connected;
    private Vector2 _linearOffset;
    private float _angularOffset;
    private float _correctionScale = 0.3f;
    private float _maxForce = 1000f;
    private float _maxTorque = 10000f;
    private bool _enableCollision;

    internal MotorJoint? Joint;
    // The last joint taken out of the world: made again for the same two bodies, it is reused.
    private MotorJoint? _spare;
    internal Rigidbody2D? Own;
    internal bool Registered;
    internal bool NeedsJoint;
    private bool _warnedNoBody;

    private static PhysicsWorld2D World => Runtime.Current.Physics;

    public Rigidbody2D? connectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value) return;
            _connected = value;
            Rebuild();
        }
    }

    /// <summary>When set, the offsets are taken from the bodies' poses as the joint is made.</summary>
    public bool autoConfigureOffset { get; set; }

    public Vector2 linearOffset
    {
        get => _linearOffset;
        set
        {
            _linearOffset = value;
            if (Joint != null) Joint.LinearOffset = Rigidbody2D.ToAether(value);
        }
    }

    public float angularOffset
    {
        get => _angularOffset;
        set
        {
            _angularOffset = value;
            if (Joint != null) Joint.AngularOffset = value * QuaternionExt.Deg2Rad;
        }
    }

    /// <summary>Share of the position error corrected per step, 0..1 (0 only damps relative motion).</summary>
    public float correctionScale
    {
        get => _correctionScale;
        set
        {
            _correctionScale = Math.Clamp(value, 0f, 1f);
            if (Joint != null) AetherAccess.SetCorrectionFactor(Joint, _correctionScale);
        }
    }

    /// <summary>Largest force the joint applies (N).</summary>
    public float maxForce
    {
        get => _maxForce;
        set
        {
            _maxForce = Math.Max(0f, value);
            if (Joint != null) Joint.MaxForce = _maxForce;
        }
    }

    /// <summary>Largest torque the joint applies (N·m).</summary>
    public float maxTorque
    {
        get => _maxTorque;
        set
        {
            _maxTorque = Math.Max(0f, value);
            if (Joint != null) Joint.MaxTorque = _maxTorque;
        }
    }

    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            if (Joint != null) Joint.CollideConnected = value;
        }
    }

    /// <summary>The force the joint applied in the last step (N).</summary>
    public Vector2 reactionForce => Joint != null && Joint.World != null ? Rigidbody2D.ToNum(Joint.GetReactionForce(1f / Time.fixedDeltaTime)) : default;

    /// <summary>Creates the Aether joint when both bodies are in the world; false if not possible yet.</summary>
    internal bool TryBuild(PhysicsWorld2D world)
    {
        Own = GetComponent<Rigidbody2D>();
        if (Own == null || !Own.InWorld)
        {
            if (Own == null && !_warnedNoBody)
            {
                _warnedNoBody = true;
                Log.Warning($"RelativeJoint2D on '{Lifecycle.SafeName(this)}' needs a Rigidbody2D on the same object");
            }
            return false;
        }
        Body a;
        if (_connected != null)
        {
            if (!_connected.IsAlive || !_connected.InWorld) return false;
            a = _connected.Body;
        }
        else a = world.Ground;
        var b = Own.Body;
        if (a == b) return false;

        if (autoConfigureOffset)
        {
            var local = a.GetLocalPoint(b.Position);
            _linearOffset = Rigidbody2D.ToNum(local);
            _angularOffset = (b.Rotation - a.Rotation) * QuaternionExt.Rad2Deg;
        }
        // The joint and the world's links to it are Aether's objects: counted as its bytes, not the bridge's.
        long aetherFrom = world.BeginAetherCall();
        MotorJoint j;
        if (_spare is { World: null } spare && spare.BodyA == a && spare.BodyB == b)
        {
            j = spare;
            AetherAccess.ClearImpulses(j);
        }
        else j = new MotorJoint(a, b, useWorldCoordinates: false);
        _spare = null;
        j.LinearOffset = Rigidbody2D.ToAether(_linearOffset);
        j.AngularOffset = _angularOffset * QuaternionExt.Deg2Rad;
        j.MaxForce = _maxForce;
        j.MaxTorque = _maxTorque;
        j.CollideConnected = _enableCollision;
        j.Tag = this;
        j.Enabled = true;
        AetherAccess.SetCorrectionFactor(j, _correctionScale);
        world.Aether.Add(j);
        world.EndAetherCall(aetherFrom);
        Joint = j;
        return true;
    }

    internal void Drop(PhysicsWorld2D world)
    {
        if (Joint != null && Joint.World != null)
        {
            world.Aether.Remove(Joint);
            _spare = Joint;
        }
        Joint = null;
    }

    private void Rebuild()
    {
        if (!Registered) return;
        World.MarkJointDirty(this);
    }

    protected internal override void OnEnable() => World.AddJoint(this);
    protected internal override void OnDisable() => World.RemoveJoint(this);
}
