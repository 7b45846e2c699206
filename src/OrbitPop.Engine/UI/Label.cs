namespace OrbitPop.Engine;

/// <summary>Where text sits in its rect.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>UI text laid out in its rect by the backend.</summary>
public sealed class Label : Graphic
{
    public string text = "";

    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 48f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Break lines at the rect's width; otherwise lines run past it.</summary>
    public bool wrap = true;

    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) until the text fits the rect.</summary>
    public bool shrinkToFit;

    public float minFontSize = 12f;

    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Outline around the glyphs when the width (canvas units) is above zero.</summary>
    public Color outlineColor = Color.black;

    public float outlineWidth;

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float horizontalAlignment => (int)alignment % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public float verticalAlignment => 1f - (int)alignment / 3 * 0.5f;

    /// <summary>Font size in screen pixels as drawn now.</summary>
    public float GetScreenFontSize() => fontSize * GetScreenScale();
}
