/*
 * Follows flowers from the moment their bubble pops: they wait, track the shooter, take turns, fly
 * at a bubble in front and vanish. The constructor sets up a shooter below two linked red bubbles
 * and records popping bubbles; each test then frees one or two flowers and watches Actions events
 * and flower state as time runs. FlowerOrderHandler holds the shared turn, so nearly every outcome
 * is paired with a check that the turn is free again. Timings rest on a one-second wait before an
 * attack and a 0.2 s flight.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Shooter;
using Kinds = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.KindVariants;

using OrbitPop.Game.Bubble;

public sealed class FlowerTests : IDisposable
{
    /// <summary>
    /// The field is set before the constructor body runs, so the statics are already reset and the
    /// host exists when the shooter is made and the events are subscribed to.
    /// </summary>
    private readonly SpecialsScene _scene = new();
    private readonly Transform _shooter;
    private readonly Bubble _redLeft;
    private readonly Bubble _redRight;
    private readonly List<Bubble> _popping = new();

    public FlowerTests()
    {
        // The shooter stands below the cluster, facing up at two red bubbles under the centre.
        var shooter = new GameObject("Shooter");
        shooter.transform.position = new Vector3(0f, -8f, 0f);
        shooter.AddComponent<BubbleInFrontOfShooter>().shooterTransform = shooter.transform;
        _shooter = shooter.transform;
        _redLeft = _scene.PlaceOnCenter(Kinds.Red, SpecialsScene.Hex(0, -1));
        _redRight = _scene.PlaceOnCenter(Kinds.Red, SpecialsScene.Hex(1, -1), _redLeft);
        Actions.BubblePopping.Subscribe(_popping.Add);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Places a flower bubble and frees its flower. The handler is fetched before PopRandomGroup
    /// because the flower leaves its bubble then, and the two frames before that let the kind get
    /// its flower.
    /// </summary>
    private FlowerHandler LooseFlower(Vector3 place)
    {
        var bubble = _scene.PlaceOnCenter(Kinds.Flower, place);
        _scene.Host.Step(2);
        var kind = Assert.IsType<FlowerBubbleKind>(bubble.BubbleKind);
        var flower = kind.GetFlowerHandler()!;
        Assert.NotNull(flower);
        kind.PopRandomGroup(); // what the popper does when the flower bubble pops
        return flower;
    }

    [Fact]
    public void Two_flowers_popped_together_attack_one_after_the_other()
    {
        var shots = new List<(float time, bool available, int activeFlowers)>();
        // The handler below captures this variable, not the empty array, so it sees the two
        // flowers once they are assigned further down.
        FlowerHandler[] flowers = [];
        Actions.FlowerShootStarted.Subscribe(() =>
            shots.Add((_scene.Time, FlowerOrderHandler.IsAvailable, flowers.Count(f => f.gameObject.activeSelf))));
        int popsByFlowers = 0;
        Actions.FlowerPoppedGroup.Subscribe(() => popsByFlowers++);

        var a = _scene.PlaceOnCenter(Kinds.Flower, SpecialsScene.Hex(0, 1));
        var b = _scene.PlaceOnCenter(Kinds.Flower, SpecialsScene.Hex(1, 0));
        _scene.Host.Step(2);
        flowers = [((FlowerBubbleKind)a.BubbleKind!).GetFlowerHandler()!, ((FlowerBubbleKind)b.BubbleKind!).GetFlowerHandler()!];
        float t0 = _scene.Time;
        foreach (var bubble in new[] { a, b }) ((FlowerBubbleKind)bubble.BubbleKind!).PopRandomGroup();

        Assert.All(flowers, f => Assert.Null(f.transform.parent));
        // Stops just short of the one-second wait, so a flower that attacked early would be
        // caught.
        _scene.Host.RunFor(0.9f);
        Assert.Empty(shots); // the one-second wait
        Assert.All(flowers, f => Assert.True(f.IsTracking));

        _scene.Host.RunFor(1.5f);
        Assert.Equal(2, shots.Count);
        // The shot may come up to three frames late, that is between 1 and 1.06 s after the pop.
        Assert.InRange(shots[0].time - t0, 1f, 1f + 3 * SpecialsScene.Step);
        // Sampled inside the event: the shooting flower already holds the turn when it announces
        // its shot.
        Assert.False(shots[0].available);
        Assert.Equal(2, shots[0].activeFlowers);
        // The second waits for the first's hit step, which comes after its 0.2 s flight.
        Assert.True(shots[1].time - shots[0].time >= FlowerHandler.AttackTweenSecs);
        // By the second shot the first flower has been switched off, which shows the attacks do
        // not overlap.
        Assert.Equal(1, shots[1].activeFlowers);

        Assert.All(flowers, f => Assert.False(f.gameObject.activeSelf));
        Assert.True(FlowerOrderHandler.IsAvailable);
        // The two reds are linked, so one hit may take both; a second group pop is therefore not
        // demanded.
        Assert.True(popsByFlowers >= 1);
        Assert.Contains(_popping, p => p == _redLeft || p == _redRight);
    }

    [Fact]
    public void A_flower_facing_empty_space_keeps_following_and_attacks_once_a_bubble_is_in_front()
    {
        int shots = 0;
        Actions.FlowerShootStarted.Subscribe(() => shots++);
        // The shooter stands below the cluster, so half a turn points it down at empty space.
        _shooter.rotation = QuaternionExt.FromZ(180f); // facing away from the cluster
        var flower = LooseFlower(SpecialsScene.Hex(0, 1));

        // Twice the one-second wait, so the lack of a shot comes from the missing target and not
        // from the delay.
        _scene.Host.RunFor(2f);
        Assert.Equal(0, shots);
        Assert.True(flower.IsTracking);
        Assert.True(FlowerOrderHandler.IsAvailable); // the turn is handed back each frame
        Assert.True(Vector3.Distance(flower.transform.position, _shooter.position) < 1.5f);

        _shooter.rotation = Quaternion.Identity;
        // Two frames are enough because the wait is already over and the flower looks for a target
        // again as it follows.
        _scene.Host.Step(2);
        Assert.Equal(1, shots);
        Assert.Contains(flower.TargetBubble, new[] { _redLeft, _redRight });
        _scene.Host.RunFor(0.5f);
        Assert.False(flower.gameObject.activeSelf);
        Assert.True(FlowerOrderHandler.IsAvailable);
    }

    [Fact]
    public void A_target_popped_and_pooled_during_the_flight_is_not_hit_and_the_turn_is_handed_back()
    {
        int groupPops = 0;
        Actions.FlowerPoppedGroup.Subscribe(() => groupPops++);
        var flower = LooseFlower(SpecialsScene.Hex(0, 1));
        // Stops in the frame where a target is chosen, while the flower is still in flight. The 2
        // s limit leaves room for the one-second wait.
        Assert.True(_scene.Host.RunUntil(() => flower.TargetBubble is not null, 2f));
        var target = flower.TargetBubble!;

        // Popped by something else and back in the pool before the flower arrives.
        target.RaiseTrigger(Triggers.Pop);
        target.RaiseTrigger(Triggers.Disappear);
        // The pop raised just above may itself have been recorded, so the list is emptied;
        // whatever appears from here on would be the flower's doing.
        _popping.Clear();
        _scene.Host.RunFor(0.5f);

        Assert.Equal(0, groupPops);
        Assert.Empty(_popping);
        Assert.False(flower.gameObject.activeSelf);
        Assert.True(FlowerOrderHandler.IsAvailable);
    }

    [Fact]
    public void Near_the_level_end_a_flower_finds_no_target_and_at_the_end_it_shrinks_away()
    {
        int shots = 0;
        Actions.FlowerShootStarted.Subscribe(() => shots++);
        // A static hook, put back to null by SpecialsScene.ResetStatics when the test is disposed,
        // so it does not reach other tests.
        BubbleInFrontOfShooter.IsLevelGoingToComplete = () => true;
        var flower = LooseFlower(SpecialsScene.Hex(0, 1));
        _scene.Host.RunFor(1.5f);
        Assert.Equal(0, shots);

        Actions.LevelFinished.Raise();
        _scene.Host.RunFor(0.6f);
        // Here the flower is destroyed, unlike after an attack, where it is only switched off.
        Assert.False(flower.IsAlive);
        Assert.True(FlowerOrderHandler.IsAvailable);
    }
}
