using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

// How the cluster holds together physically: joint offsets and strength, and the wake-up circles.
public partial class BubbleManager
{
    /// <summary>Correction scale per unit of spring time.</summary>
    public float CorrectionScaleBase = 0.1f;
    /// <summary>Correction scale per square world unit of distance from the grid place.</summary>
    public float CorrectionScaleSlope = 20f;
    /// <summary>Joint force and torque (N) per unit of spring time.</summary>
    public float ForceBase = 20f;
    /// <summary>Joint force and torque (N) per square world unit of distance from the grid place.</summary>
    public float ForceSlope = 20f;
    /// <summary>Seconds after which the spring-time term has doubled.</summary>
    public float DoubleAfterSecs = 0.5f;

    private const float DenseFrom = 1.01f;           // densities from here on stiffen the joint
    private const float DensityForceFactor = 0.1f;   // extra force per unit of density
    private const float OddDegreesPerDegree = 0.017453292f;

    public readonly record struct JointStrength(float CorrectionScale, float MaxForce);

    public readonly record struct JointOffsets(Vector2 LinearOffset, float AngularOffset);

    /// <summary>
    /// Weak right after a disturbance so the bubble visibly springs, stiffer with time and with
    /// distance from its place; heavier kinds hold harder.
    /// </summary>
    public JointStrength ComputeJointStrength(float secondsSinceSpringStart, float squaredDistanceToPlace, float desiredDensity)
    {
        float t = secondsSinceSpringStart / Math.Max(DoubleAfterSecs, 1e-4f) + 1f;
        float d = squaredDistanceToPlace;
        float correction = t * CorrectionScaleBase + d * CorrectionScaleSlope;
        float f = t * ForceBase + d * ForceSlope;
        if (desiredDensity >= DenseFrom) f *= DensityForceFactor * desiredDensity + 1f;
        return new JointStrength(correction, f);
    }

    /// <summary>
    /// Joint offsets for a bubble at grid place <paramref name="anchorPosition"/> attached at
    /// <paramref name="anchorOrientation"/>. Our joint measures the bubble in the carrier's frame,
    /// so the linear offset is the place itself. The angular offset keeps the bubble within a few
    /// degrees of the carrier's turn: the attach angle's radian value, used as degrees.
    /// </summary>
    public static JointOffsets JointOffsetsFor(Vector3 anchorPosition, Quaternion anchorOrientation)
    {
        float z = QuaternionExt.ZAngle(anchorOrientation);
        return new JointOffsets(new Vector2(anchorPosition.X, anchorPosition.Y), z * OddDegreesPerDegree);
    }

    partial void AwakeStateTables()
    {
        States.Initialize();
        Triggers.Initialize();
    }

    /// <summary>A wake-up circle from the pool, switched off, with no owner and no parent.</summary>
    public WakeUpCircle? GetDeactivatedWakeUpCircleFromPool()
    {
        var go = WakeUpCirclePoolEntry?.GetObjectFromPool(false, false);
        var circle = go?.GetComponent<WakeUpCircle>();
        if (circle is null)
        {
            Log.Error($"{name}: could not take a wake-up circle from the pool");
            return null;
        }
        circle.InitializeAfterPool();
        return circle;
    }
}

/// <summary>
/// Keeps a jointed body within half a turn of its connected body, so after the carrier has
/// turned many times the joint does not unwind the bubble through full turns.
/// </summary>
public sealed class RelativeJointCompanion : Behaviour
{
    private Rigidbody2D? _body;
    private RelativeJoint2D? _joint;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>();
        _joint = GetComponent<RelativeJoint2D>();
    }

    protected override void FixedUpdate()
    {
        if (_body is null || _joint is null || !_joint.enabled || _joint.connectedBody is not { } connected) return;
        float rotation = _body.rotation;
        float wound = WindingFor(connected.rotation, rotation, _joint.angularOffset);
        if (wound != 0f) _body.rotation = rotation + wound;
    }

    /// <summary>
    /// Whole turns (degrees) to add to the own body's angle. The joint's angular offset is this
    /// body's angle over the connected one's, so the gap it must close is connected − own + offset.
    /// </summary>
    public static float WindingFor(float connectedRotation, float ownRotation, float angularOffset)
    {
        float d = connectedRotation - ownRotation + angularOffset;
        if (MathF.Abs(d) <= 180f) return 0f;
        float added = 0f;
        while (d > 180f) { d -= 360f; added += 360f; }
        while (d < -180f) { d += 360f; added -= 360f; }
        return added;
    }
}
