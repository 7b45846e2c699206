namespace OrbitPop.Engine;

/// <summary>How a text's outline fades with its fill.</summary>
public static class TextOutline
{
    /// <summary>
    /// The outline's colour for a fill of alpha <paramref name="fillAlpha"/>. The outline lies under
    /// the whole glyph, so fading both alike lets it show through a half-faded fill, and a fading
    /// light text turns dark. Fading the outline with the square keeps the text's own colour to
    /// the end: at full fill the outline is as set, at half fill it is at a quarter.
    /// </summary>
    public static Color Faded(Color outline, float fillAlpha)
    {
        float a = Math.Clamp(fillAlpha, 0f, 1f);
        return outline.WithAlpha(outline.a * a * a);
    }
}
