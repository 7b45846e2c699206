using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Tween shortcuts for transforms. Each targets its transform: it stops quietly when the object
/// is destroyed, and <c>Tweens.Kill(transform)</c> stops them all. Angles are z degrees.
/// </summary>
public static class TransformTweenExtensions
{
    private static TweenManager M => Runtime.Current.Tweens;

    private static Vector3Tweener V3(Transform t, TweenProp prop, Vector3 end, float duration)
    {
        var tween = M.Rent(static m => new Vector3Tweener(m));
        tween.Init(t, prop, end, duration);
        tween.TargetObject = t;
        return tween;
    }

    private static FloatTweener F(Transform t, TweenProp prop, float end, float duration)
    {
        var tween = M.Rent(static m => new FloatTweener(m));
        tween.Init(t, prop, end, duration);
        tween.TargetObject = t;
        return tween;
    }

    private static T On<T, TValue>(T tween, Transform t, TweenProp prop, TValue end, float duration) where T : Tweener<TValue> where TValue : struct
    {
        tween.Init(t, prop, end, duration);
        tween.TargetObject = t;
        return tween;
    }

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        V3(t, TweenProp.Position, end, duration);

    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        F(t, TweenProp.PositionX, end, duration);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        F(t, TweenProp.PositionY, end, duration);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        V3(t, TweenProp.LocalPosition, end, duration);

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) =>
        F(t, TweenProp.LocalX, end, duration);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        F(t, TweenProp.LocalY, end, duration);

    /// <summary>Local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        V3(t, TweenProp.LocalScale, end, duration);

    /// <summary>Uniform local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>World z rotation to <paramref name="zDegrees"/>.</summary>
    public static Tweener<float> DORotate(this Transform t, float zDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenProp.EulerZ, zDegrees, duration, mode);

    /// <summary>Local z rotation to <paramref name="zDegrees"/>.</summary>
    public static Tweener<float> DOLocalRotate(this Transform t, float zDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenProp.LocalEulerZ, zDegrees, duration, mode);

    private static RotateTweener Rotate(Transform t, TweenProp prop, float zDegrees, float duration, RotateMode mode)
    {
        var tween = On<RotateTweener, float>(M.Rent(static m => new RotateTweener(m)), t, prop, zDegrees, duration);
        tween.Mode = mode;
        return tween;
    }

    // Punch and shake work on local values so a moving parent carries the wobble along.

    /// <summary>A kick of <paramref name="punch"/> that swings back and forth and settles where it began.</summary>
    /// <param name="vibrato">Half-swings over the whole punch.</param>
    /// <param name="elasticity">0..1: how far the swings go back past the start.</param>
    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On<PunchVector3Tweener, Vector3>(M.Rent(static m => new PunchVector3Tweener(m)), t, TweenProp.LocalPosition, punch, duration).Wave(vibrato, elasticity);

    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On<PunchVector3Tweener, Vector3>(M.Rent(static m => new PunchVector3Tweener(m)), t, TweenProp.LocalScale, punch, duration).Wave(vibrato, elasticity);

    /// <summary>A punch of <paramref name="punchDegrees"/> about z.</summary>
    public static Tweener<float> DOPunchRotation(this Transform t, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        On<PunchFloatTweener, float>(M.Rent(static m => new PunchFloatTweener(m)), t, TweenProp.LocalEulerZ, punchDegrees, duration).Wave(vibrato, elasticity);

    /// <summary>Shakes in the xy plane and settles where it began. Seeded by the runtime's random source.</summary>
    /// <param name="strength">Largest offset, world units.</param>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">0..180 degrees: how far each shake's direction strays from straight back.</param>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness);

    /// <param name="strength">Largest offset along x and y, world units.</param>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        On<ShakeVector3Tweener, Vector3>(M.Rent(static m => new ShakeVector3Tweener(m)), t, TweenProp.LocalPosition, strength, duration).Knots(vibrato, randomness);

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        t.DOShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness);

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        On<ShakeVector3Tweener, Vector3>(M.Rent(static m => new ShakeVector3Tweener(m)), t, TweenProp.LocalScale, strength, duration).Knots(vibrato, randomness);

    /// <param name="strength">Largest swing, degrees.</param>
    public static Tweener<float> DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f) =>
        On<ShakeFloatTweener, float>(M.Rent(static m => new ShakeFloatTweener(m)), t, TweenProp.LocalEulerZ, strength, duration).Knots(vibrato, randomness);

    /// <summary>Moves (world position) from where it is through <paramref name="waypoints"/> at an even speed.</summary>
    public static Tweener<Vector3> DOPath(this Transform t, Vector3[] waypoints, float duration, PathType pathType = PathType.CatmullRom)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return On<PathTweener, Vector3>(M.Rent(static m => new PathTweener(m)), t, TweenProp.Position, waypoints.Length > 0 ? waypoints[^1] : default, duration).Path(waypoints, pathType);
    }
}
