using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// Text in the game's one font. Glyphs are rasterised once at a large size into a premultiplied,
/// mipmapped atlas and drawn scaled, so both small labels and big titles stay smooth. Layout
/// (wrapping, alignment, shrink to fit) happens here without allocating. Without the font file
/// nothing is drawn: there is no fallback font by design.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Pixel height glyphs are rasterised at; everything is drawn scaled from it.</summary>
    public const int BaseSize = 128;

    // Room around each glyph in the atlas so mipmaps and filtering don't bleed neighbours in.
    private const int Padding = 10;

    private Font _font;
    private readonly Dictionary<int, int> _glyphOf = new();
    private float[] _advance = [];
    private int _fallback = -1;
    private readonly List<TextLine> _lines = new();

    public bool IsReady { get; private set; }

    /// <summary>Texture id of the glyph atlas (0 when not loaded).</summary>
    public uint AtlasId => IsReady ? _font.Texture.Id : 0;

    private readonly record struct TextLine(int start, int end, float width);

    /// <summary>Loads the font; on failure logs an error and stays not ready (text is then skipped).</summary>
    public static TextRenderer Load(string? path)
    {
        var t = new TextRenderer();
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Error($"Font not found ({path ?? "no path"}); text will not be drawn");
            return t;
        }
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font {path} could not be read ({e.Message}); text will not be drawn");
            return t;
        }
        if (!LooksLikeFont(data))
        {
            Log.Error($"Font {path} is not a TrueType/OpenType file; text will not be drawn");
            return t;
        }
        t.LoadFrom(data);
        if (!t.IsReady) Log.Error($"Font {path} is not a font raylib can load; text will not be drawn");
        return t;
    }

    /// <summary>
    /// The sfnt header and its table directory fit in the file. stb_truetype reads whatever offsets
    /// a file claims, so anything else must not reach it (a wrong file would crash the process).
    /// </summary>
    internal static bool LooksLikeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        bool known = tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */;
        if (!known) return false;
        int tables = data[4] << 8 | data[5];
        if (tables == 0 || data.Length < 12 + 16 * tables) return false;
        for (int i = 0; i < tables; i++)
        {
            int r = 12 + 16 * i;
            long offset = (uint)(data[r + 8] << 24 | data[r + 9] << 16 | data[r + 10] << 8 | data[r + 11]);
            long length = (uint)(data[r + 12] << 24 | data[r + 13] << 16 | data[r + 14] << 8 | data[r + 15]);
            if (offset + length > data.Length) return false;
        }
        return true;
    }

    private void LoadFrom(byte[] data)
    {
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return;

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 1);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return;
        }
        // White coverage in alpha -> premultiplied (a, a, a, a), matching every other texture.
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&atlas);
        var tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);

        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = recs,
            Glyphs = glyphs,
        };
        _advance = new float[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width + g.OffsetX;
            // A codepoint the font lacks comes back empty; leave it out so it falls back visibly.
            if (_advance[i] > 0f || r.Width > 0f) _glyphOf[g.Value] = i;
        }
        _fallback = _glyphOf.TryGetValue('?', out var q) ? q : -1;
        IsReady = true;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x266A]);
        return list.ToArray();
    }

    // ---- measuring ----

    private int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out var i) ? i : _fallback;

    private float Advance(int codepoint)
    {
        int i = GlyphIndex(codepoint);
        return i >= 0 ? _advance[i] : 0f;
    }

    private static int Next(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Width of text[start..end) in base-size pixels.</summary>
    private float Measure(string text, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = Next(text, ref i);
            if (cp != '\r') w += Advance(cp);
        }
        return w;
    }

    /// <summary>Greedy word wrap in base-size pixels; a word longer than a line breaks between letters.</summary>
    private void BreakLines(string text, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            int at = i;
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                AddLine(text, lineStart, at);
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (cp == '\r') continue;
            float adv = Advance(cp);
            if (cp == ' ')
            {
                lastSpace = at;
                width += adv;
                continue;
            }
            if (width + adv > maxWidth && at > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(text, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    width = Measure(text, lineStart, at);
                }
                lastSpace = -1;
                if (width + adv > maxWidth && at > lineStart)
                {
                    AddLine(text, lineStart, at);
                    lineStart = at;
                    width = 0f;
                }
            }
            width += adv;
        }
        AddLine(text, lineStart, text.Length);
    }

    private void AddLine(string text, int start, int end)
    {
        int e = end;
        while (e > start && (text[e - 1] == ' ' || text[e - 1] == '\r')) e--;
        _lines.Add(new TextLine(start, e, Measure(text, start, e)));
    }

    private static float BlockHeight(int lines, float size, float spacing) => size + (lines - 1) * size * spacing;

    /// <summary>Lays the text out at a size; false when it overflows the box (for shrink to fit).</summary>
    private bool Layout(string text, float size, float boxWidth, bool wrap, float lineSpacing, float boxHeight)
    {
        float scale = size / BaseSize;
        BreakLines(text, wrap && boxWidth > 0f ? boxWidth / scale : float.PositiveInfinity);
        if (BlockHeight(_lines.Count, size, lineSpacing) > boxHeight + 0.01f) return false;
        foreach (var l in _lines)
            if (l.width * scale > boxWidth + 0.01f) return false;
        return true;
    }

    // ---- drawing ----

    /// <summary>
    /// Draws text in a box of the frame's local space. <paramref name="hAlign"/> and <paramref name="vAlign"/>
    /// are 0..1 (left/bottom to right/top); a zero-size box at the origin aligns on that point.
    /// With <paramref name="shrinkToMin"/> above zero the size drops towards it until the text fits.
    /// </summary>
    public void Draw(string text, in Frame2D frame, Rect box, float fontSize, float hAlign, float vAlign,
        bool wrap, float lineSpacing, PremulColor color, float outlineWidth, PremulColor outline, float shrinkToMin = 0f)
    {
        if (!IsReady || string.IsNullOrEmpty(text) || fontSize <= 0f || color.IsInvisible) return;
        float size = fontSize;
        if (shrinkToMin > 0f && shrinkToMin < fontSize && !Layout(text, size, box.width, wrap, lineSpacing, box.height))
        {
            // The largest size that fits, to a hundredth of the range.
            float lo = shrinkToMin, hi = fontSize;
            for (int k = 0; k < 7; k++)
            {
                float mid = 0.5f * (lo + hi);
                if (Layout(text, mid, box.width, wrap, lineSpacing, box.height)) lo = mid; else hi = mid;
            }
            size = lo;
        }
        Layout(text, size, box.width, wrap, lineSpacing, float.PositiveInfinity);

        float scale = size / BaseSize;
        float step = size * lineSpacing;
        float top = box.yMax - (box.height - BlockHeight(_lines.Count, size, lineSpacing)) * (1f - vAlign);

        if (outlineWidth > 0f && !outline.IsInvisible)
        {
            // More directions for thick outlines, so the corners stay round.
            int dirs = outlineWidth * frame.ScaleY > 2.5f ? 16 : 8;
            for (int d = 0; d < dirs; d++)
            {
                float a = d * (MathF.Tau / dirs);
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                DrawLines(text, frame, box, hAlign, top, step, scale, off, outline);
            }
        }
        DrawLines(text, frame, box, hAlign, top, step, scale, Vector2.Zero, color);
    }

    private void DrawLines(string text, in Frame2D frame, Rect box, float hAlign, float top, float step, float scale, Vector2 offset, PremulColor color)
    {
        uint tex = _font.Texture.Id;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        float pad = Padding;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float pen = box.x + (box.width - line.width * scale) * hAlign + offset.X;
            float lineTop = top - li * step + offset.Y;
            for (int i = line.start; i < line.end;)
            {
                int cp = Next(text, ref i);
                int gi = GlyphIndex(cp);
                if (gi < 0) continue;
                var g = _font.Glyphs[gi];
                var r = _font.Recs[gi];
                if (r.Width > 0f && r.Height > 0f)
                {
                    float x0 = pen + (g.OffsetX - pad) * scale;
                    float y1 = lineTop - (g.OffsetY - pad) * scale;
                    float x1 = x0 + (r.Width + 2f * pad) * scale;
                    float y0 = y1 - (r.Height + 2f * pad) * scale;
                    float u0 = (r.X - pad) / tw, u1 = (r.X + r.Width + pad) / tw;
                    float v0 = (r.Y - pad) / th, v1 = (r.Y + r.Height + pad) / th;
                    Quads.Draw(tex, frame.Map(x0, y0), frame.Map(x0, y1), frame.Map(x1, y1), frame.Map(x1, y0),
                        new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), color);
                }
                pen += _advance[gi] * scale;
            }
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        IsReady = false;
        Raylib.UnloadFont(_font);
        _font = default;
    }
}
