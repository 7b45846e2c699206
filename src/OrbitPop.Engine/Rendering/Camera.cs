using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// An orthographic 2D camera looking along +z. It sees the game view (Screen.width x Screen.height
/// pixels, origin bottom-left); the backend letterboxes that view into the window, so every
/// mapping here is in view pixels and does not depend on the window size. The camera's z-rotation
/// is not applied: the game's cameras only move.
/// </summary>
public sealed class Camera : Behaviour, IRenderListItem
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    int IRenderListItem.RenderListIndex { get; set; } = -1;
    int IRenderListItem.RenderSequence { get; set; }

    /// <summary>Always true; kept for code that sets it.</summary>
    public bool orthographic
    {
        get => true;
        set { if (!value) Log.Warning("Perspective cameras are not supported; the camera stays orthographic"); }
    }

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 1e-4f ? value : 1e-4f;
    }

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>
    /// A seamless picture tiled over the whole view behind the world, fixed to the screen: it
    /// neither scrolls, zooms nor turns with the camera. The backend also tiles it over the bars
    /// beside a letterboxed view. Null for none.
    /// </summary>
    public Sprite? backdrop;

    /// <summary>Multiplies <see cref="backdrop"/>'s pixels (straight alpha), over <see cref="backgroundColor"/>.</summary>
    public Color backdropTint = Color.white;

    /// <summary>One backdrop tile's side as a fraction of the view's height.</summary>
    public float backdropTileHeight = 0.25f;

    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;

    /// <summary>Whether the backend clears to <see cref="backgroundColor"/> before this camera draws.</summary>
    public bool clearBackground = true;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var cams = RenderRegistry.Current.Cameras;
            Camera? tagged = null, any = null;
            foreach (var c in cams)
            {
                int seq = ((IRenderListItem)c).RenderSequence;
                if (any == null || seq < ((IRenderListItem)any).RenderSequence) any = c;
                if (c.CompareTag(MainCameraTag) && (tagged == null || seq < ((IRenderListItem)tagged).RenderSequence)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);

    /// <summary>View width over height.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World units per view pixel.</summary>
    public float unitsPerPixel => 2f * _orthographicSize / pixelHeight;

    /// <summary>Half the view width in world units.</summary>
    public float orthographicWidth => _orthographicSize * aspect;

    /// <summary>The visible world rectangle (xMin, yMin, width, height).</summary>
    public Rect worldRect
    {
        get
        {
            // The world box the (possibly turned) view covers.
            var p = transform.position;
            float hw = orthographicWidth, hh = _orthographicSize;
            var (c, s) = Turn();
            float ex = MathF.Abs(c) * hw + MathF.Abs(s) * hh, ey = MathF.Abs(s) * hw + MathF.Abs(c) * hh;
            return new Rect(p.X - ex, p.Y - ey, 2f * ex, 2f * ey);
        }
    }

    /// <summary>Cosine and sine of the camera's turn about z; a turned camera shows the world turned back.</summary>
    private (float c, float s) Turn()
    {
        float z = transform.eulerZ;
        if (z == 0f) return (1f, 0f);
        float rad = z * (MathF.PI / 180f);
        return (MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>View pixels to world; z of the result is the camera's z plus the input z (distance).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float upp = unitsPerPixel;
        float dx = (screen.X - pixelWidth * 0.5f) * upp, dy = (screen.Y - pixelHeight * 0.5f) * upp;
        var (c, s) = Turn();
        return new Vector3(p.X + dx * c - dy * s, p.Y + dx * s + dy * c, p.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>World to view pixels; z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float ppu = pixelHeight / (2f * _orthographicSize);
        float dx = world.X - p.X, dy = world.Y - p.Y;
        var (c, s) = Turn();
        // Inverse turn: rotate by the camera's angle backwards.
        return new Vector3(
            (dx * c + dy * s) * ppu + pixelWidth * 0.5f,
            (-dx * s + dy * c) * ppu + pixelHeight * 0.5f,
            world.Z - p.Z);
    }

    /// <summary>Viewport (0..1 across the view) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    protected internal override void OnEnable()
    {
        var reg = RenderRegistry.Current;
        reg.Stamp(this);
        reg.Cameras.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);
}
