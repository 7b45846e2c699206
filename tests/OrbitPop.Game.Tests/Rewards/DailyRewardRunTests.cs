/*
 * Plays the daily reward through its scene objects, panel and save file on a headless host. A test
 * saves a record with a quit time, calls Start to begin a run at a chosen clock time, claims
 * through the panel's button, and calls Quit before the next Start. Runs are joined by the save
 * file alone, since Start clears the loaded record and the time manager's statics. The clock is
 * set by hand, so hours away cost no running time.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.DailyReward;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.Lives;

namespace OrbitPop.Game.Tests.Rewards;

/// <summary>The daily reward in a run: the clock across restarts, the pop-up after the map's transition, and the claim.</summary>
public sealed class DailyRewardRunTests : IDisposable
{
    private static readonly DateTime Ten = new(2026, 12, 24, 10, 0, 0);
    /// <summary>
    /// Frames last a tenth of a second, so RunFor(1f) covers about ten of them.
    /// </summary>
    private readonly LivesScope _run = new(frameTime: 0.1f);

    private HeadlessHost Host => _run.Host;

    /// <summary>
    /// The manager's statics outlive an instance of this class, so they are cleared for whichever
    /// test runs next.
    /// </summary>
    public void Dispose()
    {
        DailyRewardTimeManager.ResetStatics();
        _run.Dispose();
    }

    /// <summary>A new run with the record read from the file, the clock at <paramref name="now"/>, and the map's pop-up.</summary>
    private DailyRewardPanel Start(DateTime now)
    {
        _run.Restart();
        DailyRewardTimeManager.ResetStatics();
        // Dropping the record in memory makes the load below take its values from the file, as a
        // new process would.
        LoadedData.Data = null;
        SaveAndLoadInitializer.LoadAtStart();
        // The clock is set before the time manager exists, so the time away is measured up to this
        // moment.
        GameClock.SetNow(now);
        new GameObject("Daily Reward Time Manager").AddComponent<DailyRewardTimeManager>();
        var canvas = new GameObject(Popup.CanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = ProgressMapWiring.BuildDailyReward(canvas.transform);
        canvas.AddComponent<PopUpDailyRewardPanelWhenReady>().popupOpener = panel;
        // One frame lets the new components start before a test raises an event or opens the
        // panel.
        Host.Step();
        return panel;
    }

    private static void Quit(HeadlessHost host)
    {
        host.Runtime.SendApplicationQuit();
        // Flushing after the quit message puts saves made while quitting into the file before the
        // next Start reads it.
        SaveSystem.Flush();
    }

    [Fact]
    public void The_pop_up_opens_once_after_the_transition_while_unclaimed_and_a_claim_pays_once_and_is_kept()
    {
        // The quit time equals the start time, so no time away is counted and day 1 is still
        // unclaimed.
        SaveSystem.SaveObject(new SaveData { quitTime = new DateAndTime(Ten) });
        var panel = Start(Ten);
        Assert.False(panel.IsOpen);
        Actions.TransitionFinished.Raise();
        Host.Step();
        Assert.True(panel.IsOpen);
        // The open panel stops game time.
        Assert.Equal(0f, Time.timeScale);

        Host.PressKey(KeyCode.Enter).Step();
        panel.claimButton!.OnClaimButtonPressed();      // a second press in the same period
        var data = LoadedData.Data!;
        Assert.Equal((50, true, 1), (data.totalCoinCount, data.isDailyRewardClaimed, data.dailyRewardDay));
        // Read from the file before any quit, which shows that the claim itself saves the coins.
        Assert.Equal(50, SaveSystem.LoadObject().totalCoinCount);
        Assert.False(panel.claimButton.claimButton!.interactable);

        Host.PressKey(KeyCode.Escape).Step();
        Assert.False(panel.IsOpen);
        Host.RunFor(1f);
        // A second transition in the same run, with the reward already claimed, must leave the
        // panel closed.
        Actions.TransitionFinished.Raise();
        Host.Step();
        Assert.False(panel.IsOpen);

        // Claimed: the next run's transition does not open it.
        Quit(Host);
        // Two hours is well inside the claimed period, so the flag read from the file still holds.
        var again = Start(Ten.AddHours(2));
        Actions.TransitionFinished.Raise();
        Host.Step();
        Assert.False(again.IsOpen);
    }

    [Fact]
    public void Claiming_then_coming_back_thirty_hours_later_makes_day_two_claimable_with_six_hours_counted()
    {
        SaveSystem.SaveObject(new SaveData { quitTime = new DateAndTime(Ten) });
        var panel = Start(Ten);
        panel.Open();
        panel.claimButton!.OnClaimButtonPressed();
        Quit(Host);
        var stored = SaveSystem.LoadObject();
        // Start ran a single frame of 0.1 s, yet a whole second is stored: the count moves in
        // seconds and not by frame time.
        Assert.Equal((50, true, TimeSpan.FromSeconds(1)), (stored.totalCoinCount, stored.isDailyRewardClaimed, stored.dailyRewardPassedTime.GetTimeSpan()));

        Start(Ten.AddHours(30));
        Host.RunFor(1f);
        var data = LoadedData.Data!;
        Assert.Equal((2, false), (data.dailyRewardDay, data.isDailyRewardClaimed));
        // 30 h away less the 24 h period leaves 6 h; the extra 0.01 h allows 36 s for the seconds
        // counted while running.
        Assert.InRange(DailyRewardTimeManager.PassedTime.TotalHours, 6.0, 6.01);
    }

    [Fact]
    public void A_clock_moved_forward_back_and_forward_again_across_restarts_pays_one_period_once()
    {
        SaveSystem.SaveObject(new SaveData { quitTime = new DateAndTime(Ten) });
        // Plays one whole run at the given time and returns the coins gained. The second of
        // running before the claim lets the manager end a period that has passed.
        int Claim(DateTime now)
        {
            var panel = Start(now);
            Host.RunFor(1f);
            int before = LoadedData.Data!.totalCoinCount;
            panel.Open();
            panel.claimButton!.OnClaimButtonPressed();
            int paid = LoadedData.Data.totalCoinCount - before;
            Quit(Host);
            return paid;
        }
        Assert.Equal(50, Claim(Ten));
        Assert.Equal(75, Claim(Ten.AddHours(25)));
        // From the second claim the clock moves by -25, +25, +5 and +20 h, which adds up to -25,
        // 0, 5 and 25 h. Only the last total completes a period, and it pays day 3's 100.
        Assert.Equal(0, Claim(Ten));
        Assert.Equal(0, Claim(Ten.AddHours(25)));
        Assert.Equal(0, Claim(Ten.AddHours(30)));
        Assert.Equal(100, Claim(Ten.AddHours(50)));
    }
}
