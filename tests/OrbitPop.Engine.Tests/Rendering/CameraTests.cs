/*
 * Checks the orthographic camera's mapping between screen pixels, viewport fractions and world
 * units, and how Camera.main picks a camera. Every test opens a HeadlessHost first, since it
 * supplies the screen size and the scene the camera lives in. Most mappings are run there and
 * back, and fixed points worked out by hand guard against two errors that cancel out.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default tag makes the camera a candidate for Camera.main; pass another tag to test the
    /// fallback.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void ScreenAndWorldRoundTripAndViewSpansTwiceTheSize(int w, int h)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var cam = MakeCamera(new Vector3(3f, -2f, -10f), 6f);

        foreach (var screen in new[] { new Vector3(0, 0, 10), new Vector3(w, h, 10), new Vector3(w * 0.3f, h * 0.8f, 10) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            Assert.Equal(0f, world.Z, 3); // 10 in front of a camera at z = -10
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
            Assert.Equal(screen.Z, back.Z, 3);
        }

        var bottomLeft = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        var topRight = cam.ScreenToWorldPoint(new Vector3(w, h, 0));
        // orthographicSize is half the view's height, so size 6 spans 12 units vertically; the
        // width follows from the aspect ratio, and the midpoint is the camera's own position.
        Assert.Equal(12f, topRight.Y - bottomLeft.Y, 3);
        Assert.Equal(12f * w / h, topRight.X - bottomLeft.X, 3);
        Assert.Equal(3f, (topRight.X + bottomLeft.X) / 2, 3);
        Assert.Equal(-2f, (topRight.Y + bottomLeft.Y) / 2, 3);
    }

    [Fact]
    public void TurnedCameraShowsTheWorldTurnedBackAndItsBoxGrows()
    {
        using var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var cam = MakeCamera(new Vector3(1f, 2f, -10f), 8f);
        cam.transform.eulerZ = 90f;
        // The camera's up is world -x: a point left of the camera shows above the view's centre.
        var above = cam.WorldToScreenPoint(new Vector3(-3f, 2f, 0f));
        Assert.Equal(540f, above.X, 2);
        // The point lies 4 units from the centre and the view shows 16 units over 1920 pixels, so
        // it lands 4 * 120 = 480 pixels up, at 1440.
        Assert.Equal(960f + 4f * 1920f / 16f, above.Y, 2);
        var world = cam.ScreenToWorldPoint(new Vector3(200f, 1500f, 10f));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(200f, back.X, 2);
        Assert.Equal(1500f, back.Y, 2);
        // Turned a quarter, the view's box swaps width and height.
        var box = cam.worldRect;
        Assert.Equal(16f, box.width, 3);
        Assert.Equal(16f * 1080f / 1920f, box.height, 3);
    }

    [Fact]
    public void ViewportMappingDoesNotDependOnThePixelSizeOfTheView()
    {
        // Each call has its own host, disposed on return, so only the mapped point outlives it.
        Vector3 Map(int w, int h, Vector3 viewport)
        {
            using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
            return MakeCamera(new Vector3(1f, 1f, -10f), 5f).ViewportToWorldPoint(viewport);
        }

        var vp = new Vector3(0.25f, 0.9f, 0f);
        var big = Map(1080, 1920, vp);
        var small = Map(270, 480, vp);
        Assert.Equal(big.X, small.X, 4);
        Assert.Equal(big.Y, small.Y, 4);

        using var h2 = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1f, 1f, -10f), 5f);
        // The way back works only because this camera has the same position and size as the one
        // inside Map.
        var v = cam.WorldToViewportPoint(big);
        Assert.Equal(0.25f, v.X, 4);
        Assert.Equal(0.9f, v.Y, 4);
    }

    [Fact]
    public void MainPrefersTheTaggedEnabledCameraThenTheFirstOne()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, 5f, tag: "Untagged");
        Assert.Same(first, Camera.main);
        // Created second on purpose: the tag has to win over creation order.
        var tagged = MakeCamera(Vector3.Zero, 5f);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
