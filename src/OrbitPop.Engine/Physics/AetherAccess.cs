using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace OrbitPop.Engine;

/// <summary>
/// Aether members we need that it keeps internal. Bound once from reflection; the package
/// version is pinned, and a test proves each one still takes effect.
/// </summary>
internal static class AetherAccess
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Action<MotorJoint, float> _setCorrection = Bind<Action<MotorJoint, float>>(
        typeof(MotorJoint).GetProperty("CorrectionFactor", Instance)?.GetSetMethod(nonPublic: true),
        "MotorJoint.CorrectionFactor setter");

    private static readonly Func<MotorJoint, float> _getCorrection = Bind<Func<MotorJoint, float>>(
        typeof(MotorJoint).GetProperty("CorrectionFactor", Instance)?.GetGetMethod(nonPublic: true),
        "MotorJoint.CorrectionFactor getter");

    private delegate void SynchronizeFixtureCall(Fixture fixture, IBroadPhase broadPhase, ref ATransform from, ref ATransform to);

    private static readonly SynchronizeFixtureCall _synchronizeFixture = Bind<SynchronizeFixtureCall>(
        typeof(Fixture).GetMethod("Synchronize", Instance, [typeof(IBroadPhase), typeof(ATransform).MakeByRefType(), typeof(ATransform).MakeByRefType()]),
        "Fixture.Synchronize");

    private static readonly Action<ContactManager> _findNewContacts = Bind<Action<ContactManager>>(
        typeof(ContactManager).GetMethod("FindNewContacts", Instance, Type.EmptyTypes),
        "ContactManager.FindNewContacts");

    /// <summary>Moves one fixture's broad-phase proxies to where its shape now is on its body (the body has not moved).</summary>
    public static void SynchronizeFixture(Fixture fixture, World world)
    {
        var xf = fixture.Body.GetTransform();
        _synchronizeFixture(fixture, world.ContactManager.BroadPhase, ref xf, ref xf);
    }

    /// <summary>Makes contacts for proxies that now overlap, as Aether does after a body is moved by hand.</summary>
    public static void FindNewContacts(World world) => _findNewContacts(world.ContactManager);

    public static void SetCorrectionFactor(MotorJoint joint, float value) => _setCorrection(joint, value);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_linearImpulse")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector2 LinearImpulse(MotorJoint joint);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_angularImpulse")]
    private static extern ref float AngularImpulse(MotorJoint joint);

    /// <summary>Forgets the impulses a joint carried over from its last step, so a reused joint starts as a new one.</summary>
    public static void ClearImpulses(MotorJoint joint)
    {
        LinearImpulse(joint) = default;
        AngularImpulse(joint) = 0f;
    }
    public static float GetCorrectionFactor(MotorJoint joint) => _getCorrection(joint);

    private static T Bind<T>(MethodInfo? method, string what) where T : Delegate
        => method == null
            ? throw new MissingMemberException($"Aether.Physics2D changed: {what} not found")
            : (T)Delegate.CreateDelegate(typeof(T), method);
}
