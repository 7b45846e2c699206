/*
 * Checks how the wake-up circle of a shot affects sleeping grid bubbles. Fire launches a shot, and
 * the bubbles its circle covers start springing and list the shot in WakeUpCirclesOfBubbles. When
 * that list empties, the spring period starts, after which the bubble moves back to its place and
 * sleeps again. One test follows this cycle as a shot flies past, the other switches the circle
 * off in place.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Bubble;

using OrbitPop.Game.Bubble;

public class WakeUpCircleTests
{
    /// <summary>A shot on its way: its circle is on and it flies at the given velocity, with no gravity.</summary>
    private static Bubble Fire(BubbleScene scene, Vector3 from, Vector2 velocity)
    {
        var shot = scene.FreshBubble();
        shot.transform.position = from;
        // The order matters: a bubble from the pool can only reach the shooter through the queue,
        // and can only be shot from the shooter.
        shot.GotInsertedToQueue();
        shot.GotPlacedOnShooter();
        shot.GotShot(velocity);
        return shot;
    }

    [Fact]
    public void APassingShotWakesTheBubblesItsCircleCoversAndTheyFallAsleepAgainAfterItLeft()
    {
        using var scene = new BubbleScene();
        // A row through the centre; the shot passes 2.2 above it: too far to touch, close enough to cover.
        var near = new[]
        {
            scene.PlaceInGrid("left", new Vector3(-1.2f, 0, 0)),
            scene.PlaceInGrid("right", new Vector3(1.2f, 0, 0)),
            scene.PlaceInGrid("far right", new Vector3(2.4f, 0, 0)),
        };
        var below = scene.PlaceInGrid("below", new Vector3(0, -3.6f, 0));
        scene.Host.Step(5);

        // At 12 units a second the shot is above the left bubble after 7.8 / 12 = 0.65 s and above
        // the far right one after 0.95 s. It passes 5.8 above the one below, which must sleep on.
        Fire(scene, new Vector3(-9f, 2.2f, 0), new Vector2(12f, 0));
        var wokeAt = new Dictionary<Bubble, float>();
        var leftAt = new Dictionary<Bubble, float>();
        var movingAt = new Dictionary<Bubble, float>();
        var asleepAt = new Dictionary<Bubble, float>();
        bool belowWoke = false;
        scene.Host.RunUntil(() =>
        {
            // Collected over the whole run, because a short wake-up would be gone by the end.
            belowWoke |= !below.IsState(States.InGridSleeping);
            foreach (var b in near)
            {
                // Each dictionary keeps only the first time a stage is seen, and falling asleep
                // counts only after moving back, so the sleep before the shot is not taken for the
                // one after it.
                if (b.IsSpringing() && !wokeAt.ContainsKey(b)) wokeAt[b] = Time.time;
                if (wokeAt.ContainsKey(b) && !leftAt.ContainsKey(b) && b.WakeUpCirclesOfBubbles.Count == 0) leftAt[b] = Time.time;
                if (b.IsState(States.InGridMovingBackToGrid) && !movingAt.ContainsKey(b)) movingAt[b] = Time.time;
                if (movingAt.ContainsKey(b) && b.IsState(States.InGridSleeping) && !asleepAt.ContainsKey(b)) asleepAt[b] = Time.time;
            }
            return asleepAt.Count == near.Length;
        }, 8f);

        Assert.False(belowWoke);
        foreach (var b in near)
        {
            Assert.True(asleepAt.ContainsKey(b), $"{b.name} did not go back to sleep");
            Assert.True(leftAt[b] - wokeAt[b] > 0.2f, $"{b.name} was covered only {leftAt[b] - wokeAt[b]} s");
            // The spring period is measured from when the circle left, not from waking; a bubble
            // that stays covered does not use it up.
            Assert.InRange(movingAt[b] - leftAt[b], Parameters.InitialSpringSecs, Parameters.InitialSpringSecs + 0.1f);
            Assert.InRange(asleepAt[b] - movingAt[b], Parameters.MoveToPlaceSecs - 0.05f, Parameters.MoveToPlaceSecs + 0.05f);
            Assert.False(b.gameObject.activeSelf);
        }
        // The left bubble is covered first.
        Assert.True(wokeAt[near[0]] < wokeAt[near[2]]);
        Assert.Empty(scene.Host.Errors);
    }

    [Fact]
    public void ACircleSwitchedOffWhileCoveringBubblesLeavesThemAtOnce()
    {
        using var scene = new BubbleScene();
        var covered = scene.PlaceInGrid("covered", new Vector3(1.2f, 0, 0));
        scene.Host.Step(3);
        var shot = Fire(scene, new Vector3(1.2f, 2.2f, 0), Vector2.Zero);
        // Held still over the bubble; a free shot this slow would fall.
        shot.FreezeRigidbody();
        scene.Host.Step(3);
        Assert.True(covered.IsSpringing());
        Assert.Contains(shot, covered.WakeUpCirclesOfBubbles);

        // The wait sets the present apart from the moment of waking, so an old spring start time
        // would not match below. No step follows the switch-off either, so the circle must leave
        // the bubble within that call.
        scene.Host.RunFor(1f);
        shot.TurnOffWakeUpCircle();

        Assert.Empty(covered.WakeUpCirclesOfBubbles);
        Assert.Equal(Time.time, covered.SpringStartTime);
    }
}
