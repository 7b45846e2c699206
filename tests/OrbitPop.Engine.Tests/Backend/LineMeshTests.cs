using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Backend;

public class LineMeshTests
{
    private static LineMeshVertex[] Build(Vector2[] points, bool loop = false, float w0 = 2f, float w1 = 2f)
    {
        var into = new LineMeshVertex[LineMesh.MaxVertexCount(points.Length, loop)];
        int n = LineMesh.Build(points, loop, w0, w1, into);
        return into[..n];
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AStraightLineHasItsWidthAcrossAndWidensTowardsTheEnd()
    {
        var v = Build([new(0, 0), new(5, 0), new(10, 0)], w0: 2f, w1: 6f);
        Assert.Equal(3, v.Length);
        Near(new(0, 1), v[0].left);
        Near(new(0, -1), v[0].right);
        Near(new(5, 2), v[1].left); // half way: width 4
        Near(new(10, -3), v[2].right);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, v.Select(x => x.t));
        Assert.Equal(new[] { 0f, 5f, 10f }, v.Select(x => x.distance));
    }

    [Fact]
    public void ARightAngleCornerIsMitred()
    {
        var v = Build([new(0, 0), new(10, 0), new(10, 10)]);
        // Turning left: the inner (left) corner is pulled in, the outer pushed out, both on the diagonal.
        Near(new(9, 1), v[1].left);
        Near(new(11, -1), v[1].right);
    }

    [Fact]
    public void SharpTurnsAreCappedAndFullTurnsBackStayFinite()
    {
        var spike = Build([new(0, 0), new(10, 0), new(0, 0.2f)]);
        float reach = Vector2.Distance(spike[1].left, new Vector2(10, 0));
        Assert.True(reach <= LineMesh.MiterLimit * 1f + 1e-4f, $"mitre reaches {reach}");

        var back = Build([new(0, 0), new(10, 0), new(0, 0)]);
        Assert.All(back, x => Assert.True(float.IsFinite(x.left.X) && float.IsFinite(x.left.Y)));
    }

    [Theory]
    [InlineData(new float[] { }, 0)]
    [InlineData(new float[] { 1, 1 }, 0)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1 }, 0)] // all on one point: nothing to draw
    [InlineData(new float[] { 0, 0, 0, 0, 4, 0, 4, 0 }, 2)] // repeated points are dropped
    public void DegenerateLinesBuildOnlyDistinctPoints(float[] xy, int expected)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var v = Build(pts);
        Assert.Equal(expected, v.Length);
        if (expected == 2) Near(new(4, 1), v[1].left);
    }

    [Fact]
    public void ALoopClosesOnItsFirstPointWithTheEndWidth()
    {
        var v = Build([new(0, 0), new(10, 0), new(10, 10), new(0, 10)], loop: true, w0: 2f, w1: 4f);
        Assert.Equal(5, v.Length);
        Assert.Equal(40f, v[4].distance, 4);
        Assert.Equal(1f, v[4].t);
        // The first corner is mitred with the closing edge, not squared off.
        Near(new(1, 1), v[0].left);
        Near(new(2, 2), v[4].left);

        // A repeated first point at the end is the same loop, not a zero-length edge.
        var again = Build([new(0, 0), new(10, 0), new(10, 10), new(0, 10), new(0, 0)], loop: true, w0: 2f, w1: 4f);
        Assert.Equal(5, again.Length);
        Assert.Equal(40f, again[4].distance, 4);
    }

    [Theory]
    [InlineData(LineTextureMode.Tile, 2f, 0.25f, 6.25f)] // 3 units at 2 repeats per unit, scrolled a quarter
    [InlineData(LineTextureMode.Stretch, 2f, 0.25f, 0.55f)] // 30% along, once over the whole line
    public void TextureRepeatsPerUnitOrSpansTheLine(LineTextureMode mode, float scale, float offset, float u)
    {
        var v = new LineMeshVertex { distance = 3f, t = 0.3f };
        Assert.Equal(u, LineMesh.TextureU(mode, v, scale, offset), 4);
    }
}
