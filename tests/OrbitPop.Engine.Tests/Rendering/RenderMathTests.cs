/*
 * Checks how RenderMath.Project2D flattens a 3D transform into the position, angle and x/y scale
 * of a flat sprite. A turn out of the plane shows up as a narrower scale, while the in-plane angle
 * is kept. One test spins a child under a turned parent; the other mixes flips and tilts with
 * scale.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Rendering;

public class RenderMathTests
{
    // z-angle of the parent, y-spin of the child, expected angle and x/y scale as drawn.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(30f, 0f, 30f, 1f, 1f)]
    [InlineData(0f, 60f, 0f, 0.5f, 1f)]
    [InlineData(30f, 60f, 30f, 0.5f, 1f)]
    [InlineData(120f, 90f, 120f, 0f, 1f)]   // edge-on: the angle still comes from the y axis
    [InlineData(45f, 180f, 45f, 1f, 1f)]    // a half turn shows full width, not upside down
    [InlineData(200f, 240f, 200f, 0.5f, 1f)]
    public void SpinAboutYSquashesXAndKeepsTheInPlaneAngle(float zDeg, float yDeg, float angle, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("cluster");
        parent.transform.eulerZ = zDeg;
        var child = new GameObject("bubble");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yDeg * QuaternionExt.Deg2Rad);

        var p = RenderMath.Project2D(child.transform);

        Assert.Equal(angle, p.angle, 2);
        // The width shrinks by the cosine of the spin without its sign: 60 and 240 degrees both
        // give 0.5, and 180 gives 1.
        Assert.Equal(sx, p.scale.X, 3);
        Assert.Equal(sy, p.scale.Y, 3);
        // World x and y pass through unchanged; only depth is dropped.
        var expected = child.transform.position;
        Assert.Equal(expected.X, p.position.X, 4);
        Assert.Equal(expected.Y, p.position.Y, 4);
    }

    [Fact]
    public void ScaleAndFlipsCarryThroughAndATiltSquashesY()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.transform.localScale = new Vector3(-2f, 3f, 1f);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60f * QuaternionExt.Deg2Rad);
        var p = RenderMath.Project2D(go.transform);
        // -2 * cos 60 = -1: a flip that comes from the scale keeps its sign, unlike one that comes
        // from a half turn.
        Assert.Equal(-1f, p.scale.X, 3);
        Assert.Equal(3f, p.scale.Y, 3);

        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * QuaternionExt.Deg2Rad);
        p = RenderMath.Project2D(go.transform);
        Assert.Equal(0f, p.angle, 2);
        Assert.Equal(-2f, p.scale.X, 3);
        // Tilting about x shortens the height instead: 3 * 0.5 = 1.5.
        Assert.Equal(1.5f, p.scale.Y, 3);
    }
}
