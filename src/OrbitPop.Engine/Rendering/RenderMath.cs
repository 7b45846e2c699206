using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>A transform as the 2D backend draws it: position, angle about z and a 2D scale.</summary>
public readonly record struct Projected2D(Vector2 position, float angle, Vector2 scale, float z)
{
    /// <summary>A local point (already scaled by nothing) to world 2D: scale, rotate, translate.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        float rad = angle * QuaternionExt.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float x = local.X * scale.X, y = local.Y * scale.Y;
        return new Vector2(position.X + x * c - y * s, position.Y + x * s + y * c);
    }
}

/// <summary>Math the backend needs but should not have to work out itself.</summary>
public static class RenderMath
{
    /// <summary>
    /// Flattens a world transform for a 2D draw. A spin about x or y shows as a squash: the x scale
    /// shrinks by |cos| of the y-spin, the y scale by |cos| of the x-tilt, and the angle stays the
    /// in-plane angle (so a spinning bubble never flips upside down). Negative scales (flips) keep
    /// their sign.
    /// </summary>
    public static Projected2D Project2D(Transform t)
    {
        var p = t.position;
        var q = t.rotation;
        var s = t.lossyScale;
        // Columns of the rotation's upper 2x2 block: where the sprite's x and y axes land on screen.
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        float lx = MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y);
        float ly = MathF.Sqrt(ay.X * ay.X + ay.Y * ay.Y);
        // Take the angle from whichever axis is least foreshortened (the other may be edge-on);
        // on a tie the y axis, so a half turn about y shows unflipped rather than upside down.
        float angle = lx > ly + 1e-4f
            ? MathF.Atan2(ax.Y, ax.X) * QuaternionExt.Rad2Deg
            : MathF.Atan2(ay.Y, ay.X) * QuaternionExt.Rad2Deg - 90f;
        return new Projected2D(new Vector2(p.X, p.Y), NormalizeDegrees(angle), new Vector2(s.X * lx, s.Y * ly), p.Z);
    }

    /// <summary>
    /// A sprite's projection for a camera: its transform's, except that an upright sprite takes the
    /// camera's turn, so it shows unturned on screen.
    /// </summary>
    public static Projected2D ProjectSprite(SpriteRenderer sprite, float cameraAngleDegrees)
    {
        var proj = Project2D(sprite.transform);
        return sprite.keepUpright ? proj with { angle = NormalizeDegrees(cameraAngleDegrees) } : proj;
    }

    /// <summary>The angle, in degrees 0..360, a sprite is drawn at on the camera's screen.</summary>
    public static float ScreenAngle(SpriteRenderer sprite, Camera camera)
    {
        float cameraAngle = camera.transform.eulerZ;
        return NormalizeDegrees(ProjectSprite(sprite, cameraAngle).angle - cameraAngle);
    }

    private static float NormalizeDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Axis-aligned bounds of a local rect (min corner, size) drawn with a projection.</summary>
    public static Rect QuadBounds(Projected2D proj, Vector2 localMin, Vector2 localSize)
    {
        var a = proj.TransformPoint(localMin);
        var b = proj.TransformPoint(localMin + new Vector2(localSize.X, 0));
        var c = proj.TransformPoint(localMin + localSize);
        var d = proj.TransformPoint(localMin + new Vector2(0, localSize.Y));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
