/*
 * Checks that BubbleManager.ChangeKind swaps the kind visual of the bubble in the shooter's hand
 * while the bubble itself stays the same object. Each case notes the old visual's place and
 * drawing order, makes the change, compares the new visual with those notes, then fires the shot
 * to see that the new kind stays on it.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Shooter;

using OrbitPop.Game.Bubble;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

public class ChangeKindTests
{
    /// <summary>
    /// The only coloured bubble here is red, and the test needs the shooter's bubble to be red too,
    /// so that every case is a real change.
    /// </summary>
    private static readonly string Map = ShooterMaps.Of(
        "0,0,0,0",
        "0,1,2,0",
        "0,0,0,0");

    [Theory]
    [InlineData(2, K.Blue, typeof(BubbleKind))]
    [InlineData(3, K.Rainbow, typeof(RainbowBubbleKind))]
    [InlineData(15, K.Bomb, typeof(BombBubbleKind))]
    public void The_shooters_bubble_takes_the_new_kind_with_its_look_mass_and_place_and_the_old_visual_goes_home(int index, K kind, Type visual)
    {
        using var s = new ShooterScope(Map);
        s.WaitUntilReady();
        var bubble = RevolvingShooter.BubbleToShoot!;
        var old = bubble.BubbleKind!;
        Assert.Equal(K.Red, old.Kind);
        var oldRenderer = old.GetComponent<SpriteRenderer>()!;
        // Order and parent are read before the change, because afterwards the old visual is back
        // in its pool.
        int order = oldRenderer.sortingOrder;
        var place = old.transform.parent;

        s.Manager.ChangeKind(index, bubble);

        var fresh = bubble.BubbleKind!;
        Assert.NotSame(old, fresh);
        Assert.Equal(kind, fresh.Kind);
        Assert.IsType(visual, fresh);
        Assert.Equal(BubbleKind.DensityOf(kind), bubble.DesiredDensity);
        // Shown where the old one was, in its drawing order, and the only kind visual on the bubble.
        Assert.Same(place, fresh.transform.parent);
        Assert.Equal(order, fresh.GetComponent<SpriteRenderer>()!.sortingOrder);
        // Inactive children count too, so an old visual merely hidden on the bubble would fail
        // here.
        Assert.Same(fresh, Assert.Single(bubble.GetComponentsInChildren<BubbleKind>(includeInactive: true)));
        Assert.True(old.GetComponent<Poolable>()!.IsPooled(), "the old visual is not back in its pool");
        Assert.Contains("New kind: " + kind, s.Host.Errors);

        // It still fires as the new kind.
        s.Shooter.DoShoot();
        s.Host.Step(2);
        Assert.Same(fresh, bubble.BubbleKind);
    }
}
