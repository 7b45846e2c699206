namespace OrbitPop.Game.Lives;

/// <summary>Time made towards the next life: whole minutes and the seconds past them (0-59).</summary>
public readonly record struct LifeProgress(int Minutes, int Seconds)
{
    public static readonly LifeProgress Zero = new(0, 0);

    public TimeSpan AsSpan => new(0, Minutes, Seconds);
}

/// <summary>The lives and the progress after a refill step, and how many lives it gave.</summary>
public readonly record struct LifeRefillResult(int Lives, LifeProgress Progress, int Gain);

/// <summary>
/// The refill arithmetic of the lives: what a closed game earned since its quit time, one tick of
/// the running clock, and the countdown text. Pure, so every case is a row of a table test.
/// </summary>
public static class LifeRefill
{
    public const string FullText = "Full";

    /// <summary>
    /// The lives earned while the game was closed. The stored progress counts as time already made,
    /// so the span runs from the quit time moved back by it. A clock set back before the quit time
    /// counts as no time passed: the player keeps lives and progress instead of losing lives to it.
    /// Without a usable quit time nothing is gained and the progress is kept.
    /// </summary>
    public static LifeRefillResult AtStartUp(int lives, DateTime? quit, LifeProgress stored, DateTime now, int maxLives, int minutesPerLife)
    {
        if (lives >= maxLives) return new(lives, LifeProgress.Zero, 0);
        if (quit is not DateTime quitAt) return new(lives, stored, 0);

        var start = quitAt - stored.AsSpan;
        var elapsed = (now < quitAt ? quitAt : now) - start;
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero; // a negative stored progress
        long minutes = (long)elapsed.TotalMinutes;
        long gain = minutes / minutesPerLife;
        int newLives = (int)Math.Clamp(lives + gain, 0, maxLives);
        // Left over towards the next life; cleared by the clock once lives are full.
        var left = new LifeProgress((int)(minutes - gain * minutesPerLife), elapsed.Seconds);
        return new(newLives, left, (int)Math.Min(gain, int.MaxValue));
    }

    /// <summary>One second of the running clock. Full lives hold the progress at zero.</summary>
    public static LifeRefillResult Tick(int lives, LifeProgress progress, int maxLives, int minutesPerLife)
    {
        if (lives >= maxLives) return new(lives, LifeProgress.Zero, 0);
        var next = progress.Seconds >= 59 ? new LifeProgress(progress.Minutes + 1, 0) : progress with { Seconds = progress.Seconds + 1 };
        if (next.Minutes >= minutesPerLife) return new(Math.Min(lives + 1, maxLives), LifeProgress.Zero, 1);
        return new(lives, next, 0);
    }

    /// <summary>"Full", or the time to the next life as "MM:SS".</summary>
    public static string Countdown(int lives, LifeProgress progress, int maxLives, int minutesPerLife)
    {
        if (lives >= maxLives) return FullText;
        var left = TimeSpan.FromMinutes(minutesPerLife) - progress.AsSpan;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return $"{(int)left.TotalMinutes:D2}:{left.Seconds:D2}";
    }
}
