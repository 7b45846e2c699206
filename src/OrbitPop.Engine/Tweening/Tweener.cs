using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>A tween of one value read by a getter and written by a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;

    /// <summary>The end value as given (an offset when relative).</summary>
    internal T EndSetting;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration) : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        EndSetting = end;
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public override float Duration => _duration;

    /// <summary>The value read when the tween started.</summary>
    public T StartValue { get; private protected set; }

    /// <summary>The value of the first loop's end (for relative tweens, start + offset).</summary>
    public T EndValue { get; private protected set; }

    internal override void Startup()
    {
        StartValue = _getter();
        EndValue = Relative ? Add(StartValue, EndSetting) : EndSetting;
    }

    internal override void Evaluate(float cycleTime, int cycle)
    {
        float p = _duration > 0f ? cycleTime / _duration : 1f;
        float eased = Easing.Evaluate(EaseType, p);
        _setter(ValueAt(eased, Loop == LoopType.Incremental ? cycle : 0));
    }

    /// <summary>The value at eased progress <paramref name="eased"/>, <paramref name="increments"/> loops past the first (incremental loops).</summary>
    internal virtual T ValueAt(float eased, int increments) => Lerp(StartValue, EndValue, increments + eased);

    internal abstract T Lerp(T a, T b, float t);
    internal abstract T Add(T a, T b);
}

internal class FloatTweener : Tweener<float>
{
    public FloatTweener(TweenManager m, Func<float> getter, Action<float> setter, float end, float duration) : base(m, getter, setter, end, duration) { }
    internal override float Lerp(float a, float b, float t) => a + (b - a) * t;
    internal override float Add(float a, float b) => a + b;
}

internal class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(TweenManager m, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) : base(m, getter, setter, end, duration) { }
    internal override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal class Vector3Tweener : Tweener<Vector3>
{
    public Vector3Tweener(TweenManager m, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(m, getter, setter, end, duration) { }
    internal override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal class ColorTweener : Tweener<Color>
{
    public ColorTweener(TweenManager m, Func<Color> getter, Action<Color> setter, Color end, float duration) : base(m, getter, setter, end, duration) { }
    internal override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    internal override Color Add(Color a, Color b) => a + b;
}

/// <summary>A z angle in degrees; the mode decides which way round it goes.</summary>
internal sealed class RotateTweener : FloatTweener
{
    private readonly RotateMode _mode;

    public RotateTweener(TweenManager m, Func<float> getter, Action<float> setter, float end, float duration, RotateMode mode)
        : base(m, getter, setter, end, duration) => _mode = mode;

    internal override void Startup()
    {
        base.Startup();
        EndValue = _mode switch
        {
            RotateMode.LocalAxisAdd => StartValue + EndSetting,
            RotateMode.FastBeyond360 => EndValue,
            _ => StartValue + DeltaAngle(StartValue, EndValue),
        };
    }

    /// <summary>The signed shortest turn from a to b, in (-180, 180].</summary>
    internal static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
