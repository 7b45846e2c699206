/*
 * Sets up the objects that line and polygon tests need and lets a test put bubbles at exact grid
 * places instead of shooting them there. The constructor clears the shared statics, starts a
 * seeded host and runs Build in it, which fills Center and Manager. Place then takes a bubble from
 * the pool, gives it a kind and a position, and passes it to Link, which joins it to the named
 * neighbours. Tests must dispose the fixture, as the grid code keeps its state in statics.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Grid;

using OrbitPop.Game.Bubble;

/// <summary>
/// A small grid without physics: a centre anchor, a manager with a pool of connector lines,
/// and bubbles linked by the graph's own calls. Statics are reset on both ends.
/// </summary>
internal sealed class GridFixture : IDisposable
{
    public const float Spacing = 1.2f; // 2 x bubble radius, world units

    public HeadlessHost Host { get; }
    public Attachable Center { get; private set; } = null!;
    public BubbleManager Manager { get; private set; } = null!;
    public Material WhiteMaterial { get; } = new(name: "white line");
    /// <summary>
    /// Kept as a property so that tests can check by reference that a line carries this very
    /// material.
    /// </summary>
    public Material LineTemplateMaterial { get; } = new(name: "line");
    public const int LineTemplateSortingOrder = 1;

    /// <summary>
    /// One prefab per kind, made on first use. The kind objects themselves are not shared.
    /// </summary>
    private readonly Dictionary<BubbleKind.Kinds, Prefab> _kindPrefabs = new();
    private int _count;

    public GridFixture()
    {
        ResetStatics();
        Host = new HeadlessHost(seed: 7);
        Host.Build(Build);
    }

    /// <summary>
    /// Without this, a manager, polygons waiting for reuse or a pop's hold could carry over from
    /// one test into the next.
    /// </summary>
    private static void ResetStatics()
    {
        Actions.ResetAll();
        BubbleManager.Instance = null;
        ConnectorLineMaterialHolder.instance = null;
        HandleBubbleGroups.ResetStatics();
        ConnectedPoly.ResetStatics();
        TiledLevelInitializer.BubbleList = new List<int>();
    }

    private void Build()
    {
        OrbitPop.Game.Scenes.BubblePrefabs.ConfigurePhysicsLayers(Runtime.Current.Physics);
        _ = new GameObject(ConnectorLine.DestroyContainerName);
        var holder = new GameObject("Line Materials").AddComponent<ConnectorLineMaterialHolder>();
        // Faint lines between unlike kinds are expected to draw with this material.
        holder.whiteMaterial = WhiteMaterial;

        var linePrefab = new Prefab(BubbleManager.ConnectorLineTemplateName, go =>
        {
            var lr = go.AddComponent<LineRenderer>();
            lr.material = LineTemplateMaterial;
            lr.sortingOrder = LineTemplateSortingOrder;
            go.AddComponent<ConnectorLine>();
        });
        var bubblePrefab = new Prefab(BubbleManager.BubbleTemplateName, go =>
        {
            go.AddComponent<Attachable>();
            go.AddComponent<Bubble>();
        });

        Manager = new Prefab("Bubble Manager", go => go.AddComponent<BubbleManager>()).Instantiate().GetComponent<BubbleManager>()!;
        new Prefab(BubbleManager.ObjectPoolName, go =>
        {
            var pool = go.AddComponent<ObjectPool>();
            pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = linePrefab, Count = 16 });
            // The pool starts with 16 lines and 16 bubbles, ample for the handful a test places.
            pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = bubblePrefab, Count = 16 });
        }).Instantiate().name = BubbleManager.ObjectPoolName;

        var center = new Prefab(StickyStaticBubble.ObjectName, go =>
        {
            go.AddComponent<Attachable>();
            go.AddComponent<StickyStaticBubble>();
        }).Instantiate();
        center.name = StickyStaticBubble.ObjectName;
        Center = center.GetComponent<Attachable>()!;
    }

    public BubbleKind NewKind(BubbleKind.Kinds kind)
    {
        if (!_kindPrefabs.TryGetValue(kind, out var prefab))
        {
            prefab = new Prefab(kind.ToString(), go =>
            {
                // Rainbow has its own component type, so setting the Kind value on a plain
                // BubbleKind would not be the same thing.
                BubbleKind k = kind is BubbleKind.Kinds.Rainbow ? go.AddComponent<RainbowBubbleKind>() : go.AddComponent<BubbleKind>();
                k.Kind = kind;
            });
            _kindPrefabs[kind] = prefab;
        }
        // Each call gives a new object: two calls for Red return different instances with equal
        // Kind, which the kind matching tests rely on.
        return prefab.Instantiate().GetComponent<BubbleKind>()!;
    }

    /// <summary>A bubble taken from the pool, with a kind, not yet in the grid.</summary>
    public Bubble NewBubble(BubbleKind.Kinds kind, Vector3 position, string? name = null)
    {
        var bubble = Manager.GetBubbleFromPool()!;
        // The counter moves only when no name is given, so the first two unnamed bubbles might be
        // "Red 0" and "Blue 1".
        bubble.name = name ?? $"{kind} {_count++}";
        bubble.SetKind(NewKind(kind));
        bubble.transform.position = position;
        return bubble;
    }

    /// <summary>Puts a bubble into the grid at a place in the centre's frame and links it to the neighbours given.</summary>
    public Bubble Place(BubbleKind.Kinds kind, Vector3 gridPlace, params Attachable[] neighbours)
    {
        // The place is in the centre's frame, so it is turned into a world position before the
        // bubble is set there.
        var bubble = NewBubble(kind, Center.transform.TransformPoint(gridPlace));
        Link(bubble, gridPlace, neighbours);
        return bubble;
    }

    public void Link(Bubble bubble, Vector3 gridPlace, params Attachable[] neighbours)
    {
        // Filled by the acceptance checks below and used up by CompleteConnections at the end. A
        // refusal fails the test at once, naming both bubbles.
        var records = new List<Bubble.ConnectionRecord>();
        var world = Center.transform.TransformPoint(gridPlace);
        foreach (var n in neighbours)
            Assert.True(bubble.OverlappingAttachableAcceptsThis(n, world, records), $"{n.name} refused {bubble.name}");
        var a = bubble.Attachable;
        a.SetCarrier(Center.GetCarrier());
        a.LocalAnchorPosition = gridPlace;
        a.BecomeReadyForAttachment();
        Manager.BubbleAddedToGrid(bubble);
        // Comes last, when the bubble has its carrier and anchor place and the manager has been
        // told of it.
        bubble.CompleteConnections(records);
    }

    /// <summary>A grid place given in hex steps along slot directions 0 (right) and 1 (up-right).</summary>
    public static Vector3 Hex(int along0, int along1) =>
        along0 * AttachmentPoint.DefaultBubbleNeighborsLocalPositions[0] + along1 * AttachmentPoint.DefaultBubbleNeighborsLocalPositions[1];

    public void Dispose()
    {
        // The host goes first, so whatever its teardown leaves in the statics is cleared after it.
        Host.Dispose();
        ResetStatics();
    }
}
