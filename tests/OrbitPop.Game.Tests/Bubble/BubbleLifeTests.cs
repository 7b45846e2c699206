/*
 * Runs single bubbles through their states in a headless scene and checks what each change leaves
 * behind in the grid, joint, layer, active flag and pools. A test builds its own BubbleScene,
 * places a bubble in the grid or takes a fresh one, and then drives it with RaiseTrigger or direct
 * calls while the host's frames move game time on. Tests of the spring period start from
 * AwakeSpringing, and those that need a real distance to travel back call HeldAwayUntilItMovesBack
 * after it. Timed checks run to just before and just after a limit, or allow a margin, because
 * states are seen frame by frame.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Bubble;

using OrbitPop.Game.Bubble;

public class BubbleLifeTests
{
    /// <summary>
    /// Gives a bubble at the start of its spring period. The trigger acts at once and no frame
    /// follows it, so a caller reading SpringStartTime next gets the start of a period of which
    /// nothing has been used yet.
    /// </summary>
    private static Bubble AwakeSpringing(BubbleScene scene, string name, Vector3 place)
    {
        var bubble = scene.PlaceInGrid(name, place);
        scene.Host.Step(2);
        bubble.RaiseTrigger(Triggers.WakeUpForIncoming);
        return bubble;
    }

    [Fact]
    public void EnteringTheGridTwiceCountsOnce()
    {
        using var scene = new BubbleScene();
        int stuck = 0;
        // Subscribed before the placing, so both entries could be counted: the one inside
        // PlaceInGrid and the explicit SetInGrid below. A second announcement would make this 2.
        scene.Manager.NewBubbleStuckEvent += (_, e) => stuck++;
        var bubble = scene.PlaceInGrid("b", new Vector3(1.2f, 0, 0));
        bubble.SetInGrid(true);
        Assert.Equal(1, stuck);
        Assert.Single(scene.Manager.GetBubblesInGrid());
        Assert.True(bubble.GetJoint()!.enabled);
        Assert.Same(scene.CenterBody, bubble.GetJoint()!.connectedBody);
    }

    [Fact]
    public void SpringTimeIsUpOnlyAfterTwoSecondsWithNoCircleNear()
    {
        using var scene = new BubbleScene();
        var bubble = AwakeSpringing(scene, "b", new Vector3(1.2f, 0, 0));
        float start = bubble.SpringStartTime;

        // The two runs bracket the two second limit: after 1.9 s the bubble must still spring,
        // after 1.9 + 0.2 = 2.1 s it must be on its way back.
        scene.Host.RunFor(1.9f);
        Assert.False(bubble.IsSpringTimeUp());
        Assert.Equal(States.InGridSpringing, bubble.CurrentStateHash);
        scene.Host.RunFor(0.2f);
        Assert.Equal(States.InGridMovingBackToGrid, bubble.CurrentStateHash);
        Assert.InRange(Time.time - start, 2.0f, 2.1f);
    }

    [Fact]
    public void SpringingWaitsForTheLastOfTwoCirclesThenRestartsItsPeriod()
    {
        using var scene = new BubbleScene();
        var bubble = AwakeSpringing(scene, "b", new Vector3(1.2f, 0, 0));
        var shot1 = scene.FreshBubble();
        var shot2 = scene.FreshBubble();
        bubble.WakeUpCircleEntered(shot1);
        bubble.WakeUpCircleEntered(shot2);

        // Three seconds is past the two second period, so only the circles can be holding the
        // bubble here.
        scene.Host.RunFor(3f);
        Assert.Equal(States.InGridSpringing, bubble.CurrentStateHash);
        bubble.RemoveWakeUpCircleOf(shot1);
        float afterFirst = bubble.SpringStartTime;
        // Time has to pass between the two removals, or the restart at the second one could not be
        // told from the first.
        scene.Host.RunFor(1f);
        bubble.RemoveWakeUpCircleOf(shot2);
        Assert.True(bubble.SpringStartTime > afterFirst);
        Assert.Equal(Time.time, bubble.SpringStartTime);

        // The period counts from the last removal: about 5.9 s after the wake-up the bubble still
        // springs, because only 1.9 s have passed since shot2's circle left.
        scene.Host.RunFor(1.9f);
        Assert.Equal(States.InGridSpringing, bubble.CurrentStateHash);
        scene.Host.RunFor(0.2f);
        Assert.Equal(States.InGridMovingBackToGrid, bubble.CurrentStateHash);
    }

    [Fact]
    public void CirclesOfShotsThatAreGoneDoNotKeepABubbleSpringing()
    {
        using var scene = new BubbleScene();
        var bubble = AwakeSpringing(scene, "b", new Vector3(1.2f, 0, 0));
        var gone = scene.FreshBubble();
        var hidden = scene.FreshBubble();
        bubble.WakeUpCircleEntered(gone);
        bubble.WakeUpCircleEntered(hidden);
        // The period has run out by now, so once both circles are dropped the bubble can move back
        // without a further wait.
        scene.Host.RunFor(2.5f);
        Assert.False(bubble.IsSpringTimeUp());

        // Two ways for a shot to go without RemoveWakeUpCircleOf being called: switched off and
        // destroyed. The bubble has to drop both entries itself, and the destroyed one also leaves
        // the logged message checked below.
        hidden.gameObject.SetActive(false);
        GameObject.Destroy(gone.gameObject);
        scene.Host.Step(2);

        // Compared by name so that a failure shows readable states instead of two hashes.
        Assert.Equal(States.GetStateName(States.InGridMovingBackToGrid), States.GetStateName(bubble.CurrentStateHash));
        Assert.Empty(bubble.WakeUpCirclesOfBubbles);
        Assert.Contains("Bubble already destroyed, will remove.", scene.Host.Errors);
    }

    [Fact]
    public void MoveBackOvershootsItsPlaceThenSettlesOnItAfterMoveToPlaceSecs()
    {
        using var scene = new BubbleScene();
        var place = new Vector3(1.2f, 0, 0);
        var bubble = AwakeSpringing(scene, "b", place);
        HeldAwayUntilItMovesBack(scene, bubble, place);
        float started = Time.time;
        float furthestPast = 0f;
        Assert.True(scene.Host.RunUntil(() =>
        {
            // The bubble comes from the larger X, so this difference is positive only once it has
            // gone past its place. The largest value over the frames is kept, as the bubble has
            // returned by the time it sleeps.
            furthestPast = Math.Max(furthestPast, place.X - bubble.transform.position.X);
            return bubble.IsState(States.InGridSleeping);
        }, 2f));

        Assert.InRange(Time.time - started, Parameters.MoveToPlaceSecs - 0.05f, Parameters.MoveToPlaceSecs + 0.05f);
        Assert.True(furthestPast > 0.1f, $"overshoot {furthestPast}");
        // A sleeping bubble's own object is off, while its sleeper is on the layer for sleepers in
        // the grid.
        Assert.False(bubble.gameObject.activeSelf);
        Assert.Equal(Layers.SleeperInGrid, bubble.Sleeper!.gameObject.layer);
        Assert.True(Vector3.Distance(place, bubble.transform.position) < 1e-3f);
    }

    // Held away from its place for the spring period, as a hit would, until it starts moving back.
    private static void HeldAwayUntilItMovesBack(BubbleScene scene, Bubble bubble, Vector3 place)
    {
        // For a place at X 1.2 this holds the bubble at X 2.7.
        var away = place + new Vector3(1.5f, 0, 0);
        Assert.True(scene.Host.RunUntil(() =>
        {
            // Written again at each check, as the joint and physics may move the bubble in
            // between, but only while it springs. Once the move back has begun, it must be left
            // alone to run its course.
            if (bubble.IsState(States.InGridSpringing)) bubble.transform.position = away;
            return bubble.IsState(States.InGridMovingBackToGrid);
        }, 3f));
    }

    // The move's routine body is the bubble's own and runs again at every move.
    [Fact]
    public void AMoveBackCutShortByAWakeUpRunsToItsPlaceTheNextTime()
    {
        using var scene = new BubbleScene();
        var place = new Vector3(1.2f, 0, 0);
        var bubble = AwakeSpringing(scene, "b", place);
        HeldAwayUntilItMovesBack(scene, bubble, place);
        // Stops the move halfway, so the routine is woken up with part of its time already used.
        scene.Host.RunFor(Parameters.MoveToPlaceSecs / 2f);
        Assert.True(bubble.IsMovingBackToGrid);

        bubble.RaiseTrigger(Triggers.WakeUpForIncoming);
        Assert.Equal(States.InGridSpringing, bubble.CurrentStateHash);
        Assert.False(bubble.IsMovingBackToGrid);
        // The limit of 3 s leaves room for the whole two second spring period that comes before
        // the second move.
        Assert.True(scene.Host.RunUntil(() => bubble.IsState(States.InGridMovingBackToGrid), 3f));
        float started = Time.time;
        Assert.True(scene.Host.RunUntil(() => bubble.IsState(States.InGridSleeping), 2f));

        // The second move must take the full time; one that went on from where the first was cut
        // would end after about half of it.
        Assert.InRange(Time.time - started, Parameters.MoveToPlaceSecs - 0.05f, Parameters.MoveToPlaceSecs + 0.05f);
        Assert.True(Vector3.Distance(place, bubble.transform.position) < 1e-3f);
    }

    // So is the pop's: a pop stopped on the way (its object switched off) leaves it free, and
    // the next pop waits its full time again before hiding the bubble.
    [Fact]
    public void APopStoppedOnTheWayLeavesTheNextPopItsFullWait()
    {
        using var scene = new BubbleScene();
        var a = scene.PlaceInGrid("a", new Vector3(1.2f, 0, 0), BubbleKind.Kinds.Red);
        a.RaiseTrigger(Triggers.Pop);
        a.Pop(a.transform.position);
        scene.Host.RunFor(0.04f);
        Assert.True(a.gameObject.activeSelf);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);

        a.Pop();
        // This is 0.1 s of running since the first pop but only 0.06 s since the second. The
        // bubble must still show here and be hidden by 0.16 s.
        scene.Host.RunFor(0.06f);
        Assert.True(a.gameObject.activeSelf);
        scene.Host.RunFor(0.1f);
        Assert.False(a.gameObject.activeSelf);
    }

    /// <summary>
    /// The curve is 1 + 2.70158(t-1)^3 + 1.70158(t-1)^2. At t = 0.5 that is 1 - 0.3377 + 0.4254 =
    /// 1.0877, so it is already past its target at half time and comes back to exactly 1 at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.8174f)]
    [InlineData(0.5f, 1.0877f)]
    [InlineData(0.75f, 1.0641f)]
    [InlineData(1f, 1f)]
    public void OutBackCurve(float t, float expected) => Assert.Equal(expected, Bubble.OutBack(t), 3);

    [Fact]
    public void AWakingBubbleMovesWithTheTurningCarrier()
    {
        using var scene = new BubbleScene();
        var bubble = scene.PlaceInGrid("b", new Vector3(2.4f, 0, 0));
        scene.CenterBody.angularVelocity = 90f;
        scene.Host.Step(5);

        bubble.RaiseTrigger(Triggers.WakeUpForIncoming);

        // Read with no frame in between, so the velocity comes from the wake-up itself and not
        // from the joint pulling the bubble along.
        var v = bubble.GetRigidbody2D()!.velocity;
        var p = bubble.transform.position - scene.Center.transform.position;
        // Speed is radius times angular speed in radians: 90 degrees a second is pi/2, so at
        // radius 2.4 it is about 3.77 units a second.
        float expectedSpeed = 2.4f * MathF.PI / 2f;
        Assert.Equal(expectedSpeed, v.Length(), 2);
        Assert.Equal(0f, Vector2.Dot(v, new Vector2(p.X, p.Y)), 2);          // tangential
        Assert.True(p.X * v.Y - p.Y * v.X > 0f);                              // counter-clockwise
        Assert.Equal(90f, bubble.GetRigidbody2D()!.angularVelocity, 2);
    }

    [Fact]
    public void SwappingOnTheShooterKeepsOneCircleAndFlightHandsItBack()
    {
        using var scene = new BubbleScene(circles: 2);
        var entry = scene.Pool.GetPoolEntryForTemplateByName("Wake Up Circle")!;
        var shot = scene.FreshBubble();
        shot.GotInsertedToQueue();
        shot.GotPlacedOnShooter();
        shot.GotInsertedToQueue();
        shot.GotPlacedOnShooter();
        // One of the two circles is out. If the second placing had taken another one, the pool
        // would be down to 0.
        Assert.Equal(1, entry.objectsInPool);
        var circle = shot.GetWakeUpCircle()!;
        Assert.Same(shot.transform, circle.transform.parent);
        Assert.False(circle.gameObject.activeSelf);

        shot.GotShot(new Vector2(0, -5f));
        Assert.Equal(States.WasShotInFlight, shot.CurrentStateHash);
        Assert.True(circle.gameObject.activeSelf);

        shot.RaiseTrigger(Triggers.FallToDeath);
        Assert.Null(shot.GetWakeUpCircle());
        Assert.Equal(2, entry.objectsInPool);
        Assert.Equal(Bubble.GravityScaleOn, shot.GetRigidbody2D()!.gravityScale);
    }

    [Fact]
    public void APoppedBubbleComesBackFromThePoolWithNothingOfItsPreviousLife()
    {
        using var scene = new BubbleScene(bubbles: 2);
        var a = scene.PlaceInGrid("a", new Vector3(1.2f, 0, 0), BubbleKind.Kinds.Red);
        var b = scene.PlaceInGrid("b", new Vector3(2.4f, 0, 0), BubbleKind.Kinds.Red);
        // Links the two so that the pop has something to undo on both sides: b must lose its
        // attachment as well.
        a.CompleteConnections([new Bubble.ConnectionRecord(b.Attachable, 3, [0])]);
        Assert.True(a.Attachable.IsAttachedTo(b.Attachable));

        a.RaiseTrigger(Triggers.Pop);
        a.Pop(a.transform.position);
        scene.Host.RunFor(0.2f);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.Attachable.IsAttachedToAnyone());
        Assert.DoesNotContain(a, scene.Manager.GetBubblesInGrid());

        // The pop only hides the bubble; it is this trigger that takes it out of the level and
        // back to the pool.
        a.RaiseTrigger(Triggers.Disappear);
        Assert.Equal(States.NotInLevel, a.CurrentStateHash);
        Assert.True(a.GetComponent<Poolable>()!.IsPooled());

        // The same object comes back as another kind, so whatever the checks below find left over
        // would be from its life as the red bubble.
        var again = scene.Manager.CreateBubble("again", (int)BubbleKind.Kinds.Green)!;
        Assert.Same(a, again);
        Assert.Equal(BubbleKind.Kinds.Green, again.BubbleKind!.Kind);
        Assert.Equal(1, again.transform.childCount - 1);  // the sleeper and the new kind visual only
        Assert.Empty(again.GetConnectorLines());
        Assert.False(again.Attachable.IsAttachedToAnyone());
        Assert.False(again.Attachable.IsReadyForAttachment());
        Assert.Null(again.Attachable.GetCarrier());
        Assert.False(again.IsInGrid());
        Assert.Equal(Layers.BubbleInGridOrShot, again.gameObject.layer);
        Assert.Same(again.transform, again.Sleeper!.transform.parent);
        Assert.False(again.Sleeper.Collider!.enabled);

        again.RaiseTrigger(Triggers.ToShootQueue);
        Assert.Equal(States.InShootQueue, again.CurrentStateHash);
    }

    [Fact]
    public void AKindVisualBackFromTheBlackHoleIsFullSizeOnItsNextBubble()
    {
        using var scene = new BubbleScene(bubbles: 2);
        var a = scene.PlaceInGrid("a", new Vector3(1.2f, 0, 0), BubbleKind.Kinds.Red);
        var kind = a.BubbleKind!;
        // The pull into the black hole shrinks a falling bubble to a tenth before it pops.
        a.transform.localScale = new Vector3(0.1f);
        a.RaiseTrigger(Triggers.Pop);
        a.Pop(a.transform.position);
        scene.Host.RunFor(0.2f);
        a.RaiseTrigger(Triggers.Disappear);

        var again = scene.Manager.CreateBubble("again", (int)BubbleKind.Kinds.Red)!;
        // The scale checks mean something only if this is the very visual that was shrunk. World
        // scale is compared, so a leftover in either the bubble or the visual shows.
        Assert.Same(kind, again.BubbleKind);
        Assert.Equal(Vector3.One, again.transform.lossyScale);
        Assert.Equal(Vector3.One, kind.transform.lossyScale);
    }

    [Fact]
    public void WithSleepOffBubblesStayAwake()
    {
        using var scene = new BubbleScene();
        Parameters.SleepEnabled = false;
        var bubble = scene.PlaceInGrid("b", new Vector3(1.2f, 0, 0));
        scene.Host.Step(3);
        // The state is still reached with sleep off. What does not happen is the switching off of
        // the object and the visual leaving the bubble.
        Assert.Equal(States.InGridSleeping, bubble.CurrentStateHash);
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Same(bubble.transform, bubble.BubbleKind!.transform.parent);
    }

    [Fact]
    public void FallingBubbleLeavesTheGridAndIsAnnounced()
    {
        using var scene = new BubbleScene();
        var bubble = scene.PlaceInGrid("b", new Vector3(1.2f, 0, 0));
        Bubble? dropped = null;
        Actions.BubbleDropping.Subscribe(b => dropped = b);
        var drop = new OrbitPop.Game.Pop.DropNode();

        bubble.SwitchToFallingToDeathState(drop);

        // No frame has run since the call, so the new state, the announcement, leaving the grid
        // and the joint's release all belong to the call itself.
        Assert.Equal(States.FallingToDeath, bubble.CurrentStateHash);
        Assert.Same(bubble, dropped);
        Assert.Same(drop, bubble.GetDropNode());
        Assert.False(bubble.IsInGrid());
        Assert.False(bubble.GetJoint()!.enabled);
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Equal(Layers.BubbleFallingToDeath, bubble.gameObject.layer);
        Assert.Same(bubble.transform, bubble.Sleeper!.transform.parent);
    }
}
