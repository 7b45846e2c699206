/*
 * Sets up and tears down the scene the level-end tests run in. The constructor points saving at a
 * fresh folder, resets the shared statics, installs the save data, registers Build as the scene's
 * builder and loads the scene. A later load of that scene runs Build again and replaces the
 * objects behind the properties, so tests should read them through the scope after a reload. The
 * game state lives in statics, so two scopes must not be in use at once, and each must be
 * disposed.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.LevelEnd;

using OrbitPop.Game.Bubble;

/// <summary>
/// A play scene without the cluster's physics: a centre anchor with one neighbour slot, a sleeper
/// container and a live-bubble holder the test fills and empties by hand, and the real level end
/// on top. Flags stand in for the coin counter and the praise queue. Statics are reset on both ends.
/// </summary>
internal sealed class LevelEndScope : IDisposable
{
    public const float SlotDistance = 1.2f; // world units: two bubble radii

    public LevelEndScope(SaveData data, int sleepers = 3)
    {
        Root = GameStatics.UseFreshDataFolder("levelend");
        // The reset comes before the data and the links are set, because it clears LoadedData.Data
        // and resets LevelEndLinks and would wipe them out.
        ResetStatics();
        LoadedData.Data = data;
        Directory.CreateDirectory(SaveSystem.SaveFolder);
        _startingSleepers = sleepers;
        // The delegates read the flags at each call, so a test can flip a flag while the scene is
        // running.
        LevelEndLinks.IsCoinCounterDisabledCompletely = () => CoinCounterClosed;
        LevelEndLinks.ArePraiseCommandsFinished = () => PraiseFinished;
        Host = new HeadlessHost(seed: 5);
        Host.RegisterScene(GameMainScene.Name, _ => Build());
        Host.LoadScene(GameMainScene.Name);
        Host.Step();
    }

    private readonly int _startingSleepers;

    public string Root { get; }
    public HeadlessHost Host { get; }
    public SaveData Data => LoadedData.Data!;
    public GameMainLevelEndWiring.Parts Parts { get; private set; } = null!;
    public Attachable Anchor { get; private set; } = null!;
    public Attachable Neighbour { get; private set; } = null!;
    public Transform Sleepers { get; private set; } = null!;
    public Transform LiveBubbles { get; private set; } = null!;
    public LevelEnder Ender => LevelEnder.Instance!;
    /// <summary>
    /// Is 1 after the constructor and 2 after one reload, which lets a test see that a button
    /// loaded the scene exactly once.
    /// </summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Both flags start true, so they hold back a win only when a test sets one to false.
    /// </summary>
    public bool CoinCounterClosed = true;
    public bool PraiseFinished = true;

    private void Build()
    {
        Builds++;
        var anchorObject = new GameObject(StickyStaticBubble.ObjectName);
        Anchor = anchorObject.AddComponent<Attachable>();
        var sleepers = new GameObject(Attachable.ChildrenNodeName);
        sleepers.transform.SetParent(anchorObject.transform, false);
        Sleepers = sleepers.transform;
        anchorObject.AddComponent<SleeperCounter>().children = Sleepers;

        Neighbour = new GameObject("Grid Bubble").AddComponent<Attachable>();
        // The two single slots mirror each other, 1.2 to the right of the anchor and 1.2 to the
        // left of its neighbour.
        Anchor.InitializeRelativeAttachementPoints([new Vector3(SlotDistance, 0, 0)]);
        Neighbour.InitializeRelativeAttachementPoints([new Vector3(-SlotDistance, 0, 0)]);

        var holder = new GameObject("Bubble Manager");
        LiveBubbles = holder.transform;
        Parts = GameMainLevelEndWiring.Add(anchorObject, holder);

        AttachToCentre();
        for (int i = 0; i < _startingSleepers; i++) AddSleeper();
        // Counted only after the sleepers are in, because this start count feeds the score: 4
        // sleepers are worth 400 points even though they are removed before the win.
        SleeperCounter.Instance!.SetSleeperCount();
        RevolvingShooter.BubbleToShoot = null;
        RevolvingShooter.RemainingMovesCount = 20;
    }

    public void AttachToCentre() => Anchor.AddNeighborToIndex(Neighbour, 0, [0]);

    public void ClearCentre() => Anchor.BreakAllNeighbors();

    public void AddSleeper() => new GameObject("Sleeper").transform.SetParent(Sleepers, false);

    public void ClearSleepers()
    {
        // Runs backwards because detaching a child shrinks the list; counting upwards would skip
        // the child that moves into the freed index.
        for (int i = Sleepers.childCount - 1; i >= 0; i--) Sleepers.GetChild(i).SetParent(null, false);
    }

    public GameObject AddLiveBubble()
    {
        var go = new GameObject("Live Bubble");
        go.transform.SetParent(LiveBubbles, false);
        return go;
    }

    public void ClearLiveBubbles()
    {
        for (int i = LiveBubbles.childCount - 1; i >= 0; i--) LiveBubbles.GetChild(i).SetParent(null, false);
    }

    /// <summary>Clears the cluster and waits for the level-complete panel.</summary>
    public void WinAndWaitForPanel()
    {
        // Needs CoinCounterClosed and PraiseFinished to be true, otherwise the wait runs out and
        // the assert fails.
        ClearCentre();
        ClearSleepers();
        ClearLiveBubbles();
        Assert.True(Host.RunUntil(() => Parts.LevelCompletePanel.IsOpen, maxSeconds: 3f));
    }

    /// <summary>Uses up the last move with bubbles still on the anchor.</summary>
    public void RunOutOfMoves() => RevolvingShooter.RemainingMovesCount = 0;

    /// <summary>
    /// Reads the file on disk instead of LoadedData, so a test can prove that a change was really
    /// saved.
    /// </summary>
    public SaveData ReadSaveFile() => SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(SaveSystem.SaveFilePath)));

    public static Button ButtonIn(Popup panel, string name) => PanelParts.Find<Button>(panel.transform, name)!;

    public static string TextIn(Popup panel, string name) => PanelParts.Find<Label>(panel.transform, name)!.text;

    /// <summary>
    /// Statics outlive both scene and scope, so an instance, subscriber or delegate left by one
    /// test would otherwise act in the next.
    /// </summary>
    private static void ResetStatics()
    {
        Actions.ResetAll();
        Log.Clear();
        LoadedData.Data = null;
        LevelEnder.Instance = null;
        ReviveHandler.Instance = null;
        SleeperCounter.Instance = null;
        BubbleCenterCounter.Instance = null;
        ActiveBubbleCounter.Instance = null;
        LevelPlayCounter.Instance = null;
        LevelCompletePointScreen.instance = null;
        MapMovement.IsMapMovementNeeded = false;
        LevelEndLinks.ResetStatics();
        FeedbackHooks.Reset();
        RevolvingShooterLink.IsLevelFinishedCheck = () => false;
        RevolvingShooter.ResetQueueStatics();
        RevolvingCamera.ResetStatics();
        HandleBubbleGroups.ResetStatics();
        TiledLevelInitializer.ResetStatics();
    }

    public void Dispose()
    {
        // The host goes first, so anything its teardown still changes in the statics is cleared by
        // the reset that follows.
        Host.Dispose();
        ResetStatics();
        GameStatics.DropDataFolder(Root);
    }
}
