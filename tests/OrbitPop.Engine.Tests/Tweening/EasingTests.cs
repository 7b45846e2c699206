/*
 * Checks Easing.Evaluate against a table of separately computed values, then tests properties each
 * curve must have: 0 at the start, 1 at the end and clamped input. Points feeds the table to the
 * theory, and a further test makes sure the table names every Ease value, so a new curve fails
 * until it has a row. The last test ties the curves to tweening through the default ease.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Tweening;

public class EasingTests
{
    // Values worked out separately from the published closed forms, at t = 0.2, 0.5 and 0.7.
    private static readonly (Ease ease, float at02, float at05, float at07)[] Table =
    {
        (Ease.Linear, 0.2f, 0.5f, 0.7f),
        (Ease.InSine, 0.0489435f, 0.2928932f, 0.5460095f),
        (Ease.OutSine, 0.3090170f, 0.7071068f, 0.8910065f),
        (Ease.InOutSine, 0.0954915f, 0.5000000f, 0.7938926f),
        (Ease.InQuad, 0.0400000f, 0.2500000f, 0.4900000f),
        (Ease.OutQuad, 0.3600000f, 0.7500000f, 0.9100000f),
        (Ease.InOutQuad, 0.0800000f, 0.5000000f, 0.8200000f),
        (Ease.InCubic, 0.0080000f, 0.1250000f, 0.3430000f),
        (Ease.OutCubic, 0.4880000f, 0.8750000f, 0.9730000f),
        (Ease.InOutCubic, 0.0320000f, 0.5000000f, 0.8920000f),
        (Ease.InQuart, 0.0016000f, 0.0625000f, 0.2401000f),
        (Ease.OutQuart, 0.5904000f, 0.9375000f, 0.9919000f),
        (Ease.InOutQuart, 0.0128000f, 0.5000000f, 0.9352000f),
        (Ease.InExpo, 0.0039062f, 0.0312500f, 0.1250000f),
        (Ease.OutExpo, 0.7500000f, 0.9687500f, 0.9921875f),
        (Ease.InOutExpo, 0.0078125f, 0.5000000f, 0.9687500f),
        (Ease.InCirc, 0.0202041f, 0.1339746f, 0.2858572f),
        (Ease.OutCirc, 0.6000000f, 0.8660254f, 0.9539392f),
        (Ease.InOutCirc, 0.0417424f, 0.5000000f, 0.9000000f),
        (Ease.InBack, -0.0464506f, -0.0876975f, 0.0928677f),
        (Ease.OutBack, 0.7058022f, 1.0876975f, 1.0801995f),
        (Ease.InOutBack, -0.0925557f, 0.5000000f, 1.0788335f),
    };

    /// <summary>
    /// Turns each row into three cases, one for each sample time, so a failure names the curve and
    /// the time.
    /// </summary>
    public static TheoryData<Ease, float, float> Points()
    {
        var data = new TheoryData<Ease, float, float>();
        foreach (var (ease, a, b, c) in Table)
        {
            data.Add(ease, 0.2f, a);
            data.Add(ease, 0.5f, b);
            data.Add(ease, 0.7f, c);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void CurveMatchesItsClosedForm(Ease ease, float t, float expected)
    {
        // Compared to 5 decimals. For OutQuad at 0.2 the form is 1 - 0.8 * 0.8 = 0.36.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void TableCoversEveryCurve()
    {
        var covered = Table.Select(r => r.ease).ToHashSet();
        Assert.All(Enum.GetValues<Ease>(), e => Assert.Contains(e, covered));
    }

    [Fact]
    public void EveryCurveRunsFromZeroToOneAndClampsOutsideInput()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            // The ends need care in the exponential curves: 2^(10(t - 1)) at t = 0 is about
            // 0.00098, not 0, and would fail at this precision.
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 5);
            Assert.Equal(0f, Easing.Evaluate(e, -0.5f), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1.5f), 5);
            // NaN fails every comparison and so slips through a simple range check; the result
            // only has to be a number.
            Assert.False(float.IsNaN(Easing.Evaluate(e, float.NaN)), e.ToString());
        }
    }

    [Fact]
    public void OutBackOvershootsAboutTenPercentWithTheStandardConstant()
    {
        Assert.Equal(1.70158f, Easing.BackOvershoot);
        float peak = 0f;
        // The peak lies near t = 0.58, so the curve is sampled in steps of 0.001 and not just at
        // the table's times.
        for (int i = 0; i <= 1000; i++) peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(peak, 1.099f, 1.101f);
    }

    [Fact]
    public void NewTweenEasesOutQuadByDefault()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float x = 0f;
        var t = Tweens.To(() => x, v => x = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        host.Step(5);
        // Half of the 1 s duration has passed: OutQuad gives 1 - 0.5 * 0.5 = 0.75, where a linear
        // tween would give 0.5.
        Assert.Equal(0.75f, x, 4);
    }
}
