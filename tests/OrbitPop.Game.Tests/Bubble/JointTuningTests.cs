/*
 * Pins down how a joint holds a bubble at its place on the carrier. The first tests call the
 * calculations directly: strength from spring time, squared distance and density, then the
 * offsets, then the whole turns added to an angle. The last two run a BubbleScene, where the same
 * numbers meet the physics: a displaced bubble must return to its place, and the density must
 * follow the kind onto the sleeper.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Bubble;

using OrbitPop.Game.Bubble;

public class JointTuningTests
{
    private static BubbleManager WithValues(float cBase, float cSlope, float fBase, float fSlope, float doubleAfter) => new()
    {
        CorrectionScaleBase = cBase, CorrectionScaleSlope = cSlope, ForceBase = fBase, ForceSlope = fSlope, DoubleAfterSecs = doubleAfter,
    };

    // The shooter's copied values are the ones in play: 0.05, 0.1, 15, 40, 0.5.
    [Theory]
    [InlineData(0f, 0.25f, 7f, 0.075f, 42.5f)]     // red, just disturbed, 0.5 from its place
    [InlineData(1f, 0f, 7f, 0.15f, 76.5f)]         // a second later, back in place
    [InlineData(0f, 0f, 1f, 0.05f, 15f)]           // in place at the start: the base values
    [InlineData(0f, 0f, 1.01f, 0.05f, 16.515f)]    // just dense enough: x 1.101
    [InlineData(0f, 0f, 5f, 0.05f, 22.5f)]         // blue: x 1.5
    [InlineData(0f, 0f, 2f, 0.05f, 18f)]           // no kind yet: x 1.2
    [InlineData(0.5f, 1f, 1f, 0.2f, 70f)]          // t = 2, d = 1
    public void StrengthGrowsWithSpringTimeDistanceAndDensity(float secs, float sqDistance, float density, float correction, float force)
    {
        // The expected values follow t = 1 + secs / 0.5. The correction is 0.05 t + 0.1
        // sqDistance; the force is 15 t + 40 sqDistance, times 1 + density / 10 once the density
        // is above 1. One second at distance 0 and density 7 gives t = 3, so 0.15 and 45 x 1.7 =
        // 76.5.
        var s = WithValues(0.05f, 0.1f, 15f, 40f, 0.5f).ComputeJointStrength(secs, sqDistance, density);
        Assert.Equal(correction, s.CorrectionScale, 4);
        Assert.Equal(force, s.MaxForce, 3);
    }

    [Fact]
    public void ManagerDefaultsApplyWithoutTheShootersValues()
    {
        var s = new BubbleManager().ComputeJointStrength(0f, 0f, 1f);
        Assert.Equal(0.1f, s.CorrectionScale, 5);
        Assert.Equal(20f, s.MaxForce, 4);
        // A squared distance of 1 adds the default slope of 20 to the base of 20.
        Assert.Equal(20f + 20f, new BubbleManager().ComputeJointStrength(0f, 1f, 1f).MaxForce, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 1.5707963f)]
    [InlineData(-90f, 4.712389f)]   // 270 degrees after normalising
    public void OffsetsHoldTheBubbleAtItsPlaceWithinAFewDegrees(float attachDegrees, float angularOffset)
    {
        var o = BubbleManager.JointOffsetsFor(new Vector3(1.2f, -0.6f, 0f), QuaternionExt.FromZ(attachDegrees));
        Assert.Equal(new Vector2(1.2f, -0.6f), o.LinearOffset);
        Assert.Equal(angularOffset, o.AngularOffset, 4);
    }

    [Theory]
    [InlineData(725f, 0f, 0f, 720f)]
    [InlineData(-400f, 0f, 0f, -360f)]
    [InlineData(170f, 0f, 0f, 0f)]
    [InlineData(0f, 360f, 0f, -360f)]
    public void CompanionWindsTheBodyToWithinHalfATurn(float connected, float own, float offset, float added)
    {
        // The gap between the two angles is rounded to whole turns: 725 is nearest to two turns
        // and gives 720, while 170 is under half a turn and adds nothing.
        Assert.Equal(added, RelativeJointCompanion.WindingFor(connected, own, offset), 3);
    }

    [Fact]
    public void JointPullsAnAwakeBubbleBackToItsPlaceOnATurnedCarrier()
    {
        using var scene = new BubbleScene();
        // Set after the scene is built, because its constructor resets the statics.
        Parameters.SleepEnabled = false; // stays an awake, jointed body
        scene.CenterBody.transform.eulerZ = 90f;
        var place = new Vector3(2.4f, 0f, 0f);
        var bubble = scene.PlaceInGrid("b", place);
        var target = scene.Center.transform.TransformPoint(place);
        // The carrier's quarter turn takes local (2.4, 0) to world (0, 2.4), so a joint that
        // ignored the carrier's rotation would pull to the wrong spot.
        Assert.Equal(0f, target.X, 3);
        Assert.Equal(2.4f, target.Y, 3);

        scene.Host.Step(5);
        bubble.transform.position = target + new Vector3(0.5f, 0f, 0f);
        scene.Host.RunFor(4f);

        Assert.True(Vector3.Distance(target, bubble.transform.position) < 0.05f,
            $"bubble at {bubble.transform.position}, place {target}");
    }

    [Fact]
    public void DensityFollowsTheKindAndReachesTheSleeperOnTheCarrier()
    {
        using var scene = new BubbleScene();
        var fresh = scene.Manager.GetBubbleFromPool()!;
        // No kind has been set on this bubble yet, so it reports 2 and not the 7 or 5 of a
        // coloured one.
        Assert.Equal(2f, fresh.DesiredDensity);

        var red = scene.PlaceInGrid("red", new Vector3(1.2f, 0, 0), BubbleKind.Kinds.Red);
        var blue = scene.PlaceInGrid("blue", new Vector3(-1.2f, 0, 0), BubbleKind.Kinds.Blue);
        scene.Host.Step(3);
        Assert.Equal(7f, red.DesiredDensity);
        Assert.Equal(7f, red.Sleeper!.Collider!.density);
        Assert.Equal(5f, blue.Sleeper!.Collider!.density);
        Assert.Same(scene.Center.GetParentForChildrenOfThisFixed(), red.Sleeper.transform.parent);
    }
}
