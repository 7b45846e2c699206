/*
 * Draws canvases: DrawCanvas collects a canvas's items into the shared _ui list, sets the clip for
 * each and hands it to DrawImage or DrawLabel. Both build a Frame2D from the element's screen
 * corners, so the shape code works in the rect's own units and the frame carries position, turn
 * and scale. Images end in textured quads or triangles, labels in the text drawer. BeginMaterial
 * and EndMaterial bracket the drawing.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Desktop.Backend;

public sealed partial class RaylibRenderer
{
    private void DrawCanvas(Canvas canvas)
    {
        canvas.CollectDrawItems(_ui);
        foreach (var item in _ui)
        {
            SetClip(item.clipped, item.clipRect);
            if (item.graphic is Image image) DrawImage(image, item.color);
            else if (item.graphic is Label label) DrawLabel(label, item.color);
        }
        // Lifts the last item's clip, which would otherwise cut whatever is drawn next.
        SetClip(false, default);
    }

    private void DrawImage(Image img, Engine.Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!img.GetScreenCorners(corners)) return;
        var r = img.GetDrawRect();
        // Fails for a rect of zero width or height, which has no usable axes.
        if (!Frame2D.FromCorners(corners, r, out var frame)) return;
        var sprite = img.activeSprite;
        // Without a sprite the white texture times the tint gives a plain coloured shape.
        uint tex = sprite != null ? _textures.Get(sprite).Id : Quads.White;
        var c = PremulColor.From(Tint(color, img.material));
        // Leaves before BeginMaterial, so no material is left open. This holds for images with a
        // shader too.
        if (c.IsInvisible) return;

        bool shaded = BeginMaterial(img.material);
        // Sliced without a bordered sprite, and Tiled without a sprite, fall through to the
        // default and are drawn as one stretched rect.
        switch (img.type)
        {
            case ImageType.Sliced when sprite != null && sprite.HasBorder:
                // The floor keeps the division finite for a zero or negative multiplier. A
                // multiplier of 2 halves the drawn border, while its share of the texture stays
                // the same.
                float k = img.pixelsPerUnitMultiplier > 1e-4f ? img.pixelsPerUnitMultiplier : 1e-4f;
                DrawSliced(tex, frame, r, sprite.border / k, NineSlice.UvBorder(sprite), c);
                break;
            case ImageType.Tiled when sprite != null:
                DrawTiled(tex, frame, r, img.TileSize, c);
                break;
            case ImageType.Filled when img.fillMethod == FillMethod.Radial360:
                DrawRadial(tex, frame, r, img.fillAmount, img.fillOrigin, img.fillClockwise, c);
                break;
            default:
                img.GetFillFraction(out var min, out var max);
                // The same fractions cut the rect and the texture, so a fill uncovers the picture
                // without squeezing it: a maximum X of 0.25 on a 200 wide rect draws 50 units with
                // u from 0 to 0.25.
                var part = Rect.MinMaxRect(r.x + min.X * r.width, r.y + min.Y * r.height, r.x + max.X * r.width, r.y + max.Y * r.height);
                DrawRect(tex, frame, part, min.X, min.Y, max.X, max.Y, c);
                break;
        }
        if (shaded) EndMaterial();
    }

    /// <summary>The sprite repeated from the rect's lower-left corner; the last row and column are cut to fit.</summary>
    private static void DrawTiled(uint tex, in Frame2D f, Rect r, Vector2 tile, PremulColor c)
    {
        const int maxTiles = 4096;
        if (tile.X <= 0f || tile.Y <= 0f || r.width <= 0f || r.height <= 0f) return;
        // Rounded up to include the cut tiles: a width of 250 with tiles of 100 gives 3 columns,
        // the last 50 wide with u ending at 0.5.
        int cols = (int)MathF.Ceiling(r.width / tile.X), rows = (int)MathF.Ceiling(r.height / tile.Y);
        // Multiplied as long so that large counts cannot overflow. Above the limit, as with 100 by
        // 50 tiles, one stretched quad stands in for them all.
        if ((long)cols * rows > maxTiles)
        {
            DrawRect(tex, f, r, 0f, 0f, 1f, 1f, c);
            return;
        }
        for (int j = 0; j < rows; j++)
        {
            float y0 = r.y + j * tile.Y, y1 = MathF.Min(y0 + tile.Y, r.yMax);
            float v1 = (y1 - y0) / tile.Y;
            for (int i = 0; i < cols; i++)
            {
                float x0 = r.x + i * tile.X, x1 = MathF.Min(x0 + tile.X, r.xMax);
                DrawRect(tex, f, Rect.MinMaxRect(x0, y0, x1, y1), 0f, 0f, (x1 - x0) / tile.X, v1, c);
            }
        }
    }

    /// <summary>
    /// A pie of the rect swept from the fill origin (0 bottom, 1 right, 2 top, 3 left). Angles are
    /// taken in the rect's unit square, so the sweep reaches the corners at 45 degree steps whatever
    /// its aspect; the fan gets a vertex at every corner it passes.
    /// </summary>
    private static void DrawRadial(uint tex, in Frame2D f, Rect r, float amount, int origin, bool clockwise, PremulColor c)
    {
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            DrawRect(tex, f, r, 0f, 0f, 1f, 1f, c);
            return;
        }
        // The mask wraps any origin into 0 to 3. Angles grow anticlockwise from the right, with y
        // up.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var centre = new Vector2(0.5f, 0.5f);
        var prev = OnSquare(start);
        float dir = clockwise ? -1f : 1f;
        // First corner strictly past the start, in the sweep's direction.
        float corner = clockwise
            ? MathF.Floor((start - 45f) / 90f) * 90f + 45f
            : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if ((corner - start) * dir <= 1e-3f) corner += 90f * dir;
        // Origin 0, anticlockwise, amount 0.5 runs from -90 to 90: the corners at -45 and 45 give
        // two wedges, and the call after the loop closes the last from 45 to 90. The tolerance
        // avoids a sliver when the end falls on a corner.
        while ((end - corner) * dir > 1e-3f)
        {
            var p = OnSquare(corner);
            Wedge(tex, f, r, centre, prev, p, c);
            prev = p;
            corner += 90f * dir;
        }
        Wedge(tex, f, r, centre, prev, OnSquare(end), c);
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square, in 0..1.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float x = MathF.Cos(a), y = MathF.Sin(a);
        // Dividing by the larger component puts it on the square's edge: 30 degrees gives about
        // (1, 0.79).
        float k = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(0.5f + 0.5f * x / k, 0.5f + 0.5f * y / k);
    }

    private static void Wedge(uint tex, in Frame2D f, Rect r, Vector2 a, Vector2 b, Vector2 d, PremulColor c)
    {
        Vector2 Local(Vector2 uv) => new(r.x + uv.X * r.width, r.y + uv.Y * r.height);
        // The fractions run up from the bottom but texture v runs down, hence 1 - Y.
        Quads.Triangle(tex, f.Map(Local(a)), f.Map(Local(b)), f.Map(Local(d)),
            new Vector2(a.X, 1f - a.Y), new Vector2(b.X, 1f - b.Y), new Vector2(d.X, 1f - d.Y), c);
    }

    private void DrawLabel(Label label, Engine.Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!label.GetScreenCorners(corners)) return;
        var r = label.GetDrawRect();
        if (!Frame2D.FromCorners(corners, r, out var frame)) return;
        // The outline takes the label's alpha, so both fade together.
        var outline = TextOutline.Faded(label.outlineColor, color.a);
        bool shaded = BeginMaterial(label.material);
        // The last argument is the smallest size shrinking may reach, at least 1, or 0 when the
        // label does not shrink.
        _text.Draw(label.text, frame, r, label.fontSize, label.horizontalAlignment, label.verticalAlignment,
            label.wrap, label.lineSpacing, PremulColor.From(Tint(color, label.material)), label.outlineWidth,
            PremulColor.From(outline), label.shrinkToFit ? MathF.Max(1f, label.minFontSize) : 0f);
        if (shaded) EndMaterial();
    }
}
