/*
 * Checks GameClock, a settable date and time that, once set, runs on the host's frames and not on
 * the machine's clock. It is static, so it is reset before and after each test; otherwise a set
 * time would carry into the next one.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Lives;

public sealed class GameClockTests : IDisposable
{
    public GameClockTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void A_set_clock_advances_with_the_frame_clock_and_carries_on_into_a_new_runtime()
    {
        var start = new DateTime(2026, 12, 24, 10, 0, 0);
        using (var host = new HeadlessHost(frameTime: 0.5f))
        {
            // These 1.5 seconds pass before the clock is set and must not be added to it. After
            // that, 4 steps of 0.5 s give 2 s, and 2 more under a time scale of 0 bring it to 3.
            host.Step(3);
            GameClock.SetNow(start);
            Assert.Equal(start, GameClock.Now);
            host.Step(4);
            Assert.Equal(start.AddSeconds(2), GameClock.Now);
            host.Runtime.TimeState.timeScale = 0f; // a pause stops game time, not the clock
            host.Step(2);
            Assert.Equal(start.AddSeconds(3), GameClock.Now);
        }
        using var next = new HeadlessHost(frameTime: 0.5f);
        Assert.Equal(start.AddSeconds(3), GameClock.Now);
        next.Step(2);
        Assert.Equal(start.AddSeconds(4), GameClock.Now);
    }

    [Fact]
    public void An_unset_clock_starts_from_the_machines_local_time()
    {
        var before = DateTime.Now.AddSeconds(-1);
        var now = GameClock.Now;
        Assert.InRange(now, before, DateTime.Now.AddSeconds(1));
        Assert.Equal(DateTimeKind.Unspecified, now.Kind);
    }

    [Theory]
    [InlineData("2026-12-24T10:00:00", true)]
    [InlineData(" 2026-12-24 10:00 ", true)]
    [InlineData("2026-02-30T10:00:00", false)]
    [InlineData("10 o'clock", false)]
    [InlineData("", false)]
    public void Date_times_are_read_in_the_invariant_form(string text, bool ok)
    {
        // Outer blanks, a space for the T and missing seconds are accepted; 30 February is
        // refused.
        Assert.Equal(ok, GameClock.TryParseLocal(text, out var local));
        if (ok) Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0), local);
    }
}
