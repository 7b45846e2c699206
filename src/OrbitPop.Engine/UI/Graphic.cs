using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// A visible UI element. Needs a RectTransform on its object (one is added if missing). One
/// graphic per object: the first is the one drawn and hit.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? _rectTransform;

    /// <summary>Colour of the element; the backend multiplies it with the sprite.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether pointers hit this element (and stop there). Its alpha does not matter.</summary>
    public bool raycastTarget = true;

    /// <summary>Optional shader and parameters for the backend.</summary>
    public Material? material;

    /// <summary>Set by a selectable that tints this graphic with its state colours.</summary>
    internal Selectable? TintSource;

    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform == null || _rectTransform.Destroyed)
                _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    public Canvas? canvas => UIFrame.RootCanvas(transform);

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Colour as drawn: own colour times the state tint of the selectable driving it, alpha times the groups' alpha.</summary>
    public Color GetDrawColor(float groupAlpha = 1f)
    {
        var c = color;
        var s = TintSource;
        if (s != null && s.IsAlive && s.transition == Transition.ColorTint && ReferenceEquals(s.targetGraphic, this))
            c *= s.currentTint;
        return c.WithAlpha(c.a * groupAlpha);
    }

    /// <summary>The rect to draw in this element's own space (an image keeping its aspect is smaller).</summary>
    public virtual Rect GetDrawRect() => rectTransform.rect;

    /// <summary>Screen corners of <see cref="GetDrawRect"/>: bottom-left, top-left, top-right, bottom-right.</summary>
    public bool GetScreenCorners(Span<Vector2> corners) => UIFrame.GetScreenCorners(transform, GetDrawRect(), corners);

    /// <summary>World corners of <see cref="GetDrawRect"/> (screen pixels on a screen canvas, world units on a world canvas).</summary>
    public bool GetWorldCorners(Span<Vector3> corners) => UIFrame.GetWorldCorners(transform, GetDrawRect(), corners);

    /// <summary>Screen pixels per canvas unit along this element's y axis (for font sizes and borders).</summary>
    public float GetScreenScale()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var r = rectTransform.rect;
        if (!GetScreenCorners(c) || r.height == 0f) return 0f;
        return Vector2.Distance(c[0], c[1]) / MathF.Abs(r.height);
    }

    /// <summary>Whether a screen point hits this element (its rect; the UI's hit test works the same out on its way down).</summary>
    public bool Raycast(Vector2 screenPoint) => rectTransform.Contains(screenPoint);
}
