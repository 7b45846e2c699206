/*
 * Checks the arithmetic of refilling lives over time: AtStartUp credits the time since the quit,
 * Tick credits one second, and Countdown words the time left. The state goes in as arguments and
 * comes back as a result, so no host or save is needed. The closing arguments 5 and 30 are the
 * full number of lives and the minutes that make one.
 */
using OrbitPop.Game.Lives;

namespace OrbitPop.Game.Tests.Lives;

public sealed class LifeRefillTests
{
    private static readonly DateTime Quit = new(2026, 12, 24, 10, 0, 0);

    /// <summary>
    /// Stored progress and time away are added, each whole 30 minutes pays a life up to 5, and the
    /// remainder stays even when that fills the lives: 12:30 + 80:00 = 92:30 is three times 30 with
    /// 2:30 over, so 4 lives become 5 and 2:30 is left. A century is about 3.16 billion seconds,
    /// more than an int holds.
    /// </summary>
    public static TheoryData<string, int, int, int, double, int, int, int> StartUpCases => new()
    {
        // case, lives, stored progress (min, s), minutes since the quit -> lives, left-over progress (min, s)
        { "lives full: nothing counted, progress cleared", 5, 12, 30, 80, 5, 0, 0 },
        { "4 lives, 12:30 made, back 80 min later", 4, 12, 30, 80, 5, 2, 30 },
        { "4 lives, 12:30 made, back at 11:20:10", 4, 12, 30, 80 + 10 / 60.0, 5, 2, 40 },
        { "3 lives, 70 min closed", 3, 0, 0, 70, 5, 10, 0 },
        { "1 life, 29:59 closed: no gain yet", 1, 0, 0, 29 + 59 / 60.0, 1, 29, 59 },
        { "1 life, 45 min closed", 1, 0, 0, 45, 2, 15, 0 },
        { "an hour in the background, then a restart", 3, 0, 0, 60, 5, 0, 0 },
        { "progress made before the quit completes a life", 2, 20, 0, 10, 3, 0, 0 },
        { "a century closed does not overflow", 0, 0, 0, 100 * 365.25 * 24 * 60, 5, 0, 0 },
        // A clock moved back before the quit time counts as no time passed: no life taken, progress kept.
        { "clock 10 min behind the quit time", 2, 5, 0, -10, 2, 5, 0 },
        { "clock 45 min behind the quit time", 2, 5, 0, -45, 2, 5, 0 },
        { "clock a year behind the quit time", 1, 29, 0, -365 * 24 * 60, 1, 29, 0 },
    };

    [Theory]
    [MemberData(nameof(StartUpCases))]
    public void The_start_up_refill_pays_whole_lives_for_the_time_away(string name, int lives, int minutes, int seconds, double minutesAway, int expectedLives, int leftMinutes, int leftSeconds)
    {
        var result = LifeRefill.AtStartUp(lives, Quit, new LifeProgress(minutes, seconds), Quit.AddMinutes(minutesAway), 5, 30);
        Assert.True((expectedLives, new LifeProgress(leftMinutes, leftSeconds)) == (result.Lives, result.Progress), $"{name}: got {result}");
    }

    [Fact]
    public void Without_a_quit_time_nothing_is_gained_and_the_progress_is_kept()
    {
        var result = LifeRefill.AtStartUp(2, null, new LifeProgress(7, 3), Quit, 5, 30);
        // Compares the whole result, where the cases above check its lives and progress.
        Assert.Equal(new LifeRefillResult(2, new LifeProgress(7, 3), 0), result);
    }

    /// <summary>
    /// A second added to 29:59 pays a life and restarts at 0:00, and 12:59 carries to 13:00. At 5
    /// lives the progress is cleared.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> TickCases => new()
    {
        // lives, progress (min, s) -> lives, progress (min, s)
        { 1, 29, 59, 2, 0, 0 },
        { 1, 12, 59, 1, 13, 0 },
        { 4, 0, 0, 4, 0, 1 },
        { 4, 29, 58, 4, 29, 59 },
        { 5, 3, 4, 5, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(TickCases))]
    public void Each_second_moves_the_progress_and_thirty_minutes_make_a_life(int lives, int minutes, int seconds, int expectedLives, int nextMinutes, int nextSeconds)
    {
        var step = LifeRefill.Tick(lives, new LifeProgress(minutes, seconds), 5, 30);
        Assert.Equal((expectedLives, new LifeProgress(nextMinutes, nextSeconds)), (step.Lives, step.Progress));
    }

    [Theory]
    [InlineData(5, 0, 0, "Full")]
    [InlineData(3, 12, 5, "17:55")]
    [InlineData(3, 0, 0, "30:00")]
    [InlineData(3, 29, 59, "00:01")]
    [InlineData(0, 0, 9, "29:51")]
    public void The_countdown_shows_the_time_to_the_next_life(int lives, int minutes, int seconds, string text)
    {
        // The text is 30:00 less the progress, as in 30:00 - 12:05 = 17:55; with full lives the
        // progress plays no part.
        Assert.Equal(text, LifeRefill.Countdown(lives, new LifeProgress(minutes, seconds), 5, 30));
    }
}
