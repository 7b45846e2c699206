using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Shooter;

using OrbitPop.Game.Bubble;

public class LandingTests
{
    // The centre, a red A right of it and a green N right of A, all asleep.
    private static readonly string Row = ShooterMaps.Of(
        "0,0,0,0,0",
        "0,1,2,3,0",
        "0,0,0,0,0");

    private static readonly Vector2 A = new(1.2f, 0f);
    private static readonly Vector2 N = new(2.4f, 0f);
    // A's lower right slot: where a shot rising at x = 1.5 lands, next to A and N.
    private static readonly Vector3 BelowRightOfA = new(1.8f, -1.0392305f, 0f);

    private static ShooterScope Scope()
    {
        var s = new ShooterScope(Row, popEnabled: false);
        // The shooter waits above the cluster, out of the way of the test's own shots.
        s.HoldShooterAt(180f);
        return s;
    }

    private static void FlyUntilTheFirstContactIsDecided(ShooterScope s, Bubble shot) =>
        Assert.True(s.Host.RunUntil(() => !shot.IsState(States.WasShotInFlight), 2f), "the shot never touched anything");

    [Fact]
    public void A_shot_at_a_fully_asleep_cluster_wakes_what_is_in_its_way_and_lands_in_the_free_place()
    {
        using var s = Scope();
        Assert.All(s.GridBubbles, b => Assert.Equal(States.InGridSleeping, b.CurrentStateHash));
        var a = s.GridBubbleAt(A);
        var n = s.GridBubbleAt(N);
        int contacts = 0;
        Actions.ShotBubbleCollided.Subscribe(() => contacts++);

        var shot = s.Fire(new Vector2(1.5f, -5f), new Vector2(0f, 20f));
        FlyUntilTheFirstContactIsDecided(s, shot);

        Assert.Equal(States.NewcomerHitTheGridAndSpringing, shot.CurrentStateHash);
        Assert.True(shot.IsInGrid());
        Assert.Contains(shot, s.Manager.GetBubblesInGrid());
        Assert.True(Vector3.Distance(BelowRightOfA, shot.Attachable.LocalAnchorPosition) < 1e-3f, $"at {shot.Attachable.LocalAnchorPosition}");
        Assert.Same(s.Center, shot.Attachable.GetCarrier());
        // Linked both ways to both neighbours of its place.
        Assert.True(shot.Attachable.IsAttachedTo(a.Attachable) && a.Attachable.IsAttachedTo(shot.Attachable));
        Assert.True(shot.Attachable.IsAttachedTo(n.Attachable) && n.Attachable.IsAttachedTo(shot.Attachable));
        Assert.Equal(Layers.NoCollision, shot.Sleeper!.gameObject.layer);
        Assert.True(shot.Sleeper.Collider!.enabled);
        Assert.NotEqual(States.InGridSleeping, a.CurrentStateHash);
        Assert.True(contacts >= 1);
        Assert.True(s.Host.LoggedContaining("><== Attached test shot to"));
        // No shot ever bounced off a sleeper on the way.
        Assert.False(s.Host.LoggedContaining("test shot in flight touched Sleeper"));
    }

    [Fact]
    public void A_neighbour_of_the_place_that_refuses_the_newcomer_makes_the_shot_fall()
    {
        using var s = Scope();
        var a = s.GridBubbleAt(A);
        var n = s.GridBubbleAt(N);
        // A bubble on its way out of the grid takes no newcomers.
        n.Attachable.BecomeNotReadyForAttachment();

        var shot = s.Fire(new Vector2(1.5f, -5f), new Vector2(0f, 20f));
        FlyUntilTheFirstContactIsDecided(s, shot);

        Assert.Equal(States.FallingToDeath, shot.CurrentStateHash);
        Assert.False(shot.IsInGrid());
        Assert.False(shot.Attachable.IsAttachedToAnyone());
        Assert.False(a.Attachable.IsAttachedTo(shot.Attachable));
        Assert.False(n.Attachable.IsAttachedTo(shot.Attachable));
        Assert.DoesNotContain(shot, s.Manager.GetBubblesInGrid());
        Assert.Equal(Layers.BubbleFallingToDeath, shot.gameObject.layer);
        Assert.Contains(s.Host.Errors, e => e.StartsWith("><== Could not attach to", StringComparison.Ordinal));
    }

    [Fact]
    public void A_place_already_held_by_another_bubble_is_refused_and_nothing_is_linked()
    {
        using var s = Scope();
        var a = s.GridBubbleAt(A);
        var n = s.GridBubbleAt(N);
        // A forgets its link to N on its own side: the slot looks free, but N holds the place.
        int slotOfN = a.Attachable.GetAttachedNeighbors().Single(p => p.OtherAttachable == n.Attachable).Id;
        a.Attachable.GetAttachmentPoints().RemoveNeighbor(slotOfN);

        var newcomer = s.Manager.CreateBubble("newcomer", (int)BubbleKind.Kinds.Yellow)!;
        newcomer.transform.SetParent(s.Manager.transform, true);
        newcomer.transform.position = new Vector3(2.3f, 0.2f, 0f);

        Assert.False(newcomer.TryToConnectAfterCollidingWith(a.Attachable));
        Assert.False(newcomer.IsInGrid());
        Assert.False(newcomer.Attachable.IsAttachedToAnyone());
        Assert.False(a.Attachable.IsAttachedTo(newcomer.Attachable));
        Assert.True(s.Host.LoggedContaining("is taken by"));
    }

    [Theory]
    [InlineData(-5f, 20f, 1)]   // rising on the right of the centre: the cluster turns counter-clockwise
    [InlineData(5f, -20f, -1)]  // falling on the right: clockwise
    public void The_landing_push_turns_the_cluster_the_way_the_shot_travelled(float fromY, float vy, int turn)
    {
        using var s = Scope();
        Assert.Equal(0f, s.CenterBody.angularVelocity, 3);

        var shot = s.Fire(new Vector2(1.5f, fromY), new Vector2(0f, vy));
        FlyUntilTheFirstContactIsDecided(s, shot);

        Assert.True(shot.IsInGrid());
        Assert.Equal(turn, MathF.Sign(s.CenterBody.angularVelocity));
        Assert.True(MathF.Abs(s.CenterBody.angularVelocity) > 1f, $"turns at {s.CenterBody.angularVelocity} degrees/s");
        // And it is pushed along the shot's way.
        Assert.Equal(MathF.Sign(vy), MathF.Sign(s.CenterBody.velocity.Y));
    }

    [Fact]
    public void A_shot_that_has_bounced_to_a_stop_in_open_space_falls_instead_of_hanging_there()
    {
        using var s = Scope();
        // What a shot keeps after bouncing off a sleeper it met before its circle could wake it.
        var slow = s.Fire(new Vector2(-6f, 6f), new Vector2(0.5f, 0f));
        var fast = s.Fire(new Vector2(-6f, -6f), new Vector2(-20f, 0f));

        s.Host.Step(3);

        Assert.Equal(States.FallingToDeath, slow.CurrentStateHash);
        Assert.False(slow.IsInGrid());
        Assert.True(s.Host.LoggedContaining("test shot stopped in flight"));
        Assert.Equal(States.WasShotInFlight, fast.CurrentStateHash);
    }

    // One bubble beyond the anchor, so the shooter has a kind and the anchor is met first.
    private static readonly string AnchorFirst = ShooterMaps.Of(
        "0,2,0,0",
        "0,1,0,0",
        "0,0,0,0");

    private static Bubble FireAtTheAnchor(ShooterScope s)
    {
        s.HoldShooterAt(0f);
        s.WaitUntilReady();
        var shot = RevolvingShooter.BubbleToShoot!;
        Assert.True(s.Center.IsAttachedTo(s.GridBubbles.Single().Attachable));
        s.Shooter.DoShoot();
        return shot;
    }

    [Fact]
    public void A_shot_on_the_centre_anchor_is_drawn_into_the_scenes_black_hole_and_popped_alone()
    {
        using var s = new ShooterScope(AnchorFirst, popEnabled: false);
        var hole = BlackHoleSpriteObject.Instance!;
        var sprite = hole.transform;
        var swirl = hole.rotateChild!.transform;
        var streak = GameObject.FindObjectOfType<PopStreakManager>()!;
        int fallingSteps = 0;
        Actions.FallingBubblesPopped.Subscribe(() => fallingSteps++);
        int gridCount = s.GridBubbles.Count;

        var shot = FireAtTheAnchor(s);

        Assert.True(s.Host.RunUntil(() => shot.transform.parent == swirl, 2f), "the shot was not taken by the black hole");
        Assert.Equal(States.WasShotInFlight, shot.CurrentStateHash);
        Assert.True(sprite.localScale.X > 0f, "the black hole does not show");
        // It is drawn in from where it struck, at its own size, not snapped into the closed hole.
        float struckAt = Vector3.Distance(shot.transform.position, sprite.position);
        Assert.True(struckAt > Parameters.BubbleRadius, $"{struckAt} from the centre");
        Assert.True(shot.transform.lossyScale.X > 0.5f, $"scale {shot.transform.lossyScale.X}");
        s.Host.RunFor(0.25f);
        float midway = Vector3.Distance(shot.transform.position, sprite.position);
        Assert.True(midway > 0.05f && midway < struckAt, $"{midway} from the centre after {struckAt}");
        s.Host.RunFor(0.2f);
        Assert.Equal(States.WasShotInFlight, shot.CurrentStateHash);
        s.Host.RunFor(0.2f);
        // Popped alone after the 0.5 s shrink.
        Assert.True(shot.IsState(States.Popping) || shot.IsState(States.NotInLevel), States.GetStateName(shot.CurrentStateHash));
        s.Host.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, sprite.localScale);
        Assert.Equal(Quaternion.Identity, sprite.localRotation);
        Assert.Equal(Quaternion.Identity, swirl.localRotation);

        Assert.False(shot.IsInGrid());
        Assert.False(s.Center.IsAttachedTo(shot.Attachable));
        Assert.Equal(gridCount, s.GridBubbles.Count);
        Assert.DoesNotContain(s.Host.Errors, e => e.StartsWith("><== Could not attach to", StringComparison.Ordinal));
        // Swallowed is not dropped: no falling-bubbles step for the streak.
        Assert.Equal(0, fallingSteps);
        Assert.Equal(0, streak.streakCount);
    }

    // A swallow's callbacks are kept and used again: each later swallow must still pop its own
    // shot and close the hole.
    [Fact]
    public void Shots_swallowed_one_after_another_each_pop_alone_and_leave_the_hole_closed()
    {
        using var s = new ShooterScope(AnchorFirst, popEnabled: false);
        var sprite = BlackHoleSpriteObject.Instance!.transform;
        int gridCount = s.GridBubbles.Count;
        for (int i = 0; i < 3; i++)
        {
            var shot = FireAtTheAnchor(s);
            Assert.True(s.Host.RunUntil(() => shot.IsState(States.Popping) || shot.IsState(States.NotInLevel), 3f), $"shot {i} was not popped");
            Assert.Equal(Vector3.One, shot.transform.localScale);
            s.Host.RunFor(0.7f);
            Assert.Equal(Vector3.Zero, sprite.localScale);
            Assert.Equal(gridCount, s.GridBubbles.Count);
        }
    }

    [Fact]
    public void Without_a_black_hole_a_shot_on_the_centre_anchor_falls_and_says_why()
    {
        using var s = new ShooterScope(AnchorFirst, popEnabled: false);
        GameObject.Destroy(GameObject.Find(GameMainPopWiring.BlackHoleName)!);
        s.Host.Step(1);
        int gridCount = s.GridBubbles.Count;

        var shot = FireAtTheAnchor(s);

        FlyUntilTheFirstContactIsDecided(s, shot);
        Assert.Equal(States.FallingToDeath, shot.CurrentStateHash);
        Assert.Contains(s.Host.Errors, e => e.StartsWith("><== Could not attach to StickyStaticBubble", StringComparison.Ordinal));
        Assert.False(shot.IsInGrid());
        Assert.False(s.Center.IsAttachedTo(shot.Attachable));
        Assert.Equal(gridCount, s.GridBubbles.Count);
    }
}
