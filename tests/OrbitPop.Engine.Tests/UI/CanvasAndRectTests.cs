/*
 * Checks how canvas units turn into screen pixels, how nested rects are placed and hit, and what
 * the canvas hands over for drawing. Each test opens its own HeadlessHost before building a canvas
 * through UIKit, so the screen size given to the host decides the scale. Expected pixels are
 * worked out by hand from a 1080 x 1920 reference, with y growing upwards. Tests that give no
 * screen size rely on the host's default, where one unit is one pixel.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public class CanvasAndRectTests
{
    /// <summary>
    /// The scale comes from two ratios, w / 1080 and h / 1920. Fit takes the smaller, so 1080 x
    /// 1080 gives min(1, 0.5625). MatchWidthOrHeight goes from the width ratio at 0 to the height
    /// ratio at 1, and the blend is geometric: halfway on the square screen is sqrt(1 * 0.5625) =
    /// 0.75, where a plain average would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.Fit, 0f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.Fit, 0f, 0.5f)]
    [InlineData(1080, 1080, ScreenMatchMode.Fit, 0f, 0.5625f)]     // square: height limits
    [InlineData(2160, 1920, ScreenMatchMode.Fit, 0f, 1f)]          // wide: height limits
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.75f)]
    public void ScaleFactorFitsTheReferenceResolution(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var c = UIKit.Canvas();
        c.screenMatchMode = mode;
        c.matchWidthOrHeight = match;
        Assert.Equal(expected, c.scaleFactor, 4);
        // The canvas size is the screen measured in units, so it can exceed the reference on one
        // axis: 1080 x 1080 at 0.5625 is 1920 x 1920 units.
        Assert.Equal(w / expected, c.size.X, 2);
        Assert.Equal(h / expected, c.size.Y, 2);
    }

    [Fact]
    public void AnchorsPivotAndPositionPlaceTheRect()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960); // scale 0.5
        var c = UIKit.Canvas();
        // Top-right corner anchor, pivot at its own top-right, 40 units in from both edges.
        var rt = UIKit.Rect(c, "coins", Vector2.Zero, new Vector2(300, 100));
        rt.Anchor(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 100));

        // rect is measured from the pivot and in unscaled units. With the pivot at the top-right,
        // the whole rect lies at negative coordinates.
        Assert.Equal(new Rect(-300, -100, 300, 100), rt.rect);
        var r = rt.GetScreenRect();
        // At scale 0.5 the 40 unit inset is 20 pixels and the 300 x 100 size is 150 x 50, which
        // puts the lower left corner at (370, 890).
        Assert.Equal(540 - 20 - 150, r.x, 3);
        Assert.Equal(960 - 20 - 50, r.y, 3);
        Assert.Equal(150, r.width, 3);
        Assert.Equal(50, r.height, 3);

        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(rt.GetScreenCorners(corners));
        // The corner order is fixed: bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(new Vector2(r.xMin, r.yMin), corners[0]);
        Assert.Equal(new Vector2(r.xMin, r.yMax), corners[1]);
        Assert.Equal(new Vector2(r.xMax, r.yMax), corners[2]);
        Assert.Equal(new Vector2(r.xMax, r.yMin), corners[3]);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1080)]
    [InlineData(2400, 1080)]
    public void AFullStretchRectCoversTheWholeScreenAtAnyAspect(int w, int h)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var c = UIKit.Canvas();
        // The size starts at zero, so the coverage measured below comes from StretchToParent
        // alone.
        var dim = UIKit.Image(c, "dim", Vector2.Zero, Vector2.Zero);
        dim.rectTransform.StretchToParent();
        dim.color = new Color(0, 0, 0, 0.6f);

        var r = dim.rectTransform.GetScreenRect();
        Assert.Equal(0f, r.x, 2);
        Assert.Equal(0f, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    [Fact]
    public void StretchWithOffsetsAndNestingUsesTheNearestParentRect()
    {
        using var host = new HeadlessHost();
        var c = UIKit.Canvas();
        var panel = UIKit.Rect(c, "panel", new Vector2(100, 0), new Vector2(600, 800));
        var spacer = new GameObject("plain"); // no RectTransform: shares the panel's rect
        spacer.transform.SetParent(panel.transform, false);
        var inner = UIKit.Rect(c, "inner", Vector2.Zero, Vector2.Zero);
        inner.transform.SetParent(spacer.transform, false);
        // The anchors are fractions of the panel, reached through the plain object: full width and
        // the lower half, x 340 to 940 and y 560 to 960. The offsets then move each edge inwards.
        inner.anchorMin = new Vector2(0, 0);
        inner.anchorMax = new Vector2(1, 0.5f);
        inner.offsetMin = new Vector2(20, 10);
        inner.offsetMax = new Vector2(-20, -10);

        var r = inner.GetScreenRect();
        // panel spans x 540+100-300 .. 540+100+300, y 960-400 .. 960+400
        Assert.Equal(340 + 20, r.xMin, 3);
        Assert.Equal(940 - 20, r.xMax, 3);
        Assert.Equal(560 + 10, r.yMin, 3);
        Assert.Equal(960 - 10, r.yMax, 3);
    }

    [Fact]
    public void TransformScaleShrinksTheRectAboutItsPivotForHitsToo()
    {
        using var host = new HeadlessHost();
        var c = UIKit.Canvas();
        var popup = UIKit.Rect(c, "popup", Vector2.Zero, new Vector2(800, 600));
        var ok = UIKit.Button(popup, "ok", new Vector2(300, 0), new Vector2(100, 100));
        Assert.True(ok.rectTransform.Contains(UIKit.Screen(300, 0)));

        // Scaling the parent moves the button as well as shrinking it: its centre goes from 300 to
        // 150 and its width from 100 to 50, so it now spans 125 to 175 and 300 misses.
        popup.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.False(ok.rectTransform.Contains(UIKit.Screen(300, 0)));
        Assert.True(ok.rectTransform.Contains(UIKit.Screen(150, 0)));
        Assert.Equal(50f, ok.rectTransform.GetScreenRect().width, 3);

        // At zero scale the button collapses onto the popup's centre, the very point tested, and
        // must still not count as hit.
        popup.transform.localScale = Vector3.Zero; // a pop-up starting its grow animation
        Assert.False(ok.rectTransform.Contains(UIKit.Screen(0, 0)));
    }

    [Fact]
    public void DrawListIsInHierarchyOrderWithGroupAlphaAndStateTint()
    {
        using var host = new HeadlessHost();
        var c = UIKit.Canvas();
        var back = UIKit.Image(c, "back", Vector2.Zero, new Vector2(10, 10));
        var panel = UIKit.Image(c, "panel", Vector2.Zero, new Vector2(10, 10));
        // The group's alpha multiplies the panel's own graphic as well as the button below it.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var button = UIKit.Button(panel, "button", Vector2.Zero);
        button.interactable = false;
        UIKit.Image(c, "hidden", Vector2.Zero, Vector2.One).gameObject.SetActive(false);
        host.Step();

        var items = new List<UIDrawItem>();
        c.CollectDrawItems(items);
        Assert.Equal(new[] { "back", "panel", "button" }, items.Select(i => i.graphic.name));
        Assert.Equal(0.5f, items[1].color.a, 4);
        var disabled = ColorBlock.defaultColorBlock.disabledColor;
        Assert.Equal(disabled.r, items[2].color.r, 3);
        // Tint and group alpha multiply: the button carries the disabled colour's alpha times the
        // group's 0.5.
        Assert.Equal(disabled.a * 0.5f, items[2].color.a, 3);
    }
}
