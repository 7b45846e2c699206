using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Backend;

public class NineSliceTests
{
    private static (float[] xs, float[] ys, float[] us, float[] vs) Grid(Rect dest, Vector4 border, Vector4 uv)
    {
        float[] xs = new float[4], ys = new float[4], us = new float[4], vs = new float[4];
        NineSlice.Compute(dest, border, uv, xs, ys, us, vs);
        return (xs, ys, us, vs);
    }

    [Fact]
    public void CornersKeepTheirSizeAndTheCentreStretches()
    {
        var sprite = Sprite.Create("panel", 64, 32, new byte[64 * 32 * 4], border: new Vector4(8, 4, 16, 12));
        var uv = NineSlice.UvBorder(sprite);
        var (xs, ys, us, vs) = Grid(new Rect(10, 20, 300, 100), sprite.border, uv);
        Assert.Equal(new[] { 10f, 18f, 294f, 310f }, xs);
        Assert.Equal(new[] { 20f, 24f, 108f, 120f }, ys);
        Assert.Equal(new[] { 0f, 8f / 64, 1f - 16f / 64, 1f }, us);
        Assert.Equal(new[] { 0f, 4f / 32, 1f - 12f / 32, 1f }, vs);
    }

    [Theory]
    // A rect narrower than its two borders: they shrink in proportion and meet.
    [InlineData(12f, 4f, 4f, 12f)]
    // Zero and negative sizes collapse to a point instead of folding over.
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-5f, 0f, 0f, 0f)]
    public void SmallRectsShrinkTheBorders(float width, float x1, float x2, float x3)
    {
        var (xs, _, us, _) = Grid(new Rect(0, 0, width, 50), new Vector4(10, 0, 20, 0), new Vector4(0.25f, 0, 0.5f, 0));
        Assert.Equal(new[] { 0f, x1, x2, x3 }, xs);
        Assert.True(xs[0] <= xs[1] && xs[1] <= xs[2] && xs[2] <= xs[3]);
        // The texture still shows the whole corners, just smaller.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 1f }, us);
    }
}
