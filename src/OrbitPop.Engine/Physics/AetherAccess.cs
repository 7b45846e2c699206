using System.Reflection;
using nkast.Aether.Physics2D.Dynamics.Joints;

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

    public static void SetCorrectionFactor(MotorJoint joint, float value) => _setCorrection(joint, value);
    public static float GetCorrectionFactor(MotorJoint joint) => _getCorrection(joint);

    private static T Bind<T>(MethodInfo? method, string what) where T : Delegate
        => method == null
            ? throw new MissingMemberException($"Aether.Physics2D changed: {what} not found")
            : (T)Delegate.CreateDelegate(typeof(T), method);
}
