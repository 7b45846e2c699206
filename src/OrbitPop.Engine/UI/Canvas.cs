using System.Numerics;

namespace OrbitPop.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>How a screen canvas's reference resolution is scaled to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Scale = min(screen / reference) per axis: the whole reference area stays visible.</summary>
    Fit,
    /// <summary>Blend (logarithmically) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree. A screen canvas covers the game view: it is screen size divided by
/// <see cref="scaleFactor"/> canvas units, so at the reference aspect it is exactly the reference
/// resolution, and a full-stretch child covers the whole view at any aspect. A world canvas is a
/// rect of its own size (its RectTransform's sizeDelta, else the reference resolution) placed by
/// its transform, one canvas unit per world unit before scale. Canvases nested in another canvas
/// are part of their root canvas.
/// </summary>
public sealed class Canvas : Behaviour, IRenderListItem
{
    int IRenderListItem.RenderListIndex { get; set; } = -1;
    int IRenderListItem.RenderSequence { get; set; }

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher canvases draw over, and take input before, lower ones.</summary>
    public int sortingOrder;

    /// <summary>World canvases only: the sorting layer among the world's renderers.</summary>
    public int sortingLayer;

    /// <summary>Canvas units the layout is designed for (portrait).</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Fit;

    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches width, 1 height.</summary>
    public float matchWidthOrHeight;

    /// <summary>World canvases: the camera that maps them to the screen; null uses <see cref="Camera.main"/>.</summary>
    public Camera? worldCamera;

    /// <summary>Screen pixels per canvas unit (1 for world canvases, whose transform scales them).</summary>
    public float scaleFactor => renderMode == RenderMode.WorldSpace ? 1f : ComputeScaleFactor(Screen.width, Screen.height);

    /// <summary>The scale a screen canvas gets on a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
        float sx = MathF.Max(1f, screenWidth) / rw, sy = MathF.Max(1f, screenHeight) / rh;
        if (screenMatchMode == ScreenMatchMode.Fit) return MathF.Min(sx, sy);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), m));
    }

    /// <summary>Canvas units covered by the root rect.</summary>
    public Vector2 size
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace)
            {
                var rt = GetComponent<RectTransform>();
                return rt != null ? rt.sizeDelta : referenceResolution;
            }
            float s = scaleFactor;
            return new Vector2(MathF.Max(1, Screen.width) / s, MathF.Max(1, Screen.height) / s);
        }
    }

    /// <summary>The root rect in the canvas's own space (origin at its centre).</summary>
    public Rect rootRect
    {
        get
        {
            var s = size;
            return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
        }
    }

    /// <summary>True unless an ancestor also has a canvas (then this one is part of that one).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The camera a world canvas is seen through.</summary>
    public Camera? effectiveCamera => worldCamera != null && worldCamera.isActiveAndEnabled ? worldCamera : Camera.main;

    /// <summary>Canvas space to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            float s = scaleFactor;
            return new Vector2(p.X * s + Screen.width * 0.5f, p.Y * s + Screen.height * 0.5f);
        }
        var world = transform.TransformPoint(new Vector3(p, 0f));
        var cam = effectiveCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var sp = cam.WorldToScreenPoint(world);
        return new Vector2(sp.X, sp.Y);
    }

    /// <summary>Canvas space to world space (screen pixels for a screen canvas, as the backend draws it).</summary>
    public Vector3 CanvasToWorld(Vector2 p) =>
        renderMode == RenderMode.ScreenSpaceOverlay ? new Vector3(CanvasToScreen(p), 0f) : transform.TransformPoint(new Vector3(p, 0f));

    /// <summary>Screen pixels to canvas space; false when it cannot be mapped (no camera for a world canvas).</summary>
    public bool TryScreenToCanvas(Vector2 screen, out Vector2 canvasPoint)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            float s = scaleFactor;
            canvasPoint = new Vector2((screen.X - Screen.width * 0.5f) / s, (screen.Y - Screen.height * 0.5f) / s);
            return true;
        }
        var cam = effectiveCamera;
        if (cam == null) { canvasPoint = default; return false; }
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        world.Z = transform.position.Z;
        var local = transform.InverseTransformPoint(world);
        canvasPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with this canvas's graphics in drawing order (parents before
    /// children, earlier siblings first), each with its final colour and clip rect.
    /// </summary>
    public void CollectDrawItems(List<UIDrawItem> into)
    {
        into.Clear();
        var noClip = new Rect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        Collect(transform, into, 1f, noClip, false);
    }

    private static void Collect(Transform t, List<UIDrawItem> into, float alpha, Rect clip, bool clipped)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0f) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.isActiveAndEnabled)
        {
            var c = g.GetDrawColor(alpha);
            if (c.a > 0f) into.Add(new UIDrawItem(g, c, clipped, clip));
        }
        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && mask.isActiveAndEnabled && go.GetComponent<RectTransform>() is { } mrt)
        {
            var r = mrt.GetScreenRect();
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into, alpha, clip, clipped);
    }

    protected internal override void OnEnable()
    {
        var reg = RenderRegistry.Current;
        reg.Stamp(this);
        reg.Canvases.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.Canvases.Remove(this);
}

/// <summary>One UI graphic to draw: its final colour (state tint and group alpha applied) and clip.</summary>
public readonly struct UIDrawItem
{
    public readonly Graphic graphic;
    public readonly Color color;
    /// <summary>Whether <see cref="clipRect"/> (screen pixels) limits the drawing.</summary>
    public readonly bool clipped;
    public readonly Rect clipRect;

    internal UIDrawItem(Graphic graphic, Color color, bool clipped, Rect clipRect)
    {
        this.graphic = graphic;
        this.color = color;
        this.clipped = clipped;
        this.clipRect = clipRect;
    }

    public Image? AsImage => graphic as Image;
    public Label? AsLabel => graphic as Label;
}
