namespace OrbitPop.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// World-space text at the object's position, rotation and scale. The block of lines is centred
/// vertically on the position; the alignment says which end of each line sits at it.
/// </summary>
public sealed class TextLabel : Behaviour, IRenderListItem, IColorTarget
{
    int IRenderListItem.RenderListIndex { get; set; } = -1;
    int IRenderListItem.RenderSequence { get; set; }

    public string text = "";

    /// <summary>Line height in world units.</summary>
    public float fontSize = 0.5f;

    public Color color { get; set; } = Color.white;

    public TextAlignment alignment = TextAlignment.Center;

    public int sortingOrder;
    public int sortingLayer;

    /// <summary>Outline drawn around the glyphs when the width (world units) is above zero.</summary>
    public Color outlineColor = Color.black;

    public float outlineWidth;

    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float lineSpacing = 1f;

    protected internal override void OnEnable()
    {
        var reg = RenderRegistry.Current;
        reg.Stamp(this);
        reg.TextLabels.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.TextLabels.Remove(this);
}
