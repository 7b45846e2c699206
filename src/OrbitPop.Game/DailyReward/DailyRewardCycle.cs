namespace OrbitPop.Game.DailyReward;

/// <summary>Where the daily reward stands: the cycle's day (1 to 5), whether it was claimed, and the time counted in the period.</summary>
public readonly record struct DailyRewardState(int Day, bool Claimed, TimeSpan Passed);

/// <summary>What one step of the period clock did.</summary>
public enum DailyRewardStep
{
    None,
    /// <summary>A claimed period ended: the next day is claimable.</summary>
    Ready,
    /// <summary>A period ended unclaimed, or the player was away two periods: back to day 1.</summary>
    Reset,
}

/// <summary>
/// The arithmetic of the five-day reward: the time counted across closures, one step of the
/// running clock, a claim, the amount and the countdown. Pure, so every case is a table row.
/// </summary>
public static class DailyRewardCycle
{
    public const string ReadyText = "NOW";

    /// <summary>
    /// The state at start-up or resume: the stored span plus the time since the quit. The difference
    /// keeps its sign on purpose: a clock set back makes the period last longer. Counting a clock set
    /// back as no time (as the lives do) would let the player move the clock forward, claim, move it
    /// back and forward again and be paid once more for the same period.
    /// Two whole periods or more away sends the cycle back to day 1, unclaimed.
    /// </summary>
    public static (DailyRewardState State, bool Reset) AtStartUp(DailyRewardState stored, DateTime? quit, DateTime now, TimeSpan period)
    {
        var passed = stored.Passed + (quit is DateTime q ? now - q : TimeSpan.Zero);
        if (passed >= period * 2) return (new DailyRewardState(1, false, TimeSpan.Zero), true);
        return (stored with { Passed = passed }, false);
    }

    /// <summary>One step of the running clock; a period that ends moves the day on if it was claimed, else back to 1.</summary>
    public static (DailyRewardState State, DailyRewardStep Step) Tick(DailyRewardState state, TimeSpan step, TimeSpan period, int dayCount)
    {
        var passed = state.Passed + step;
        if (passed < period) return (state with { Passed = passed }, DailyRewardStep.None);
        passed -= period;
        return state.Claimed
            ? (new DailyRewardState(Math.Min(state.Day + 1, dayCount), false, passed), DailyRewardStep.Ready)
            : (new DailyRewardState(1, false, passed), DailyRewardStep.Reset);
    }

    /// <summary>
    /// A claim: the period starts again at one second, so the next day comes one period later.
    /// A second claim in the same period changes nothing and pays nothing.
    /// </summary>
    public static (DailyRewardState State, bool Paid) Claim(DailyRewardState state) =>
        state.Claimed ? (state, false) : (state with { Claimed = true, Passed = TimeSpan.FromSeconds(1) }, true);

    /// <summary>Coins for a day: base + additional x (day - 1).</summary>
    public static int Amount(int day, int baseAmount, int additionalAmount) => baseAmount + additionalAmount * (day - 1);

    /// <summary>"NOW" while unclaimed; else the time to the next day as "HH:MM:SS".</summary>
    public static string Countdown(DailyRewardState state, TimeSpan period)
    {
        if (!state.Claimed) return ReadyText;
        var left = period - state.Passed;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return $"{(long)left.TotalHours:D2}:{left.Minutes:D2}:{left.Seconds:D2}";
    }
}
