using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;
using Kinds = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.KindVariants;

using OrbitPop.Game.Bubble;

public sealed class ChainTests : IDisposable
{
    private readonly SpecialsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static ChainedBubbleKind Chain(Bubble b) => Assert.IsType<ChainedBubbleKind>(b.BubbleKind);

    [Fact]
    public void A_search_meeting_three_chains_breaks_them_in_order_0_005_and_01_s_after_it()
    {
        // An unchained lander of the chained kind, with three chained neighbours in its slots 3, 4 and 5.
        var lander = _scene.PlaceOnCenter(Kinds.Chained, SpecialsScene.Hex(0, -1));
        var chained = new[] { 3, 4, 5 }.Select(slot => _scene.Place(Kinds.Chained, Around(lander, slot), lander)).ToArray();
        _scene.Host.Step(2); // first frames: every chained kind takes its one chain
        Assert.All(chained.Append(lander), b => Assert.Equal(1, Chain(b).chainCount));
        Chain(lander).chainCount = 0;
        var overlays = chained.Select(b => Chain(b).GetChainDestroyer()!).ToArray();
        Assert.All(overlays, Assert.NotNull);

        // The bubble's sprite drops under the lines just before each notification.
        var broken = new List<(float time, ChainDestroyer overlay)>();
        Actions.ChainDestroyed.Subscribe(() =>
        {
            for (int i = 0; i < chained.Length; i++)
                if (chained[i].BubbleKind!.GetComponent<SpriteRenderer>()!.sortingOrder == -1 && broken.All(x => x.overlay != overlays[i]))
                    broken.Add((_scene.Time, overlays[i]));
        });

        float t0 = _scene.Time;
        var list = new BubblePopSearch(lander.Attachable).CalculatePopList();

        // The chained ones stay; only the lander pops. Their counts drop at once, before the overlays go.
        Assert.NotNull(list);
        Assert.Equal([lander.Attachable], list!.Select(n => n.Attachable));
        Assert.All(chained, b => Assert.False(Chain(b).IsChained()));
        Assert.All(overlays, o => Assert.True(o.IsAlive));

        _scene.Host.RunFor(0.2f);
        Assert.Equal(overlays, broken.Select(x => x.overlay));
        float[] expected = [0f, 0.05f, 0.1f];
        for (int i = 0; i < 3; i++)
        {
            float late = broken[i].time - t0 - expected[i];
            Assert.InRange(late, 0f, SpecialsScene.Step + 1e-4f); // at the first frame at or after the delay
        }
        Assert.All(overlays, o => Assert.False(o.IsAlive));
        Assert.All(chained, b => Assert.Equal(-1, b.BubbleKind!.GetComponent<SpriteRenderer>()!.sortingOrder));
        Assert.Empty(_scene.Host.Errors);
    }

    [Fact]
    public void An_unchained_bubble_then_pops_with_its_kind_and_breaking_twice_never_goes_below_zero()
    {
        var a = _scene.PlaceOnCenter(Kinds.Chained, SpecialsScene.Hex(0, -1));
        var b = _scene.Place(Kinds.Chained, Around(a, 4), a);
        _scene.Host.Step(2);
        var kind = Chain(b);
        var overlay = kind.GetChainDestroyer()!;
        var sparks = overlay._chainParticleSystem!;

        kind.breakChain(0);
        kind.breakChain(1);
        Assert.Equal(0, kind.chainCount);
        _scene.Host.Step(2);
        Assert.False(overlay.IsAlive);
        // The burst was detached before the overlay went, and plays on its own.
        Assert.True(sparks.IsAlive);
        Assert.Null(sparks.transform.parent);
        Assert.True(sparks.IsPlayingOrAlive());

        Chain(a).chainCount = 0;
        Assert.True(Chain(a).CanPopWith(kind));
        var list = new BubblePopSearch(a.Attachable).CalculatePopList(1);
        Assert.Equal([a.Attachable, b.Attachable], list!.Select(n => n.Attachable));
    }

    private static System.Numerics.Vector3 Around(Bubble b, int slot) =>
        b.Attachable.LocalAnchorPosition + OrbitPop.Game.Grid.AttachmentPoint.DefaultBubbleNeighborsLocalPositions[slot];
}
