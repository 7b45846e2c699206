using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>Punch wave: a kick towards the punch that swings back and forth and dies out, ending at 0.</summary>
internal static class PunchWave
{
    /// <summary>0 at both ends; <paramref name="vibrato"/> half-swings; the swings back are scaled by <paramref name="elasticity"/>.</summary>
    public static float At(float p, int vibrato, float elasticity)
    {
        p = Math.Clamp(p, 0f, 1f);
        float s = MathF.Sin(MathF.PI * vibrato * p);
        if (s < 0f) s *= elasticity;
        return s * (1f - p);
    }
}

internal sealed class PunchVector3Tweener(TweenManager m) : Vector3Tweener(m)
{
    private int _vibrato;
    private float _elasticity;

    internal override Ease DefaultEase => Ease.Linear; // the wave carries its own decay

    internal PunchVector3Tweener Wave(int vibrato, float elasticity)
    {
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        return this;
    }

    internal override void Startup()
    {
        base.Startup();
        EndValue = StartValue; // a punch ends where it began
    }

    internal override Vector3 ValueAt(float eased, int increments) => StartValue + EndSetting * PunchWave.At(eased, _vibrato, _elasticity);
}

internal sealed class PunchFloatTweener(TweenManager m) : FloatTweener(m)
{
    private int _vibrato;
    private float _elasticity;

    internal override Ease DefaultEase => Ease.Linear;

    internal PunchFloatTweener Wave(int vibrato, float elasticity)
    {
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        return this;
    }

    internal override void Startup()
    {
        base.Startup();
        EndValue = StartValue;
    }

    internal override float ValueAt(float eased, int increments) => StartValue + EndSetting * PunchWave.At(eased, _vibrato, _elasticity);
}

/// <summary>
/// Shake offsets: a run of knots, each roughly opposite the last, shrinking to 0 at the end.
/// Drawn from the runtime's seeded random source when the shake starts, so a seed replays the same shake.
/// </summary>
internal static class ShakeKnots
{
    /// <summary>
    /// Knot 0 and the last knot are zero; <paramref name="shakesPerSecond"/> × duration knots in between.
    /// Written into <paramref name="knots"/> (grown when too small, so a pooled shake keeps its array); returns how many.
    /// </summary>
    public static int Make(RandomSource rng, float duration, int shakesPerSecond, float randomness, ref Vector2[] knots)
    {
        int n = Math.Clamp((int)MathF.Round(Math.Max(1, shakesPerSecond) * duration), 2, 10_000);
        randomness = Math.Clamp(randomness, 0f, 180f);
        if (knots.Length < n + 2) knots = new Vector2[n + 2];
        knots[0] = knots[n + 1] = Vector2.Zero;
        float angle = rng.Range(0f, 360f);
        for (int k = 1; k <= n; k++)
        {
            if (k > 1) angle += 180f + rng.Range(-randomness, randomness);
            float size = 1f - (k - 1f) / n; // the first knot is full strength, then it fades
            float rad = angle * QuaternionExt.Deg2Rad;
            knots[k] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size;
        }
        return n + 2;
    }

    public static Vector2 At(Vector2[] knots, int count, float p)
    {
        float x = Math.Clamp(p, 0f, 1f) * (count - 1);
        int i = (int)x;
        if (i >= count - 1) return knots[count - 1];
        return Vector2.Lerp(knots[i], knots[i + 1], x - i);
    }
}

internal sealed class ShakeVector3Tweener(TweenManager m) : Vector3Tweener(m)
{
    private int _vibrato;
    private float _randomness;
    private Vector2[] _knots = [];
    private int _knotCount;

    internal override Ease DefaultEase => Ease.Linear;

    internal ShakeVector3Tweener Knots(int vibrato, float randomness)
    {
        _vibrato = vibrato;
        _randomness = randomness;
        return this;
    }

    internal override void Startup()
    {
        base.Startup();
        EndValue = StartValue;
        _knotCount = ShakeKnots.Make(Manager.Runtime.Random, Duration, _vibrato, _randomness, ref _knots);
    }

    internal override Vector3 ValueAt(float eased, int increments)
    {
        var o = ShakeKnots.At(_knots, _knotCount, eased);
        return StartValue + new Vector3(o.X * EndSetting.X, o.Y * EndSetting.Y, 0f);
    }
}

internal sealed class ShakeFloatTweener(TweenManager m) : FloatTweener(m)
{
    private int _vibrato;
    private float _randomness;
    private Vector2[] _knots = [];
    private int _knotCount;

    internal override Ease DefaultEase => Ease.Linear;

    internal ShakeFloatTweener Knots(int vibrato, float randomness)
    {
        _vibrato = vibrato;
        _randomness = randomness;
        return this;
    }

    internal override void Startup()
    {
        base.Startup();
        EndValue = StartValue;
        _knotCount = ShakeKnots.Make(Manager.Runtime.Random, Duration, _vibrato, _randomness, ref _knots);
    }

    internal override float ValueAt(float eased, int increments) => StartValue + ShakeKnots.At(_knots, _knotCount, eased).X * EndSetting;
}

/// <summary>Moves along waypoints from the start position at an even speed.</summary>
internal sealed class PathTweener(TweenManager m) : Vector3Tweener(m)
{
    private const int SamplesPerCurve = 16; // arc-length table resolution per Catmull-Rom segment
    private const int ExpectedWaypoints = 4; // the game's coin flights have two

    // The buffers are kept for the tween's next life and grown only when a longer path needs it;
    // the counts say how much of them this life uses.
    private Vector3[] _waypoints = new Vector3[ExpectedWaypoints];
    private int _waypointCount;
    private PathType _type;
    private Vector3[] _points = new Vector3[ExpectedWaypoints + 1];
    private int _pointCount;
    private float[] _lengths = new float[ExpectedWaypoints * SamplesPerCurve + 1];
    private int _lengthCount;
    private int _samplesPerSegment = 1;

    internal PathTweener Path(Vector3[] waypoints, PathType type)
    {
        // Copied: callers may reuse their array.
        if (_waypoints.Length < waypoints.Length) _waypoints = new Vector3[waypoints.Length];
        waypoints.CopyTo(_waypoints, 0);
        _waypointCount = waypoints.Length;
        _type = type;
        return this;
    }

    internal override void Startup()
    {
        base.Startup();
        var start = StartValue;
        _pointCount = _waypointCount + 1;
        if (_points.Length < _pointCount) _points = new Vector3[_pointCount];
        _points[0] = start;
        for (int i = 0; i < _waypointCount; i++) _points[i + 1] = Relative ? start + _waypoints[i] : _waypoints[i];
        EndValue = _points[_pointCount - 1];

        int segments = _pointCount - 1;
        _samplesPerSegment = _type == PathType.CatmullRom ? SamplesPerCurve : 1;
        _lengthCount = segments * _samplesPerSegment + 1;
        if (_lengths.Length < _lengthCount) _lengths = new float[_lengthCount];
        _lengths[0] = 0f;
        var prev = start;
        for (int j = 1; j < _lengthCount; j++)
        {
            var p = PointAt((float)j / _samplesPerSegment);
            _lengths[j] = _lengths[j - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    internal override Vector3 ValueAt(float eased, int increments)
    {
        if (_pointCount < 2) return StartValue;
        float total = _lengths[_lengthCount - 1];
        if (total <= 0f) return _points[_pointCount - 1];
        float target = Math.Clamp(eased, 0f, 1f) * total;

        // Last sample index j with _lengths[j] <= target.
        int lo = 0, hi = _lengthCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = _lengths[lo + 1] - _lengths[lo];
        float frac = span > 0f ? (target - _lengths[lo]) / span : 0f;
        return PointAt((lo + frac) / _samplesPerSegment);
    }

    /// <summary>The curve at <paramref name="s"/> segments from the start (segment i runs from point i to i+1).</summary>
    private Vector3 PointAt(float s)
    {
        int last = _pointCount - 1;
        if (s >= last) return _points[last];
        int i = Math.Max(0, (int)s);
        float u = s - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // Mirrored end points give the ends a natural tangent.
        var p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 <= last ? _points[i + 2] : 2f * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
