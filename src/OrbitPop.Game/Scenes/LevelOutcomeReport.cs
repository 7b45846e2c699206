/*
 * Collects the end-of-level fields of a run's report from the level ender, the points screen, the
 * saved player data and the shooter, with fallbacks where one of them is absent.
 */
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>What a run's report says about how the level ended.</summary>
public static class LevelOutcomeReport
{
    public static IReadOnlyList<KeyValuePair<string, object?>> Fields()
    {
        var ender = LevelEnder.Instance;
        // Completed is tested before failed, and a missing ender counts as still playing.
        string outcome = ender is { IsCompleted: true } ? "won" : ender is { IsFailed: true } ? "failed" : "playing";
        var points = LevelCompletePointScreen.instance;
        // Stars and score are reported only for a win; otherwise both are 0, whatever the points
        // screen holds.
        bool won = outcome == "won";
        var data = LoadedData.Data;
        return
        [
            new("outcome", outcome),
            new("stars", won ? points?.starCount ?? 0 : 0),
            new("score", won ? points?.playerScore ?? 0 : 0),
            new("coins", data?.totalCoinCount ?? 0),
            new("lives", data?.lifeCount ?? 0),
            new("lifeCountdown", Lives.LifeRefill.Countdown(data?.lifeCount ?? 0, Lives.SessionTimeManager.Instance?.Progress ?? Lives.LifeProgress.Zero,
                Parameters.MaxLives, Parameters.LifeReplenishTimeInMinutes)),
            new("movesLeft", RevolvingShooter.RemainingMovesCount),
        ];
    }
}
