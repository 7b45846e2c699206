using OrbitPop.Game.Bubble;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using BubbleComponent = OrbitPop.Game.Bubble.Bubble;
using SleeperComponent = OrbitPop.Game.Bubble.Sleeper;
using WakeUpCircleComponent = OrbitPop.Game.Bubble.WakeUpCircle;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The bubble templates shared by the play scene, the tests and the benchmarks: the bubble, the
/// shot's wake-up circle and one kind visual per kind, plus the physics layer table they rely on.
/// </summary>
public static class BubblePrefabs
{
    // ---- tuning ----

    /// <summary>World units: bubble body and sleeper collider radius (touching neighbours sit 2R apart).</summary>
    public static float BubbleColliderRadius => Parameters.BubbleRadius;
    /// <summary>kg per square world unit before a kind is set; kinds set their own (red 7, blue 5, others 1).</summary>
    public const float InitialBubbleDensity = BubbleKind.NoKindDensity;
    /// <summary>1/s: linear damping of a bubble body, so springing settles instead of ringing.</summary>
    public const float BubbleLinearDamping = 0.5f;
    /// <summary>1/s: angular damping of a bubble body.</summary>
    public const float BubbleAngularDamping = 0.5f;
    /// <summary>0..1: bounce of a bubble off walls and other bubbles.</summary>
    public const float BubbleBounciness = 0.2f;
    /// <summary>0..1: friction between bubbles.</summary>
    public const float BubbleFriction = 0.1f;

    /// <summary>World units/s: the fastest shot the circle must stay ahead of.</summary>
    public const float FastestShotSpeed = 30f;
    /// <summary>Seconds: one physics step.</summary>
    public const float PhysicsStep = 0.02f;
    /// <summary>World units: slack on top of one step's travel.</summary>
    public const float WakeUpCircleMargin = 0.6f;
    /// <summary>
    /// World units: a sleeper must be woken before the shot can touch it, so the circle reaches
    /// past two bubble radii plus a fast shot's travel in one step (1.2 + 0.6 + 0.6 = 2.4).
    /// </summary>
    public static float WakeUpCircleRadius => 2f * Parameters.BubbleRadius + FastestShotSpeed * PhysicsStep + WakeUpCircleMargin;

    /// <summary>Draw order of kind visuals over lines (-2 and 0) and under effects.</summary>
    public const int KindVisualSortingOrder = 10;
    /// <summary>The second kind a multi-kind template matches.</summary>
    public const BubbleKind.Kinds MultiKindOtherKind = BubbleKind.Kinds.Blue;

    /// <summary>Physics layer numbers of the game's named layers.</summary>
    public const int SleeperInGridLayer = 8;
    public const int BubbleInGridOrShotLayer = 9;
    public const int BubbleFallingToDeathLayer = 10;
    public const int NoCollisionLayer = 11;
    public const int BubbleInShooterOrShotLayer = 12;
    public const int BubblePoppingLayer = 13;
    /// <summary>The catchers round the play area and under the view: they meet only shots and falling bubbles.</summary>
    public const int DestroyerLayer = 14;
    public const string DestroyerLayerName = "Destroyer";

    // ---- layers ----

    /// <summary>
    /// Names the game's layers and sets which touch which: shots and awake bubbles hit each other,
    /// sleepers and the fixed anchors; "No collision" touches nothing; falling and popping
    /// bubbles touch only the default layer (walls, catchers).
    /// </summary>
    public static void ConfigurePhysicsLayers(PhysicsWorld2D physics)
    {
        physics.SetLayerName(SleeperInGridLayer, Layers.SleeperInGridName);
        physics.SetLayerName(BubbleInGridOrShotLayer, Layers.BubbleInGridOrShotName);
        physics.SetLayerName(BubbleFallingToDeathLayer, Layers.BubbleFallingToDeathName);
        physics.SetLayerName(NoCollisionLayer, Layers.NoCollisionName);
        physics.SetLayerName(BubbleInShooterOrShotLayer, Layers.BubbleInShooterOrShotName);
        physics.SetLayerName(BubblePoppingLayer, Layers.BubblePoppingName);

        for (int other = 0; other < PhysicsWorld2D.LayerCount; other++)
            physics.IgnoreLayerCollision(NoCollisionLayer, other);
        physics.IgnoreLayerCollision(SleeperInGridLayer, SleeperInGridLayer);
        foreach (int layer in new[] { BubbleFallingToDeathLayer, BubblePoppingLayer })
        {
            physics.IgnoreLayerCollision(layer, SleeperInGridLayer);
            physics.IgnoreLayerCollision(layer, BubbleInGridOrShotLayer);
            physics.IgnoreLayerCollision(layer, BubbleFallingToDeathLayer);
            physics.IgnoreLayerCollision(layer, BubblePoppingLayer);
            physics.IgnoreLayerCollision(layer, BubbleInShooterOrShotLayer);
        }
        // Catchers are huge circles whose boxes cover the cluster: meeting only what they catch keeps
        // the sleepers out of contact testing altogether.
        physics.SetLayerName(DestroyerLayer, DestroyerLayerName);
        for (int other = 0; other < PhysicsWorld2D.LayerCount; other++)
            physics.IgnoreLayerCollision(DestroyerLayer, other, other is not (BubbleFallingToDeathLayer or BubbleInGridOrShotLayer));
    }

    // ---- templates ----

    /// <summary>"Bubble": body, collider, joint to the carrier, attachable, bubble, and its "Sleeper" child.</summary>
    public static readonly Prefab BubbleTemplate = new(BubbleManager.BubbleTemplateName, go =>
    {
        go.layer = BubbleInGridOrShotLayer;
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.linearDamping = BubbleLinearDamping;
        body.angularDamping = BubbleAngularDamping;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = BubbleColliderRadius;
        collider.density = InitialBubbleDensity;
        collider.bounciness = BubbleBounciness;
        collider.friction = BubbleFriction;
        var joint = go.AddComponent<RelativeJoint2D>();
        joint.autoConfigureOffset = false;
        joint.enabled = false; // hangs on a carrier only while in the grid
        go.AddComponent<Attachable>();
        var bubble = go.AddComponent<BubbleComponent>();
        go.AddComponent<RelativeJointCompanion>();
        go.AddComponent<Pop.FallingBubbleDestroyer>();

        var sleeperObject = new GameObject("Sleeper") { layer = NoCollisionLayer };
        sleeperObject.transform.SetParent(go.transform, false);
        // A shot's kind visual moves under its sleeper when it first sleeps, in play.
        sleeperObject.transform.EnsureChildCapacity(1);
        var sleeperCollider = sleeperObject.AddComponent<CircleCollider2D>();
        sleeperCollider.radius = BubbleColliderRadius;
        sleeperCollider.density = InitialBubbleDensity;
        sleeperCollider.bounciness = BubbleBounciness;
        sleeperCollider.friction = BubbleFriction;
        sleeperCollider.enabled = false;
        var sleeper = sleeperObject.AddComponent<SleeperComponent>();
        sleeper.ActiveBubble = bubble;
        bubble.Sleeper = sleeper;
    });

    /// <summary>"Wake Up Circle": a massless trigger the shot carries while it flies.</summary>
    public static readonly Prefab WakeUpCircleTemplate = new(BubbleManager.WakeUpCircleTemplateName, go =>
    {
        go.layer = BubbleInGridOrShotLayer;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = WakeUpCircleRadius;
        trigger.density = 0f; // must not add to the shot's mass
        go.AddComponent<WakeUpCircleComponent>();
    });

    private static readonly Prefab[] _kindTemplates = CreateKindTemplates();

    /// <summary>The kind visual template of a kind value.</summary>
    public static Prefab KindTemplate(BubbleKind.Kinds kind) => _kindTemplates[(int)kind];

    /// <summary>Kind templates by throwable index: 0..10 by kind value, 15 the shooter's bomb, 11..14 unused.</summary>
    public static List<Prefab?> ThrowableBubbleKinds()
    {
        var list = new List<Prefab?>(16);
        list.AddRange(_kindTemplates);
        while (list.Count < 15) list.Add(null);
        list.Add(KindTemplate(BubbleKind.Kinds.Bomb));
        return list;
    }

    private static Prefab[] CreateKindTemplates()
    {
        var templates = new Prefab[(int)BubbleKind.Kinds.MultiKind + 1];
        for (int i = 0; i < templates.Length; i++)
        {
            var kind = (BubbleKind.Kinds)i;
            templates[i] = new Prefab("Bubble Kind " + kind, go => BuildKindVisual(go, kind));
        }
        return templates;
    }

    // ---- kind visuals ----

    /// <summary>Draw order of a kind's overlays (chain, colour layers, halves), just over its sprite.</summary>
    public const int KindOverlaySortingOrder = KindVisualSortingOrder + 1;
    /// <summary>Draw order of a flower, over its bubble's overlays.</summary>
    public const int FlowerSortingOrder = KindVisualSortingOrder + 2;
    /// <summary>The half that stands for the multi-kind's own kind: neutral, so it promises no colour.</summary>
    public const string MultiKindOwnHalfSprite = "bubble_half_left_gray";

    // Chain break burst: a quick spray of light sparks around the bubble.
    private const int ChainBurstCount = 14;
    private const float ChainBurstDuration = 0.05f;          // s of emission: one burst
    private const float ChainBurstLifetimeMin = 0.3f;        // s
    private const float ChainBurstLifetimeMax = 0.55f;       // s
    private const float ChainBurstSpeedMin = 1.5f;           // world units/s
    private const float ChainBurstSpeedMax = 3.5f;           // world units/s
    private const float ChainBurstSizeMin = 0.12f;           // world units
    private const float ChainBurstSizeMax = 0.26f;           // world units
    private const float ChainBurstRadius = 0.45f;            // world units: sparks start along the chain
    private static readonly Color ChainBurstColor = new(0.85f, 0.88f, 0.95f, 1f);

    private static void BuildKindVisual(GameObject go, BubbleKind.Kinds kind)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = KindVisualSortingOrder;
        // The gloss and the symbols stay upright on screen; only the cluster's shape turns.
        renderer.keepUpright = true;
        // Sprites are rendered at start-up by the art library; headless runs go without.
        // The multi-kind is drawn by its two halves only.
        if (kind != BubbleKind.Kinds.MultiKind && SpriteLibrary.TryGet(SpriteNameOf(kind), out var sprite)) renderer.sprite = sprite;
        BubbleKind component = kind switch
        {
            BubbleKind.Kinds.Rainbow => new RainbowBubbleKind(),
            BubbleKind.Kinds.Bomb => new BombBubbleKind(),
            BubbleKind.Kinds.Chained => new ChainedBubbleKind(),
            BubbleKind.Kinds.Flower => new FlowerBubbleKind(),
            BubbleKind.Kinds.Random => new RandomBubbleKind(),
            BubbleKind.Kinds.MultiKind => new MultiKind { OtherKind = MultiKindOtherKind },
            _ => new BubbleKind(),
        };
        component.Kind = kind;
        if (SymbolNameOf(kind) is { } symbol)
        {
            var mark = AddSpriteChild(go, "Symbol", symbol, KindOverlaySortingOrder);
            mark.gameObject.AddComponent<ColorSymbol>().Owner = renderer;
        }
        switch (kind)
        {
            case BubbleKind.Kinds.Chained: AddChainOverlay(go); break;
            case BubbleKind.Kinds.Flower: AddFlower(go); break;
            case BubbleKind.Kinds.Random: AddColourLayers(go); break;
            case BubbleKind.Kinds.MultiKind: AddHalves(go, MultiKindOtherKind); break;
        }
        go.AddComponent(component);
    }

    /// <summary>The plain colours carry a symbol each; the special kinds are told apart by their look.</summary>
    private static string? SymbolNameOf(BubbleKind.Kinds kind) => kind switch
    {
        BubbleKind.Kinds.Red => "symbol_red",
        BubbleKind.Kinds.Green => "symbol_green",
        BubbleKind.Kinds.Blue => "symbol_blue",
        BubbleKind.Kinds.Yellow => "symbol_yellow",
        BubbleKind.Kinds.Gray => "symbol_gray",
        _ => null,
    };

    private static SpriteRenderer AddSpriteChild(GameObject parent, string childName, string spriteName, int sortingOrder)
    {
        var child = new GameObject(childName);
        child.transform.SetParent(parent.transform, false);
        var r = child.AddComponent<SpriteRenderer>();
        r.sortingOrder = sortingOrder;
        r.keepUpright = true;
        if (SpriteLibrary.TryGet(spriteName, out var sprite)) r.sprite = sprite;
        return r;
    }

    /// <summary>"Chain": the overlay that breaks, with its burst of sparks.</summary>
    private static void AddChainOverlay(GameObject go)
    {
        var overlay = AddSpriteChild(go, "Chain", "bubble_chain_overlay", KindOverlaySortingOrder).gameObject;
        var sparks = new GameObject("Chain Particles");
        sparks.transform.SetParent(overlay.transform, false);
        var system = sparks.AddComponent<ParticleSystem>();
        system.main.loop = false;
        system.main.playOnAwake = false;
        system.main.duration = ChainBurstDuration;
        system.main.startLifetime = new MinMaxFloat(ChainBurstLifetimeMin, ChainBurstLifetimeMax);
        system.main.startSpeed = new MinMaxFloat(ChainBurstSpeedMin, ChainBurstSpeedMax);
        system.main.startSize = new MinMaxFloat(ChainBurstSizeMin, ChainBurstSizeMax);
        system.main.startColor = ChainBurstColor;
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.emission.rateOverTime = 0f;
        system.emission.SetBursts(new ParticleSystem.Burst(0f, ChainBurstCount));
        system.shape.shapeType = ParticleSystemShapeType.Circle;
        system.shape.radius = ChainBurstRadius;
        system.sortingOrder = FlowerSortingOrder;
        if (SpriteLibrary.TryGet("particle_sparkle", out var spark)) system.sprite = spark;
        overlay.AddComponent<ChainDestroyer>()._chainParticleSystem = system;
    }

    /// <summary>"Flower": the first child of the flower kind.</summary>
    private static void AddFlower(GameObject go)
    {
        var flower = AddSpriteChild(go, "Flower", "flower", FlowerSortingOrder).gameObject;
        flower.AddComponent<FlowerHandler>();
    }

    /// <summary>The random kind's four colour layers, one shown at a time.</summary>
    private static void AddColourLayers(GameObject go)
    {
        foreach (var (layer, sprite) in new[] { ("Red", "bubble_random_red"), ("Green", "bubble_random_green"), ("Blue", "bubble_random_blue"), ("Yellow", "bubble_random_yellow") })
        {
            var shown = AddSpriteChild(go, layer, sprite, KindOverlaySortingOrder);
            shown.color = new Color(1, 1, 1, 0);
            // Each colour carries its symbol, fading in and out with it.
            var mark = AddSpriteChild(shown.gameObject, "Symbol", "symbol_" + layer.ToLowerInvariant(), KindOverlaySortingOrder + 1);
            mark.gameObject.AddComponent<ColorSymbol>().Owner = shown;
        }
    }

    /// <summary>The multi-kind's halves: its own (left) and the other kind it matches (right).</summary>
    private static void AddHalves(GameObject go, BubbleKind.Kinds otherKind)
    {
        AddSpriteChild(go, MultiKind.OwnHalfName, MultiKindOwnHalfSprite, KindOverlaySortingOrder);
        var other = AddSpriteChild(go, MultiKind.OtherHalfName, MultiKind.OtherHalfSpriteName(otherKind), KindOverlaySortingOrder);
        // The colour half carries its colour's symbol, following the half's sprite when the kind
        // sets it ("bubble_half_right_red" takes "symbol_half_right_red").
        var mark = new GameObject("Symbol");
        mark.transform.SetParent(other.transform, false);
        var markRenderer = mark.AddComponent<SpriteRenderer>();
        markRenderer.sortingOrder = KindOverlaySortingOrder + 1;
        markRenderer.keepUpright = true;
        var symbol = mark.AddComponent<ColorSymbol>();
        symbol.Owner = other;
        symbol.FollowOwnerSprite = true;
    }

    internal static string SpriteNameOf(BubbleKind.Kinds kind) => kind switch
    {
        BubbleKind.Kinds.Red => "bubble_red",
        BubbleKind.Kinds.Green => "bubble_green",
        BubbleKind.Kinds.Blue => "bubble_blue",
        BubbleKind.Kinds.Yellow => "bubble_yellow",
        BubbleKind.Kinds.Gray => "bubble_gray",
        BubbleKind.Kinds.Rainbow => "bubble_rainbow",
        BubbleKind.Kinds.Bomb => "bubble_bomb",
        BubbleKind.Kinds.Chained => "bubble_chained",
        BubbleKind.Kinds.Flower => "bubble_flower",
        BubbleKind.Kinds.Random => "bubble_random",
        _ => "bubble_multi",
    };

    /// <summary>Adds the bubble state machine with the game's transition table.</summary>
    public static Bubble.FsmDetails AddStateMachine(GameObject go) =>
        (Bubble.FsmDetails)go.AddComponent(Bubble.FsmDetails.CreateWithGameTable());
}
