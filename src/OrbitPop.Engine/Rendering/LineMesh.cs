using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>One cross-section of a built line: its two outer points and where along the line it lies.</summary>
public struct LineMeshVertex
{
    /// <summary>The point on the left of the direction of travel (counter-clockwise side).</summary>
    public Vector2 left;
    public Vector2 right;
    /// <summary>Distance from the first point along the line, in the points' units.</summary>
    public float distance;
    /// <summary>Fraction 0..1 of the total length; widths and colours interpolate on it.</summary>
    public float t;
}

/// <summary>
/// Turns a polyline into a strip of quads: consecutive cross-sections form one quad per segment.
/// Corners are mitred, the mitre capped so a sharp turn does not shoot out a spike.
/// </summary>
public static class LineMesh
{
    /// <summary>Longest mitre, as a multiple of the half width.</summary>
    public const float MiterLimit = 3f;

    // Points closer than this count as one, so a zero-length segment has no direction to break the normals.
    private const float Epsilon = 1e-5f;

    /// <summary>Room <see cref="Build"/> needs for a line of <paramref name="pointCount"/> points.</summary>
    public static int MaxVertexCount(int pointCount, bool loop) => pointCount + (loop ? 1 : 0);

    /// <summary>
    /// Builds the cross-sections of the line through <paramref name="points"/> into <paramref name="into"/>
    /// and returns how many there are (0 when fewer than two distinct points). A loop of three or more
    /// points ends with a copy of the first cross-section, at the full length. Widths are full widths
    /// at the start and end; between, they follow the fraction of the length travelled.
    /// </summary>
    public static int Build(ReadOnlySpan<Vector2> points, bool loop, float startWidth, float endWidth, Span<LineMeshVertex> into)
    {
        if (into.Length < MaxVertexCount(points.Length, loop))
            throw new ArgumentException($"Needs room for {MaxVertexCount(points.Length, loop)} vertices", nameof(into));

        // Pass 1: keep distinct points (parked in .left) and measure as we go.
        int n = 0;
        float total = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (n > 0)
            {
                float d = Vector2.Distance(into[n - 1].left, p);
                if (d <= Epsilon) continue;
                total += d;
            }
            into[n].left = p;
            into[n].distance = total;
            n++;
        }
        if (loop && n > 1 && Vector2.Distance(into[n - 1].left, into[0].left) <= Epsilon)
        {
            n--;
            total = into[n - 1].distance;
        }
        if (n < 2) return 0;
        bool closed = loop && n >= 3;
        if (closed) total += Vector2.Distance(into[n - 1].left, into[0].left);
        if (total <= 0f) return 0;

        // Pass 2: cross-sections. Positions are read before they are overwritten.
        var first = into[0].left;
        var last = into[n - 1].left;
        var prev = closed ? last : first;
        for (int i = 0; i < n; i++)
        {
            var p = into[i].left;
            var next = i + 1 < n ? into[i + 1].left : closed ? first : p;
            bool hasIn = i > 0 || closed;
            bool hasOut = i + 1 < n || closed;
            float t = into[i].distance / total;
            float half = 0.5f * (startWidth + (endWidth - startWidth) * t);
            var offset = Offset(hasIn ? p - prev : next - p, hasOut ? next - p : p - prev, half);
            into[i].left = p + offset;
            into[i].right = p - offset;
            into[i].t = t;
            prev = p;
        }
        if (!closed) return n;

        var start = into[0];
        // The closing cross-section sits on the first point but carries the end width.
        float endHalf = 0.5f * endWidth, startHalf = 0.5f * startWidth;
        var dir = (start.left - start.right) * 0.5f;
        var scaled = startHalf > 0f ? dir * (endHalf / startHalf) : Offset(first - last, into[1].left - first, endHalf);
        into[n] = new LineMeshVertex { left = first + scaled, right = first - scaled, distance = total, t = 1f };
        return n + 1;
    }

    /// <summary>
    /// Texture u at a cross-section: Tile repeats every 1 / <paramref name="scale"/> units of length,
    /// Stretch spans the whole line once. The offset scrolls the pattern.
    /// </summary>
    public static float TextureU(LineTextureMode mode, in LineMeshVertex v, float scale, float offset) =>
        (mode == LineTextureMode.Tile ? v.distance * scale : v.t) + offset;

    private static Vector2 Offset(Vector2 dirIn, Vector2 dirOut, float half)
    {
        var nIn = Normal(dirIn);
        var nOut = Normal(dirOut);
        var m = nIn + nOut;
        float len = m.Length();
        // A full turn back has no mitre: square it off on the incoming normal.
        if (len < 1e-4f) return nIn * half;
        m /= len;
        float cos = MathF.Max(Vector2.Dot(m, nIn), 1f / MiterLimit);
        return m * (half / cos);
    }

    private static Vector2 Normal(Vector2 d)
    {
        float len = d.Length();
        return len > 0f ? new Vector2(-d.Y / len, d.X / len) : new Vector2(0f, 1f);
    }
}
