namespace OrbitPop.Game.Editor;

/// <summary>What the bot made of a level over several seeds.</summary>
public sealed record LevelCheckResult(int Seeds, int Wins, int? FewestShots, string? Error = null)
{
    /// <summary>The line the editor shows.</summary>
    public string Describe()
    {
        if (Error is not null) return "Check failed: " + Error;
        if (Wins == 0) return $"Not won in {Seeds} tries: this level cannot be won";
        return $"Won {Wins} of {Seeds} tries, best in {FewestShots} shots";
    }

    /// <summary>Folds the rows of single runs (won or not, and the shots taken) into one result.</summary>
    public static LevelCheckResult Of(IReadOnlyList<(bool Won, int Shots)> runs)
    {
        int? fewest = null;
        int wins = 0;
        foreach (var (won, shots) in runs)
        {
            if (!won) continue;
            wins++;
            fewest = Math.Min(fewest ?? int.MaxValue, shots);
        }
        return new LevelCheckResult(runs.Count, wins, fewest);
    }
}

/// <summary>
/// Runs the bot on a level away from the game's thread. The desktop shell sets <see cref="Run"/>
/// (it plays the level in separate headless runs, as many seeds at once as it likes); without one
/// the editor's check says it is not available.
/// </summary>
public static class LevelCheck
{
    public const int Seeds = 4;

    /// <summary>Map text and seed count in, the result out; must not touch the game's objects.</summary>
    public static Func<string, int, CancellationToken, Task<LevelCheckResult>>? Run;

    public static void ResetStatics() => Run = null;
}
