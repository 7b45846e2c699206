using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Layout of a UI element inside its parent rect (the nearest ancestor RectTransform, or the
/// canvas root). Lives next to the object's Transform: the Transform's local scale and rotation
/// still apply about the pivot (pop-up scale animations), and its local position adds to
/// <see cref="anchoredPosition"/> (normally zero). Units are canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>Fills the parent rect exactly (a dimming background, a full-screen panel).</summary>
    public RectTransform StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors both corners to one point of the parent (size stays fixed).</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The rect in this element's own space (origin at the pivot), canvas units.</summary>
    public Rect rect
    {
        get
        {
            var parent = UIFrame.ParentRect(transform);
            return ComputeRect(parent, out _);
        }
    }

    /// <summary>The root canvas this element belongs to, or null.</summary>
    public Canvas? canvas => UIFrame.RootCanvas(transform);

    internal Rect ComputeRect(Rect parent, out Vector2 pivotInParent)
    {
        var aMin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var size = aMax - aMin + sizeDelta;
        pivotInParent = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Corners bottom-left, top-left, top-right, bottom-right in world space: screen pixels for a
    /// screen canvas (z = 0), world units for a world canvas.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners) => UIFrame.GetWorldCorners(transform, null, corners);

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right in screen pixels. False outside a canvas.</summary>
    public bool GetScreenCorners(Span<Vector2> corners) => UIFrame.GetScreenCorners(transform, null, corners);

    /// <summary>Screen-pixel bounds (rotation and scale included); zero size outside a canvas.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!GetScreenCorners(c)) return default;
        return UIFrame.Bounds(c);
    }

    /// <summary>Whether a screen point lies inside this rect as drawn (rotation and scale included).</summary>
    public bool Contains(Vector2 screenPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        return GetScreenCorners(c) && UIFrame.QuadContains(c, screenPoint);
    }

    /// <summary>A screen point in this element's own space (origin at the pivot).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local) => UIFrame.TryScreenToLocal(transform, screenPoint, out local);
}

/// <summary>
/// The chain of UI frames from an element up to its root canvas. Each node maps its own space
/// (origin at its pivot) into its parent's; objects without a RectTransform share their parent's
/// rect and add only their Transform's local position, rotation and scale.
/// </summary>
internal static class UIFrame
{
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var n = t; n != null; n = n.parent)
        {
            var c = n.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    public static Rect ParentRect(Transform t)
    {
        var parent = t.parent;
        if (parent == null) return default;
        return TryGetFrame(parent, out _, out var r, out _) ? r : default;
    }

    /// <summary>Own rect and local-to-canvas matrix of a node; false when it is not under a canvas.</summary>
    public static bool TryGetFrame(Transform t, out Canvas canvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        var root = RootCanvas(t);
        if (root == null) { canvas = null!; rect = default; toCanvas = Matrix3x2.Identity; return false; }
        canvas = root;
        Frame(t, root.transform, root, out rect, out toCanvas);
        return true;
    }

    private static void Frame(Transform t, Transform canvasT, Canvas canvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        if (ReferenceEquals(t, canvasT))
        {
            rect = canvas.rootRect;
            toCanvas = Matrix3x2.Identity;
            return;
        }
        Frame(t.parent!, canvasT, canvas, out var parentRect, out var parentToCanvas);
        ChildFrame(t, t.gameObject.GetComponent<RectTransform>(), parentRect, parentToCanvas, out rect, out toCanvas);
    }

    /// <summary>A node's frame from its parent's, <paramref name="rt"/> being the node's RectTransform (or null).</summary>
    public static void ChildFrame(Transform t, RectTransform? rt, in Rect parentRect, in Matrix3x2 parentToCanvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        var lp = t.localPosition;
        var offset = new Vector2(lp.X, lp.Y);
        if (rt == null) rect = parentRect;
        else
        {
            rect = rt.ComputeRect(parentRect, out var pivotInParent);
            offset += pivotInParent;
        }
        toCanvas = LocalMatrix(t, offset) * parentToCanvas;
    }

    /// <summary>Scale, then the rotation seen from the front (a tilt shows as a squash), then move.</summary>
    private static Matrix3x2 LocalMatrix(Transform t, Vector2 offset)
    {
        var q = t.localRotation;
        var s = t.localScale;
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        return new Matrix3x2(s.X * ax.X, s.X * ax.Y, s.Y * ay.X, s.Y * ay.Y, offset.X, offset.Y);
    }

    /// <summary>Corners of the node's rect (or a rect in its space) in world space: screen pixels for a screen canvas.</summary>
    public static bool GetWorldCorners(Transform t, Rect? localRect, Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for 4 corners", nameof(corners));
        if (!TryGetFrame(t, out var canvas, out var r, out var m))
        {
            var p = t.position;
            for (int i = 0; i < 4; i++) corners[i] = p;
            return false;
        }
        if (localRect is { } lr) r = lr;
        corners[0] = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
        corners[1] = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
        corners[2] = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
        corners[3] = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
        return true;
    }

    /// <summary>Corners of the node's rect (optionally a sub-rect in its space) in screen pixels.</summary>
    public static bool GetScreenCorners(Transform t, Rect? localRect, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for 4 corners", nameof(corners));
        if (!TryGetFrame(t, out var canvas, out var r, out var m))
        {
            corners[..4].Clear();
            return false;
        }
        if (localRect is { } lr) r = lr;
        ScreenCorners(canvas, r, m, corners);
        return true;
    }

    private static void ScreenCorners(Canvas canvas, in Rect r, in Matrix3x2 m, Span<Vector2> corners)
    {
        corners[0] = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
        corners[1] = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
        corners[2] = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
        corners[3] = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
    }

    /// <summary>What <see cref="RectTransform.Contains"/> answers for a node whose frame is already known.</summary>
    public static bool FrameContains(Canvas canvas, in Rect r, in Matrix3x2 m, Vector2 screenPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenCorners(canvas, r, m, c);
        return QuadContains(c, screenPoint);
    }

    public static bool TryScreenToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetFrame(t, out var canvas, out _, out var m)) return false;
        if (!canvas.TryScreenToCanvas(screen, out var cp)) return false;
        if (!Matrix3x2.Invert(m, out var inv)) return false; // scaled to nothing
        local = Vector2.Transform(cp, inv);
        return true;
    }

    /// <summary>Matrix from one node's space into another's under the same canvas.</summary>
    public static bool TryGetRelativeMatrix(Transform from, Transform to, out Matrix3x2 m)
    {
        m = Matrix3x2.Identity;
        if (!TryGetFrame(from, out var c1, out _, out var a) || !TryGetFrame(to, out var c2, out _, out var b)) return false;
        if (!ReferenceEquals(c1, c2) || !Matrix3x2.Invert(b, out var binv)) return false;
        m = a * binv;
        return true;
    }

    public static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Point in a convex quad (either winding), edges included.</summary>
    public static bool QuadContains(ReadOnlySpan<Vector2> c, Vector2 p)
    {
        bool anyPos = false, anyNeg = false;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 1e-4f) anyPos = true;
            else if (cross < -1e-4f) anyNeg = true;
            if (anyPos && anyNeg) return false;
        }
        // A quad scaled to nothing contains nothing.
        return anyPos || anyNeg;
    }
}
