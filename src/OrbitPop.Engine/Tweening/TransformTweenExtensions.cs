using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Tween shortcuts for transforms. Each targets its transform: it stops quietly when the object
/// is destroyed, and <c>Tweens.Kill(transform)</c> stops them all. Angles are z degrees.
/// </summary>
public static class TransformTweenExtensions
{
    private static TweenManager M => Runtime.Current.Tweens;

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        new Vector3Tweener(M, () => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        new FloatTweener(M, () => t.position.X, x => { var p = t.position; p.X = x; t.position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        new FloatTweener(M, () => t.position.Y, y => { var p = t.position; p.Y = y; t.position = p; }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        new Vector3Tweener(M, () => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) =>
        new FloatTweener(M, () => t.localPosition.X, x => { var p = t.localPosition; p.X = x; t.localPosition = p; }, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        new FloatTweener(M, () => t.localPosition.Y, y => { var p = t.localPosition; p.Y = y; t.localPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        new Vector3Tweener(M, () => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>Uniform local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>World z rotation to <paramref name="zDegrees"/>.</summary>
    public static Tweener<float> DORotate(this Transform t, float zDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotateTweener(M, () => t.eulerZ, z => t.eulerZ = z, zDegrees, duration, mode).SetTarget(t);

    /// <summary>Local z rotation to <paramref name="zDegrees"/>.</summary>
    public static Tweener<float> DOLocalRotate(this Transform t, float zDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotateTweener(M, () => t.localEulerZ, z => t.localEulerZ = z, zDegrees, duration, mode).SetTarget(t);

    // Punch and shake work on local values so a moving parent carries the wobble along.

    /// <summary>A kick of <paramref name="punch"/> that swings back and forth and settles where it began.</summary>
    /// <param name="vibrato">Half-swings over the whole punch.</param>
    /// <param name="elasticity">0..1: how far the swings go back past the start.</param>
    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchVector3Tweener(M, () => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchVector3Tweener(M, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>A punch of <paramref name="punchDegrees"/> about z.</summary>
    public static Tweener<float> DOPunchRotation(this Transform t, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchFloatTweener(M, () => t.localEulerZ, z => t.localEulerZ = z, punchDegrees, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes in the xy plane and settles where it began. Seeded by the runtime's random source.</summary>
    /// <param name="strength">Largest offset, world units.</param>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">0..180 degrees: how far each shake's direction strays from straight back.</param>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness);

    /// <param name="strength">Largest offset along x and y, world units.</param>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeVector3Tweener(M, () => t.localPosition, v => t.localPosition = v, strength, duration, vibrato, randomness).SetTarget(t);

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        t.DOShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness);

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeVector3Tweener(M, () => t.localScale, v => t.localScale = v, strength, duration, vibrato, randomness).SetTarget(t);

    /// <param name="strength">Largest swing, degrees.</param>
    public static Tweener<float> DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f) =>
        new ShakeFloatTweener(M, () => t.localEulerZ, z => t.localEulerZ = z, strength, duration, vibrato, randomness).SetTarget(t);

    /// <summary>Moves (world position) from where it is through <paramref name="waypoints"/> at an even speed.</summary>
    public static Tweener<Vector3> DOPath(this Transform t, Vector3[] waypoints, float duration, PathType pathType = PathType.CatmullRom)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return new PathTweener(M, () => t.position, v => t.position = v, waypoints, duration, pathType).SetTarget(t);
    }
}
