/*
 * Checks how elapsed time becomes lives: at start-up, while the game runs, and across pauses and
 * quits. A test writes a record with Store, then calls Start, which restarts the host, loads that
 * record and adds a session clock with a countdown label. The game's clock moves on with the
 * host's simulated time, so RunFor stands for minutes of play or of absence. Results are read from
 * the clock's progress, the label, the record in memory and the saved file.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Tests.Progress;

namespace OrbitPop.Game.Tests.Lives;

/// <summary>The refill clock in a run: the start-up refill, the running clock, and what pause and quit store.</summary>
public sealed class SessionClockTests : IDisposable
{
    private static readonly DateTime Ten = new(2026, 12, 24, 10, 0, 0);
    /// <summary>
    /// Frames of a tenth of a second keep the long runs short: an hour takes 36,000 of them, not
    /// 216,000.
    /// </summary>
    private readonly LivesScope _run = new(frameTime: 0.1f);

    private HeadlessHost Host => _run.Host;
    private SaveTestScope Save => _run.Save;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A null quit stores no quit time, so the next start has no absence to pay lives for.
    /// </summary>
    private SaveData Store(int lives, int minutes, int seconds, DateTime? quit)
    {
        var data = new SaveData
        {
            lifeCount = lives, minutesPassedSinceGameStarted = minutes, secondsPassedSinceGameStarted = seconds,
            quitTime = quit is { } q ? new DateAndTime(q) : null,
        };
        SaveSystem.SaveObject(data);
        return data;
    }

    /// <summary>A new run: its own runtime, the record read from the file, the clock at <paramref name="now"/>.</summary>
    private (SessionTimeManager Clock, Label Countdown) Start(DateTime now)
    {
        _run.Restart();
        // Clearing the record makes the file the only source of the run's values. The time has to
        // be set before the session clock is added, because the start-up refill measures the
        // absence up to it.
        LoadedData.Data = null;
        SaveAndLoadInitializer.LoadAtStart();
        GameClock.SetNow(now);
        var clock = new GameObject("Session Time Manager").AddComponent<SessionTimeManager>();
        var labelObject = new GameObject("Countdown");
        labelObject.AddComponent<RectTransform>();
        var label = labelObject.AddComponent<Label>();
        labelObject.AddComponent<LifeReplenishManager>().timeLeftText = label;
        return (clock, label);
    }

    [Fact]
    public void A_restart_pays_the_lives_earned_since_the_quit_the_last_run_stored()
    {
        Store(4, 0, 0, null);
        // The run starts at 9:47:30 and plays for 12:30, so the quit falls at exactly ten o'clock.
        var (clock, _) = Start(Ten.AddMinutes(-12.5));
        Host.RunFor(12.5f * 60f);                       // 12 min 30 s of play; the clock counts its first second at once
        Assert.Equal(new LifeProgress(12, 31), clock.Progress);
        Host.Runtime.SendApplicationQuit();
        // Flush makes sure the save made by the quit is in the file before it is read back.
        SaveSystem.Flush();
        var stored = SaveSystem.LoadObject();
        Assert.Equal((Ten, 12, 31), (stored.quitTime!.GetDateTime(), stored.minutesPassedSinceGameStarted, stored.secondsPassedSinceGameStarted));

        // 80 minutes away plus the stored 12:31 make 92:31, which is three lives of 30 minutes
        // with 2:31 over. Four lives and three more stop at the limit of five, and with full lives
        // the progress goes back to zero.
        var (again, countdown) = Start(Ten.AddMinutes(80));
        Host.Step();
        Assert.Equal(5, LoadedData.Data!.lifeCount);
        Assert.Equal(5, SaveSystem.LoadObject().lifeCount);
        Assert.Equal(LifeProgress.Zero, again.Progress);
        Assert.Equal("Full", countdown.text);
        Assert.Contains("life gain: 3", Save.Infos);
    }

    [Fact]
    public void The_second_after_twenty_nine_fifty_nine_gives_a_life_and_the_countdown_starts_again()
    {
        Store(1, 0, 0, Ten);
        // The absence falls one second short of a life, and the second that the clock counts at
        // once completes the 30 minutes.
        var (clock, countdown) = Start(Ten.AddMinutes(29).AddSeconds(59));
        Host.Step();
        Assert.Equal(2, LoadedData.Data!.lifeCount);
        Assert.Equal(LifeProgress.Zero, clock.Progress);
        Assert.Equal("30:00", countdown.text);
        Host.RunFor(1f);
        Assert.Equal("29:59", countdown.text);
    }

    [Fact]
    public void A_clock_set_back_before_the_quit_time_takes_no_life_and_keeps_the_progress()
    {
        Store(2, 5, 0, Ten);
        var (clock, _) = Start(Ten.AddMinutes(-45));
        Host.Step();
        Assert.Equal(2, LoadedData.Data!.lifeCount);
        Assert.Equal(new LifeProgress(5, 1), clock.Progress);      // kept, plus the clock's first second
        Assert.Empty(Log.Errors);
        Assert.Contains(Save.Warnings, w => w.Contains("behind the stored quit time"));
    }

    [Fact]
    public void Stopped_game_time_and_an_application_pause_stop_the_clock_and_the_pause_stores_its_moment()
    {
        Store(3, 0, 0, Ten);
        var (clock, _) = Start(Ten);
        Host.RunFor(10f);
        // This progress must stay the same through both the stopped time and the background hour.
        var before = clock.Progress;
        Host.Runtime.TimeState.timeScale = 0f;
        Host.RunFor(60f);
        Assert.Equal(before, clock.Progress);
        Host.Runtime.TimeState.timeScale = 1f;

        Host.Runtime.SendApplicationPause(true);
        // The moment is noted before the hour passes, to compare with the quit time stored later.
        var pausedAt = GameClock.Now;
        Host.RunFor(3600f);                               // an hour in the background
        Assert.Equal(before, clock.Progress);
        Assert.Equal(3, LoadedData.Data!.lifeCount);
        // Quitting from the background keeps the pause's moment, so the hour away counts at the next start.
        Host.Runtime.SendApplicationQuit();
        SaveSystem.Flush();
        var stored = SaveSystem.LoadObject();
        Assert.Equal(new DateAndTime(pausedAt).ToString(), stored.quitTime!.ToString());
        Assert.Equal((before.Minutes, before.Seconds), (stored.minutesPassedSinceGameStarted, stored.secondsPassedSinceGameStarted));

        // The time is now an hour past the stored moment, which is worth two lives: 3 + 2 = 5.
        Start(GameClock.Now);
        Host.Step();
        Assert.Equal(5, LoadedData.Data!.lifeCount);
    }
}
