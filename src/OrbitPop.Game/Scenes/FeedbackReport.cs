/*
 * Looks up the level's feedback objects at call time and reduces them to three report entries,
 * with zero or null standing in for a missing object.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Scenes;

/// <summary>What a run's report says about the level's streaks, praise and coins.</summary>
public static class FeedbackReport
{
    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        var streak = GameObject.FindObjectOfType<PopStreakManager>(includeInactive: true);
        var praise = AccomplishmentTextManager.Instance;
        // Each source falls back to 0 on its own, so praise 5 and bonus 10 without a point screen
        // report 15.
        int praiseCoins = praise?.CoinsPaid ?? 0;
        int bonusCoins = LevelCompleteCoinTweens.Instance?.BonusCoins ?? 0;
        int rewardCoins = LevelCompletePointScreen.instance?.RewardCoins ?? 0;
        return
        [
            new("streakBest", streak?.finalStreakCount ?? 0),
            new("praiseBest", praise?.bestAccomplishmentText),
            new("coinsEarned", praiseCoins + bonusCoins + rewardCoins),
        ];
    }
}
