using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>Finds the grid bubble straight ahead of the shooter (the flower's target).</summary>
public sealed class BubbleInFrontOfShooter : Behaviour
{
    public const string RayCastingMessage = "Flower is ray-casting for a bubble to pop!";
    public const float CastRadius = 0.8f;     // world units
    public const float CastDistance = 100f;   // world units

    public static BubbleInFrontOfShooter? instance;

    /// <summary>No bubble is left in the centre area: the level is about to complete. The level end sets it.</summary>
    public static Func<bool>? IsLevelGoingToComplete;

    public Transform? shooterTransform;

    /// <summary>Where the last cast hit (for a debug marker).</summary>
    public Vector2 LastHitPoint { get; private set; }

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = this;
        shooterTransform ??= transform;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Bubble? GetBubble() => RaySearchBubble(0f);

    public Bubble? RaySearchBubble(float rightAmount)
    {
        if (IsLevelGoingToComplete?.Invoke() ?? false) return null;
        Log.Info(RayCastingMessage);
        var t = shooterTransform ?? transform;
        var p = t.position;
        var dir = t.TransformDirection(Vector3.UnitY + rightAmount * Vector3.UnitX);
        int mask = LayerMask.GetMask(Layers.SleeperInGridName, Layers.BubbleInGridOrShotName);
        var hit = Physics2D.CircleCast(new Vector2(p.X, p.Y), CastRadius, new Vector2(dir.X, dir.Y), CastDistance, mask);
        if (!hit) return null;
        LastHitPoint = hit.point;
        var go = hit.collider!.gameObject;
        if (go.layer == Layers.SleeperInGrid) return go.GetComponent<Sleeper>()?.ActiveBubble;
        if (go.layer == Layers.BubbleInGridOrShot) return go.GetComponent<Bubble>();
        return null;
    }
}
