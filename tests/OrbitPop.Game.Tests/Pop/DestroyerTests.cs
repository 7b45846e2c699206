/*
 * Checks what removes bubbles that leave the play area: one under the camera view, which also pays
 * a coin, and edges that catch stray shots. Each test brings a bubble into one state, moves or
 * drops it and steps the host until it pops. State decides as much as position: falling and flying
 * bubbles are taken, while grid and queued ones must be left alone.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;

public class DestroyerTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_bubble_falling_out_of_view_pops_and_pays_a_coin_unless_the_level_has_finished(bool finished, int coins)
    {
        using var f = new PopFixture("C R B");
        f.Mover.delayAmount = 3f; // let it fall past the view first
        f.Host.Step();
        // Raised before the drop, so the bubble still falls and pops just the same and only the
        // coin is withheld.
        if (finished) Actions.LevelFinished.Raise();
        var destroyer = GameObject.FindObjectOfType<CameraBottomBubbleDestroyer>()!;
        var falling = f["B1"];

        f.Manager.Pop(new PopNode(f["R1"].Attachable, f["R1"].BubbleKind));
        Assert.True(f.Host.RunUntil(() => falling.IsState(States.Popping), 2f));

        // Caught just under the view (half-height 8), long before the far-below line.
        Assert.InRange(falling.transform.position.Y, -12f, -9f);
        Assert.Equal(coins, destroyer.CoinsSent);
    }

    [Fact]
    public void A_stray_shot_that_reaches_an_edge_of_the_play_area_pops()
    {
        using var f = new PopFixture("C R");
        int fallingPopped = 0;
        Actions.FallingBubblesPopped.Subscribe(() => fallingPopped++);
        var shot = f.Manager.CreateBubble("shot", (int)BubbleKind.Kinds.Blue)!;
        shot.transform.position = new Vector3(6, 0, 0);
        // The shot passes through the queue and the shooter before it is fired, in the order the
        // state machine expects.
        shot.GotInsertedToQueue();
        shot.GotPlacedOnShooter();
        f.Host.Step();
        shot.GotShot(new Vector2(40, 0));
        Assert.True(shot.IsState(States.WasShotInFlight));

        Assert.True(f.Host.RunUntil(() => shot.IsState(States.Popping), 3f));
        Assert.InRange(shot.transform.position.X, 38f, 44f);
        Assert.Equal(1, fallingPopped);
        // Popping takes some frames before the bubble is back in the pool.
        f.Host.RunFor(0.3f);
        Assert.True(f.IsPooled(shot));
        Assert.True(f["R1"].IsInGrid());
    }

    [Fact]
    public void Bubbles_in_the_grid_and_queued_shots_are_left_alone_by_the_destroyers()
    {
        using var f = new PopFixture("C R");
        var queued = f.Manager.CreateBubble("queued", (int)BubbleKind.Kinds.Blue)!;
        queued.GotInsertedToQueue();
        // At y = -50 it lies far below the view and the far-below line near -36, so only its
        // queued state can keep it from being popped.
        queued.transform.position = new Vector3(0, -50, 0);
        f.Host.RunFor(0.2f);
        Assert.True(queued.IsState(States.InShootQueue));
        Assert.False(BubbleDestroyer.IsStray(queued.GetComponent<CircleCollider2D>(), out _));
        // R1 sleeps in the grid, so the collider to test is the one on its Sleeper.
        Assert.False(BubbleDestroyer.IsStray(f["R1"].Sleeper!.GetComponent<CircleCollider2D>(), out _));
    }
}
