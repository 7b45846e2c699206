using System.Numerics;

namespace OrbitPop.Engine;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Draws a sprite at its object's world position, z-rotation and scale, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Behaviour, IRenderListItem, IColorTarget
{
    private Vector2 _size;
    private bool _sizeSet;

    int IRenderListItem.RenderListIndex { get; set; } = -1;
    int IRenderListItem.RenderSequence { get; set; }

    public Sprite? sprite;

    /// <summary>Multiplies the sprite's pixels (straight alpha).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Higher draws later, over lower; compared within a sorting layer.</summary>
    public int sortingOrder;

    /// <summary>Coarse draw groups: lower layers draw first whatever their sorting order.</summary>
    public int sortingLayer;

    public bool flipX;
    public bool flipY;

    /// <summary>Optional shader and parameters; null draws with the default sprite shader.</summary>
    public Material? material;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>
    /// Drawn upright on screen whatever the object's or the camera's turn: art lit from above
    /// (glossy bubbles, symbols) reads wrong once it turns. Only the position follows the object.
    /// </summary>
    public bool keepUpright;

    /// <summary>Size in world units (before the transform's scale) when sliced; the sprite's own size until set.</summary>
    public Vector2 size
    {
        get => _sizeSet ? _size : sprite?.worldSize ?? Vector2.Zero;
        set { _size = value; _sizeSet = true; }
    }

    /// <summary>World size of what is drawn, before the transform's scale.</summary>
    public Vector2 drawSize => drawMode == SpriteDrawMode.Sliced ? size : sprite?.worldSize ?? Vector2.Zero;

    /// <summary>Axis-aligned world bounds of the drawn quad (rotation included).</summary>
    public Rect bounds
    {
        get
        {
            if (sprite == null) { var p = transform.position; return new Rect(p.X, p.Y, 0, 0); }
            var proj = RenderMath.Project2D(transform);
            var ds = drawSize;
            var pivot = sprite.pivot;
            return RenderMath.QuadBounds(proj, new Vector2(-pivot.X * ds.X, -pivot.Y * ds.Y), ds);
        }
    }

    protected internal override void OnEnable()
    {
        var reg = RenderRegistry.Current;
        reg.Stamp(this);
        reg.SpriteRenderers.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.SpriteRenderers.Remove(this);
}
