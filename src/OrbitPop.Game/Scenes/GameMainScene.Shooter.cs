using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play scene's shooter: a pivot on the cluster's centre that the orbit turns, the shooter
/// under it pointing at the centre, the holder of the two queued bubbles with their slots, and the
/// guide line.
/// </summary>
public static class GameMainShooterWiring
{
    // ---- tuning, all in one place ----

    // Shot and orbit. The path speed (about 3.5 world units per second along the orbit) is what
    // the player times a release against; every later radius keeps it.
    public const float ShootSpeed = 20f;                 // world units/s: crosses a 10-unit orbit in half a second
    public const float InitialOrbitRadius = 8f;          // world units: the radius the path speed below is given at
    public const float AnglesPerSecond = 25f;            // degrees/s at the initial radius (3.49 world units/s)
    public const float MinPositionFromCenter = 6f;       // world units: smallest orbit
    public const float DistanceToClear = 3.5f;           // world units from the furthest bubble's centre to the orbit

    // Queue: the firing slot lies towards the centre, the next slot behind it; the swap's half
    // turn of the holder trades them.
    public const float SlotOffset = 0.7f;                // world units from the shooter's centre

    // Guide line.
    public const int GuideLineSortingOrder = -3;         // over the background, under lines and bubbles
    public const float GuideLineTextureScale = 1f;       // dots per world unit of line
    public const float GuideLineHaloWidth = 0.6f;        // world units: the light band behind the dots

    // Demonstration mode.
    public const float AutoShootDelaySeconds = 1.2f;
    public const int AutoShootMaxBubbleCount = 30;

    /// <summary>What <see cref="Add"/> made.</summary>
    // The ghost of the landing place, off unless the player turned it on.
    private static void AddLandingPreview(GameObject lineObject, RevolvingShooter shooter)
    {
        LandingPreview.Enabled = OrbitPop.Game.Progress.GameSettings.LandingPreview;
        var ghostObject = new GameObject("Landing Preview Ghost");
        ghostObject.transform.localScale = new Vector3(2f * OrbitPop.Game.Core.Parameters.BubbleRadius, 2f * OrbitPop.Game.Core.Parameters.BubbleRadius, 1f);
        var ghost = ghostObject.AddComponent<SpriteRenderer>();
        ghost.sortingOrder = LandingPreview.GhostSortingOrder;
        ghost.keepUpright = true;
        ghost.enabled = false;
        var preview = lineObject.AddComponent<LandingPreview>();
        preview.shooter = shooter;
        preview.ghost = ghost;
        preview.spriteOf = kind => OrbitPop.Game.Content.GameSprites.Get(BubblePrefabs.SpriteNameOf(kind));
    }

    public sealed record Rig(GameObject Pivot, RevolvingShooter Shooter, ShooterBubbleAnimationsHandler Animations, GuideLine GuideLine);

    /// <summary>
    /// Adds the shooter. Call after the bubble manager, the level initializer and the pool are made,
    /// so the shooter's first frame comes after the cluster is built.
    /// </summary>
    public static Rig Add(BubbleManager? manager = null, Transform? center = null, bool autoShoot = false)
    {
        GameSprites.EnsureLoaded();
        manager ??= BubbleManager.Instance;
        center ??= GameObject.Find(StickyStaticBubble.ObjectName)?.transform;
        var centerPosition = center?.position ?? Vector3.Zero;

        var pivot = new GameObject("Shooter Pivot");
        pivot.transform.position = new Vector3(centerPosition.X, centerPosition.Y, 0f);

        // Built inactive so every field is in place before the components wake.
        var shooterObject = new GameObject("Shooter");
        shooterObject.SetActive(false);
        shooterObject.transform.SetParent(pivot.transform, false);
        shooterObject.transform.localPosition = new Vector3(0f, -InitialOrbitRadius, 0f);

        var holder = new GameObject("Shooter Queue");
        holder.transform.SetParent(shooterObject.transform, false);
        var firingSlot = new GameObject("Firing Slot");
        firingSlot.transform.SetParent(holder.transform, false);
        firingSlot.transform.localPosition = new Vector3(0f, SlotOffset, 0f);
        var nextSlot = new GameObject("Next Slot");
        nextSlot.transform.SetParent(holder.transform, false);
        nextSlot.transform.localPosition = new Vector3(0f, -SlotOffset, 0f);

        var shooter = shooterObject.AddComponent<RevolvingShooter>();
        shooter.BubbleManager = manager;
        shooter.BubblesParent = manager?.transform;
        shooter.ShootSpeed = ShootSpeed;
        shooter.target = firingSlot.transform;
        shooter.start = nextSlot.transform;
        shooter.parent = holder.transform;
        shooter.AnglesPerSecond = AnglesPerSecond;
        shooter.MinPositionFromCenter = MinPositionFromCenter;
        shooter.DistanceToClear = DistanceToClear;
        shooter.AutoShoot = autoShoot;
        shooter.AutoShootDelaySeconds = AutoShootDelaySeconds;
        shooter.AutoShootMaxBubbleCount = AutoShootMaxBubbleCount;
        shooterObject.AddComponent<BubbleInFrontOfShooter>().shooterTransform = shooterObject.transform;

        var animations = holder.AddComponent<ShooterBubbleAnimationsHandler>();
        animations._shooter = shooter;
        animations.targetRotationTransform = shooterObject.transform;

        // The line starts at the firing slot and points where the shot flies.
        var lineObject = new GameObject("Guide Line");
        lineObject.transform.SetParent(shooterObject.transform, false);
        lineObject.transform.localPosition = new Vector3(0f, SlotOffset, 0f);
        var lr = lineObject.AddComponent<LineRenderer>();
        lr.useWorldSpace = true;
        lr.positionCount = 2;
        lr.sortingOrder = GuideLineSortingOrder;
        lr.material = new Material(name: "guide line");
        if (SpriteLibrary.TryGet("guide_dot", out var dot)) lr.texture = dot;
        lr.textureScale = new Vector2(GuideLineTextureScale, 1f);
        // Bubble colours are drawn in the bubble art's palette; the anchor's black stays black.
        lr.screenColor = OrbitPop.Game.Content.KindPalette.OnScreen;
        var guideLine = lineObject.AddComponent<GuideLine>();
        guideLine._center = center;
        var haloObject = new GameObject("Guide Line Halo");
        haloObject.transform.SetParent(lineObject.transform, false);
        var halo = haloObject.AddComponent<LineRenderer>();
        halo.useWorldSpace = true;
        halo.positionCount = 2;
        halo.startWidth = GuideLineHaloWidth;
        halo.endWidth = GuideLineHaloWidth;
        halo.sortingOrder = GuideLineSortingOrder - 1;
        halo.enabled = false;
        guideLine.halo = halo;
        AddLandingPreview(lineObject, shooter);

        shooterObject.SetActive(true);
        return new Rig(pivot, shooter, animations, guideLine);
    }
}
