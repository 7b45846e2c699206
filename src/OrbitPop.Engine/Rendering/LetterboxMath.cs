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

    /// <summary>Pulls a view point onto the view's edge (a drag that wandered onto a bar).</summary>
    public Vector2 ClampToView(Vector2 view) =>
        new(Math.Clamp(view.X, 0f, viewWidth), Math.Clamp(view.Y, 0f, viewHeight));
}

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
