using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace OrbitPop.Engine;

/// <summary>A circle collider; its world radius is <see cref="radius"/> × |lossy scale x|.</summary>
public sealed class CircleCollider2D : Collider2D
{
    // Aether rejects degenerate circles; a zero-size collider still needs a shape.
    private const float MinRadius = 1e-4f;

    private float _radius = 0.5f;

    /// <summary>Radius in this object's local units.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be zero or more");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in world units with the current scale.</summary>
    public float worldRadius => Math.Max(MinRadius, _radius * MathF.Abs(transform.lossyScale.X));

    public override bool OverlapPoint(Vector2 point)
    {
        float r = worldRadius;
        return Vector2.DistanceSquared(point, worldCenter) <= r * r;
    }

    internal override Shape CreateShape(AVec localCenter, float scale)
        => new CircleShape(Math.Max(MinRadius, _radius * scale), density) { Position = localCenter };

    internal override void UpdateShape(AVec localCenter, float scale)
    {
        var s = (CircleShape)Fixture!.Shape;
        float r = Math.Max(MinRadius, _radius * scale);
        if (s.Radius != r) s.Radius = r;
        s.Position = localCenter;
    }
}
