/*
 * Runs the play scene headless and checks how the shooter's orbit follows the bubble furthest from
 * the centre: its radius, its turn rate and the time a change takes. Each test opens a
 * ShooterScope on a one-row map with popping off, steps the host and reads the shooter's state.
 * The expected radius is the furthest distance plus 3.5, but at least 6, and the turn rate falls
 * as the radius grows so that PathSpeed holds. The scopes have to be disposed, because the scene
 * works through statics such as RevolvingShooter.furthestBubbleDist.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Shooter;

using OrbitPop.Game.Bubble;

public class OrbitTests
{
    /// <summary>
    /// This product is what stays constant between orbits, so the turn rate expected at radius r is
    /// PathSpeed / r.
    /// </summary>
    private const float PathSpeed = GameMainShooterWiring.AnglesPerSecond * GameMainShooterWiring.InitialOrbitRadius; // degrees x world units per second

    // A row of bubbles to the right of the centre, furthest at 1.2 x count.
    private static string Row(int count) => ShooterMaps.Of(
        "0,0," + string.Join(",", Enumerable.Repeat("0", 8)),
        "0,1," + string.Join(",", Enumerable.Range(0, 8).Select(i => i < count ? "2" : "0")),
        "0,0," + string.Join(",", Enumerable.Repeat("0", 8)));

    [Theory]
    [InlineData(1, 1.2f, 6f)]      // the furthest bubble is closer than the smallest orbit minus the gap
    [InlineData(5, 6f, 9.5f)]      // otherwise the orbit keeps the gap
    public void The_first_orbit_fits_the_furthest_bubble_at_once_and_keeps_the_path_speed(int bubbles, float furthest, float radius)
    {
        using var s = new ShooterScope(Row(bubbles), popEnabled: false);

        Assert.Equal(furthest, RevolvingShooter.furthestBubbleDist, 3);
        Assert.Equal(radius, s.Shooter.Radius, 3);
        Assert.False(s.Shooter.isFirstReposition);
        Assert.Equal(0f, s.Shooter.PositionFromCenterOffset);
        Assert.Equal(PathSpeed, s.Shooter.AnglesPerSecond * radius, 2);
        Assert.Equal(s.Shooter.TargetAnglesPerSecond, s.Shooter.AnglesPerSecond);

        // The pivot turns at that speed.
        float before = s.Pivot.eulerZ;
        s.Host.RunFor(0.5f);
        Assert.Equal(s.Shooter.AnglesPerSecond * 0.5f, Mathf360(s.Pivot.eulerZ - before), 0);
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so 360 is added before the second fold: a
    /// turn from 350 to 20 gives -330, which becomes 30.
    /// </summary>
    private static float Mathf360(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void Doubling_the_radius_halves_the_turn_rate_once_the_easing_is_over()
    {
        using var s = new ShooterScope(Row(5), popEnabled: false);
        var shooter = s.Shooter;
        float r0 = shooter.Radius;
        float a0 = shooter.AnglesPerSecond;
        // SetFurthestBubble takes a squared distance that leaves out the clearance. With r0 = 9.5
        // and a clearance of 3.5 this is 19 - 3.5 = 15.5, which leads to an orbit of 19.
        float doubled = 2 * r0 - shooter.DistanceToClear;

        shooter.SetFurthestBubble(null, doubled * doubled, 0.5f);
        s.Host.RunFor(0.25f);
        Assert.InRange(shooter.Radius, r0 + 0.1f, 2 * r0 - 0.1f);

        // Together with the 0.25 s above this passes the 0.5 s easing.
        s.Host.RunFor(0.3f);
        Assert.Equal(2 * r0, shooter.Radius, 3);
        Assert.Equal(a0 / 2, shooter.TargetAnglesPerSecond, 3);
        // The camera's offset keeps the view where it was until it has been drained at 1 world unit/s.
        Assert.True(shooter.PositionFromCenterOffset < 0f);

        // The radius grew by r0, so draining the offset at 1 unit/s needs up to about r0 seconds;
        // the actual turn rate is compared only after that.
        s.Host.RunFor(r0 + 0.5f);
        Assert.Equal(0f, shooter.PositionFromCenterOffset);
        Assert.Equal(a0 / 2, shooter.AnglesPerSecond, 3);
        Assert.Equal(PathSpeed, shooter.AnglesPerSecond * shooter.Radius, 1);
    }

    [Fact]
    public void The_orbit_grows_for_a_new_furthest_bubble_and_shrinks_only_when_the_furthest_one_pops_or_drops()
    {
        using var s = new ShooterScope(Row(4), popEnabled: false);
        var shooter = s.Shooter;
        Assert.Equal(4.8f + 3.5f, shooter.Radius, 3);
        var furthest = s.GridBubbleAt(new Vector2(4.8f, 0f));
        var inner = s.GridBubbleAt(new Vector2(2.4f, 0f));

        // Another bubble goes: nothing changes.
        s.Manager.SignalGroupPopOver([inner], []);
        // Longer than the half-second easing, so a resize started by mistake would show in the
        // radius.
        s.Host.RunFor(0.6f);
        Assert.Same(furthest, shooter.FurthestBubble);
        Assert.Equal(8.3f, shooter.Radius, 3);

        // The furthest goes: the next one out (3.6) sets the orbit, over half a second.
        s.Manager.SignalGroupPopOver([inner], [furthest]);
        // Six frames of 1/60 s are 0.1 s, well inside the easing, so a radius strictly between 7.1
        // and 8.3 shows that it did not jump.
        s.Host.Step(6);
        Assert.InRange(shooter.Radius, 7.11f, 8.29f);
        s.Host.RunFor(0.6f);
        Assert.Equal(3.6f, RevolvingShooter.furthestBubbleDist, 3);
        Assert.Equal(3.6f + 3.5f, shooter.Radius, 3);
        // The 8.3 terms cancel, leaving PathSpeed / 7.1.
        Assert.Equal(PathSpeed / 8.3f * 8.3f / 7.1f, shooter.TargetAnglesPerSecond, 2);
    }

    [Fact]
    public void A_bubble_that_joins_further_out_than_any_other_grows_the_orbit()
    {
        using var s = new ShooterScope(Row(2), popEnabled: false);
        var shooter = s.Shooter;
        // 2.4 + 3.5 is only 5.9, so the minimum of 6 applies.
        Assert.Equal(6f, shooter.Radius, 3);

        var joined = s.Manager.CreateBubble("far", (int)BubbleKind.Kinds.Red)!;
        // The place is set before the grid is told, so that the distance is there to be measured:
        // 5 + 3.5 gives 8.5.
        joined.Attachable.LocalAnchorPosition = new Vector3(0f, 5f, 0f);
        s.Manager.BubbleAddedToGrid(joined);
        s.Host.RunFor(0.6f);
        Assert.Same(joined, shooter.FurthestBubble);
        Assert.Equal(8.5f, shooter.Radius, 3);

        // A closer newcomer leaves it alone.
        var near = s.Manager.CreateBubble("near", (int)BubbleKind.Kinds.Red)!;
        near.Attachable.LocalAnchorPosition = new Vector3(0f, 1f, 0f);
        s.Manager.BubbleAddedToGrid(near);
        s.Host.RunFor(0.6f);
        Assert.Same(joined, shooter.FurthestBubble);
        Assert.Equal(8.5f, shooter.Radius, 3);
    }

    [Fact]
    public void The_shooter_hands_its_joint_tuning_to_the_grid_every_frame()
    {
        using var s = new ShooterScope(Row(1), popEnabled: false);
        s.Shooter.ForceBase = 33f;
        s.Host.Step();
        Assert.Equal(33f, s.Manager.ForceBase);
        Assert.Equal(0.05f, s.Manager.CorrectionScaleBase);

        // With the flag off the grid's own 20 has to survive the frame; a further copy would bring
        // back 33.
        s.Shooter.UseValuesBelow = false;
        s.Manager.ForceBase = 20f;
        s.Host.Step();
        Assert.Equal(20f, s.Manager.ForceBase);
    }
}
