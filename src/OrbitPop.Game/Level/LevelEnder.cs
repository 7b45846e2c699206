using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Level;

using OrbitPop.Game.Bubble;

/// <summary>
/// Watches for the end of the level every frame: a win once the cluster is gone and everything in
/// motion has settled, a fail once the moves are used up with bubbles still on the anchor.
/// </summary>
public sealed class LevelEnder : Behaviour
{
    public const string FailCheckFailedMessage = "Something went wrong!";

    /// <summary>Seconds of game time between storing the reward and starting the show.</summary>
    public const float BonusStartDelay = 0.3f;

    public static LevelEnder? Instance;

    /// <summary>Seconds a fail must hold before it is confirmed.</summary>
    public float levelFinishCheckDelay = 1f;

    public bool IsCompleted;
    public bool IsFailed;

    /// <summary>An end sequence runs; input, streaks and power-ups stand still.</summary>
    public bool isLevelFinished;

    public int CurrentlyPoppingCount;

    /// <summary>Opens the earn-moves panel.</summary>
    public LevelFailPanelOpener? earnMovesPanelOpener;

    /// <summary>Opens the fail panel.</summary>
    public LevelFailPanelOpener? levelFailPanelOpener;

    private bool _levelCreated;
    private bool _failLevelCalled;

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.PopStarted.SetSubscribed(OnPopStarted, on);
        Actions.PopFinished.SetSubscribed(OnPopFinished, on);
        Actions.LevelCreated.SetSubscribed(OnLevelCreated, on);
    }

    protected override void Start()
    {
        IsCompleted = false;
        IsFailed = false;
        isLevelFinished = false;
        CurrentlyPoppingCount = 0;
        _failLevelCalled = false;
    }

    private void OnLevelCreated() => _levelCreated = true;

    private void OnPopStarted() => CurrentlyPoppingCount++;

    private void OnPopFinished()
    {
        CurrentlyPoppingCount--;
        if (CurrentlyPoppingCount <= 0 && Actions.AllPopsFinished.HasSubscribers) Actions.AllPopsFinished.Raise();
    }

    // An empty scene before the cluster is built (or after it failed to build) is no win.
    private bool IsLevelReady() =>
        !TiledLevelInitializer.SetupFailed && (_levelCreated || SleeperCounter.Instance?.TotalBubbleCount > 0);

    private static bool AreThereBubbleInCenter() => BubbleCenterCounter.Instance?.AreThereBubbleInCenter() ?? false;

    protected override void Update()
    {
        if (!IsLevelReady()) return;

        bool bubblesInCenter = AreThereBubbleInCenter();
        if (!bubblesInCenter) RevolvingCamera.IsTouchAllowed = false;

        // The cheap counts go first; the feedback parts are asked only once the grid is empty.
        if (!isLevelFinished
            && !bubblesInCenter
            && (SleeperCounter.Instance?.GetCurrentBubbleCount() ?? 0) <= 0
            && LevelEndLinks.IsCoinCounterDisabledCompletely()
            && LevelEndLinks.ArePraiseCommandsFinished()
            && (ActiveBubbleCounter.Instance?.GetActiveBubbleCount() ?? 0) <= 0)
        {
            isLevelFinished = true;
            StartRoutine(CompleteLevel());
            return;
        }

        if (!isLevelFinished
            && RevolvingShooter.RemainingMovesCount <= 0
            && CurrentlyPoppingCount <= 0
            && bubblesInCenter
            && RevolvingShooter.BubbleToShoot is null)
        {
            isLevelFinished = true;
            StartRoutine(CheckFail());
        }
    }

    private IEnumerator CompleteLevel()
    {
        if (Actions.LevelFinished.HasSubscribers) Actions.LevelFinished.Raise();
        IsCompleted = true;

        var data = LoadedData.Data;
        if (data is null) Log.Error("LevelEnder: no save record; the win is not stored");
        else
        {
            int n = data.currentLevel;
            if (data.maxLevel < n + 1 && n < Parameters.TotalLevels)
            {
                data.maxLevel = n + 1;
                MapMovement.IsMapMovementNeeded = true;
                if (Actions.MaxLevelChanged.HasSubscribers) Actions.MaxLevelChanged.Raise();
            }
            SaveSystem.SaveObject(data);
        }

        var points = LevelCompletePointScreen.instance;
        if (points is { IsAlive: true }) points.HandlePoints();
        else Log.Error("LevelEnder: no LevelCompletePointScreen; no reward given");

        yield return new WaitForSeconds(BonusStartDelay);

        if (LevelCompleteCoinTweens.Instance is { IsAlive: true } show)
        {
            show.StartLevelCompleteShow();
            while (show.IsAlive && !show.isFinished) yield return null;
        }
        if (points is { IsAlive: true }) points.ShowLevelCompletePanelNew();
    }

    private IEnumerator CheckFail()
    {
        yield return new WaitForSeconds(levelFinishCheckDelay);
        if (!(RevolvingShooter.RemainingMovesCount <= 0 && CurrentlyPoppingCount <= 0 && AreThereBubbleInCenter()))
        {
            // A late pop cleared the centre, or moves came in: play on.
            isLevelFinished = false;
            Log.Error(FailCheckFailedMessage);
            yield break;
        }
        IsFailed = true;
        if (ReviveHandler.Instance is { isReviveValid: true }) ShowEarnMovesPanel();
        else FailLevel();
    }

    /// <summary>Ends the level as lost: the life breaks, then the fail panel opens.</summary>
    public void FailLevel()
    {
        // The close button and a second fail check may both get here; a level is lost once.
        if (_failLevelCalled) return;
        _failLevelCalled = true;
        isLevelFinished = true;
        IsFailed = true;

        var data = LoadedData.Data;
        LevelEndLinks.ReportLevelFailed?.Invoke(data?.currentLevel ?? 0, data?.CurrentLevelID);
        if (Actions.LevelFinished.HasSubscribers) Actions.LevelFinished.Raise();

        if (HealthBreakAnimation.Instance is { IsAlive: true } lifeBreak)
        {
            lifeBreak.PlayAnimation(ShowFailPanel);
            return;
        }
        // No heart to break on screen: take the life here.
        data?.DecrementLifeCount();
        if (Actions.LevelFailed.HasSubscribers) Actions.LevelFailed.Raise();
        ShowFailPanel();
    }

    /// <summary>Offers more moves for coins.</summary>
    public void ShowEarnMovesPanel()
    {
        // The scene's own panels first: a fail screen without them would leave the player stuck.
        if (earnMovesPanelOpener is not null)
        {
            if (Actions.EarnMovesPanelOpened.HasSubscribers) Actions.EarnMovesPanelOpened.Raise();
            earnMovesPanelOpener.OpenPanel(CurrentLevel);
        }
        else FailScreen?.ShowEarnMovesPanel();
    }

    public void CloseEarnMovesPanel()
    {
        if (earnMovesPanelOpener is not null) earnMovesPanelOpener.ClosePanel();
        else FailScreen?.CloseEarnMovesPanel();
    }

    private void ShowFailPanel()
    {
        if (!IsAlive) return;
        if (levelFailPanelOpener is not null) levelFailPanelOpener.OpenPanel(CurrentLevel);
        else FailScreen?.ShowFailPanel();
    }

    /// <summary>Fails the level after a real-time delay (the earn-moves panel's close button).</summary>
    public void FailLevelAfter(float seconds) => StartRoutine(FailLevelAfterRoutine(seconds));

    private IEnumerator FailLevelAfterRoutine(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        FailLevel();
    }

    /// <summary>The revive puts the level back into play.</summary>
    internal void ResumePlay()
    {
        IsCompleted = false;
        IsFailed = false;
        isLevelFinished = false;
    }

    private static LevelFailScreen? FailScreen => LevelFailScreen.Instance is { IsAlive: true } screen ? screen : null;

    private static int CurrentLevel => LoadedData.Data?.currentLevel ?? 1;
}
