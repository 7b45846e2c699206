using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// Turns a won level into its lasting result (score, stars, reward coins) before the closing show,
/// and opens the level-complete panel after it.
/// </summary>
public sealed class LevelCompletePointScreen : Behaviour
{
    public static LevelCompletePointScreen? instance;

    public const int PointsPerMoveLeft = 300;
    public const int PointsPerBubble = 100;
    public const int ReplayRewardCoins = 50;
    public const int CoinsPerStar = 50;

    public int playerScore;
    public int maxPoints;
    public int currentPoints;
    /// <summary>Reward coins; during play the bottom-exit coins count up here until the reward replaces them.</summary>
    public int coinCount;
    public int starCount;
    public string streaktext = AccomplishmentTextManager.InitialBestText;
    public string streakNumber = "0";
    public float pointTweenDuration = 1f;
    public bool isFinished;

    /// <summary>Opens the level-complete panel with (level, stars, score, best praise, best streak).</summary>
    public Action<int, int, int, string, string>? levelCompletePanelOpener;
    public PopStreakManager? _popStreakManager;

    /// <summary>The reward paid by <see cref="HandlePoints"/>; 0 until then.</summary>
    public int RewardCoins { get; private set; }

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Score, stars and reward of the won level, written to the save record and the file.</summary>
    public void HandlePoints()
    {
        var data = LoadedData.Data;
        if (data is null)
        {
            Log.Error("No save data: the level's result is not stored");
            return;
        }
        int index = Math.Max(0, data.currentLevel);
        int moves = RevolvingShooter.RemainingMovesCount;
        int bubbles = SleeperCounter.Instance?.TotalBubbleCount ?? 0;
        playerScore = moves * PointsPerMoveLeft + bubbles * PointsPerBubble;
        maxPoints = playerScore;
        FeedbackHooks.ReportLevelEnded?.Invoke(data.currentLevel, playerScore, data.CurrentLevelID);

        starCount = (FeedbackHooks.IsReviveValid?.Invoke() ?? true) ? 3 : 2;
        coinCount = ReplayRewardCoins;
        // A level played for the first time may have no record yet: make room rather than fail.
        while (data.levelDataList.Count <= index) data.levelDataList.Add(new LevelData(data.levelDataList.Count));
        var record = data.levelDataList[index];
        if (record.starCount < starCount)
        {
            coinCount = starCount * CoinsPerStar;
            data.totalStarCount = SaveRecordLimits.SaturatingAdd(data.totalStarCount, starCount - record.starCount);
            record.starCount = starCount;
        }
        RewardCoins = coinCount;
        data.AddCoin(coinCount);
        if (record.highScore < playerScore) record.highScore = playerScore;
        streaktext = AccomplishmentTextManager.Instance?.GetBestAccomplishmentText() ?? AccomplishmentTextManager.InitialBestText;
        SaveSystem.SaveObject(data);
        FeedbackHooks.WriteCloudIfAuthenticated?.Invoke();
    }

    /// <summary>After the closing show: the level-complete panel with the result.</summary>
    public void ShowLevelCompletePanelNew()
    {
        streakNumber = _popStreakManager?.GetStreakNumber() ?? "0";
        int level = LoadedData.Data?.currentLevel ?? 0;
        levelCompletePanelOpener?.Invoke(level, starCount, playerScore, streaktext, streakNumber);
        Actions.LevelCompleted.Raise();
    }
}
