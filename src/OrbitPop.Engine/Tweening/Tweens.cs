using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>Game code's door to the tweens of the current run.</summary>
public static class Tweens
{
    private static TweenManager M => Runtime.Current.Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(static m => new FloatTweener(m), getter, setter, end, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(static m => new Vector2Tweener(m), getter, setter, end, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(static m => new Vector3Tweener(m), getter, setter, end, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(static m => new ColorTweener(m), getter, setter, end, duration);

    // The pool is keyed by the tween's own type, so the factory names it.
    private static TTween Make<TTween, T>(Func<TweenManager, TTween> make, Func<T> getter, Action<T> setter, T end, float duration)
        where TTween : Tweener<T> where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = M.Rent(make);
        tween.Init(getter, setter, end, duration);
        return tween;
    }

    /// <summary>An empty sequence, playing; fill it this frame.</summary>
    public static Sequence Sequence() => M.Rent(static m => new Sequence(m));

    /// <summary>Calls <paramref name="callback"/> after a delay in seconds (game time unless <paramref name="unscaledTime"/>).</summary>
    public static Sequence DelayedCall(float delaySeconds, Action callback, bool unscaledTime = false) =>
        Sequence().AppendInterval(delaySeconds).AppendCallback(callback).SetUpdate(unscaledTime);

    /// <summary>Kills every tween with this target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static int KillAll(bool complete = false) => M.KillAll(complete);

    public static bool IsTweening(object target) => M.IsTweening(target);

    public static int ActiveCount => M.ActiveCount;
}
