using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

/// <summary>
/// A play-scene stand-in with the real templates, the state machine, the pools, a still centre
/// anchor, a camera and the scene's pop wiring. Clusters are drawn as small hex pictures:
/// every second character is a column, each next row is shifted by one character:
/// <code>
///  R R
/// R C r
/// </code>
/// C is the centre anchor, '.' an empty place; R red, G green, B blue, Y yellow, X gray,
/// W rainbow, O bomb, M multi-kind (also blue), K chained red, F flower, Z random. One lowercase letter
/// is the lander, placed last. Bubbles are named by letter and reading order: "R1", "R2", ...,
/// the lander "lander". Statics are reset on the way in and out.
/// </summary>
internal sealed class PopFixture : IDisposable
{
    public const float Frame = 0.01f; // s per frame: fine enough to see 0.04 s steps

    public readonly HeadlessHost Host;
    public readonly ObjectPool Pool;
    public readonly BubbleManager Manager;
    public readonly Attachable Center;
    public readonly Camera Camera;
    public readonly Dictionary<string, Bubble> Bubbles = new();
    public readonly List<BubbleListEventArgs> GroupDrops = new();

    private static readonly float Spacing = 2f * Parameters.BubbleRadius;

    public PopFixture(params string[] picture)
    {
        ResetStatics();
        Host = new HeadlessHost(seed: 3, frameTime: Frame);
        BubblePrefabs.ConfigurePhysicsLayers(Host.Runtime.Physics);

        var poolObject = new GameObject(BubbleManager.ObjectPoolName);
        var pool = new ObjectPool();
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.BubbleTemplate, Count = 40 });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.WakeUpCircleTemplate, Count = 2 });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = LineTemplate, Count = 120 });
        Pool = (ObjectPool)poolObject.AddComponent(pool);

        _ = new GameObject(ConnectorLine.DestroyContainerName);
        new GameObject("Line Materials").AddComponent<ConnectorLineMaterialHolder>().whiteMaterial = new Material(name: "white");

        var managerObject = new GameObject("Bubble Manager");
        Manager = (BubbleManager)managerObject.AddComponent(new BubbleManager { ThrowableBubbleKinds = BubblePrefabs.ThrowableBubbleKinds() });
        BubblePrefabs.AddStateMachine(managerObject);
        // The manager's args and lists are valid only during the raise: copies are kept.
        Manager.GroupDropOverEvent += (_, e) => GroupDrops.Add(new BubbleListEventArgs(e.pop.ToArray(), e.drop.ToArray()));

        var center = new GameObject(StickyStaticBubble.ObjectName) { layer = BubblePrefabs.BubbleInGridOrShotLayer };
        var body = center.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        center.AddComponent<CircleCollider2D>().radius = Parameters.BubbleRadius;
        center.AddComponent<Attachable>();
        Center = center.AddComponent<StickyStaticBubble>().Attachable;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.orthographicSize = 8f;
        cameraObject.transform.position = new Vector3(0, 0, -10);

        GameMainPopWiring.Add(Manager, center, Pool, Camera);
        if (picture.Length > 0) Place(picture);
    }

    private static readonly Prefab LineTemplate = new(BubbleManager.ConnectorLineTemplateName, go =>
    {
        go.AddComponent<LineRenderer>();
        go.AddComponent<ConnectorLine>();
    });

    public static void ResetStatics()
    {
        GameStatics.Reset();
        BlackHoleSpriteObject.Instance = null;
        MoveFallingBubblesToBlackHole.ResetStatics();
        FallingBubbleDestroyer.ResetStatics();
    }

    public Bubble this[string name] => Bubbles[name];

    public Bubble Lander => Bubbles["lander"];

    public MoveFallingBubblesToBlackHole Mover => GameObject.FindObjectOfType<MoveFallingBubblesToBlackHole>()!;

    public Transform BlackHole => Mover.blackHoleTransform!;

    // ---- the picture ----

    private void Place(string[] picture)
    {
        var cells = new List<(char ch, Vector3 at)>();
        Vector3? centre = null;
        float rowStep = Spacing * MathF.Sqrt(3f) / 2f;
        for (int i = 0; i < picture.Length; i++)
            for (int j = 0; j < picture[i].Length; j++)
            {
                char ch = picture[i][j];
                if (ch is ' ' or '.') continue;
                var at = new Vector3(j * Spacing / 2f, -i * rowStep, 0);
                if (ch == 'C') centre = at;
                else cells.Add((ch, at));
            }
        Assert.True(centre.HasValue, "the picture needs a centre C");

        var counts = new Dictionary<char, int>();
        var named = new List<(string name, char ch, Vector3 place)>();
        foreach (var (ch, at) in cells)
        {
            char upper = char.ToUpperInvariant(ch);
            if (char.IsLower(ch))
            {
                named.Add(("lander", upper, at - centre!.Value));
                continue;
            }
            counts[upper] = counts.GetValueOrDefault(upper) + 1;
            string name = $"{upper}{counts[upper]}";
            named.Add((name, upper, at - centre!.Value));
        }

        // Outwards from the centre, as a cluster grows; the lander arrives last.
        var placed = new List<(Attachable a, Vector3 place)> { (Center, Vector3.Zero) };
        var todo = named.Where(n => n.name != "lander").ToList();
        while (todo.Count > 0)
        {
            int next = todo.FindIndex(n => placed.Any(p => Adjacent(p.place, n.place)));
            if (next < 0) next = 0; // a part not linked to the centre at all
            var n = todo[next];
            todo.RemoveAt(next);
            placed.Add((Put(n.name, n.ch, n.place, placed).Attachable, n.place));
        }
        foreach (var n in named.Where(n => n.name == "lander"))
            Put(n.name, n.ch, n.place, placed);
    }

    private static bool Adjacent(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Distance(a, b) - Spacing) < 0.01f;

    private Bubble Put(string name, char ch, Vector3 place, List<(Attachable a, Vector3 place)> placed)
    {
        var kind = ch switch
        {
            'R' or 'K' => ch == 'K' ? K.Chained : K.Red,
            'G' => K.Green,
            'B' => K.Blue,
            'Y' => K.Yellow,
            'X' => K.Gray,
            'W' => K.Rainbow,
            'O' => K.Bomb,
            'M' => K.MultiKind,
            'F' => K.Flower,
            'Z' => K.Random,
            _ => throw new ArgumentException($"unknown cell '{ch}'"),
        };
        var bubble = Manager.CreateBubble(name, (int)kind)!;
        if (bubble.BubbleKind is ChainedBubbleKind chained)
        {
            chained.Kind = K.Red;
            chained.chainCount = 1;
        }
        bubble.transform.position = Center.transform.TransformPoint(place);
        bubble.RaiseTrigger(Triggers.StartInGrid);
        bubble.Attachable.SetCarrier(Center);
        bubble.SetLocalPositionInGrid(place);

        var records = new List<Bubble.ConnectionRecord>();
        var world = Center.transform.TransformPoint(place);
        foreach (var (a, p) in placed)
            if (Adjacent(p, place))
                Assert.True(bubble.OverlappingAttachableAcceptsThis(a, world, records), $"{a.name} refused {name}");
        bubble.CompleteConnections(records);
        Bubbles[name] = bubble;
        return bubble;
    }

    // ---- watching ----

    public static string Names(IEnumerable<PopNode>? nodes) =>
        nodes is null ? "none" : string.Join(" ", nodes.Select(n => n.AttachableName));

    public static string Names(IEnumerable<Bubble> bubbles) => string.Join(" ", bubbles.Select(b => b.name));

    public bool IsPooled(Bubble b) => b.IsState(States.NotInLevel) && b.GetComponent<Poolable>()!.IsPooled();

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }
}
