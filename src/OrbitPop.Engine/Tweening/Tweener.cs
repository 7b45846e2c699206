/*
 * Animates one value from start to end, through a getter and setter or directly on a host object's
 * property. An Init overload must set the value source, end and duration before the tween first
 * plays. The base class's Render then calls Startup once to read the start value and work out the
 * end, and Evaluate for each state to show, which eases the progress, interpolates and writes.
 * Subclasses supply the arithmetic and property access for their value type. When the tween is
 * pooled, Clear drops the delegates and host, so each new life needs Init again.
 */
using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>What a tween writes without delegates of its own: a transform's or a colour target's property.</summary>
internal enum TweenProp { Delegates, Position, PositionX, PositionY, LocalPosition, LocalX, LocalY, LocalScale, EulerZ, LocalEulerZ, Color, Alpha }

/// <summary>
/// A tween of one value, read and written through a getter and a setter, or straight through a
/// property of its host (a transform, a colour target), which needs no delegates to be made.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    /// <summary>
    /// Set only in delegate mode; Read and Write rely on Prop to tell whether these or Host are in
    /// use.
    /// </summary>
    private Func<T>? _getter;
    private Action<T>? _setter;
    private float _duration;
    private protected object? Host;
    private protected TweenProp Prop;

    /// <summary>The end value as given (an offset when relative).</summary>
    internal T EndSetting;

    internal Tweener(TweenManager manager) : base(manager) { }

    internal void Init(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        Prop = TweenProp.Delegates;
        Set(end, duration);
    }

    /// <summary>
    /// Host and prop are not checked against each other here: a mismatch throws at the first read,
    /// in Startup, and the manager's Update then reports it and kills the tween.
    /// </summary>
    internal void Init(object host, TweenProp prop, T end, float duration)
    {
        Host = host;
        Prop = prop;
        Set(end, duration);
    }

    private void Set(T end, float duration)
    {
        EndSetting = end;
        // NaN, infinite and negative durations become 0, which Render finishes in one step. The
        // finite check is needed because Math.Max would pass NaN on.
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        StartValue = default;
        EndValue = default;
    }

    internal override void Clear()
    {
        // Without this, a tween waiting in the pool would keep its host and whatever the delegates
        // capture reachable.
        base.Clear();
        _getter = null;
        _setter = null;
        Host = null;
    }

    public override float Duration => _duration;

    /// <summary>The value read when the tween started.</summary>
    public T StartValue { get; private protected set; }

    /// <summary>The value of the first loop's end (for relative tweens, start + offset).</summary>
    public T EndValue { get; private protected set; }

    private T Read() => Prop == TweenProp.Delegates ? _getter!() : ReadProp();

    private void Write(T value)
    {
        if (Prop == TweenProp.Delegates) _setter!(value);
        else WriteProp(value);
    }

    private protected virtual T ReadProp() => throw new InvalidOperationException($"{GetType().Name} has no property {Prop}");

    private protected virtual void WriteProp(T value) => throw new InvalidOperationException($"{GetType().Name} has no property {Prop}");

    private protected Transform HostTransform => (Transform)Host!;

    private protected IColorTarget HostColor => (IColorTarget)Host!;

    internal override void Startup()
    {
        // Read here and not in Init, so the tween starts from whatever value the delay or earlier
        // tweens left behind.
        StartValue = Read();
        EndValue = Relative ? Add(StartValue, EndSetting) : EndSetting;
    }

    internal override void Evaluate(float cycleTime, int cycle)
    {
        // A zero duration shows the end value and avoids 0/0, which would write NaN.
        float p = _duration > 0f ? cycleTime / _duration : 1f;
        float eased = Easing.Evaluate(EaseType, p);
        // Cycle counts only for incremental loops: from 0 to 10, halfway through cycle 2 with
        // eased 0.5, Lerp gets 2.5 and gives 25. Yoyo mirroring is already in cycleTime.
        Write(ValueAt(eased, Loop == LoopType.Incremental ? cycle : 0));
    }

    /// <summary>The value at eased progress <paramref name="eased"/>, <paramref name="increments"/> loops past the first (incremental loops).</summary>
    internal virtual T ValueAt(float eased, int increments) => Lerp(StartValue, EndValue, increments + eased);

    /// <summary>
    /// Must not clamp t, which goes past 1 in incremental loops.
    /// </summary>
    internal abstract T Lerp(T a, T b, float t);
    internal abstract T Add(T a, T b);
}

internal class FloatTweener(TweenManager m) : Tweener<float>(m)
{
    internal override float Lerp(float a, float b, float t) => a + (b - a) * t;
    internal override float Add(float a, float b) => a + b;

    private protected override float ReadProp() => Prop switch
    {
        TweenProp.PositionX => HostTransform.position.X,
        TweenProp.PositionY => HostTransform.position.Y,
        TweenProp.LocalX => HostTransform.localPosition.X,
        TweenProp.LocalY => HostTransform.localPosition.Y,
        TweenProp.EulerZ => HostTransform.eulerZ,
        TweenProp.LocalEulerZ => HostTransform.localEulerZ,
        TweenProp.Alpha => HostColor.color.a,
        _ => base.ReadProp(),
    };

    private protected override void WriteProp(float value)
    {
        // Single-axis cases read the vector afresh and replace one component, so an X tween and a
        // Y tween can run on the same transform without undoing each other.
        switch (Prop)
        {
            case TweenProp.PositionX: { var t = HostTransform; var p = t.position; p.X = value; t.position = p; break; }
            case TweenProp.PositionY: { var t = HostTransform; var p = t.position; p.Y = value; t.position = p; break; }
            case TweenProp.LocalX: { var t = HostTransform; var p = t.localPosition; p.X = value; t.localPosition = p; break; }
            case TweenProp.LocalY: { var t = HostTransform; var p = t.localPosition; p.Y = value; t.localPosition = p; break; }
            case TweenProp.EulerZ: HostTransform.eulerZ = value; break;
            case TweenProp.LocalEulerZ: HostTransform.localEulerZ = value; break;
            case TweenProp.Alpha: { var c = HostColor; c.color = c.color.WithAlpha(value); break; }
            default: base.WriteProp(value); break;
        }
    }
}

/// <summary>
/// Overrides no property access, so it works only with a getter and setter.
/// </summary>
internal class Vector2Tweener(TweenManager m) : Tweener<Vector2>(m)
{
    internal override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal class Vector3Tweener(TweenManager m) : Tweener<Vector3>(m)
{
    internal override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 ReadProp() => Prop switch
    {
        TweenProp.Position => HostTransform.position,
        TweenProp.LocalPosition => HostTransform.localPosition,
        TweenProp.LocalScale => HostTransform.localScale,
        _ => base.ReadProp(),
    };

    private protected override void WriteProp(Vector3 value)
    {
        switch (Prop)
        {
            case TweenProp.Position: HostTransform.position = value; break;
            case TweenProp.LocalPosition: HostTransform.localPosition = value; break;
            case TweenProp.LocalScale: HostTransform.localScale = value; break;
            default: base.WriteProp(value); break;
        }
    }
}

internal class ColorTweener(TweenManager m) : Tweener<Color>(m)
{
    /// <summary>
    /// The unclamped form keeps incremental loops moving past the end colour.
    /// </summary>
    internal override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    internal override Color Add(Color a, Color b) => a + b;

    private protected override Color ReadProp() => Prop == TweenProp.Color ? HostColor.color : base.ReadProp();

    private protected override void WriteProp(Color value)
    {
        if (Prop == TweenProp.Color) HostColor.color = value;
        else base.WriteProp(value);
    }
}

/// <summary>A z angle in degrees; the mode decides which way round it goes.</summary>
internal sealed class RotateTweener(TweenManager m) : FloatTweener(m)
{
    /// <summary>
    /// Init, Revive and Clear leave this alone, so a reused tween keeps its previous mode until it
    /// is set again; set it before Startup.
    /// </summary>
    internal RotateMode Mode;

    internal override void Startup()
    {
        base.Startup();
        // LocalAxisAdd uses the raw setting, so Relative cannot add the start twice. FastBeyond360
        // keeps full turns. Otherwise the end is moved to the nearest equivalent angle: from 350
        // to 10 the delta is 20, so it runs to 370 and not back through 180.
        EndValue = Mode switch
        {
            RotateMode.LocalAxisAdd => StartValue + EndSetting,
            RotateMode.FastBeyond360 => EndValue,
            _ => StartValue + DeltaAngle(StartValue, EndValue),
        };
    }

    /// <summary>The signed shortest turn from a to b, in (-180, 180].</summary>
    internal static float DeltaAngle(float a, float b)
    {
        // The remainder keeps the sign of b - a, so d lies between -360 and 360 and one correction
        // is enough: 10 - 350 = -340 becomes 20, and exactly -180 becomes 180.
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
