using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;
using Color = OrbitPop.Engine.Color;

namespace OrbitPop.Desktop.Backend;

/// <summary>A colour ready for premultiplied blending: channels times alpha, as bytes.</summary>
public readonly record struct PremulColor(byte r, byte g, byte b, byte a)
{
    public static PremulColor From(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new PremulColor(ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
    }

    public bool IsInvisible => a == 0;

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>
/// Immediate-mode quads and triangles through rlgl, in whatever space the current projection uses
/// (view pixels, y up). Everything goes out as quads, so the batch keeps one mode and the texture
/// set before each primitive holds. Each call checks the batch limit first, as raylib's own shapes do, so a
/// flush never drops the texture or mode.
/// </summary>
public static class Quads
{
    private static uint _white;

    /// <summary>The 1 x 1 white texture raylib keeps for untextured shapes.</summary>
    public static uint White => _white != 0 ? _white : _white = Rlgl.GetTextureIdDefault();

    /// <summary>A quad by its corners bottom-left, top-left, top-right, bottom-right and their texture coordinates (v down).</summary>
    public static void Draw(uint texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, PremulColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.End();
    }

    /// <summary>A quad whose two colours run from one side (bl, tl) to the other (br, tr): line segments.</summary>
    public static void DrawGradient(uint texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, PremulColor from, PremulColor to)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(from.r, from.g, from.b, from.a);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.Color4ub(to.r, to.g, to.b, to.a);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.Color4ub(from.r, from.g, from.b, from.a);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.End();
    }

    /// <summary>A triangle, sent as a quad with its last corner doubled: the batch then never changes mode.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, PremulColor col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.r, col.g, col.b, col.a);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>Fills the whole current target (a camera's background).</summary>
    public static void Clear(Color c)
    {
        var p = PremulColor.From(c);
        Raylib.ClearBackground(new Raylib_cs.Color(p.r, p.g, p.b, p.a));
    }
}
