/*
 * Checks which renderers RenderRegistry.Current lists for drawing and in what order. MakeSprite
 * builds sprites with chosen sort keys, and Order collects the world items and returns their
 * object names, back to front. Sprites, lines and text labels share one ordering, and each new
 * HeadlessHost starts with an empty registry.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Shared by all the sprites, so they differ only in their sort keys and state.
    /// </summary>
    private static readonly Sprite Dot = Sprite.Create("dot", 1, 1, new byte[] { 255, 255, 255, 255 });

    private static SpriteRenderer MakeSprite(string name, int order, int layer = 0, float z = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Dot;
        r.sortingOrder = order;
        r.sortingLayer = layer;
        return r;
    }

    private static string[] Order()
    {
        var items = new List<WorldDrawItem>();
        RenderRegistry.Current.CollectWorld(items);
        return items.Select(i => i.component.name).ToArray();
    }

    [Fact]
    public void WorldItemsDrawByLayerThenOrderThenFartherZThenCreation()
    {
        using var host = new HeadlessHost();
        MakeSprite("front", 5);
        MakeSprite("back", -1);
        MakeSprite("ui-layer", -100, layer: 1);
        MakeSprite("tie-first", 2);
        MakeSprite("tie-second", 2);
        MakeSprite("far", 2, z: 3f);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        line.sortingOrder = 3;
        var text = new GameObject("text").AddComponent<TextLabel>();
        text.text = "12";
        text.sortingOrder = 4;

        // "ui-layer" has the lowest order, -100, yet draws last because layer is compared first.
        // "far" was made after the two ties with the same order 2, but its z of 3 puts it behind
        // them.
        Assert.Equal(new[] { "back", "far", "tie-first", "tie-second", "line", "text", "front", "ui-layer" }, Order());
    }

    [Fact]
    public void OnlyEnabledVisibleThingsAreListedAndANewRunStartsEmpty()
    {
        using (var host = new HeadlessHost())
        {
            var shown = MakeSprite("shown", 0);
            MakeSprite("disabled", 0).enabled = false;
            MakeSprite("inactive", 0).gameObject.SetActive(false);
            // Without a sprite it stays registered but is left out of the collected items, so the
            // two counts below differ.
            MakeSprite("no-sprite", 0).sprite = null;
            new GameObject("one-point").AddComponent<LineRenderer>().positionCount = 1;
            new GameObject("empty-text").AddComponent<TextLabel>();
            var doomed = MakeSprite("destroyed", 0);
            GameObject.Destroy(doomed.gameObject);
            // Lets the pending Destroy take effect before the lists are checked.
            host.Step();

            Assert.Equal(new[] { "shown" }, Order());
            Assert.Equal(2, RenderRegistry.Current.SpriteRenderers.Count); // "shown" and the one without a sprite
        }
        using (new HeadlessHost())
        {
            Assert.Equal(0, RenderRegistry.Current.SpriteRenderers.Count);
            Assert.Empty(Order());
        }
    }
}
