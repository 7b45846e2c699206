/*
 * Checks the tween shortcuts on transforms and colour targets: moves, scales, rotations, punches,
 * shakes, paths, colour and fade. A test creates a HeadlessHost with a fixed frame time first,
 * then its objects and tweens, and then advances frames with Step, so elapsed time is the number
 * of steps times the frame time. Short tweens are compared with hand-worked values at chosen
 * frames, while rotations, punches, shakes and the curved path are sampled after every step until
 * IsActive turns false. AssertNear absorbs float error for vectors; where exact equality is
 * asserted instead, the tween has to land on the value itself.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Tweening;

public class TransformTweenTests
{
    private sealed class Tint : IColorTarget
    {
        public Color color { get; set; }
    }

    /// <summary>
    /// The component form of a colour target, needed because the destruction test must destroy the
    /// target itself and a plain Tint has no such lifetime. It starts white, so its alpha has
    /// somewhere to go when DOFade(0) runs.
    /// </summary>
    private sealed class TintComponent : Component, IColorTarget
    {
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// Compares by the distance between the points, not axis by axis, so errors on several axes add
    /// up against the one tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveScaleAndRelativeMoveReachTheirValues()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var tr = new GameObject("a").transform;
        var child = new GameObject("b").transform;
        // With false the child keeps its local position of zero, so it sits at the parent's (10,
        // 0, 0) in world space, and the world values below carry that offset.
        child.SetParent(parent, false);
        tr.position = new Vector3(0, 1, 0);

        tr.DOMove(new Vector3(2, 5, 0), 1f).SetEase(Ease.Linear);
        tr.DOScale(3f, 1f).SetEase(Ease.Linear);
        child.DOLocalMove(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear);
        // The one-second delay lets the local move finish before this tween writes the same
        // position. Relative means the 2 is added to the X found at the start: 10 + 2 = 12, which
        // is also what EndValue reports afterwards.
        var rel = child.DOMoveX(2f, 1f).SetRelative().SetEase(Ease.Linear).SetDelay(1f);

        // Five frames of 0.1 s are half of each one-second tween: Y is halfway from 1 to 5, scale
        // halfway from 1 to 3, and the child's local Y halfway to 4.
        host.Step(5);
        AssertNear(new Vector3(1, 3, 0), tr.position);
        AssertNear(new Vector3(2, 2, 2), tr.localScale);
        AssertNear(new Vector3(10, 2, 0), child.position);
        host.Step(5);
        AssertNear(new Vector3(2, 5, 0), tr.position);
        host.Step(10);
        Assert.Equal(12f, child.position.X, 3);
        Assert.Equal(12f, rel.EndValue, 3);
    }

    /// <summary>
    /// Fast takes the shorter way round, so 350 to 10 is +20 and not -340. FastBeyond360 turns the
    /// full signed difference, so 90 to -360 is -450. LocalAxisAdd treats the target as an amount
    /// to add: 90 + 450 = 540, which reads as 180.
    /// </summary>
    [Theory]
    // mode, local (under a parent turned 45°), start angle, target, degrees actually turned, final angle
    [InlineData(RotateMode.Fast, false, 350f, 10f, 20f, 10f)]
    [InlineData(RotateMode.Fast, false, 10f, 350f, -20f, 350f)]
    [InlineData(RotateMode.FastBeyond360, false, 0f, 720f, 720f, 0f)]
    [InlineData(RotateMode.FastBeyond360, false, 90f, -360f, -450f, 0f)]
    [InlineData(RotateMode.LocalAxisAdd, false, 90f, 450f, 450f, 180f)]
    [InlineData(RotateMode.FastBeyond360, true, 0f, 720f, 720f, 0f)]
    public void RotateTakesTheWayItsModeSays(RotateMode mode, bool local, float start, float target, float turned, float final)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var tr = new GameObject("spinner").transform;
        if (local)
        {
            var parent = new GameObject("parent").transform;
            parent.eulerZ = 45f;
            tr.SetParent(parent, false);
        }
        // Reads the angle in the same space the tween drives; under the turned parent the world
        // angle would be 45° off.
        Func<float> angle = local ? () => tr.localEulerZ : () => tr.eulerZ;
        if (local) tr.localEulerZ = start;
        else tr.eulerZ = start;

        var tween = (local ? tr.DOLocalRotate(target, 1f, mode) : tr.DORotate(target, 1f, mode)).SetEase(Ease.Linear);
        float total = 0f, prev = angle();
        while (tween.IsActive)
        {
            host.Step();
            float now = angle();
            // Brings the change since the last frame into the range above -180 up to 180, so a
            // step from 355 to 5 counts as +10 and not -350. Summing these steps recovers whole
            // turns that a single reading hides. It holds only while a frame turns less than half
            // a circle; the fastest row turns 720° in 60 frames, 12° a frame.
            float d = (now - prev) % 360f;
            if (d > 180f) d -= 360f;
            if (d <= -180f) d += 360f;
            total += d;
            prev = now;
        }
        Assert.Equal(turned, total, 1);
        Assert.Equal(final, angle() % 360f, 1);
        // The parent's 45° comes on top of the local angle, so a local tween that ends at 0 must
        // read 45 in world space.
        if (local) Assert.Equal((final + 45f) % 360f, tr.eulerZ, 1);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("rotation")]
    public void PunchSwingsAndSettlesWhereItBegan(string kind)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var tr = new GameObject("punched").transform;
        // The start values differ from the defaults of zero and one, so a punch that settled on a
        // default instead of the captured start would fail.
        tr.localPosition = new Vector3(2, 3, 0);
        tr.localScale = new Vector3(1.5f, 1.5f, 1f);
        tr.localEulerZ = 30f;
        // Returns the offset from the start on the punched property, so one pair of range checks
        // serves the three kinds once scaled by size.
        Func<float> read = kind switch
        {
            "position" => () => tr.localPosition.X - 2f,
            "scale" => () => tr.localScale.X - 1.5f,
            _ => () => tr.localEulerZ - 30f,
        };
        Tween t = kind switch
        {
            "position" => tr.DOPunchPosition(new Vector3(1, 0, 0), 0.5f),
            "scale" => tr.DOPunchScale(new Vector3(1, 0, 0), 0.5f),
            _ => tr.DOPunchRotation(10f, 0.5f),
        };
        float size = kind == "rotation" ? 10f : 1f;
        float max = 0f, min = 0f;
        while (t.IsActive)
        {
            host.Step();
            max = Math.Max(max, read());
            min = Math.Min(min, read());
        }
        // The strongest swing must reach at least 60% of the punch yet not exceed it: 0.6 to 1 for
        // position and scale, 6° to 10° for rotation.
        Assert.InRange(max, 0.6f * size, size);
        Assert.InRange(min, -size, -0.2f * size); // elasticity 1 swings back past the start
        // Position, scale and angle are checked whichever was punched, which also shows that the
        // punch left the other two alone.
        AssertNear(new Vector3(2, 3, 0), tr.localPosition, 1e-4f);
        AssertNear(new Vector3(1.5f, 1.5f, 1f), tr.localScale, 1e-4f);
        Assert.Equal(30f, tr.localEulerZ, 2);
    }

    [Fact]
    public void PunchWithoutElasticityNeverSwingsBackPastTheStart()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var tr = new GameObject("punched").transform;
        var t = tr.DOPunchPosition(new Vector3(0, 2, 0), 0.5f, vibrato: 6, elasticity: 0f);
        // Starting at zero makes min record only dips below the start, as the object begins at Y =
        // 0 and is punched upwards.
        float min = 0f;
        while (t.IsActive)
        {
            host.Step();
            min = Math.Min(min, tr.localPosition.Y);
        }
        Assert.True(min >= -1e-5f, $"went to {min}");
    }

    /// <summary>
    /// Runs one shake in a host of its own and returns the position after each frame. A new host
    /// per call restarts the random sequence from the seed, so two calls with equal seeds can be
    /// compared sample by sample.
    /// </summary>
    private static List<Vector3> Shake(int seed)
    {
        using var host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
        var tr = new GameObject("shaken").transform;
        tr.localPosition = new Vector3(5, 5, 1);
        var t = tr.DOShakePosition(0.5f, strength: 0.4f);
        var samples = new List<Vector3>();
        while (t.IsActive)
        {
            host.Step();
            samples.Add(tr.localPosition);
        }
        return samples;
    }

    [Fact]
    public void ShakeRepeatsForASeedAndSettlesWhereItBegan()
    {
        var first = Shake(7);
        Assert.Equal(first, Shake(7));
        Assert.NotEqual(first, Shake(8));

        // The last sample comes from the step that ended the tween, and it is compared without
        // tolerance: the shake must put back the stored start, not merely decay close to it.
        Assert.Equal(new Vector3(5, 5, 1), first[^1]);
        float largest = first.Max(p => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(5, 5)));
        // Strength limits X and Y separately, so the farthest point is the corner of a square, 0.4
        // × √2 ≈ 0.566 from the centre. The lower bound shows that it really shook.
        Assert.InRange(largest, 0.1f, 0.4f * MathF.Sqrt(2f) + 1e-4f);
        Assert.All(first, p => Assert.Equal(1f, p.Z)); // shakes in the plane only
    }

    [Fact]
    public void ShakeRotationAndScaleSettleBack()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var tr = new GameObject("shaken").transform;
        tr.localEulerZ = 20f;
        var r = tr.DOShakeRotation(0.3f, 15f);
        var s = tr.DOShakeScale(0.3f, 0.2f);
        bool moved = false;
        while (r.IsActive || s.IsActive)
        {
            host.Step();
            moved |= MathF.Abs(tr.localEulerZ - 20f) > 1f;
        }
        Assert.True(moved);
        Assert.Equal(20f, tr.localEulerZ, 2);
        AssertNear(Vector3.One, tr.localScale, 1e-4f);
    }

    [Fact]
    public void LinearPathStartsHereAndMovesAtEvenSpeedThroughTheWaypoints()
    {
        // A sixteenth of a second is exact in binary, so frame times add up without drift and 16
        // steps are exactly one second.
        using var host = new HeadlessHost(frameTime: 1f / 16f);
        var tr = new GameObject("walker").transform;
        tr.position = new Vector3(-4, 0, 0);
        // Legs of 7 and 4 units over 11 s: 1 unit per second.
        tr.DOPath(new[] { new Vector3(3, 0, 0), new Vector3(3, 4, 0) }, 11f, PathType.Linear).SetEase(Ease.Linear);
        host.Step(16);
        AssertNear(new Vector3(-3, 0, 0), tr.position);
        host.Step(96); // 7 s
        AssertNear(new Vector3(3, 0, 0), tr.position);
        host.Step(32); // 9 s
        AssertNear(new Vector3(3, 2, 0), tr.position);
        // Brings the total to 184 frames, or 11.5 s, past the 11 s duration, so the end point must
        // be held.
        host.Step(40);
        AssertNear(new Vector3(3, 4, 0), tr.position, 1e-5f);
    }

    [Fact]
    public void CatmullRomPathPassesThroughEveryWaypoint()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var tr = new GameObject("flyer").transform;
        var points = new[] { new Vector3(2, 2, 0), new Vector3(4, 0, 0), new Vector3(6, 2, 0), new Vector3(8, 0, 0) };
        var t = tr.DOPath(points, 4f).SetEase(Ease.Linear);
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        float offLine = 0f;
        while (t.IsActive)
        {
            host.Step();
            for (int i = 0; i < points.Length; i++) closest[i] = Math.Min(closest[i], Vector3.Distance(points[i], tr.position));
            // The first leg runs from the origin to (2, 2), where a straight line would keep X
            // equal to Y. The largest gap between them before X = 2 therefore measures how far the
            // path bends.
            if (tr.position.X < 2f) offLine = Math.Max(offLine, MathF.Abs(tr.position.X - tr.position.Y));
        }
        // About 11.5 units in 240 frames: every waypoint lies within half a frame's travel of a sample.
        Assert.All(closest, d => Assert.True(d < 0.03f, $"missed a waypoint by {d}"));
        Assert.True(offLine > 0.05f, "the first leg should curve, not run straight");
        AssertNear(points[^1], tr.position, 1e-5f);
    }

    [Fact]
    public void ColourAndFadeTweenThroughTheColourInterface()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var tinted = new Tint { color = Color.white };
        var faded = new Tint { color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        tinted.DOColor(Color.red, 1f).SetEase(Ease.Linear);
        var fade = faded.DOFade(0f, 1f).SetEase(Ease.Linear);
        Assert.Same(faded, fade.Target);
        host.Step(5);
        Assert.Equal(0.5f, tinted.color.g, 3);
        Assert.Equal(1f, tinted.color.r, 3);
        // Only alpha is rounded. Red, green and blue must match exactly, because a fade may not
        // touch them.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), faded.color with { a = MathF.Round(faded.color.a, 3) });
        host.Step(5);
        Assert.Equal(Color.red, tinted.color);
        Assert.Equal(0f, faded.color.a);
    }

    public static TheoryData<string> DestroyedTargets => new() { "object", "component" };

    [Theory]
    [MemberData(nameof(DestroyedTargets))]
    public void TweenOfADestroyedTargetStopsQuietly(string what)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("doomed");
        var tint = go.AddComponent<TintComponent>();
        int completes = 0, kills = 0;
        Tween t = what == "object" ? go.transform.DOMoveX(5f, 1f) : tint.DOFade(0f, 1f);
        t.OnComplete(() => completes++).OnKill(() => kills++);
        host.Step(2);
        if (what == "object") GameObject.Destroy(go);
        else Component.Destroy(tint);
        host.Step(10);
        Assert.False(t.IsActive);
        // Destroying the target kills the tween without completing it: OnKill fires once and
        // OnComplete does not fire.
        Assert.Equal((0, 1), (completes, kills));
        Assert.Equal(0, host.Runtime.ExceptionCount);
        Assert.Empty(host.Errors);
    }
}
