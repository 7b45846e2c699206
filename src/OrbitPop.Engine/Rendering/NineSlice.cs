using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// The 3 x 3 grid of a sliced sprite: corners keep their size, edges stretch one way, the centre
/// both ways. Borders are left, bottom, right, top (X, Y, Z, W), like <see cref="Sprite.border"/>.
/// </summary>
public static class NineSlice
{
    /// <summary>
    /// Fills the four column edges <paramref name="xs"/> and row edges <paramref name="ys"/> of the
    /// grid over <paramref name="dest"/>, with the matching sprite fractions <paramref name="us"/>
    /// and <paramref name="vs"/> (0..1, v from the bottom). <paramref name="border"/> is in the units
    /// of <paramref name="dest"/>; when a rect is smaller than its two borders they shrink in
    /// proportion, so the corners meet instead of overlapping.
    /// </summary>
    public static void Compute(Rect dest, Vector4 border, Vector4 uvBorder, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        if (xs.Length < 4 || ys.Length < 4 || us.Length < 4 || vs.Length < 4)
            throw new ArgumentException("Each edge list needs room for 4 values");
        Axis(dest.x, MathF.Max(0f, dest.width), MathF.Max(0f, border.X), MathF.Max(0f, border.Z), uvBorder.X, uvBorder.Z, xs, us);
        Axis(dest.y, MathF.Max(0f, dest.height), MathF.Max(0f, border.Y), MathF.Max(0f, border.W), uvBorder.Y, uvBorder.W, ys, vs);
    }

    /// <summary>A sprite's border as fractions of its size, the <c>uvBorder</c> argument of <see cref="Compute"/>.</summary>
    public static Vector4 UvBorder(Sprite sprite)
    {
        var b = sprite.border;
        return new Vector4(b.X / sprite.width, b.Y / sprite.height, b.Z / sprite.width, b.W / sprite.height);
    }

    private static void Axis(float start, float length, float lo, float hi, float uvLo, float uvHi, Span<float> edges, Span<float> uvs)
    {
        float sum = lo + hi;
        if (sum > length && sum > 0f)
        {
            float k = length / sum;
            lo *= k;
            hi *= k;
        }
        edges[0] = start;
        edges[1] = start + lo;
        edges[2] = start + length - hi;
        edges[3] = start + length;
        uvs[0] = 0f;
        uvs[1] = uvLo;
        uvs[2] = 1f - uvHi;
        uvs[3] = 1f;
    }
}
