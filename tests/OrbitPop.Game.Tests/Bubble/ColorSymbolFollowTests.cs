/*
 * Checks that symbols take their owner's alpha and sort one order above it, even after being
 * switched off and on. The test builds five pairs of owner and symbol, and steps the host after
 * each change so that the updater runs before the next one. The constructor resets the shared
 * statics before it makes the host.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Tests.Bubble;

using OrbitPop.Game.Bubble;

/// <summary>Symbols are followed by one updater; symbols turned off and on in any order must all follow again.</summary>
public sealed class ColorSymbolFollowTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ColorSymbolFollowTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Symbols_switched_off_and_on_in_any_order_all_follow_their_owners_again()
    {
        var sprite = Sprite.Create("bubble_test", 4, 4, new byte[64]);
        var marks = new List<(SpriteRenderer owner, SpriteRenderer mark)>();
        for (int i = 0; i < 5; i++)
        {
            var owner = new GameObject("bubble " + i).AddComponent<SpriteRenderer>();
            owner.sprite = sprite;
            // Orders 0, 10, 20, 30 and 40 make the expected 1, 11, 21, 31 and 41 distinct, so a
            // symbol that followed the wrong owner would fail.
            owner.sortingOrder = 10 * i;
            var go = new GameObject("symbol " + i);
            go.transform.SetParent(owner.transform, false);
            var mark = go.AddComponent<SpriteRenderer>();
            mark.sprite = sprite;
            go.AddComponent<ColorSymbol>().Owner = owner;
            marks.Add((owner, mark));
        }
        _host.Step(2);

        // Off: the last, the first, a middle one; back on in another order.
        foreach (int i in new[] { 4, 0, 2 }) marks[i].mark.gameObject.SetActive(false);
        _host.Step();
        foreach (int i in new[] { 2, 4, 0 }) marks[i].mark.gameObject.SetActive(true);
        _host.Step();

        // The alpha changes only once the symbols are back on, so one the updater had lost would
        // keep its old value.
        foreach (var (owner, _) in marks) owner.color = new Color(1, 1, 1, 0.25f);
        _host.Step();
        foreach (var (owner, mark) in marks)
        {
            Assert.Equal(0.25f, mark.color.a);
            Assert.Equal(owner.sortingOrder + 1, mark.sortingOrder);
        }
    }
}
