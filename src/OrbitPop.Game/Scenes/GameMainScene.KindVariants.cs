using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Shooter.Barriers;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The special kinds' scene objects: the random-kind recolouring, the staggered chain breaks, the
/// flowers' turn-taking and their homing flight. Barriers and screen-fitted elements are for test
/// scenes; the builders below make them.
/// </summary>
public static class GameMainSpecialsWiring
{
    // ---- tuning, all in one place ----

    // Revolving barrier (test scenes).
    public const float RevolvingBarrierRadius = 9f;          // world units from the cluster's centre: outside the largest clusters, inside the orbit
    public const float RevolvingBarrierColliderRadius = 0.8f; // world units
    public const int BarrierSortingOrder = 8;                // under the kinds (10), over lines

    // Key-driven test barriers: three posts on a ring around the centre.
    public const float TestBarrierRadius = 7f;               // world units from the centre
    public const float TestBarrierColliderRadius = 0.7f;     // world units

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Handlers(
        RandomBubbleKindHandler RandomKinds,
        ChainDestroyerHandler Chains,
        FlowerOrderHandler FlowerOrder,
        CustomTweener Tweener);

    /// <summary>Adds the special kinds' handlers. Call while building the scene, before the level is read.</summary>
    public static Handlers Add()
    {
        var random = new GameObject("Random Bubble Kind Handler").AddComponent<RandomBubbleKindHandler>();
        var chains = new GameObject("Chain Destroyer Handler").AddComponent<ChainDestroyerHandler>();
        var flowers = new GameObject("Flower Order Handler").AddComponent<FlowerOrderHandler>();
        var tweener = new GameObject("Custom Tweener").AddComponent<CustomTweener>();
        return new Handlers(random, chains, flowers, tweener);
    }

    /// <summary>A barrier circling <paramref name="centre"/> on its own turning pivot, bouncing shots back.</summary>
    public static RevolvingBarrier AddRevolvingBarrier(Vector3 centre, Transform? shooter = null)
    {
        var pivot = new GameObject("Revolving Barrier Pivot");
        pivot.transform.position = centre;
        var barrier = new GameObject("Revolving Barrier");
        barrier.transform.SetParent(pivot.transform, false);
        barrier.transform.localPosition = new Vector3(RevolvingBarrierRadius, 0f, 0f);
        AddBarrierBody(barrier, RevolvingBarrierColliderRadius);
        var component = barrier.AddComponent<RevolvingBarrier>();
        component.shooter = shooter;
        component.yLocalOffset = RevolvingBarrierRadius;
        return component;
    }

    /// <summary>The K-key test barriers: three hidden posts around <paramref name="centre"/>.</summary>
    public static ActivateBarrier AddTestBarriers(Vector3 centre)
    {
        var holder = new GameObject("Test Barriers");
        var posts = new GameObject[4];
        for (int i = 0; i < posts.Length; i++)
        {
            float a = i * MathF.PI / 2f;
            var post = new GameObject("Barrier " + (i + 1));
            post.transform.SetParent(holder.transform, false);
            post.transform.position = centre + TestBarrierRadius * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            AddBarrierBody(post, TestBarrierColliderRadius);
            post.AddComponent<Shooter.Barriers.Barrier>();
            post.SetActive(false);
            posts[i] = post;
        }
        var activator = holder.AddComponent<ActivateBarrier>();
        activator.Barrier1 = posts[0];
        activator.Barrier2 = posts[1];
        activator.Barrier3 = posts[2];
        activator.Barrier4 = posts[3];
        return activator;
    }

    /// <summary>A sprite stretched over the whole view, e.g. a tint laid over a test scene.</summary>
    public static ScaleToCameraSize AddScreenFittedElement(string name, Sprite? sprite, Color color, int sortingOrder)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingOrder = sortingOrder;
        return go.AddComponent<ScaleToCameraSize>();
    }

    /// <summary>Snaps the given anchors onto the lattice of the first when the scene starts.</summary>
    public static FixedElementAligner AddFixedElementAligner(IEnumerable<Grid.Attachable> fixedElements)
    {
        var aligner = new GameObject("Fixed Element Aligner").AddComponent<FixedElementAligner>();
        aligner.FixedElements.AddRange(fixedElements);
        return aligner;
    }

    // A trigger without a body of its own: it follows its transform as it turns, shots pass
    // into it and are sent back, nothing is pushed.
    private static void AddBarrierBody(GameObject go, float radius)
    {
        go.layer = BubblePrefabs.BubbleInGridOrShotLayer;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = radius;
        collider.isTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingOrder = BarrierSortingOrder;
        if (SpriteLibrary.TryGet("center_anchor", out var sprite)) r.sprite = sprite;
    }
}
