using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

/// <summary>Small builders for UI test scenes. Default screen 1080 x 1920: one canvas unit per pixel, origin at the centre.</summary>
internal static class UIKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An element anchored at its parent's centre, at a canvas offset, with a size.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, position, size).gameObject.AddComponent<Image>();

    public static Button Button(Component parent, string name, Vector2 position, Vector2? size = null)
    {
        var img = Image(parent, name, position, size ?? new Vector2(200, 100));
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>Screen pixel of a point given in canvas units from the centre (scale 1 at the default screen).</summary>
    public static Vector2 Screen(Vector2 canvas) => canvas + new Vector2(540, 960);

    public static Vector2 Screen(float x, float y) => Screen(new Vector2(x, y));

    /// <summary>Counts clicks into a box so a test can read it later.</summary>
    public static StrongBox<int> CountClicks(Button b)
    {
        var box = new StrongBox<int>();
        b.onClick.AddListener(() => box.Value++);
        return box;
    }

    /// <summary>Finger down, moves (one per frame), up at the last point.</summary>
    public static void Gesture(HeadlessHost host, params Vector2[] path)
    {
        host.TouchDown(0, path[0]).Step();
        for (int i = 1; i < path.Length; i++) host.TouchMove(0, path[i]).Step();
        host.TouchUp(0, path[^1]).Step();
    }
}

internal sealed class StrongBox<T> { public T Value = default!; }
