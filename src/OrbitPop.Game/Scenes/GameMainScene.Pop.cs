using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Scenes;

using OrbitPop.Game.Bubble;

/// <summary>
/// The play scene's popping and dropping: the black hole at the centre with its spinning swirl,
/// the mover that pulls dropped bubbles into it, the edge and camera-bottom destroyers, and the
/// pop effect template with its pool entry.
/// </summary>
public static class GameMainPopWiring
{
    // ---- tuning, all in one place ----

    // Black hole: drawn under everything of the cluster (lines -2 and 0, anchor 5, kinds 10), over the background (-100).
    private const int BlackHoleSortingOrder = -20;
    private const int BlackHoleSwirlSortingOrder = -19;
    private const float BlackHoleDiameter = 3.6f;           // world units at full size: three bubbles across
    private const float BlackHoleSwirlDiameter = 3.2f;      // world units

    // Edge destroyers: four huge circles whose inner rims make a near-straight square around the centre.
    private const float PlayAreaHalfSize = 40f;             // world units from the centre to each edge (the bottom one lies past the falling destroyer at y = -36.3)
    private const float EdgeColliderRadius = 200f;          // world units

    // Camera-bottom destroyer: a huge circle whose top lies just under the view's bottom edge.
    private const float CameraBottomColliderRadius = 100f;  // world units: sags about w²/800 at the view's corners
    private const float CameraBottomMargin = 1.5f;          // world units below the view, so a bubble is out of sight first

    // Pop effect.
    public const int PopEffectPoolCount = 40;               // effects alive at once: a large wave plus falling pops
    public const int MostPooledPopEffects = 300;            // a level's set-up pools one per bubble up to this (the largest built-in map has 289)
    private const int PopEffectSortingOrder = 20;           // over the kinds (10)
    private const float PopEffectDuration = 0.05f;          // s of emission: one burst
    private const float DotLifetimeMin = 0.25f;             // s
    private const float DotLifetimeMax = 0.45f;             // s
    private const float DotSpeedMin = 1.5f;                 // world units/s, on top of the effect's own motion
    private const float DotSpeedMax = 4f;                   // world units/s
    private const float DotSizeMin = 0.12f;                 // world units
    private const float DotSizeMax = 0.3f;                  // world units
    private const int DotCount = 12;
    private const float SparkleLifetime = 0.35f;            // s
    private const float SparkleSpeedMin = 0.8f;             // world units/s
    private const float SparkleSpeedMax = 2.5f;             // world units/s
    private const float SparkleSize = 0.22f;                // world units
    private const int SparkleCount = 6;
    private const float RingLifetime = 0.25f;               // s
    private const float RingStartSize = 1.1f;               // world units: about a bubble across
    private const float RingEndScale = 1.8f;                // times the start size
    private const float EmitRadius = 0.35f;                 // world units: particles start inside the bubble

    /// <summary>
    /// Adds the black hole at the centre anchor, the destroyers and the pop effect. Call while
    /// building the scene, after the manager and the pool exist.
    /// </summary>
    public static void Add(BubbleManager manager, GameObject centerAnchor, ObjectPool pool, Camera camera)
    {
        var centre = centerAnchor.transform.position;
        BuildBlackHole(centre);
        BuildEdgeDestroyers(centre);
        BuildCameraBottomDestroyer(camera);

        manager.PopEffectTemplate = PopEffectTemplate;
        manager.MostPooledPopEffects = MostPooledPopEffects;
        if (pool.GetPoolEntryForTemplateByName(PopEffectTemplate.Name) is null)
            pool.AddNewEntryForTemplate(GameMainScene.PoolContainer(pool, "Pop Effects"), PopEffectTemplate, PopEffectPoolCount);
    }

    // ---- black hole ----

    public const string BlackHoleName = "Black Hole";

    private static void BuildBlackHole(Vector3 centre)
    {
        var hole = new GameObject(BlackHoleName);
        hole.transform.position = centre;
        hole.transform.localScale = Vector3.Zero;
        AddSprite(hole.transform, "Black Hole Sprite", "black_hole", BlackHoleDiameter, BlackHoleSortingOrder);

        var swirl = new GameObject("Black Hole Swirl");
        swirl.transform.SetParent(hole.transform, false);
        swirl.AddComponent<BlackHoleRotateChild>();
        AddSprite(swirl.transform, "Black Hole Swirl Sprite", "black_hole_swirl", BlackHoleSwirlDiameter, BlackHoleSwirlSortingOrder);

        hole.AddComponent<BlackHoleSpriteObject>().rotateChild = swirl;
        hole.AddComponent<MoveFallingBubblesToBlackHole>().blackHoleTransform = hole.transform;
        // A shot that strikes the centre anchor rides this hole's swirl in.
        Bubble.BlackHoleLocator = LocateBlackHole;
    }

    private static readonly Func<Bubble.BlackHoleParts?> LocateBlackHole = () =>
        BlackHoleSpriteObject.Instance is { IsAlive: true, rotateChild: { } child } hole
            ? new Bubble.BlackHoleParts(hole.transform, child.transform)
            : null;

    // The sprite sits on its own child so the hole's own scale (0 to 1) and a swallowed shot's stay clean.
    private static void AddSprite(Transform parent, string name, string spriteName, float diameter, int sortingOrder)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = sortingOrder;
        if (SpriteLibrary.TryGet(spriteName, out var sprite))
        {
            renderer.sprite = sprite;
            float width = sprite.worldSize.X;
            if (width > 0f) go.transform.localScale = new Vector3(diameter / width);
        }
    }

    // ---- destroyers ----

    private static void BuildEdgeDestroyers(Vector3 centre)
    {
        var edges = new GameObject("Edge Destroyers");
        edges.transform.position = centre;
        float d = PlayAreaHalfSize + EdgeColliderRadius;
        var places = new[] { ("Right", new Vector3(d, 0, 0)), ("Top", new Vector3(0, d, 0)), ("Left", new Vector3(-d, 0, 0)), ("Bottom", new Vector3(0, -d, 0)) };
        foreach (var (side, offset) in places)
        {
            // Their own layer meets only shots and falling bubbles. Triggers, so a stray shot is not bounced back in.
            var go = new GameObject("Edge Destroyer " + side) { layer = BubblePrefabs.DestroyerLayer };
            go.transform.SetParent(edges.transform, false);
            go.transform.localPosition = offset;
            var collider = go.AddComponent<CircleCollider2D>();
            collider.radius = EdgeColliderRadius;
            collider.isTrigger = true;
            go.AddComponent<BubbleDestroyer>();
        }
    }

    private static void BuildCameraBottomDestroyer(Camera camera)
    {
        var go = new GameObject("Camera Bottom Destroyer") { layer = BubblePrefabs.DestroyerLayer };
        go.transform.SetParent(camera.transform, false);
        // Moves with the camera, so it needs a body of its own.
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = CameraBottomColliderRadius;
        collider.isTrigger = true;
        go.AddComponent<CameraBottomBubbleDestroyer>();
        go.AddComponent<StayUnderCameraView>().Camera = camera;
    }

    /// <summary>Keeps the camera-bottom area just under the view as the camera zooms.</summary>
    private sealed class StayUnderCameraView : Behaviour
    {
        public Camera? Camera;

        protected override void LateUpdate()
        {
            if (Camera is null) return;
            float below = Camera.orthographicSize + CameraBottomMargin + CameraBottomColliderRadius;
            // In the play plane (z = 0), whatever the camera's distance.
            transform.localPosition = new Vector3(0, -below, -Camera.transform.position.Z);
        }
    }

    // ---- pop effect ----

    public static readonly Prefab PopEffectTemplate = new("Pop Effect", BuildPopEffect);

    private static void BuildPopEffect(GameObject go)
    {
        var effect = go.AddComponent<PopEffect>();

        var dots = AddParticles(go.transform, "Dots", "particle_dot");
        dots.main.startLifetime = new MinMaxFloat(DotLifetimeMin, DotLifetimeMax);
        dots.main.startSpeed = new MinMaxFloat(DotSpeedMin, DotSpeedMax);
        dots.main.startSize = new MinMaxFloat(DotSizeMin, DotSizeMax);
        dots.emission.SetBursts(new ParticleSystem.Burst(0f, DotCount));

        var sparkles = AddParticles(dots.transform, "Sparkles", "particle_sparkle");
        sparkles.main.startLifetime = SparkleLifetime;
        sparkles.main.startSpeed = new MinMaxFloat(SparkleSpeedMin, SparkleSpeedMax);
        sparkles.main.startSize = SparkleSize;
        sparkles.emission.SetBursts(new ParticleSystem.Burst(0f, SparkleCount));

        var ring = AddParticles(dots.transform, "Ring", "particle_ring");
        ring.main.startLifetime = RingLifetime;
        ring.main.startSpeed = 0f;
        ring.main.startSize = RingStartSize;
        ring.shape.radius = 0f;
        ring.sizeOverLifetime.enabled = true;
        ring.sizeOverLifetime.startScale = 1f;
        ring.sizeOverLifetime.endScale = RingEndScale;
        ring.emission.SetBursts(new ParticleSystem.Burst(0f, 1));

        effect.colorParticleSystems = [dots, sparkles, ring];
        effect.playParticleSystem = dots;
        effect.PrepareForPlay();
    }

    private static ParticleSystem AddParticles(Transform parent, string name, string spriteName)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.loop = false;
        system.main.playOnAwake = false;
        system.main.duration = PopEffectDuration;
        // Local space: the particles ride along with the effect, which keeps the bubble's motion.
        system.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        system.emission.rateOverTime = 0f;
        system.shape.shapeType = ParticleSystemShapeType.Circle;
        system.shape.radius = EmitRadius;
        system.colorOverLifetime.enabled = true;
        system.colorOverLifetime.fadeOut = true;
        system.sizeOverLifetime.enabled = true;
        system.sizeOverLifetime.startScale = 1f;
        system.sizeOverLifetime.endScale = 0.4f;
        system.sortingOrder = PopEffectSortingOrder;
        if (SpriteLibrary.TryGet(spriteName, out var sprite)) system.sprite = sprite;
        return system;
    }
}
