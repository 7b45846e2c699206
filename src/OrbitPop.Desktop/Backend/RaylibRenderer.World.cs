/*
 * Draws the world's sprites, lines, texts, particles and world canvases. DrawWorld collects the
 * items into _world, lets TextureRuns group them by texture, then draws them in list order by
 * kind. Each kind is mapped to view pixels, through a Frame2D or, for lines, point by point, and
 * sent out as quads or text. DrawRect and DrawSliced also serve the canvas images. _cameraAngle
 * has to be set before any sprite is drawn.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Desktop.Backend;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Line buffers are reused from line to line and only grow, so entries past the current line's
    /// count are left from earlier ones.
    /// </summary>
    private Vector2[] _linePoints = new Vector2[16];
    private LineMeshVertex[] _lineVerts = new LineMeshVertex[17];

    // Degrees the main camera is turned this frame; upright sprites take it.
    private float _cameraAngle;

    private readonly List<(uint, int, WorldDrawItem)> _runScratch = new();
    /// <summary>
    /// Two items are level when layer, order and z are all equal. z is compared exactly, so the
    /// smallest difference keeps them apart.
    /// </summary>
    private static readonly Func<WorldDrawItem, WorldDrawItem, bool> Level = (a, b) =>
        a.sortingLayer == b.sortingLayer && a.sortingOrder == b.sortingOrder && a.z == b.z;
    /// <summary>
    /// Made on first use and kept, so passing the method does not allocate a delegate each frame.
    /// </summary>
    private Func<WorldDrawItem, uint>? _plainTexture;

    /// <summary>The texture a world item draws with alone, or 0 when it is not a plain sprite.</summary>
    private uint PlainTexture(WorldDrawItem item) =>
        item.kind == RenderKind.Sprite && item.component is SpriteRenderer { sprite: { } sprite } sr && sr.material?.shaderName == null
            ? _textures.Get(sprite).Id
            : 0;

    private void DrawWorld(RenderRegistry reg, in WorldView view)
    {
        // Without a main camera the angle is 0.
        _cameraAngle = Camera.main?.transform.eulerZ ?? 0f;
        reg.CollectWorld(_world);
        // Has to come between collecting and drawing, as it works on the list the loop below
        // walks.
        TextureRuns.Group(_world, Level, _plainTexture ??= PlainTexture, _runScratch);
        foreach (var item in _world)
        {
            switch (item.kind)
            {
                case RenderKind.Sprite: DrawSprite((SpriteRenderer)item.component, view); break;
                case RenderKind.Line: DrawLine((LineRenderer)item.component, view); break;
                case RenderKind.Text: DrawWorldText((TextLabel)item.component, view); break;
                case RenderKind.Particles: DrawParticles((ParticleSystem)item.component, view); break;
                case RenderKind.WorldCanvas: DrawCanvas((Canvas)item.component); break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer sr, in WorldView view)
    {
        var sprite = sr.sprite;
        if (sprite == null) return;
        var color = PremulColor.From(Tint(sr.color, sr.material));
        // A fully transparent sprite (a hidden colour layer) costs a pass and shows nothing; a shader may still draw it.
        if (color.IsInvisible && sr.material?.shaderName == null) return;
        // Takes the camera's angle as well, since the position, angle and scale of an upright
        // sprite depend on it.
        var proj = RenderMath.ProjectSprite(sr, _cameraAngle);
        var scale = proj.scale;
        // A flip mirrors about the pivot, the same as a negative scale.
        if (sr.flipX) scale.X = -scale.X;
        if (sr.flipY) scale.Y = -scale.Y;
        var frame = Frame2D.FromWorld(view, proj.position, proj.angle, scale);
        var size = sr.drawSize;
        // Places the pivot at the local origin, about which the frame turns, scales and flips. A
        // pivot of (0.5, 0) and a size of 2 by 4 give x from -1 to 1 and y from 0 to 4.
        var local = new Rect(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, size.X, size.Y);
        uint tex = _textures.Get(sprite).Id;

        bool shaded = BeginMaterial(sr.material);
        // Dividing by pixelsPerUnit brings the border into the rect's world units: 16 at 100
        // pixels per unit is 0.16.
        if (sr.drawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
            DrawSliced(tex, frame, local, sprite.border / sprite.pixelsPerUnit, NineSlice.UvBorder(sprite), color);
        else
            DrawRect(tex, frame, local, 0f, 0f, 1f, 1f, color);
        if (shaded) EndMaterial();
    }

    /// <summary>A local rect with sprite fractions u0..u1, v0..v1 (v from the bottom).</summary>
    private static void DrawRect(uint tex, in Frame2D f, Rect r, float u0, float v0, float u1, float v1, PremulColor c)
    {
        // Skips empty cells, such as those of a nine-slice side with no border.
        if (r.width == 0f || r.height == 0f) return;
        // v0 and v1 count from the bottom while texture v runs down, so each is turned into 1 - v.
        Quads.Draw(tex,
            f.Map(r.xMin, r.yMin), f.Map(r.xMin, r.yMax), f.Map(r.xMax, r.yMax), f.Map(r.xMax, r.yMin),
            new Vector2(u0, 1f - v0), new Vector2(u0, 1f - v1), new Vector2(u1, 1f - v1), new Vector2(u1, 1f - v0), c);
    }

    private static void DrawSliced(uint tex, in Frame2D f, Rect r, Vector4 border, Vector4 uvBorder, PremulColor c)
    {
        // Four edges each way bound three columns and three rows. Neighbouring cells use the same
        // edge values, so they meet without a gap.
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        NineSlice.Compute(r, border, uvBorder, xs, ys, us, vs);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                DrawRect(tex, f, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), us[i], vs[j], us[i + 1], vs[j + 1], c);
    }

    private void DrawLine(LineRenderer lr, in WorldView view)
    {
        int n = lr.positionCount;
        if (n < 2) return;
        // Takes the larger of the need and twice the old length, so a line that gains points one
        // by one does not allocate every time.
        if (_linePoints.Length < n) _linePoints = new Vector2[Math.Max(n, _linePoints.Length * 2)];
        int need = LineMesh.MaxVertexCount(n, lr.loop);
        if (_lineVerts.Length < need) _lineVerts = new LineMeshVertex[Math.Max(need, _lineVerts.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var p = lr.GetWorldPosition(i);
            _linePoints[i] = view.ToView(new Vector2(p.X, p.Y));
        }
        // Turns world lengths into view pixels: a width of 0.2 at 50 pixels per unit is 10. The
        // tiling scale below divides by it to get back to world units.
        float k = view.pixelsPerUnit;
        float w0 = lr.startWidth * lr.widthMultiplier * k, w1 = lr.endWidth * lr.widthMultiplier * k;
        // The slice hides old points beyond n. Fewer than two resulting vertices make no segment
        // to draw.
        int count = LineMesh.Build(_linePoints.AsSpan(0, n), lr.loop, w0, w1, _lineVerts);
        if (count < 2) return;

        var m = lr.material;
        var offset = m?.mainTextureOffset ?? Vector2.Zero;
        bool textured = lr.texture != null;
        bool tile = lr.textureMode == LineTextureMode.Tile;
        // Only tiling asks for a repeating texture. A line without its own uses _lineEdge, read at
        // u 0.5 and across its full height from one side of the line to the other.
        uint tex = textured ? _textures.Get(lr.texture!, repeat: tile).Id : _lineEdge.Id;
        // Tile repeats per world unit: the mesh measures in view pixels.
        float uScale = tile ? lr.textureScale.X / k : 1f;
        // Tiling scales the texture across the line as well as along it; other modes show its
        // height once, shifted by the material's offset.
        float vTop = textured ? offset.Y : 0f;
        float vBottom = textured ? offset.Y + (tile ? lr.textureScale.Y : 1f) : 1f;
        var startTint = lr.ScreenColor(lr.startColor);
        var endTint = lr.ScreenColor(lr.endColor);
        // Tested on the colours after ScreenColor. One visible end is enough to draw, and so is a
        // shader.
        if (startTint.a <= 0f && endTint.a <= 0f && m?.shaderName == null) return;

        bool shaded = BeginMaterial(m);
        // Position, u and colour at a are carried over from the previous segment's b, so
        // neighbouring segments share their ends exactly and each vertex is worked out once.
        var a = _lineVerts[0];
        float ua = textured ? LineMesh.TextureU(lr.textureMode, a, uScale, offset.X) : 0.5f;
        var ca = PremulColor.From(Engine.Color.Lerp(startTint, endTint, a.t));
        for (int i = 1; i < count; i++)
        {
            var b = _lineVerts[i];
            float ub = textured ? LineMesh.TextureU(lr.textureMode, b, uScale, offset.X) : 0.5f;
            // Colours are blended first and premultiplied after, at each vertex; the quad then
            // runs between the two results.
            var cb = PremulColor.From(Engine.Color.Lerp(startTint, endTint, b.t));
            Quads.DrawGradient(tex, a.right, a.left, b.left, b.right,
                new Vector2(ua, vBottom), new Vector2(ua, vTop), new Vector2(ub, vTop), new Vector2(ub, vBottom), ca, cb);
            a = b;
            ua = ub;
            ca = cb;
        }
        if (shaded) EndMaterial();
    }

    private void DrawWorldText(TextLabel label, in WorldView view)
    {
        var proj = RenderMath.Project2D(label.transform);
        var frame = Frame2D.FromWorld(view, proj.position, proj.angle, proj.scale);
        // The share of the text's width that lies left of the anchor: 0 for left, 1 for right, 0.5
        // otherwise.
        float h = label.alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
        var color = label.color;
        var outline = TextOutline.Faded(label.outlineColor, color.a);
        // The default rect is empty and sits at the local origin, so the text is aligned about the
        // object's position, halfway in height and without wrapping.
        _text.Draw(label.text, frame, default, label.fontSize, h, 0.5f, false, label.lineSpacing,
            PremulColor.From(color), label.outlineWidth, PremulColor.From(outline));
    }

    private void DrawParticles(ParticleSystem ps, in WorldView view)
    {
        var sprite = ps.sprite;
        uint tex = sprite != null ? _textures.Get(sprite).Id : _dot.Id;
        // Height over width, cast to float to avoid integer division. A sprite 64 wide and 32 high
        // gives 0.5, so a particle of size 2 is drawn 2 by 1.
        float aspect = sprite != null ? (float)sprite.height / sprite.width : 1f;
        var m = ps.material;
        // Begun once for the whole system, so all its particles share one material setup.
        bool shaded = BeginMaterial(m);
        foreach (ref readonly var p in ps.Particles)
        {
            if (p.size <= 0f || p.color.a <= 0f) continue;
            var w = ps.ToWorld(p.position);
            // Each particle gets its own frame at unit scale, turned by its own rotation; its size
            // goes into the rect, centred on its position.
            var frame = Frame2D.FromWorld(view, new Vector2(w.X, w.Y), p.rotation, Vector2.One);
            float sx = p.size, sy = p.size * aspect;
            DrawRect(tex, frame, new Rect(-0.5f * sx, -0.5f * sy, sx, sy), 0f, 0f, 1f, 1f, PremulColor.From(Tint(p.color, m)));
        }
        if (shaded) EndMaterial();
    }
}
