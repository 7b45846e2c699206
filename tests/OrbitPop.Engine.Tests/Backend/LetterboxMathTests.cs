using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Backend;

public class LetterboxMathTests
{
    [Theory]
    // view, window -> scale, offsets: bars left/right on a wide window, top/bottom on a tall one.
    [InlineData(1080, 1920, 540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1920, 1080, 0.5625f, 656f, 0f)]
    [InlineData(1080, 1920, 1080, 3000, 1f, 0f, 540f)]
    [InlineData(1080, 1920, 541, 960, 0.5f, 0f, 0f)] // the odd pixel: offset floors to stay on the grid
    public void FitsCentredKeepingTheAspect(int vw, int vh, int ww, int wh, float scale, float ox, float oy)
    {
        var box = LetterboxMath.Fit(vw, vh, ww, wh);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(ox, box.offsetX, 3);
        Assert.Equal(oy, box.offsetY, 3);
        Assert.True(box.width <= ww + 0.01f && box.height <= wh + 0.01f);
    }

    [Fact]
    public void WindowPointsMapToViewPixelsWithTheOriginBottomLeft()
    {
        var box = LetterboxMath.Fit(1080, 1920, 1920, 1080); // view drawn 607.5 wide from x = 656
        // The window's top-left of the drawn view is the view's top-left: (0, 1920).
        var topLeft = box.WindowToView(new Vector2(656f, 0f));
        Assert.Equal(0f, topLeft.X, 3);
        Assert.Equal(1920f, topLeft.Y, 3);
        var bottomRight = box.WindowToView(new Vector2(656f + 607.5f, 1080f));
        Assert.Equal(1080f, bottomRight.X, 2);
        Assert.Equal(0f, bottomRight.Y, 2);

        var p = new Vector2(123.4f, 1500.25f);
        var back = box.WindowToView(box.ViewToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void BarsAreOutsideTheViewAndDragsClampOntoIt()
    {
        var box = LetterboxMath.Fit(1080, 1920, 1920, 1080);
        Assert.False(box.ContainsWindowPoint(new Vector2(100f, 500f)));
        Assert.True(box.ContainsWindowPoint(new Vector2(960f, 500f)));
        var onBar = box.ClampToView(box.WindowToView(new Vector2(100f, -20f)));
        Assert.Equal(new Vector2(0f, 1920f), onBar);
    }

    [Theory]
    // view, window, pixels per point -> GL viewport (from the bottom-left of the framebuffer)
    [InlineData(1080, 1920, 540, 960, 1f, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 1280, 720, 1f, 437, 0, 405, 720)]   // bars left and right
    [InlineData(1080, 1920, 1080, 3000, 1f, 0, 540, 1080, 1920)] // bars above and below: y counts from the bottom
    [InlineData(1080, 1920, 540, 1000, 1f, 0, 20, 540, 960)]     // odd bar: the lower one gets the extra pixel
    [InlineData(1080, 1920, 540, 960, 2f, 0, 0, 1080, 1920)]     // a high-density screen doubles the pixels
    public void TheDrawnViewIsAViewportInFramebufferPixels(int vw, int vh, int ww, int wh, float k, int x, int y, int w, int h)
    {
        var box = LetterboxMath.Fit(vw, vh, ww, wh);
        Assert.Equal(new PixelRect(x, y, w, h), box.Viewport(wh, k));
    }

    [Theory]
    // a clip rect in view pixels (y up) -> scissor box in framebuffer pixels
    [InlineData(0f, 0f, 1080f, 1920f, 437, 0, 405, 720)]        // the whole view is its viewport
    [InlineData(540f, 960f, 540f, 960f, 639, 360, 203, 360)]    // the upper right quarter, edges rounded outwards
    [InlineData(-100f, 1800f, 300f, 500f, 437, 675, 75, 45)]    // cut to the view: never into a bar
    public void ClipRectsBecomeScissorBoxesInsideTheDrawnView(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        var box = LetterboxMath.Fit(1080, 1920, 1280, 720);
        var viewport = box.Viewport(720);
        Assert.Equal(new PixelRect(sx, sy, sw, sh), Letterbox.Scissor(viewport, 1080, 1920, new Rect(x, y, w, h)));
    }

    [Fact]
    public void AViewDrawnAtFullSizeClipsInItsOwnPixels()
    {
        var full = new PixelRect(0, 0, 1080, 1920);
        Assert.Equal(new PixelRect(10, 20, 300, 400), Letterbox.Scissor(full, 1080, 1920, new Rect(10f, 20f, 300f, 400f)));
    }

    [Fact]
    public void AMinimisedWindowStillGivesAFiniteMapping()
    {
        var box = LetterboxMath.Fit(1080, 1920, 0, 0);
        var p = box.WindowToView(Vector2.Zero);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.True(box.scale > 0f);
    }
}
