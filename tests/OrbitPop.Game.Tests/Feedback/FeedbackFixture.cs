using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Feedback;

using OrbitPop.Game.Bubble;

/// <summary>
/// A headless play screen with the game's feedback wired onto a small HUD (a canvas named
/// "Canvas", a top bar and a coin slot), a fresh save record in a data folder of its own, and a
/// stand-in shooter object. Notifications are raised by the tests where the pop code would.
/// </summary>
internal sealed class FeedbackFixture : IDisposable
{
    /// <summary>
    /// Order matters here: statics are cleared first, then the data folder, host and save record
    /// are set up, and only then is the rig wired. beforeFirstFrame runs when the whole fixture is
    /// assigned but no frame has been stepped, so it can still change what the first frame sees.
    /// </summary>
    public FeedbackFixture(int seed = 1, int startCoins = 100, Action<FeedbackFixture>? beforeFirstFrame = null)
    {
        ResetStatics();
        Root = GameStatics.UseFreshDataFolder("feedback");
        Host = new HeadlessHost(seed);
        Data = new SaveData { totalCoinCount = startCoins, currentLevel = 1 };
        // The static and the Data property hold the same object, so tests see the game's coin and
        // life changes through Data.
        LoadedData.Data = Data;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.orthographicSize = 8f;
        cameraObject.transform.position = new Vector3(0, 0, -10);

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Hud = canvasObject.AddComponent<Canvas>();
        var bar = Rect("Top Bar", canvasObject.transform, new Vector2(0, -24));
        bar.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1030, 210), new Vector2(0.5f, 1f));
        var slot = Rect("Coin Counter Slot", bar.transform, new Vector2(330, 0));
        Rect("Coin Icon", slot.transform, new Vector2(-95, 0));
        // The label isn't handed to the wiring, which gets only the slot above it; the object
        // names and nesting here stand in for the real HUD's.
        CoinText = Rect("Coin Text", slot.transform, new Vector2(50, 0)).gameObject.AddComponent<Label>();
        PowerUpBar = Rect("Power-Up Bar", canvasObject.transform, new Vector2(0, 24)).transform;

        Centre = new GameObject("StickyStaticBubble").AddComponent<SpriteRenderer>();
        ShooterObject = new GameObject("Shooter");
        ShooterObject.transform.position = new Vector3(0, -6, 0);
        QueuedBubbles = new GameObject("Shooter Bubbles");
        QueuedBubbles.transform.SetParent(ShooterObject.transform, false);

        Rig = GameMainFeedbackWiring.Add(Hud, slot.transform, Camera, Centre, powerUpBar: PowerUpBar);
        // The show takes its shooter and queued bubbles from these fields; here they are plain
        // objects without shooter code.
        Rig.Show._shooterObject = ShooterObject;
        Rig.Show._ShooterBubblesParent = QueuedBubbles.transform;
        Points = new GameObject("Level Complete Point Screen").AddComponent<LevelCompletePointScreen>();
        // The point screen shares the rig's streak manager, so the panel reports the streak that
        // the tests built up.
        Points._popStreakManager = Rig.Streak;
        beforeFirstFrame?.Invoke(this);
        Host.Step();
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public SaveData Data { get; }
    public Camera Camera { get; }
    public Canvas Hud { get; }
    public Label CoinText { get; }
    public Transform PowerUpBar { get; }
    public SpriteRenderer Centre { get; }
    public GameObject ShooterObject { get; }
    public GameObject QueuedBubbles { get; }
    public GameMainFeedbackWiring.Rig Rig { get; }
    public LevelCompletePointScreen Points { get; }

    /// <summary>
    /// These shortcuts assume that the wiring has filled in the text fields; they throw if one is
    /// null.
    /// </summary>
    public Label PraiseLabel => Rig.Praise.accomplishmentText!.text!;
    public Label CountLabel => Rig.Praise.bubblePopText!.text!;
    public Label StreakLabel => Rig.Streak.streakText!;

    /// <summary>A bubble of a kind, enough for the notifications (no grid, no physics).</summary>
    public static Bubble MakeBubble(BubbleKind.Kinds kind = BubbleKind.Kinds.Red)
    {
        var go = new GameObject("bubble");
        go.AddComponent<Attachable>();
        var bubble = go.AddComponent<Bubble>();
        var kindObject = new GameObject("kind");
        var k = kindObject.AddComponent<BubbleKind>();
        // The kind is set before SetKind hands the component over, so the bubble gets it with its
        // final value.
        k.Kind = kind;
        bubble.SetKind(k);
        return bubble;
    }

    /// <summary>One wave: n bubbles start popping in this frame and all finish in the next.</summary>
    public void PopWave(int n, BubbleKind.Kinds kind = BubbleKind.Kinds.Red)
    {
        // With n = 4 this gives four starts and four popping bubbles in one frame, then four
        // finishes after the step. Starts and finishes match, so no pop is left open. No shot
        // collision is raised, so a wave isn't a shot.
        for (int i = 0; i < n; i++)
        {
            Actions.PopStarted.Raise();
            Actions.BubblePopping.Raise(MakeBubble(kind));
        }
        Host.Step();
        for (int i = 0; i < n; i++) Actions.PopFinished.Raise();
    }

    /// <summary>A shot lands and pops (it starts popping in the frame it hit).</summary>
    public void PoppingShot()
    {
        // The same bubble goes into both notifications, which lets a listener recognise the
        // popping bubble as the shot that landed.
        var shot = MakeBubble();
        Actions.ShotBubbleCollidedParam.Raise(shot);
        Actions.BubblePopping.Raise(shot);
        Host.Step();
    }

    /// <summary>A shot lands and nothing pops.</summary>
    public void MissedShot()
    {
        Actions.ShotBubbleCollidedParam.Raise(MakeBubble());
        // Two frames pass without a pop, which is how the shot comes to count as a miss.
        Host.Step(2);
    }

    /// <summary>
    /// Parents without keeping the world position, so the anchored position is relative to the
    /// parent. The size is a fixed 100 by 100, which the caller may change afterwards, as the top
    /// bar does.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = new Vector2(100, 100);
        return rt;
    }

    /// <summary>
    /// Clears subscriptions, hooks, shooter state and the loaded save. Statics outlive a test, so
    /// anything left here would reach the next one in the same process.
    /// </summary>
    private static void ResetStatics()
    {
        Actions.ResetAll();
        FeedbackHooks.Reset();
        OrbitPop.Game.Shooter.Shooter.ResetStatics();
        RevolvingShooter.BubbleToShoot = null;
        RevolvingShooter.NextBubbleToShoot = null;
        RevolvingShooter.RemainingMovesCount = 0;
        LoadedData.Data = null;
    }

    public void Dispose()
    {
        // The host goes first, while the statics and the folder still exist; the folder is dropped
        // last.
        Host.Dispose();
        ResetStatics();
        GameStatics.DropDataFolder(Root);
    }
}
