using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>Static access to the current run's physics world, as game code expects it.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = AllLayers;

    private static PhysicsWorld2D W => Runtime.Current.Physics;

    /// <summary>World units/s²; default (0, -9.81).</summary>
    public static Vector2 gravity { get => W.gravity; set => W.gravity = value; }

    public static bool autoSyncTransforms { get => W.autoSyncTransforms; set => W.autoSyncTransforms = value; }

    /// <summary>Names a layer (index 0 is "Default"), for scene builders.</summary>
    public static void SetLayerName(int layer, string name) => W.SetLayerName(layer, name);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => W.GetLayerCollisionMask(layer);

    /// <summary>Brings bodies and colliders in line with transforms moved by game code since the last step.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapCircleAll(point, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Non-allocating form: appends to <paramref name="results"/> and returns the count added.</summary>
    public static int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => W.OverlapCircleAll(point, radius, results, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) => W.OverlapCircle(point, radius, layerMask);
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => W.OverlapPoint(point, layerMask);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => W.CircleCast(origin, radius, direction, distance, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => W.Raycast(origin, direction, distance, layerMask);
}
