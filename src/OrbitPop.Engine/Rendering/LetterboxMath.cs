using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Where the game view sits inside a window of another shape: scaled to fit, centred, with bars
/// on the two free sides. Window points have their origin top-left with y down (as the OS reports
/// the cursor); view points have their origin bottom-left with y up (as the engine's input wants).
/// </summary>
public readonly record struct Letterbox(int viewWidth, int viewHeight, float scale, float offsetX, float offsetY)
{
    /// <summary>Size of the drawn view in window pixels.</summary>
    public float width => viewWidth * scale;

    public float height => viewHeight * scale;

    public Vector2 WindowToView(Vector2 window) =>
        new((window.X - offsetX) / scale, viewHeight - (window.Y - offsetY) / scale);

    public Vector2 ViewToWindow(Vector2 view) =>
        new(offsetX + view.X * scale, offsetY + (viewHeight - view.Y) * scale);

    /// <summary>Whether a window point falls on the view rather than on a bar (edges included).</summary>
    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= offsetX && window.X <= offsetX + width && window.Y >= offsetY && window.Y <= offsetY + height;

    /// <summary>
    /// The drawn view as a GL viewport: framebuffer pixels from the bottom-left, whole pixels.
    /// <paramref name="pixelsPerPoint"/> is framebuffer pixels per window point (above 1 on a
    /// high-density screen).
    /// </summary>
    public PixelRect Viewport(int windowHeight, float pixelsPerPoint = 1f)
    {
        float k = pixelsPerPoint;
        int x0 = (int)MathF.Round(offsetX * k), x1 = (int)MathF.Round((offsetX + width) * k);
        int top = (int)MathF.Round(offsetY * k), bottom = (int)MathF.Round((offsetY + height) * k);
        int fbHeight = (int)MathF.Round(windowHeight * k);
        return new PixelRect(x0, fbHeight - bottom, Math.Max(1, x1 - x0), Math.Max(1, bottom - top));
    }

    /// <summary>
    /// A rect in view pixels (y up) as a scissor box in framebuffer pixels of the drawn view,
    /// cut to the view so a clip never reaches into the bars.
    /// </summary>
    public static PixelRect Scissor(PixelRect viewport, int viewWidth, int viewHeight, Rect view)
    {
        float sx = (float)viewport.width / Math.Max(1, viewWidth), sy = (float)viewport.height / Math.Max(1, viewHeight);
        float xMin = Math.Clamp(view.xMin, 0f, viewWidth), xMax = Math.Clamp(view.xMax, 0f, viewWidth);
        float yMin = Math.Clamp(view.yMin, 0f, viewHeight), yMax = Math.Clamp(view.yMax, 0f, viewHeight);
        int x0 = viewport.x + (int)MathF.Floor(xMin * sx), x1 = viewport.x + (int)MathF.Ceiling(xMax * sx);
        int y0 = viewport.y + (int)MathF.Floor(yMin * sy), y1 = viewport.y + (int)MathF.Ceiling(yMax * sy);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Pulls a view point onto the view's edge (a drag that wandered onto a bar).</summary>
    public Vector2 ClampToView(Vector2 view) =>
        new(Math.Clamp(view.X, 0f, viewWidth), Math.Clamp(view.Y, 0f, viewHeight));
}

/// <summary>Whole pixels of a framebuffer, origin bottom-left (as GL's viewport and scissor take them).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);

public static class LetterboxMath
{
    /// <summary>
    /// Fits the view into the window keeping its aspect. Offsets are whole pixels so the scaled
    /// image lands on the pixel grid. A window or view with no area (minimised) counts as 1 x 1.
    /// </summary>
    public static Letterbox Fit(int viewWidth, int viewHeight, int windowWidth, int windowHeight)
    {
        int vw = Math.Max(1, viewWidth), vh = Math.Max(1, viewHeight);
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        float scale = MathF.Min((float)ww / vw, (float)wh / vh);
        float ox = MathF.Floor((ww - vw * scale) * 0.5f);
        float oy = MathF.Floor((wh - vh * scale) * 0.5f);
        return new Letterbox(vw, vh, scale, MathF.Max(0f, ox), MathF.Max(0f, oy));
    }
}
