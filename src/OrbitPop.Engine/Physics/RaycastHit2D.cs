using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>Result of a ray or circle cast; converts to true when something was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, Vector2 centroid, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.centroid = centroid;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }
    /// <summary>Point on the hit collider's surface.</summary>
    public Vector2 point { get; }
    /// <summary>Surface normal of the hit collider at <see cref="point"/> (towards the caster).</summary>
    public Vector2 normal { get; }
    /// <summary>Where the cast shape's centre is when it touches.</summary>
    public Vector2 centroid { get; }
    /// <summary>Distance travelled along the direction (world units).</summary>
    public float distance { get; }
    /// <summary><see cref="distance"/> as a fraction of the cast's distance.</summary>
    public float fraction { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
