using OrbitPop.Game.Shooter;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

using OrbitPop.Game.Bubble;

/// <summary>
/// The play scene: the level's cluster hanging on the centre anchor over a themed background,
/// with popping and the black hole, the shooter and its camera rig, the level end with the HUD and
/// panels, and the feedback; each part's own builder sits in a GameMainScene.*.cs file.
/// </summary>
public static class GameMainScene
{
    public const string Name = "GameMain";

    // ---- tuning, all in one place ----

    // Camera: its first size and depth; the camera rig follows the shooter from the first frame.
    private const float CameraDistance = 10f;              // world units behind the cluster
    private const float MinCameraHalfHeight = 8f;          // world units: the view's first half-height
    private const float ReferenceAspect = 1080f / 1920f;   // portrait view, width / height

    // Centre anchor and its holding: a dynamic body on a relative joint to a static pin at the
    // middle. The hold scales with the cluster's mass, so a hit turns and shifts a big cluster as
    // visibly as a small one, and both come back to the middle.
    private const float AnchorColliderDensity = 3f;        // kg per square world unit
    private const float AnchorLinearDamping = 1.2f;        // 1/s
    private const float AnchorAngularDamping = 0.4f;       // 1/s
    private const float HoldAcceleration = 4f;             // world units/s²: the pull back to the middle per unit mass
    private const float HoldAngularAcceleration = 0.4f;    // rad/s²: the turn back per unit of rotational inertia, gentle so hits visibly turn the cluster
    private const float HoldCorrectionScale = 0.05f;       // 0..1 of the offset closed per physics step

    // Pool capacities: enough for the largest built-in level (about 300 bubbles, about 3 links each).
    private const int BubblePoolCount = 320;
    private const int WakeUpCirclePoolCount = 4;
    private const int ConnectorLinePoolCount = 1000;

    // Drawing order (higher is in front).
    private const int AnchorSortingOrder = 5;
    private const int ConnectorLineSortingOrder = 0;
    private const int ErrorPanelSortingOrder = 200;

    // Background: the theme's seamless tile repeated over the screen, four tiles to the view's height.
    private const float BackgroundTileHeight = 0.25f;       // of the view's height

    // Error panel shown when the level could not be built.
    private const string ErrorTitle = "This level could not be loaded";
    private const float ErrorTitleSize = 0.75f;             // world units, at the minimum camera size
    private const float ErrorLineSize = 0.42f;              // world units, at the minimum camera size
    private const float ErrorDimAlpha = 0.7f;

    public static void Build(Scene scene)
    {
        GameSprites.EnsureLoaded();
        ShellSetup.EnsureRunObjects();
        // Every object is made first and woken together, as a loaded scene would be: the bubble
        // manager must find the pool object before the pool fills itself.
        // The pin goes first: a body's type can be set only once it is in the physics world.
        var pin = new GameObject("Anchor Pin");
        var pinBody = pin.AddComponent<Rigidbody2D>();
        pinBody.bodyType = RigidbodyType2D.Static;
        var root = new Prefab("Scene Build", _ => BuildObjects(pinBody)).Instantiate();
        GameObject.Destroy(root);
    }

    private static void BuildObjects(Rigidbody2D pinBody)
    {
        ConfigureLayers();
        ColorSymbol.LoadSetting();
        int level = LoadedData.Data?.currentLevel ?? 1;
        var theme = ThemeOf(level);

        var camera = BuildCamera(theme);
        SetBackground(camera, theme);

        var fsm = new GameObject("Bubble State Machine");
        BubblePrefabs.AddStateMachine(fsm);

        _ = new GameObject(ConnectorLine.DestroyContainerName);
        new GameObject("Connector Line Materials").AddComponent<ConnectorLineMaterialHolder>().whiteMaterial =
            new Material(name: "white line");

        var anchor = BuildAnchor(pinBody);

        var managerObject = new GameObject("Bubble Manager");
        var manager = managerObject.AddComponent<BubbleManager>();
        manager.ThrowableBubbleKinds = BubblePrefabs.ThrowableBubbleKinds();
        var initializer = managerObject.AddComponent<TiledLevelInitializer>();
        initializer.Center = anchor.transform;
        var groups = managerObject.AddComponent<HandleBubbleGroups>();
        groups.SetReferences(manager, anchor.GetComponent<StickyStaticBubble>());

        // Added after the manager, so the kind entries it adds are filled with the rest.
        var pool = new GameObject(BubbleManager.ObjectPoolName).AddComponent<ObjectPool>();
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.BubbleTemplate, Count = BubblePoolCount, Container = PoolContainer(pool, "Bubbles") });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.WakeUpCircleTemplate, Count = WakeUpCirclePoolCount, Container = PoolContainer(pool, "Wake-Up Circles") });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = ConnectorLineTemplate, Count = ConnectorLinePoolCount, Container = PoolContainer(pool, "Connector Lines") });

        // The rest of play hangs off the cluster: popping and the black hole, the shooter on its
        // orbit, then the camera rig and touch input that drive the shooter.
        GameMainPopWiring.Add(manager, anchor, pool, camera);
        GameMainSpecialsWiring.Add();
        var shooterRig = GameMainShooterWiring.Add(manager, anchor.transform);
        var inputRig = GameMainInputWiring.Add(shooterRig.Shooter.gameObject, camera);
        // Every live bubble (grid, flying, falling, popping) hangs under the manager, so it counts them.
        var levelEnd = GameMainLevelEndWiring.Add(anchor, managerObject, shooterRig.Shooter);
        if (GameMainInputWiring.AutoplayEnabled) new GameObject("Autoplay Panels").AddComponent<AutoplayPanels>();
        var feedback = GameMainFeedbackWiring.Add(levelEnd.Hud, levelEnd.CoinCounterSlot, camera,
            anchor.GetComponent<SpriteRenderer>(), shooterRig.Shooter, inputRig.Camera, manager, levelEnd.PowerUpBar);
        // Given here, the result screen's streak is not searched for through the whole scene at the level's set-up.
        levelEnd.Points._popStreakManager ??= feedback.Streak;
        SoundWiring.AddSoundManager();
        GameMainPauseWiring.Add(levelEnd.Hud, inputRig.Camera);
        GameMainLivesWiring.Add(levelEnd.Hud);
        GameMainPowerUpWiring.Add(levelEnd.Hud, levelEnd.PowerUpBar, shooterRig.Shooter);
        GameMainProgressWiring.Add(levelEnd.Hud, inputRig.Cursor);
        BuildErrorPanel(theme);
    }

    /// <summary>
    /// A container of its own for one pool entry: an object taken from the pool leaves its
    /// container's child list, which the search and the shift of a shared one (1700 pooled objects
    /// on a big level) made a third of a big level's set-up.
    /// </summary>
    internal static Transform PoolContainer(ObjectPool pool, string name)
    {
        var container = new GameObject(name).transform;
        container.SetParent(pool.transform, false);
        return container;
    }

    // ---- layers ----

    /// <summary>
    /// Shots and awake grid bubbles ("Bubble in grid or shot") hit each other, the sleepers
    /// ("Sleeper in grid", which the wake-up circle also sees) and the anchor, which sits on the
    /// bubbles' layer so falling bubbles pass it. "No collision" touches nothing; falling and
    /// popping bubbles touch only the default layer.
    /// </summary>
    public static void ConfigureLayers() => BubblePrefabs.ConfigurePhysicsLayers(Runtime.Current.Physics);

    // ---- camera and background ----

    private static Camera BuildCamera(Theme theme)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = MinCameraHalfHeight;
        camera.backgroundColor = BackdropColor(theme);
        go.transform.position = new Vector3(0, 0, -CameraDistance);
        return camera;
    }

    // The theme's picture is fixed to the screen: it stays upright and still while the view turns,
    // follows the shooter and zooms, and it continues into the bars of a wider window.
    private static void SetBackground(Camera camera, Theme theme)
    {
        camera.backdrop = GameSprites.Get(BackgroundSpriteName(theme));
        camera.backdropTint = new Color(1, 1, 1, BackgroundAlpha(theme));
        camera.backdropTileHeight = BackgroundTileHeight;
    }


    // ---- centre anchor ----

    private static GameObject BuildAnchor(Rigidbody2D pinBody)
    {
        var go = new GameObject(StickyStaticBubble.ObjectName) { layer = BubblePrefabs.BubbleInGridOrShotLayer };
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.linearDamping = AnchorLinearDamping;
        body.angularDamping = AnchorAngularDamping;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = Parameters.BubbleRadius;
        collider.density = AnchorColliderDensity;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = GameSprites.Get("center_anchor");
        sprite.sortingOrder = AnchorSortingOrder;
        sprite.keepUpright = true;
        var hold = go.AddComponent<RelativeJoint2D>();
        hold.autoConfigureOffset = false;
        hold.connectedBody = pinBody;
        hold.linearOffset = Vector2.Zero;
        hold.angularOffset = 0f;
        hold.correctionScale = HoldCorrectionScale;
        go.AddComponent<CarrierHold>();

        // The anchor's first child is its "Children" node; the sleeper counter counts in it.
        go.AddComponent<Attachable>();
        go.AddComponent<StickyStaticBubble>();
        go.AddComponent<SleeperCounter>();
        return go;
    }

    // ---- connector line template ----

    private static readonly Prefab ConnectorLineTemplate = new(BubbleManager.ConnectorLineTemplateName, go =>
    {
        var lr = go.AddComponent<LineRenderer>();
        lr.useWorldSpace = true;
        lr.positionCount = 2;
        lr.sortingOrder = ConnectorLineSortingOrder;
        lr.material = new Material(name: "connector line");
        if (SpriteLibrary.TryGet("connector_line", out var texture)) lr.texture = texture;
        go.AddComponent<ConnectorLine>();
    });

    // ---- error panel ----

    private static void BuildErrorPanel(Theme theme)
    {
        var holder = new GameObject("Level Error Panel");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(holder.transform, false);
        panel.SetActive(false);

        var dim = new GameObject("Dim");
        dim.transform.SetParent(panel.transform, false);
        var dimRenderer = dim.AddComponent<SpriteRenderer>();
        dimRenderer.sprite = WhiteSprite();
        dimRenderer.drawMode = SpriteDrawMode.Sliced;
        dimRenderer.color = new Color(0, 0, 0, ErrorDimAlpha);
        dimRenderer.sortingOrder = ErrorPanelSortingOrder;

        var card = new GameObject("Card");
        card.transform.SetParent(panel.transform, false);
        var cardRenderer = card.AddComponent<SpriteRenderer>();
        cardRenderer.sprite = GameSprites.Get("panel_" + ThemeWord(theme));
        cardRenderer.drawMode = SpriteDrawMode.Sliced;
        cardRenderer.sortingOrder = ErrorPanelSortingOrder + 1;

        var title = new GameObject("Title");
        title.transform.SetParent(panel.transform, false);
        var titleLabel = title.AddComponent<TextLabel>();
        titleLabel.text = ErrorTitle;
        titleLabel.color = new Color(0.2f, 0.16f, 0.3f);
        titleLabel.sortingOrder = ErrorPanelSortingOrder + 2;

        var line = new GameObject("Error Line");
        line.transform.SetParent(panel.transform, false);
        var lineLabel = line.AddComponent<TextLabel>();
        lineLabel.color = new Color(0.55f, 0.1f, 0.12f);
        lineLabel.sortingOrder = ErrorPanelSortingOrder + 2;

        var shower = holder.AddComponent<LevelErrorPanel>();
        shower.Panel = panel;
        shower.Dim = dimRenderer;
        shower.Card = cardRenderer;
        shower.Title = titleLabel;
        shower.ErrorLine = lineLabel;
    }

    private static Sprite WhiteSprite()
    {
        const string name = "white_square";
        if (SpriteLibrary.TryGet(name, out var sprite)) return sprite;
        const int size = 4;
        var pixels = new byte[size * size * 4];
        Array.Fill(pixels, (byte)255);
        return SpriteLibrary.Add(Sprite.Create(name, size, size, pixels, size));
    }

    // ---- themes ----

    internal static Theme ThemeOf(int level) => ThemeUtility.GetThemeFromLevelNumber(level);

    private static string ThemeWord(Theme theme) => ThemeUtility.Word(theme);

    internal static string BackgroundSpriteName(Theme theme) => "bg_" + ThemeWord(theme);

    // The picture is laid over the theme's main colour, fainter for the busy themes.
    private static float BackgroundAlpha(Theme theme) => theme == Theme.Grass ? 0.75f : 0.55f;

    /// <summary>The theme's main colour, behind its background picture.</summary>
    internal static Color BackdropColor(Theme theme) => theme switch
    {
        Theme.Winter => Hex(0xAA, 0xD3, 0xEC),
        Theme.Desert => Hex(0xEB, 0xCE, 0x94),
        Theme.Grass => Hex(0x67, 0x90, 0x4B),
        _ => Hex(0x79, 0xDA, 0xF2),
    };

    private static Color Hex(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    // ---- scene components ----

    /// <summary>Keeps the anchor's hold in step with the mass the sleepers add to its body.</summary>
    private sealed class CarrierHold : Behaviour
    {
        private Rigidbody2D? _body;
        private RelativeJoint2D? _joint;

        protected override void Awake()
        {
            _body = GetComponent<Rigidbody2D>();
            _joint = GetComponent<RelativeJoint2D>();
        }

        protected override void FixedUpdate()
        {
            if (_body is null || _joint is null) return;
            _joint.maxForce = _body.mass * HoldAcceleration;
            _joint.maxTorque = _body.inertia * HoldAngularAcceleration;
        }
    }


    /// <summary>Shows what went wrong when the level's map could not be built.</summary>
    private sealed class LevelErrorPanel : Behaviour
    {
        public GameObject? Panel;
        public SpriteRenderer? Dim;
        public SpriteRenderer? Card;
        public TextLabel? Title;
        public TextLabel? ErrorLine;
        private bool _shown;

        protected override void LateUpdate()
        {
            if (_shown)
            {
                FollowView(Camera.main);
                return;
            }
            if (!TiledLevelInitializer.SetupFailed || Panel is null) return;
            _shown = true;
            var camera = Camera.main;
            float halfH = camera?.orthographicSize ?? MinCameraHalfHeight;
            float scale = halfH / MinCameraHalfHeight;
            FollowView(camera);

            float width = 2 * halfH * ReferenceAspect;
            if (Dim is not null) Dim.size = new Vector2(width * 3, halfH * 2 + 2);
            if (Card is not null) Card.size = new Vector2(width * 0.9f, halfH * 0.45f);
            if (Title is not null)
            {
                Title.fontSize = ErrorTitleSize * scale;
                Title.transform.localPosition = new Vector3(0, halfH * 0.07f, 0);
            }
            if (ErrorLine is not null)
            {
                ErrorLine.text = TiledLevelInitializer.SetupError ?? "";
                ErrorLine.fontSize = ErrorLineSize * scale;
                ErrorLine.transform.localPosition = new Vector3(0, -halfH * 0.07f, 0);
            }
            Panel.SetActive(true);
        }

        // The view keeps turning with the shooter; the panel stays square on the screen.
        private void FollowView(Camera? camera)
        {
            if (camera is null) return;
            var at = camera.transform.position;
            transform.position = new Vector3(at.X, at.Y, 0);
            transform.eulerZ = camera.transform.eulerZ;
        }
    }
}
