/*
 * Builds the shared fixture for the special-kind tests and links bubbles into its grid without
 * shooting them. The constructor resets statics, starts the host, then adds line support, the
 * pool, the manager, the centre and finally the handlers, so that later parts find the earlier
 * ones in place. Tests call Place or PlaceOnCenter with a place from Hex and then step Host to let
 * time pass. The scene must be disposed, since much of the game state it touches is static and
 * outlives the host.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.KindVariants;

using OrbitPop.Game.Bubble;

/// <summary>
/// A small play scene for the special kinds: the game's bubble and kind templates, a pool, the
/// manager and state machine, a centre anchor, the specials' handlers, and bubbles linked into
/// the attachment graph. Statics are reset on the way in and out.
/// </summary>
internal sealed class SpecialsScene : IDisposable
{
    public const float Step = 0.02f; // s per frame

    public readonly HeadlessHost Host;
    public readonly BubbleManager Manager;
    public readonly Attachable Center;
    public readonly GameMainSpecialsWiring.Handlers Handlers;
    private readonly GameObject _managerObject;
    /// <summary>
    /// Numbers the bubbles in order of creation, so names such as "Red 0" and "Red 1" stay distinct
    /// in failure messages.
    /// </summary>
    private int _count;

    public SpecialsScene(int seed = 3)
    {
        // Comes before the host so that nothing built below picks up a handler or hook left by an
        // earlier test.
        ResetStatics();
        Host = new HeadlessHost(seed: seed, frameTime: Step);
        BubblePrefabs.ConfigurePhysicsLayers(Host.Runtime.Physics);

        _ = new GameObject(ConnectorLine.DestroyContainerName);
        new GameObject("Line Materials").AddComponent<ConnectorLineMaterialHolder>().whiteMaterial = new Material(name: "white line");
        var linePrefab = new Prefab(BubbleManager.ConnectorLineTemplateName, go =>
        {
            go.AddComponent<LineRenderer>();
            go.AddComponent<ConnectorLine>();
        });

        var poolObject = new GameObject(BubbleManager.ObjectPoolName);
        // Filled before it is attached, so the entries are there from the moment the component
        // joins its object. The manager below is likewise given its kinds before it is added.
        var pool = new ObjectPool();
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.BubbleTemplate, Count = 24 });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.WakeUpCircleTemplate, Count = 2 });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = linePrefab, Count = 64 });
        poolObject.AddComponent(pool);

        _managerObject = new GameObject("Bubble Manager");
        Manager = (BubbleManager)_managerObject.AddComponent(new BubbleManager { ThrowableBubbleKinds = BubblePrefabs.ThrowableBubbleKinds() });
        BubblePrefabs.AddStateMachine(_managerObject);

        var center = new GameObject(StickyStaticBubble.ObjectName) { layer = Layers.Default };
        var body = center.AddComponent<Rigidbody2D>();
        // Kinematic and without gravity, so neither falling nor collisions push the centre while
        // bubbles are attached to it.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        center.AddComponent<CircleCollider2D>().radius = Parameters.BubbleRadius;
        center.AddComponent<Attachable>();
        Center = center.AddComponent<StickyStaticBubble>().Attachable;

        // Added last, once the manager and the centre exist. The handlers are kept so that tests
        // can read their state.
        Handlers = GameMainSpecialsWiring.Add();
    }

    /// <summary>
    /// Static and public so that tests with a host of their own can use it. A new static instance
    /// or hook used by these tests needs clearing here, or it will carry over between them.
    /// </summary>
    public static void ResetStatics()
    {
        GameStatics.Reset();
        RandomBubbleKindHandler.ResetStatics();
        ChainDestroyerHandler.instance = null;
        CustomTweener.instance = null;
        FlowerOrderHandler.ResetStatics();
        BubbleInFrontOfShooter.instance = null;
        BubbleInFrontOfShooter.IsLevelGoingToComplete = null;
        LevelEnder.Instance = null;
    }

    public float Time => Host.Runtime.TimeState.time;

    /// <summary>Puts a bubble of a kind into the grid at a place in the centre's frame, linked to the neighbours given.</summary>
    public Bubble Place(BubbleKind.Kinds kind, Vector3 gridPlace, params Bubble[] neighbours) =>
        PlaceLinked(kind, gridPlace, neighbours.Select(n => n.Attachable).ToArray());

    /// <summary>
    /// Links the centre first and then the neighbours given. Place leaves the centre out, for
    /// bubbles that hang only on other bubbles.
    /// </summary>
    public Bubble PlaceOnCenter(BubbleKind.Kinds kind, Vector3 gridPlace, params Bubble[] neighbours) =>
        PlaceLinked(kind, gridPlace, [Center, .. neighbours.Select(n => n.Attachable)]);

    /// <summary>
    /// Puts a bubble through its grid states by hand. It is placed in the world, switched to its
    /// in-grid state and given its carrier before any link is tried. The neighbours given must
    /// really be adjacent to the place, as each is asked to accept the bubble there.
    /// </summary>
    private Bubble PlaceLinked(BubbleKind.Kinds kind, Vector3 gridPlace, Attachable[] neighbours)
    {
        var bubble = Manager.CreateBubble($"{kind} {_count++}", (int)kind)!;
        bubble.transform.SetParent(_managerObject.transform, true);
        // The neighbours are asked with a world position, while the bubble keeps its place in the
        // centre's frame, so both forms are needed.
        var world = Center.transform.TransformPoint(gridPlace);
        bubble.transform.position = world;
        bubble.RaiseTrigger(Triggers.StartInGrid);
        bubble.Attachable.SetCarrier(Center);
        bubble.SetLocalPositionInGrid(gridPlace);
        // Each accepted neighbour goes into this list, and the links are completed together
        // afterwards. A refusal fails the test at once, instead of leaving a bubble half linked
        // and a later result hard to explain.
        var records = new List<Bubble.ConnectionRecord>();
        foreach (var n in neighbours)
            Assert.True(bubble.OverlappingAttachableAcceptsThis(n, world, records), $"{n.name} refused {bubble.name}");
        bubble.CompleteConnections(records);
        return bubble;
    }

    /// <summary>A grid place in hex steps along slot directions 0 (right) and 1 (up-right).</summary>
    public static Vector3 Hex(int along0, int along1) =>
        along0 * AttachmentPoint.DefaultBubbleNeighborsLocalPositions[0] + along1 * AttachmentPoint.DefaultBubbleNeighborsLocalPositions[1];

    public void Dispose()
    {
        // The host goes first, so anything its teardown writes into the statics is cleared by the
        // reset that follows.
        Host.Dispose();
        ResetStatics();
    }
}
