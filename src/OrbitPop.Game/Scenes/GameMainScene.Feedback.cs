using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Content.Shaders;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play scene's feedback: the pop streak with its flame, the praise texts and their coins, the
/// coin badge, the level-complete show and the life break. It goes on the level end's HUD canvas.
/// </summary>
public static class GameMainFeedbackWiring
{
    // ---- tuning, all in one place (canvas units of the 1080 x 1920 reference unless noted) ----

    // Streak multiplier low on the left, beside the shooter, with the flame behind it: the view
    // keeps the shooter at the bottom and the cluster above it, so this corner stays clear.
    private static readonly Vector2 StreakTextPosition = new(-330f, 330f);  // from the bottom edge
    private static readonly Vector2 StreakTextSize = new(360f, 120f);
    private const float StreakFontSize = 96f;
    private static readonly Vector2 FireSize = new(260f, 300f);
    private static readonly Vector2 FireOffset = new(0f, 40f);             // the flame rises behind the text
    private const float StreakParticleSize = 0.25f;                        // world units
    private const float StreakParticleLifetime = 0.9f;                     // s
    private const float StreakParticleRadius = 0.8f;                       // world units
    private const int StreakParticleSortingOrder = 60;

    // Praise word and count, a little above the middle, the count tucked under the word; each on a
    // soft dark plate so the tinted text reads over bubbles of its own colour.
    private static readonly Vector2 PraisePosition = new(0f, 430f);
    private static readonly Vector2 CountPosition = new(0f, 335f);
    private const float PraiseFontSize = 110f;
    private const float CountFontSize = 64f;
    private const float PraiseOutlineFraction = 0.08f;                     // of the font size
    private const float PraiseHaloHeightFactor = 2.4f;                     // of the font size
    private static readonly Color PraiseHaloColor = new(0.1f, 0.05f, 0.2f, 0.6f);

    private const float FlyingCoinSize = 72f;

    // Level end: the top bar comes down a little, the power-up bar leaves.
    private const float TopBarDrop = 140f;
    private const float BottomBarDrop = -400f;
    private const float WorldCoinScale = 0.9f;                              // of the coin sprite's world size
    private const int WorldCoinSortingOrder = 70;
    private const int BonusBubbleSortingOrder = 65;
    private const float BonusBubbleDamping = 1.5f;                          // 1/s: the fan slows as it bursts

    // Life break: the whole heart and its halves.
    private const float LifeHeartSize = 90f;
    private static readonly Vector2 LifeHeartPosition = new(-442f, 0f);    // in the top bar, left of the level caption (the pause button is gone by then)
    private const float BrokenHeartSize = 160f;
    private static readonly Vector2 HeartTargetPosition = new(0f, 120f);   // from the middle
    private const float HalvesSpread = 220f;
    private const float HalvesDrop = -700f;

    private static readonly Color Outline = new(0.16f, 0.1f, 0.28f, 0.9f);

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Rig(
        PopStreakManager Streak,
        AccomplishmentTextManager Praise,
        CoinMoveManager CoinMover,
        InGameCoinCounterManager CoinBadge,
        LevelCompleteCoinTweens Show,
        HealthBreakAnimation LifeBreak,
        LevelFailScreen FailScreen);

    /// <summary>
    /// Adds the feedback to the play scene being built, after the level end's HUD.
    /// </summary>
    /// <param name="hud">The HUD canvas (named "Canvas").</param>
    /// <param name="coinCounterSlot">The HUD's coin counter (a "Coin Icon" and a "Coin Text" inside).</param>
    /// <param name="camera">The play camera.</param>
    /// <param name="centerSprite">The picture on the centre anchor.</param>
    /// <param name="shooter">The revolving shooter, whose remaining moves become bonus bubbles.</param>
    /// <param name="cameraFollower">The camera component that follows the shooter.</param>
    /// <param name="manager">The bubble manager, for pop effects.</param>
    /// <param name="powerUpBar">The bottom bar, which leaves at the level end.</param>
    public static Rig Add(Canvas hud, Transform coinCounterSlot, Camera camera, SpriteRenderer? centerSprite = null,
        RevolvingShooter? shooter = null, Behaviour? cameraFollower = null, BubbleManager? manager = null, Transform? powerUpBar = null)
    {
        GameSprites.EnsureLoaded();
        var root = hud.transform;

        // ---- streak ----
        // The flame first, then the text: children draw in order, so the text stays in front.
        var streakRect = Rect("Streak", root, StreakTextPosition, StreakTextSize, bottom: true);
        var fire = Rect("Streak Fire", streakRect.transform, FireOffset, FireSize);
        var fireImage = fire.gameObject.AddComponent<Image>();
        fireImage.sprite = GameSprites.Get("particle_dot");
        fireImage.raycastTarget = false;
        fireImage.material = new Material(FireShader.Name, "streak fire");
        var streakText = Rect("Streak Text", streakRect.transform, Vector2.Zero, StreakTextSize);
        var streakLabel = AddLabel(streakText.gameObject, "X 0", StreakFontSize, PopStreakManager.Yellow);

        var particleObject = new GameObject("Streak Particles");
        var particles = particleObject.AddComponent<ParticleSystem>();
        particles.main.playOnAwake = false;
        particles.main.loop = true;
        particles.main.startLifetime = StreakParticleLifetime;
        particles.main.startSize = new MinMaxFloat(StreakParticleSize * 0.5f, StreakParticleSize);
        particles.main.startColor = PopStreakManager.Yellow;
        particles.main.simulationSpace = ParticleSystemSimulationSpace.World;
        particles.shape.shapeType = ParticleSystemShapeType.Circle;
        particles.shape.radius = StreakParticleRadius;
        particles.sizeOverLifetime.enabled = true;
        particles.colorOverLifetime.enabled = true;
        particles.colorOverLifetime.fadeOut = true;
        particles.sprite = GameSprites.Get("particle_sparkle");
        particles.sortingOrder = StreakParticleSortingOrder;

        var streak = new GameObject("Pop Streak Manager").AddComponent<PopStreakManager>();
        streak.streakText = streakLabel;
        streak.streakParticle = particles;
        streak.fireEffect = fireImage;
        streak.fireMaterial = fireImage.material;
        streak.WorldCamera = camera;

        // ---- praise ----
        var praiseWord = PraiseDisplay("Praise Text", root, PraisePosition, PraiseFontSize);
        var praiseCount = PraiseDisplay("Popped Count Text", root, CountPosition, CountFontSize);

        // The in-game counter is drawn as one with the HUD's: praise coins fly into the HUD's coin and
        // count into its number. The counter keeps its object and timing (the win check waits for
        // it), but draws nothing of its own, so the player never sees two numbers.
        var hudCoinIcon = coinCounterSlot.Find("Coin Icon") ?? coinCounterSlot;
        var hudCoinText = coinCounterSlot.Find("Coin Text")?.GetComponent<Label>();
        var badge = Rect("Coin Badge", coinCounterSlot, Vector2.Zero, Vector2.Zero);

        var praiseObject = new GameObject("Accomplishment Text Manager");
        var praise = praiseObject.AddComponent<AccomplishmentTextManager>();
        praise.accomplishmentText = praiseWord;
        praise.bubblePopText = praiseCount;
        praise.coinStart = praiseWord.transform;
        praise.coinTarget = hudCoinIcon;
        praise.coinText = hudCoinText;

        var counter = badge.gameObject.AddComponent<InGameCoinCounterManager>();
        counter.coinCounter = badge.gameObject;

        var mover = hud.gameObject.AddComponent<CoinMoveManager>();
        mover.canvas = hud;
        mover.WorldCamera = camera;
        mover.coinTemplate = FlyingCoin;

        // ---- level-complete show ----
        var showObject = new GameObject("Level Complete Show");
        var worldCoins = new GameObject("World Coins");
        var show = showObject.AddComponent<LevelCompleteCoinTweens>();
        show.BubbleManager = manager;
        show._revolvingShooter = shooter;
        show._shooterObject = shooter?.gameObject;
        show._ShooterBubblesParent = shooter?.parent; // the queue holder, not the grid's holder
        show._cameraFollower = cameraFollower;
        show._camera = camera;
        show._bubble = BonusBubble;
        show._spritesByIndex = SpritesByIndex();
        show._coinObject = WorldCoin;
        show._worldCoinParent = worldCoins.transform;
        show._centerBubble = centerSprite;
        show._target = coinCounterSlot.Find("Coin Icon") ?? coinCounterSlot;
        if (coinCounterSlot.Find("Coin Text")?.gameObject is { } coinTextObject)
        {
            show._coinText = coinTextObject.GetComponent<Label>();
            // The show turns the number white, then pale yellow: an ink outline keeps it readable
            // on the light top bar (and only thickens it while it is ink).
            if (show._coinText is { outlineWidth: <= 0f } coinLabel)
            {
                coinLabel.outlineColor = Outline;
                coinLabel.outlineWidth = coinLabel.fontSize * 0.06f;
            }
            // The show counts this number up itself, with the bottom-exit coins in play.
            foreach (var other in coinTextObject.GetComponents<Behaviour>())
                if (other is not Label && other.GetType().Name.EndsWith("CoinText", StringComparison.Ordinal)) other.enabled = false;
        }
        if (root.Find("Top Bar")?.GetComponent<RectTransform>() is { } topBar)
        {
            show._topBar = topBar;
            show.topBarTarget = Rect("Top Bar Target", root, topBar.anchoredPosition - new Vector2(0, TopBarDrop), Vector2.Zero, top: true);
        }
        if (powerUpBar?.GetComponent<RectTransform>() is { } bottomBar)
        {
            show._bottomBar = bottomBar;
            show.bottomBarTarget = Rect("Bottom Bar Target", root, bottomBar.anchoredPosition + new Vector2(0, BottomBarDrop), Vector2.Zero, bottom: true);
        }

        // ---- life break ----
        var lifeHeartParent = show._topBar?.transform ?? root;
        var lifeHeart = Rect("Life Heart", lifeHeartParent, LifeHeartPosition, new Vector2(LifeHeartSize, LifeHeartSize));
        AddIcon(lifeHeart.gameObject, "heart");
        lifeHeart.gameObject.SetActive(false);
        var heartTarget = Rect("Heart Target", root, HeartTargetPosition, Vector2.Zero);
        var leftTarget = Rect("Left Half Target", root, HeartTargetPosition + new Vector2(-HalvesSpread, 0), Vector2.Zero);
        var rightTarget = Rect("Right Half Target", root, HeartTargetPosition + new Vector2(HalvesSpread, 0), Vector2.Zero);
        var bottomTarget = Rect("Halves Bottom Target", root, new Vector2(0, HalvesDrop), Vector2.Zero);
        var lifeBreak = new GameObject("Health Break Animation").AddComponent<HealthBreakAnimation>();
        lifeBreak.centerBubbleTransform = centerSprite?.transform;
        lifeBreak.targetPointOnUI = heartTarget.transform;
        lifeBreak.healthIndicator = lifeHeart.transform;
        lifeBreak.wholeHeartTemplate = HeartPiece("Whole Heart", "heart");
        lifeBreak.leftHalfTemplate = HeartPiece("Left Heart Half", "heart_left");
        lifeBreak.rightHalfTemplate = HeartPiece("Right Heart Half", "heart_right");
        lifeBreak.leftTarget = leftTarget.transform;
        lifeBreak.rightTarget = rightTarget.transform;
        lifeBreak.bottomTarget = bottomTarget.transform;
        lifeBreak.WorldCamera = camera;

        var failScreen = new GameObject("Level Fail Screen").AddComponent<LevelFailScreen>();
        return new Rig(streak, praise, mover, counter, show, lifeBreak, failScreen);
    }

    /// <summary>Registers the streak's flame with a renderer's shader table.</summary>
    public static void RegisterShaders(Action<string, string> register) => FireShader.Register(register);

    // ---- templates ----

    private static readonly Prefab FlyingCoin = new("Flying Coin", go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(FlyingCoinSize, FlyingCoinSize);
        AddIcon(go, "coin");
    });

    private static readonly Prefab WorldCoin = new("Coin", go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        if (SpriteLibrary.TryGet("coin", out var sprite)) r.sprite = sprite;
        r.sortingOrder = WorldCoinSortingOrder;
        r.keepUpright = true;
        go.transform.localScale = new Vector3(WorldCoinScale);
    });

    private static readonly Prefab BonusBubble = new("Bonus Bubble", go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingOrder = BonusBubbleSortingOrder;
        r.keepUpright = true;
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.linearDamping = BonusBubbleDamping;
        var dummy = go.AddComponent<ShooterDummyBubble>();
        dummy.rb = body;
        dummy.spriteRenderer = r;
        dummy.coin = WorldCoin;
        // The colour's symbol, as on every plain bubble in play.
        var mark = new GameObject("Symbol");
        mark.transform.SetParent(go.transform, false);
        var markRenderer = mark.AddComponent<SpriteRenderer>();
        markRenderer.sortingOrder = BonusBubbleSortingOrder + 1;
        markRenderer.keepUpright = true;
        var symbol = mark.AddComponent<OrbitPop.Game.Bubble.ColorSymbol>();
        symbol.Owner = r;
        symbol.FollowOwnerSprite = true;
    });

    private static Prefab HeartPiece(string name, string sprite) => new(name, go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(BrokenHeartSize, BrokenHeartSize);
        AddIcon(go, sprite);
    });

    // Bonus bubble sprites by kind sprite index (0..5 plain colours and rainbow, 14 multi, 15 bomb).
    private static List<Sprite?> SpritesByIndex()
    {
        var list = new List<Sprite?>(new Sprite?[16]);
        void Put(int i, string name) { if (SpriteLibrary.TryGet(name, out var s)) list[i] = s; }
        Put(0, "bubble_red");
        Put(1, "bubble_green");
        Put(2, "bubble_blue");
        Put(3, "bubble_rainbow");
        Put(4, "bubble_yellow");
        Put(5, "bubble_gray");
        Put(14, "bubble_multi");
        Put(15, "bubble_bomb");
        return list;
    }

    // ---- helpers ----

    private static AccomplishmentText PraiseDisplay(string name, Transform parent, Vector2 position, float fontSize)
    {
        // The plate first, so it draws behind the text it follows.
        var plate = Rect(name + " Halo", parent, position, new Vector2(0f, fontSize * PraiseHaloHeightFactor));
        var plateImage = plate.gameObject.AddComponent<Image>();
        plateImage.sprite = GameSprites.Get("particle_dot");
        plateImage.color = PraiseHaloColor;
        plateImage.raycastTarget = false;
        plateImage.enabled = false;
        var halo = plate.gameObject.AddComponent<LabelHalo>();
        halo.image = plateImage;
        halo.maxAlpha = PraiseHaloColor.a;

        var rect = Rect(name, parent, position, new Vector2(900f, fontSize * 1.4f));
        var label = AddLabel(rect.gameObject, "", fontSize, Color.white);
        label.outlineWidth = fontSize * PraiseOutlineFraction;
        halo.label = label;
        var display = rect.gameObject.AddComponent<AccomplishmentText>();
        display.text = label;
        return display;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, bool top = false, bool bottom = false)
        => UiBuild.Rect(name, parent, position, size, top, bottom);

    private static Label AddLabel(GameObject go, string text, float fontSize, Color color)
    {
        var label = go.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.outlineColor = Outline;
        label.outlineWidth = fontSize * 0.06f;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }

    private static void AddIcon(GameObject go, string sprite)
    {
        var image = go.AddComponent<Image>();
        image.sprite = GameSprites.Get(sprite);
        image.preserveAspect = true;
        image.raycastTarget = false;
    }
}
