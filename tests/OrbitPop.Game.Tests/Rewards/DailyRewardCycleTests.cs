/*
 * Runs the daily reward rules as plain functions on a state of day, claimed flag and passed time,
 * with each clock value passed in. A state goes through AtStartUp, which adds the time away or
 * resets a late cycle, then Tick, which adds a second and ends a full period, then Claim, which
 * pays at most once per period. Tests thread the returned state from call to call, because the
 * functions hand back a new state for the next one. Amount and Countdown are checked on their own
 * against fixed values.
 */
using OrbitPop.Game.DailyReward;

namespace OrbitPop.Game.Tests.Rewards;

public sealed class DailyRewardCycleTests
{
    private static readonly TimeSpan Day = TimeSpan.FromHours(24);
    private static readonly DateTime Quit = new(2026, 12, 24, 10, 0, 0);
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Fixes the frame at one second, the period at 24 hours and the last day at 5, so a case
    /// varies only in its state.
    /// </summary>
    private static (DailyRewardState, DailyRewardStep) Tick(DailyRewardState s) => DailyRewardCycle.Tick(s, Second, Day, 5);

    /// <summary>
    /// Passed time is the stored span plus the time away plus one tick, less 24 h when a period
    /// ends. In the first row 1 s + 30 h + 1 s leaves 6 h 2 s on day 2; in the second, 50 h is past
    /// the late limit, so start-up restarts at zero and only the tick's second remains.
    /// </summary>
    public static TheoryData<string, int, bool, double, double, int, bool, double, DailyRewardStep> ComeBackCases => new()
    {
        // case, stored day, claimed, stored passed (h), hours away -> after start-up and one tick: day, claimed, passed (h), step
        { "claimed day 1, back 30 h later", 1, true, 1 / 3600.0, 30, 2, false, 6 + 2 / 3600.0, DailyRewardStep.Ready },
        { "claimed day 2, back 50 h later: late, day 1", 2, true, 1 / 3600.0, 50, 1, false, 1 / 3600.0, DailyRewardStep.None },
        { "day 3 left unclaimed a whole period", 3, false, 2, 22, 1, false, 1 / 3600.0, DailyRewardStep.Reset },
        { "claimed, back 10 h later: still counting", 4, true, 1, 10, 4, true, 11 + 1 / 3600.0, DailyRewardStep.None },
        { "a clock set back makes the period longer", 2, true, 3, -5, 2, true, -2 + 1 / 3600.0, DailyRewardStep.None },
        { "claimed day 5, back 25 h later: day 5 again", 5, true, 0, 25, 5, false, 1 + 1 / 3600.0, DailyRewardStep.Ready },
    };

    [Theory]
    [MemberData(nameof(ComeBackCases))]
    public void Coming_back_after_a_while_moves_the_cycle_as_the_time_away_says(string name, int day, bool claimed, double storedHours,
        double hoursAway, int expectedDay, bool expectedClaimed, double expectedHours, DailyRewardStep expectedStep)
    {
        var (state, _) = DailyRewardCycle.AtStartUp(new DailyRewardState(day, claimed, TimeSpan.FromHours(storedHours)), Quit, Quit.AddHours(hoursAway), Day);
        var (after, step) = Tick(state);
        Assert.True((expectedDay, expectedClaimed, expectedStep) == (after.Day, after.Claimed, step), $"{name}: got {after}, {step}");
        // Four decimals of an hour still tell one second (0.0003) from two (0.0006).
        Assert.Equal(expectedHours, after.Passed.TotalHours, 4);
    }

    [Fact]
    public void The_late_check_reports_the_reset_and_a_fresh_record_counts_from_its_stored_span()
    {
        // The late limit is two periods and includes its edge: 48 h resets, 47.9 h does not.
        Assert.True(DailyRewardCycle.AtStartUp(new DailyRewardState(3, true, TimeSpan.Zero), Quit, Quit.AddHours(48), Day).Reset);
        Assert.False(DailyRewardCycle.AtStartUp(new DailyRewardState(3, true, TimeSpan.Zero), Quit, Quit.AddHours(47.9), Day).Reset);
        // With no quit time there is no time away to add, so the stored 2 h come back unchanged
        // and nothing is reset.
        Assert.Equal((new DailyRewardState(1, false, TimeSpan.FromHours(2)), false),
            DailyRewardCycle.AtStartUp(new DailyRewardState(1, false, TimeSpan.FromHours(2)), null, Quit, Day));
    }

    [Fact]
    public void Five_more_daily_claims_at_day_five_each_pay_a_hundred_and_fifty()
    {
        var state = new DailyRewardState(5, false, TimeSpan.Zero);
        int paid = 0;
        for (int d = 0; d < 5; d++)
        {
            (state, bool ok) = DailyRewardCycle.Claim(state);
            Assert.True(ok);
            // Day 5 pays 50 + 4 x 25 = 150. The amount is read before the tick below, which may
            // move the day.
            paid += DailyRewardCycle.Amount(state.Day, 50, 25);
            (state, _) = DailyRewardCycle.Tick(state with { Passed = Day - Second }, Second, Day, 5);
            // The period ended with the reward claimed, so it opens again, but the day stays at
            // the last one instead of going to 6.
            Assert.Equal((5, false), (state.Day, state.Claimed));
        }
        Assert.Equal(5 * 150, paid);
        Assert.Equal([50, 75, 100, 125, 150], Enumerable.Range(1, 5).Select(d => DailyRewardCycle.Amount(d, 50, 25)));
    }

    [Fact]
    public void Moving_the_clock_forward_back_and_forward_again_never_pays_twice_for_one_period()
    {
        // Claim, quit, come back a day on: day 2 is paid. Then the clock goes back a day and forward again.
        var (state, _) = DailyRewardCycle.Claim(new DailyRewardState(1, false, TimeSpan.Zero));
        var quit = Quit;
        int claims = 0;
        // Each entry is an offset from the first quit. The first 24 h opens day 2; after that the
        // steps of -24 and +24 cancel out, so passed time never reaches another full period.
        foreach (var hours in new[] { 24.0, 0.0, 24.0, 0.0, 24.0, 23.9 })
        {
            var now = Quit.AddHours(hours);
            (state, _) = DailyRewardCycle.AtStartUp(state, quit, now, Day);
            (state, _) = DailyRewardCycle.Tick(state, Second, Day, 5);
            (state, bool paid) = DailyRewardCycle.Claim(state);
            if (paid) claims++;
            // The next start-up measures from this visit, so a clock set back gives a negative
            // time away that a later step forward must first make good.
            quit = now;
        }
        Assert.Equal(1, claims);
        Assert.False(DailyRewardCycle.Claim(state with { Claimed = true }).Paid);
    }

    /// <summary>
    /// The time left is the period less the passed time. With -2 h passed that is 26 h, shown as
    /// 26:00:00 and not wrapped into a day.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0, "NOW")]
    [InlineData(true, 1 / 3600.0, "23:59:59")]
    [InlineData(true, 23.5, "00:30:00")]
    [InlineData(true, -2, "26:00:00")]
    public void The_countdown_reads_now_or_the_time_left(bool claimed, double passedHours, string expected) =>
        Assert.Equal(expected, DailyRewardCycle.Countdown(new DailyRewardState(1, claimed, TimeSpan.FromHours(passedHours)), Day));
}
