using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Shooter;

using OrbitPop.Game.Bubble;

public class ShotQueueTests
{
    // One red group of three to the right of the centre; a lone green beyond the anchor keeps the shots' way clear.
    private static readonly string OneGroup = ShooterMaps.Of(
        "0,0,0,0,0",
        "0,1,2,2,2",
        "0,0,0,0,0");

    // A red, a green and a blue group, each of two, around the centre.
    private static readonly string ThreeGroups = ShooterMaps.Of(
        "0,0,0,0,0,0,0",
        "3,3,0,1,0,2,2",
        "0,0,4,4,0,0,0");

    // Positions come back from the physics step with float dust on them.
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    private static BubbleKind.Kinds KindOf(Bubble? b) => b!.BubbleKind!.Kind;

    // Fires what is on the shooter along the held line (away from the cluster) and waits for the next placement.
    private static void ShootAway(ShooterScope s)
    {
        s.WaitUntilReady();
        s.Shooter.DoShoot();
        s.Host.Step();
        s.WaitUntilReady();
    }

    private static ShooterScope ScopeFiringAway(string map)
    {
        var s = new ShooterScope(map, popEnabled: false);
        // Held above the centre and turned round, so shots leave the play field.
        s.HoldShooterAt(180f);
        s.Shooter.transform.localRotation = QuaternionExt.FromZ(180f);
        return s;
    }

    [Fact]
    public void One_group_gives_both_queued_bubbles_its_kind_and_the_list_is_rebuilt_whenever_it_runs_empty()
    {
        using var s = ScopeFiringAway(OneGroup);
        s.WaitUntilReady();
        Assert.Equal(11, RevolvingShooter.RemainingMovesCount);
        Assert.Equal("nb 0", RevolvingShooter.BubbleToShoot!.name);
        Assert.Equal("nb 1", RevolvingShooter.NextBubbleToShoot!.name);
        Assert.Same(RevolvingShooter.BubbleToShoot, s.Shooter.BubbleOnShooter);
        Assert.Equal(BubbleKind.Kinds.Red, KindOf(RevolvingShooter.BubbleToShoot));
        Assert.Equal(BubbleKind.Kinds.Red, KindOf(RevolvingShooter.NextBubbleToShoot));
        Assert.Equal(States.InShooter, RevolvingShooter.BubbleToShoot.CurrentStateHash);
        Assert.Equal(States.InShootQueue, RevolvingShooter.NextBubbleToShoot.CurrentStateHash);

        for (int shot = 0; shot < 3; shot++)
        {
            var next = RevolvingShooter.NextBubbleToShoot;
            ShootAway(s);
            Assert.Same(next, RevolvingShooter.BubbleToShoot);
            Assert.Equal($"nb {shot + 2}", RevolvingShooter.NextBubbleToShoot!.name);
            Assert.Equal(BubbleKind.Kinds.Red, KindOf(RevolvingShooter.NextBubbleToShoot));
        }
        Assert.Equal(8, RevolvingShooter.RemainingMovesCount);
    }

    [Fact]
    public void Three_groups_give_three_different_kinds_before_any_repeats()
    {
        using var s = ScopeFiringAway(ThreeGroups);
        s.WaitUntilReady();
        Assert.Equal(3 + 10, RevolvingShooter.RemainingMovesCount);
        var first = new[] { KindOf(RevolvingShooter.BubbleToShoot), KindOf(RevolvingShooter.NextBubbleToShoot) };
        ShootAway(s);
        var third = KindOf(RevolvingShooter.NextBubbleToShoot);
        Assert.Equal(
            new[] { BubbleKind.Kinds.Red, BubbleKind.Kinds.Green, BubbleKind.Kinds.Blue },
            first.Append(third).OrderBy(k => k).ToArray());
    }

    [Fact]
    public void The_last_move_has_no_next_bubble_and_after_it_the_shooter_stays_empty()
    {
        using var s = ScopeFiringAway(OneGroup);
        s.WaitUntilReady();
        RevolvingShooter.RemainingMovesCount = 2;

        ShootAway(s);
        Assert.Equal(1, RevolvingShooter.RemainingMovesCount);
        Assert.NotNull(RevolvingShooter.BubbleToShoot);
        Assert.Null(RevolvingShooter.NextBubbleToShoot);

        s.Shooter.DoShoot();
        s.Host.RunFor(1f);
        Assert.Equal(0, RevolvingShooter.RemainingMovesCount);
        Assert.Null(RevolvingShooter.BubbleToShoot);
        Assert.False(s.Shooter.IsThereABubbleOnShooter());
        Assert.False(s.Shooter.IsPlacing);
        Assert.True(s.Host.Logged("There are no throwable balls. "));

        // Nothing is left to fire, and the count never goes below zero.
        RevolvingShooter.RemainingMovesCount = -3;
        Assert.Equal(0, RevolvingShooter.RemainingMovesCount);
    }

    [Fact]
    public void A_drawn_kind_whose_groups_are_gone_is_replaced_by_the_rebuilt_lists_first_kind()
    {
        using var s = ScopeFiringAway(ThreeGroups);
        s.WaitUntilReady();
        // The kind the next creation would draw has no live group left.
        int drawn = TiledLevelInitializer.BubbleList[0];
        HandleBubbleGroups.ColorMap[drawn] = 0;
        ShootAway(s);

        Assert.True(s.Host.Logged("There are no bubbles of this color in the grid"));
        // The rebuild lists every group again; the next bubble takes its first kind instead.
        HandleBubbleGroups.UpdateShooterList();
        Assert.Equal((BubbleKind.Kinds)TiledLevelInitializer.BubbleList[0], KindOf(RevolvingShooter.NextBubbleToShoot));
        Assert.NotEqual((BubbleKind.Kinds)drawn, KindOf(RevolvingShooter.NextBubbleToShoot));
    }

    [Fact]
    public void A_shot_leaves_along_the_shooters_up_direction_and_the_next_waits_until_the_spot_is_clear()
    {
        using var s = ScopeFiringAway(OneGroup);
        s.WaitUntilReady();
        int raised = 0;
        Bubble? announced = null;
        Actions.ShootStarted.Subscribe(() => raised++);
        Actions.BubbleShootStarted.Subscribe(b => announced = b);
        var shot = RevolvingShooter.BubbleToShoot!;
        int shotsBefore = OrbitPop.Game.Shooter.Shooter.ShotBubbleCount;

        s.Shooter.DoShoot();
        Assert.True(s.Shooter.IsPlacing);
        // A second fire during the placement does nothing.
        s.Shooter.DoShoot();

        Assert.Equal(1, raised);
        Assert.Same(shot, announced);
        Assert.Equal(shotsBefore + 1, OrbitPop.Game.Shooter.Shooter.ShotBubbleCount);
        Assert.Equal(States.WasShotInFlight, shot.CurrentStateHash);
        Assert.Same(s.Manager.transform, shot.transform.parent);
        var up = s.Shooter.transform.up;
        var v = shot.GetRigidbody2D()!.velocity;
        Assert.True(Vector2.Distance(new Vector2(up.X, up.Y) * s.Shooter.ShootSpeed, v) < 1e-3f, $"velocity {v}");

        // The shot's wake-up circle still covers the shooter's spot for a few frames.
        s.Host.Step();
        Assert.True(s.Shooter.IsPlacing);
        Assert.False(s.Shooter.IsThereABubbleOnShooter());
        s.WaitUntilReady();
        var p = s.Shooter.transform.position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(shot.transform.position.X, shot.transform.position.Y)) > Parameters.BubbleRadius);
    }

    [Fact]
    public void A_swap_trades_the_two_bubbles_after_the_placing_animation_is_finished_and_uses_no_move()
    {
        using var s = ScopeFiringAway(ThreeGroups);
        s.WaitUntilReady();
        s.Host.RunFor(1.1f); // the first placing animation is over
        var current = RevolvingShooter.BubbleToShoot!;
        var next = RevolvingShooter.NextBubbleToShoot!;
        int moves = RevolvingShooter.RemainingMovesCount;

        Actions.BubbleSwapStarted.Raise();
        Assert.True(s.Animations.isSwapping);
        s.Host.RunFor(s.Animations.tweenLength + 0.1f);

        Assert.False(s.Animations.isSwapping);
        Assert.Same(next, RevolvingShooter.BubbleToShoot);
        Assert.Same(current, RevolvingShooter.NextBubbleToShoot);
        Assert.Same(next, s.Shooter.BubbleOnShooter);
        Assert.Equal(States.InShooter, next.CurrentStateHash);
        Assert.Equal(States.InShootQueue, current.CurrentStateHash);
        AssertNear(s.Shooter.target!.localPosition, next.transform.localPosition);
        AssertNear(s.Shooter.start!.localPosition, current.transform.localPosition);
        Assert.Equal(Vector3.One, next.transform.localScale);
        Assert.Equal(moves, RevolvingShooter.RemainingMovesCount);

        // Between a shot and the next placement a swap is refused.
        s.Shooter.DoShoot();
        Actions.BubbleSwapStarted.Raise();
        Assert.False(s.Animations.isSwapping);
    }

    [Fact]
    public void A_swap_during_the_placing_animation_first_puts_the_bubble_in_the_firing_slot()
    {
        using var s = ScopeFiringAway(ThreeGroups);
        s.WaitUntilReady();
        var current = RevolvingShooter.BubbleToShoot!;
        Assert.True(s.Animations.IsPlacing);

        Actions.BubbleSwapStarted.Raise();
        Assert.False(s.Animations.IsPlacing);
        Assert.True(s.Animations.isSwapping);
        s.Host.RunFor(s.Animations.tweenLength + 0.1f);
        Assert.Same(current, RevolvingShooter.NextBubbleToShoot);
        AssertNear(s.Shooter.start!.localPosition, current.transform.localPosition);
    }

    [Fact]
    public void The_closing_show_takes_the_queued_bubbles_off_the_shooter_and_leaves_the_grid_alone()
    {
        using var s = new ShooterScope(OneGroup, popEnabled: false);
        var queued = new[] { RevolvingShooter.BubbleToShoot!, RevolvingShooter.NextBubbleToShoot! };
        RevolvingShooter.RemainingMovesCount = 3;

        OrbitPop.Game.Feedback.LevelCompleteCoinTweens.Instance!.StartLevelCompleteShow();
        s.Host.RunFor(1f);

        // Their place is taken by the bonus bubbles; the grid and its manager play on.
        Assert.All(queued, b => Assert.False(b.gameObject.activeInHierarchy, b.name));
        Assert.True(s.Manager.gameObject.activeInHierarchy);
        // Asleep or awake, each grid bubble's kind visual is still shown.
        Assert.All(s.GridBubbles, b => Assert.True(b.BubbleKind!.gameObject.activeInHierarchy, b.name));
    }
}
