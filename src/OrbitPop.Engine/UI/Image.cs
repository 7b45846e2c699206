using System.Numerics;

namespace OrbitPop.Engine;

public enum ImageType { Simple, Sliced, Filled, Tiled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour when it has none) filling its rect.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;

    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's state sprites use it).</summary>
    public Sprite? overrideSprite;

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public ImageType type = ImageType.Simple;

    /// <summary>Filled images: the visible fraction, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;

    /// <summary>Radial fill direction.</summary>
    public bool fillClockwise = true;

    /// <summary>Keep the sprite's aspect inside the rect (centred).</summary>
    public bool preserveAspect;

    /// <summary>Sliced images: sprite border pixels per canvas unit divisor (2 halves the borders). Tiled images: the same for the tile size.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Tiled images: the size of one tile in canvas units (the sprite's pixels over the multiplier).</summary>
    public System.Numerics.Vector2 TileSize
    {
        get
        {
            var s = activeSprite;
            float k = pixelsPerUnitMultiplier > 1e-4f ? pixelsPerUnitMultiplier : 1e-4f;
            return s == null ? System.Numerics.Vector2.Zero : new System.Numerics.Vector2(s.width / k, s.height / k);
        }
    }

    public override Rect GetDrawRect()
    {
        var r = rectTransform.rect;
        var s = activeSprite;
        if (!preserveAspect || s == null || type == ImageType.Sliced || r.width <= 0f || r.height <= 0f) return r;
        float spriteAspect = (float)s.width / s.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    /// <summary>
    /// Horizontal and vertical fills: the visible part of the draw rect, as fractions 0..1 of it
    /// (the same fractions select the sprite's UVs). Full for other types and methods.
    /// </summary>
    public void GetFillFraction(out Vector2 min, out Vector2 max)
    {
        min = Vector2.Zero;
        max = Vector2.One;
        if (type != ImageType.Filled) return;
        float f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fillOrigin == 1) min.X = 1f - f; else max.X = f;
        }
        else if (fillMethod == FillMethod.Vertical)
        {
            if (fillOrigin == 1) min.Y = 1f - f; else max.Y = f;
        }
    }
}
