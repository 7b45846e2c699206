/*
 * Places one button on a world-space canvas and follows it through the main camera: first its
 * corners in world units, then a tap at the matching screen pixel, then the canvas's entry in the
 * list of world draws.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void AButtonOnAWorldCanvasIsPlacedAndTappedThroughTheCamera()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f; // 100 px per world unit on a 1920 px tall view

        var canvas = UIKit.Canvas("map");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.gameObject.AddComponent<RectTransform>().sizeDelta = new Vector2(1000, 1000);
        canvas.transform.position = new Vector3(2, 1, 0);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1f); // 100 canvas units per world unit
        var level = UIKit.Button(canvas, "level 7", new Vector2(100, 0), new Vector2(100, 100));
        var clicks = UIKit.CountClicks(level);

        Span<Vector3> w = stackalloc Vector3[4];
        // The button's centre lies 100 canvas units, so 1 world unit, right of the canvas at (2,
        // 1), and its 100-unit side spans 1 world unit. That puts the corners half a unit either
        // side of (3, 1).
        level.rectTransform.GetWorldCorners(w);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0f), w[0]);
        Assert.Equal(new Vector3(3.5f, 1.5f, 0f), w[2]);

        var screen = new Vector2(540 + 300, 960 + 100); // world (3, 1)
        Assert.True(level.rectTransform.Contains(screen));
        host.Tap(screen);
        Assert.Equal(1, clicks.Value);

        var items = new List<WorldDrawItem>();
        RenderRegistry.Current.CollectWorld(items);
        Assert.Contains(items, i => i.kind == RenderKind.WorldCanvas && i.component == canvas);
    }
}
