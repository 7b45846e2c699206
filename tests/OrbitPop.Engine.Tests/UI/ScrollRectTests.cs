/*
 * Checks dragging, flinging, wheel scrolling, overscroll and masking of a ScrollRect. Each test
 * opens a HeadlessHost and then calls MakeList, which needs that host. Scrolling is read from the
 * content's anchored y: 0 shows the top, and it grows to 3000 - 800 = 2200 at the bottom. Touches
 * and wheel turns are queued on the host and take effect as frames are stepped.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 600 x 800 view in the middle of the screen over a 3000 tall list, top aligned.</summary>
    private static (ScrollRect scroll, RectTransform content, Button item) MakeList()
    {
        var canvas = UIKit.Canvas();
        var view = UIKit.Image(canvas, "view", Vector2.Zero, new Vector2(600, 800));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIKit.Rect(view, "content", Vector2.Zero, new Vector2(600, 3000));
        // Anchor and pivot both sit at the top centre, so an anchored y of 0 lines the content's
        // top up with the view's.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        var item = UIKit.Button(content, "level 1", new Vector2(0, -200), new Vector2(500, 150));
        // Anchoring the item to the content's top puts its centre 200 units below it, which is 200
        // above the middle of the screen at rest.
        item.rectTransform.anchorMin = item.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        return (scroll, content, item);
    }

    [Fact]
    public void AFlingGlidesWithVelocityFallingSteadilyToZeroAndDoesNotClickTheItemUnderIt()
    {
        using var host = new HeadlessHost();
        var (scroll, content, item) = MakeList();
        var clicks = UIKit.CountClicks(item);
        var start = UIKit.Screen(0, 200); // on the item
        host.TouchDown(0, start).Step();
        // One move per frame gives the scroll a speed to measure. The finger ends at y 500,
        // outside the view's top edge at 400, and the content still follows it.
        for (int i = 1; i <= 6; i++) host.TouchMove(0, start + new Vector2(0, 50 * i)).Step();
        Assert.True(scroll.isDragging);
        Assert.Equal(300f, content.anchoredPosition.Y, 1); // follows the finger exactly inside the range
        host.TouchUp(0, start + new Vector2(0, 300)).Step();

        float v0 = scroll.velocity.Y;
        Assert.True(v0 > 500f, $"release velocity {v0}");
        float lastV = v0, lastY = content.anchoredPosition.Y;
        // The glide is checked frame by frame: speed may only fall and never turn negative, and
        // the content may never move back.
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            float v = scroll.velocity.Y, y = content.anchoredPosition.Y;
            Assert.True(v <= lastV && v >= 0f, $"frame {i}: velocity {v} after {lastV}");
            Assert.True(y >= lastY, $"frame {i}: moved back to {y}");
            lastV = v;
            lastY = y;
        }
        // The speed has to reach exactly zero, not just come close. The range below needs a glide
        // of at least 100 past the 300 dragged, ending within the 2200 limit.
        Assert.Equal(0f, scroll.velocity.Y);
        Assert.InRange(content.anchoredPosition.Y, 400f, 2200f);
        // The press began on the item, but turning into a drag cancels its click.
        Assert.Equal(0, clicks.Value);
    }

    [Fact]
    public void WheelScrollsTheViewUnderTheMouseOnly()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = MakeList();
        content.anchoredPosition = new Vector2(0, 1000);
        int changes = 0;
        scroll.onValueChanged.AddListener(_ => changes++);
        var input = host.Runtime.Input;
        host.Step();

        input.QueuePointer(UIKit.Screen(0, 0));
        input.QueueScroll(-1f); // towards the user: show what is below
        host.Step();
        // One notch moves the content 100 units, and a negative turn scrolls down: 1000 + 100 =
        // 1100, then two notches back give 900.
        Assert.Equal(1100f, content.anchoredPosition.Y, 2);
        input.QueueScroll(2f);
        host.Step();
        Assert.Equal(900f, content.anchoredPosition.Y, 2);
        Assert.True(changes >= 2);

        input.QueuePointer(UIKit.Screen(0, -700)); // below the view
        input.QueueScroll(-1f);
        host.Step();
        Assert.Equal(900f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void PullingPastTheTopStretchesThenSpringsBack()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = MakeList();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        var start = UIKit.Screen(0, 0);
        host.TouchDown(0, start).Step();
        for (int i = 1; i <= 6; i++) host.TouchMove(0, start - new Vector2(0, 50 * i)).Step();
        float pulled = content.anchoredPosition.Y;
        // A negative y is past the top. The pull is damped, so 300 units of finger travel must
        // move the content by less than that.
        Assert.InRange(pulled, -299f, -1f); // follows less than the finger's 300
        host.TouchUp(0, start - new Vector2(0, 300)).Step();
        host.RunFor(1f);
        // Zero decimals are compared here, so the spring may end a fraction of a unit off, while
        // the velocity must be exactly zero.
        Assert.Equal(0f, content.anchoredPosition.Y, 0);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void NormalizedPositionMapsTheEnds()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = MakeList();
        // The normalized position runs from 1 at the top to 0 at the bottom, so y = (1 - n) * 2200
        // and 0.5 gives 1100.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(2200f, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(1100f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ItemsScrolledOutOfTheMaskedViewCannotBeTapped()
    {
        using var host = new HeadlessHost();
        var (_, content, item) = MakeList();
        var clicks = UIKit.CountClicks(item);
        content.anchoredPosition = new Vector2(0, 1000); // item now far above the view
        // GetScreenRect ignores the mask and reports where the item would be, about y 960 + 400 +
        // 1000 - 200 = 2160, so the tap lands right on its hidden position.
        var itemScreen = item.rectTransform.GetScreenRect().center;
        Assert.True(itemScreen.Y > 960 + 400);
        host.Tap(itemScreen);
        Assert.Equal(0, clicks.Value);
        Assert.False(EventSystem.IsPointerOverUI(0));
    }
}
