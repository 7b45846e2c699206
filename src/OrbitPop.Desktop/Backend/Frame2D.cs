using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Desktop.Backend;

/// <summary>An affine map from some local 2D space into view pixels: origin plus x and y axes.</summary>
public readonly record struct Frame2D(Vector2 origin, Vector2 axisX, Vector2 axisY)
{
    public Vector2 Map(Vector2 p) => origin + p.X * axisX + p.Y * axisY;

    public Vector2 Map(float x, float y) => origin + x * axisX + y * axisY;

    /// <summary>View pixels per local unit along y (font and outline sizes).</summary>
    public float ScaleY => axisY.Length();

    /// <summary>
    /// A world object seen by a camera: local units are world units before the object's scale,
    /// rotated by its angle (degrees) about its position.
    /// </summary>
    public static Frame2D FromWorld(in WorldView view, Vector2 position, float angleDegrees, Vector2 scale)
    {
        float rad = angleDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float k = view.pixelsPerUnit;
        return new Frame2D(view.ToView(position), view.Turn(new Vector2(c, s)) * (scale.X * k), view.Turn(new Vector2(-s, c)) * (scale.Y * k));
    }

    /// <summary>
    /// The draw rect of a UI element from its four screen corners (bottom-left, top-left, top-right,
    /// bottom-right): local points are in the rect's own units.
    /// </summary>
    public static bool FromCorners(ReadOnlySpan<Vector2> corners, Rect rect, out Frame2D frame)
    {
        frame = default;
        if (rect.width == 0f || rect.height == 0f) return false;
        var ax = (corners[3] - corners[0]) / rect.width;
        var ay = (corners[1] - corners[0]) / rect.height;
        frame = new Frame2D(corners[0] - rect.x * ax - rect.y * ay, ax, ay);
        return true;
    }
}

/// <summary>
/// How the main camera maps world units to view pixels this frame. A camera turned about z turns
/// the world the other way on screen; (cos, sin) are of that opposite turn.
/// </summary>
public readonly record struct WorldView(Vector2 cameraPosition, float pixelsPerUnit, Vector2 viewCentre, float cos = 1f, float sin = 0f)
{
    public Vector2 Turn(Vector2 v) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    public Vector2 ToView(Vector2 world) => Turn(world - cameraPosition) * pixelsPerUnit + viewCentre;

    public static WorldView Of(Camera camera, int viewWidth, int viewHeight)
    {
        var p = camera.transform.position;
        float rad = -camera.transform.eulerZ * (MathF.PI / 180f);
        return new WorldView(new Vector2(p.X, p.Y), viewHeight / (2f * camera.orthographicSize), new Vector2(viewWidth * 0.5f, viewHeight * 0.5f),
            MathF.Cos(rad), MathF.Sin(rad));
    }
}
