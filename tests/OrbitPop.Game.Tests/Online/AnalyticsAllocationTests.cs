/*
 * Guards the cost of recording analytics during play by reading the thread's allocated-byte
 * counter around the calls and expecting no growth. The first test drives the file and backend
 * sinks through AnalyticsServices and then reads back what they kept; the second builds power-up
 * events after a level has been set up; the third looks at how text events are reused. Each
 * measurement needs its warm-up first, either a round of events or the level's set-up, since first
 * uses may allocate.
 */
using OrbitPop.Game.Core;
using OrbitPop.Game.Online.Analytics;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Online;

public sealed class AnalyticsAllocationTests
{
    private const int Rounds = 40;

    [Fact]
    public void The_events_sent_in_play_allocate_nothing_on_the_game_thread_once_the_sinks_are_open()
    {
        GameStatics.Reset();
        // The folder is set before the sinks open, since their files are read back from under it.
        var root = GameStatics.UseFreshDataFolder("analytics-alloc");
        try
        {
            AnalyticsServices.Reset();
            AnalyticsServices.Open();
            // A round warms up (the writers' first waits and wake-ups); the rounds after it are measured.
            long bytes = 0;
            // Pass 0 sends one round and pass 1 sends 40. The byte count is overwritten each time,
            // so only the second pass reaches the assert.
            for (int pass = 0; pass < 2; pass++)
            {
                // This counter covers the calling thread alone, so work done on other threads does
                // not show in it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Far more than a fresh queue holds: the offline backend's waiting line must not grow in play.
                for (int round = 0; round < (pass == 0 ? 1 : Rounds); round++)
                {
                    AnalyticsServices.Record(AnalyticsEvents.BubbleShot(BubbleKind.Kinds.Blue));
                    // The remainder runs through the kind values 0 to 10, so over 40 rounds each
                    // of them is sent at least three times.
                    AnalyticsServices.Record(AnalyticsEvents.BubbleGroupPopped((BubbleKind.Kinds)(round % 11)));
                    AnalyticsServices.Record(AnalyticsEvents.Swap());
                    AnalyticsServices.Record(AnalyticsEvents.ZoomOut());
                    AnalyticsServices.Record(AnalyticsEvents.ShootCancel());
                    AnalyticsServices.Record(AnalyticsEvents.FlowerPoppedBubbleGroup());
                    AnalyticsServices.Record(AnalyticsEvents.Log(round % 2 == 0 ? "Moving camera off." : "Moving camera on."));
                    // Spread out as in play: the file writers keep up, so their queues never need a larger block.
                    AnalyticsServices.Flush();
                }
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            AnalyticsServices.Flush();
            Assert.Equal(0, bytes);
            var backend = (BackendAnalyticsSink)AnalyticsServices.Sinks[1];
            // Seven events a round over 1 + 40 rounds make 287. The flushes do not empty this
            // queue, because the backend is offline.
            Assert.Equal((1 + Rounds) * 7, backend.Waiting);
            // The kept records reach the files as each event's own, in order.
            var lines = File.ReadAllLines(Path.Combine(root, GameAnalyticsFileSink.RelativePath));
            Assert.Equal((1 + Rounds) * 7, lines.Length);
            // Skips the warm-up round and measured rounds 0 to 9, then takes the second event:
            // line index 78, where round 10 gave kind 10.
            Assert.Contains("\"id\":\"BubbleGroupPopped:PoppedGroupColor_MultiKind\"", lines[(1 + 10) * 7 + 1]);
            // Index 62 is the seventh event of measured round 7, an odd round, so its text is the
            // "on" one.
            Assert.Contains("\"id\":\"Moving camera on.\"", lines[(1 + 7) * 7 + 6]);
        }
        finally
        {
            GameStatics.Reset();
            GameStatics.DropDataFolder(root);
        }
    }

    [Fact]
    public void A_power_up_used_in_play_finds_its_calls_made_in_the_level_set_up()
    {
        using var scope = new SetupScope(level: 31);
        RecordingAnalyticsSink.UseAll();
        scope.PlayGameMain();
        var data = scope.Data;

        // The count starts only after PlayGameMain, so the set-up's own allocations stay out of
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bomb = AnalyticsEvents.PowerUpUsed(data.currentLevel, data.CurrentLevelID, "Bomb");
        var freeze = AnalyticsEvents.PowerUpUsed(data.currentLevel, data.CurrentLevelID, "Freeze");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Index 2 is the game-analytics call; the engine's and the backend's come before it.
        Assert.Equal("GA Design PowerUpUsed:LevelNo_31:LevelName_original_level31:PowerUp_Bomb", RecordingAnalyticsSink.Show(bomb[2]));
        Assert.Equal("GA Design PowerUpUsed:LevelNo_31:LevelName_original_level31:PowerUp_Freeze", RecordingAnalyticsSink.Show(freeze[2]));
        // Another level's use is still its own.
        Assert.Equal("GA Design PowerUpUsed:LevelNo_32:LevelName_original_level31:PowerUp_Bomb",
            RecordingAnalyticsSink.Show(AnalyticsEvents.PowerUpUsed(32, data.CurrentLevelID, "Bomb")[2]));
    }

    [Fact]
    public void A_text_event_is_kept_per_text_and_free_text_past_the_bound_is_still_sent_as_itself()
    {
        Assert.Same(AnalyticsEvents.Log("Moving camera off."), AnalyticsEvents.Log("Moving camera off."));
        Assert.NotSame(AnalyticsEvents.Log("Moving camera off."), AnalyticsEvents.Log("Moving camera on."));
        // A hundred different texts go past the number that is kept, and each must still give its
        // own three calls.
        for (int i = 0; i < 100; i++)
        {
            var text = "free text " + i;
            Assert.Equal(["Engine LOG(Gameplay='" + text + "')", "Backend LOG(Gameplay='" + text + "')", "GA Design " + text],
                AnalyticsEvents.Log(text).Select(RecordingAnalyticsSink.Show));
        }
        Assert.Equal("GA Design ButtonPressed:ButtonName_Play", RecordingAnalyticsSink.Show(AnalyticsEvents.ButtonPressed("Play")[2]));
    }
}
