/*
 * Checks what happens once a level is decided: the reward, the finale that turns unused moves into
 * bonus coins, the complete panel and the loss of a life. The usual path sets the moves left,
 * calls HandlePoints to pay the reward into the save, then starts the show and runs frames until
 * it reports that it is finished. The coin number on screen lags behind the saved total during the
 * show, so tests check the two separately. Moves left and queued bubbles are shooter statics,
 * which the fixture clears between tests.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Feedback;

public sealed class LevelEndShowTests
{
    // Moves left x finale: bonus bubbles and their coins, then the counter counts up to the new total.
    [Theory]
    [InlineData(5, true)]
    [InlineData(5, false)]
    [InlineData(1, true)]
    [InlineData(12, false)]
    public void Each_move_left_fires_a_bonus_bubble_that_pays_a_coin_and_the_counter_counts_up_to_the_total(int moves, bool stream)
    {
        using var f = new FeedbackFixture(startCoins: 200);
        // Picks the finale explicitly, so both forms are covered whatever the show would choose
        // itself.
        f.Rig.Show.ForceStream = stream;
        RevolvingShooter.RemainingMovesCount = moves;
        // Must come before the show: the reward is already in the save here, while the label still
        // has to count up to it.
        f.Points.HandlePoints();
        int reward = f.Points.coinCount;
        Assert.Equal(150, reward);                        // first completion, no revive: 3 stars
        Assert.Equal(200 + reward, f.Data.totalCoinCount);

        var bursts = 0;
        // Subscribed before the show starts, so the first bonus bubble's burst is counted too.
        Actions.IndividualPopStarted.Subscribe(() => bursts++);
        var shown = new List<int>();
        f.Rig.Show.StartLevelCompleteShow();
        // The counter starts from the coins held before this level's reward.
        Assert.Equal("200", f.CoinText.text);

        // Samples the label every frame and keeps a number only when it differs from the last one,
        // so shown holds the steps of the count, such as 200 up to 355 for five moves.
        Assert.True(f.Host.RunUntil(() =>
        {
            if (int.TryParse(f.CoinText.text, out var n) && (shown.Count == 0 || shown[^1] != n)) shown.Add(n);
            return f.Rig.Show.isFinished;
        }, maxSeconds: 12f));

        Assert.Equal(moves, bursts);
        Assert.Equal(moves, f.Rig.Show.BonusCoins);
        // Inactive objects are included, so bubbles switched off after bursting still count.
        Assert.Equal(moves, GameObject.FindObjectsOfType<ShooterDummyBubble>(includeInactive: true).Length);
        Assert.Equal(200 + reward + moves, f.Data.totalCoinCount);
        // Writes out any pending save first, so that the load below reads the final total.
        SaveSystem.Flush();
        Assert.Equal(200 + reward + moves, SaveSystem.LoadObject().totalCoinCount); // the bonus is on disk, not only in memory
        Assert.False(f.QueuedBubbles.activeSelf);
        // Counted up, never past the total: the stream's coins land one after another, the burst's together.
        Assert.Equal(200 + reward + moves, shown[^1]);
        // Repeats in a row were dropped while sampling, so equal to its sorted copy means that the
        // number only ever rose.
        Assert.True(shown.SequenceEqual(shown.Order()));
        if (stream) Assert.True(shown.Count > 10);
        // The text ends pale yellow.
        Assert.Equal(1f, f.CoinText.color.r, 3);
        Assert.Equal(1f, f.CoinText.color.g, 3);
        // Blue is 130/255, about 0.51; red and green stay full.
        Assert.Equal(130f / 255f, f.CoinText.color.b, 2);
        // The show has pulled the camera out from the fixture's size of 8.
        Assert.Equal(10f, f.Camera.orthographicSize);
        Assert.Equal(stream, f.Rig.Show.PlayedStream);
    }

    [Fact]
    public void With_no_moves_left_the_shooter_shrinks_away_and_only_the_reward_coins_come()
    {
        using var f = new FeedbackFixture(startCoins: 0);
        // The level already has three stars, so finishing it again pays 50 instead of the 150 of a
        // first three-star win.
        f.Data.levelDataList.Add(new LevelData(1, 3, 900));   // replay of a 3-star level
        RevolvingShooter.RemainingMovesCount = 0;
        f.Points.HandlePoints();
        Assert.Equal(50, f.Points.coinCount);

        f.Rig.Show.StartLevelCompleteShow();
        // True straight after the call, before any frame: with no moves there are no bonus bubbles
        // to wait for.
        Assert.True(f.Rig.Show.isBubblePopFinished);
        Assert.True(f.Host.RunUntil(() => f.Rig.Show.isFinished, maxSeconds: 10f));
        Assert.False(f.ShooterObject.activeSelf);
        Assert.Equal(0f, f.ShooterObject.transform.localScale.X, 3);
        Assert.Empty(GameObject.FindObjectsOfType<ShooterDummyBubble>(includeInactive: true));
        Assert.Equal(50, f.Data.totalCoinCount);
        Assert.Equal("50", f.CoinText.text);
    }

    [Fact]
    public void The_first_two_bonus_bubbles_take_the_queued_kinds()
    {
        using var f = new FeedbackFixture();
        // The queue is read from these statics when the show starts, so both must be set before
        // it.
        RevolvingShooter.BubbleToShoot = FeedbackFixture.MakeBubble(BubbleKind.Kinds.Green);
        RevolvingShooter.NextBubbleToShoot = FeedbackFixture.MakeBubble(BubbleKind.Kinds.Blue);
        RevolvingShooter.RemainingMovesCount = 4;
        f.Rig.Show.StartLevelCompleteShow();
        f.Host.RunFor(0.5f);
        // The checks below rely on this list being in firing order: index 0 is the current bubble,
        // index 1 the next one.
        var dummies = GameObject.FindObjectsOfType<ShooterDummyBubble>(includeInactive: true);
        var colors = dummies.Select(d => d.color).ToArray();
        Assert.Equal(4, colors.Length);
        Assert.Equal(new Color(0, 1, 0, 1), colors[0]);
        Assert.Equal(new Color(0, 0, 1, 1), colors[1]);
        // Each carries its colour's symbol, as the bubbles in play do.
        string? SymbolOf(ShooterDummyBubble d) =>
            d.GetComponentInChildren<OrbitPop.Game.Bubble.ColorSymbol>(true)?.GetComponent<SpriteRenderer>()?.sprite?.name;
        Assert.Equal("symbol_green", SymbolOf(dummies[0]));
        Assert.Equal("symbol_blue", SymbolOf(dummies[1]));
    }

    [Fact]
    public void A_bubble_leaving_through_the_bottom_sends_a_coin_that_raises_the_shown_number_only()
    {
        using var f = new FeedbackFixture(startCoins: 40);
        Assert.Equal("40", f.CoinText.text);
        f.Rig.Show.CoinMoveToCounter(new Vector3(1, -9, 3), new Vector3(0, -6, 0));
        // Stops at 1.9 s and then 2.1 s, on either side of the landing at about two seconds, so
        // the number must change on arrival and not on launch.
        f.Host.RunFor(1.9f);
        Assert.Equal("40", f.CoinText.text);
        f.Host.RunFor(0.2f);
        Assert.Equal("41", f.CoinText.text);
        // The coin waits in the level's own count; the save stays at 40 until the reward is paid.
        Assert.Equal(1, f.Points.coinCount);
        Assert.Equal(40, f.Data.totalCoinCount);

        // Praise coins landing later keep the bottom-exit coin in the number.
        f.Data.AddCoin(2);
        // 40 saved + 2 praise coins + 1 coin from the bottom exit = 43.
        Assert.Equal("43", f.CoinText.text);

        // Once the level has finished, a coin flying in no longer adds to the level's count, which
        // stays at 1 even after the flight time.
        Actions.LevelFinished.Raise();
        f.Rig.Show.CoinMoveToCounter(new Vector3(1, -9, 0), new Vector3(0, -6, 0));
        f.Host.RunFor(2.5f);
        Assert.Equal(1, f.Points.coinCount);
    }

    [Fact]
    public void The_reward_pays_stars_once_and_keeps_the_best_score()
    {
        using var f = new FeedbackFixture(startCoins: 0);
        // An earlier result of two stars and 5000 points, so this win improves the stars but not
        // the score.
        f.Data.levelDataList.Add(new LevelData(1, 2, 5000));
        var revive = false;
        // Reads the local on each call, so flipping revive below changes the answer without
        // setting the hook again.
        FeedbackHooks.IsReviveValid = () => !revive;
        RevolvingShooter.RemainingMovesCount = 3;
        f.Points.HandlePoints();
        Assert.Equal(3, f.Points.starCount);
        Assert.Equal(150, f.Points.coinCount);
        // Only the gain over the earlier result is added: 3 - 2 = 1 star.
        Assert.Equal(1, f.Data.totalStarCount);
        Assert.Equal(5000, f.Data.levelDataList[1].highScore);   // 900 does not beat it

        revive = true;
        // With the hook now false the same three moves give two stars. That is no improvement, so
        // the pay is 50, the stored three stars stay, and the coins come to 150 + 50 = 200.
        f.Points.HandlePoints();
        Assert.Equal(2, f.Points.starCount);
        Assert.Equal(50, f.Points.coinCount);
        Assert.Equal(3, f.Data.levelDataList[1].starCount);
        Assert.Equal(200, f.Data.totalCoinCount);
    }

    [Fact]
    public void The_level_complete_panel_gets_the_best_praise_and_streak()
    {
        using var f = new FeedbackFixture();
        (int Level, int Stars, int Score, string Praise, string Streak)? opened = null;
        // Stands in for the real panel and records the arguments it would be opened with.
        f.Points.levelCompletePanelOpener = (l, s, sc, p, st) => opened = (l, s, sc, p, st);
        var completed = 0;
        Actions.LevelCompleted.Subscribe(() => completed++);
        f.PoppingShot();
        f.PoppingShot();
        // The wave brings pops for the praise without landing a shot, so the streak stays at the 2
        // made by the two shots above.
        f.PopWave(4);
        f.Host.Step();
        RevolvingShooter.RemainingMovesCount = 2;
        f.Points.HandlePoints();
        f.Points.ShowLevelCompletePanelNew();
        // Two moves left score 600, as three score 900 in the reward test.
        Assert.Equal((1, 3, 600, "LEGENDARY!", "2"), opened);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_life_break_takes_one_life_at_the_moment_the_heart_moves()
    {
        using var f = new FeedbackFixture();
        var heart = f.Rig.LifeBreak;
        var events = new List<string>();
        Actions.HealthBreakAnimationStarted.Subscribe(() => events.Add("started"));
        Actions.HealthBroken.Subscribe(() => events.Add("broken"));
        Actions.LevelFailed.Subscribe(() => events.Add("failed"));
        int callbacks = 0;
        // -1 means not sampled yet, so the lives are read once, in the first frame where the heart
        // has moved.
        int livesAtMoveStart = -1;

        heart.PlayAnimation(() => callbacks++);
        heart.PlayAnimation(() => callbacks++);   // a second call while it plays does nothing
        Transform? whole = null;
        Vector3 startedAt = default;
        Assert.True(f.Host.RunUntil(() =>
        {
            // The heart is a clone made during the animation, so it is looked up each frame until
            // it appears. Its first position is kept as the start, and IsAlive guards against
            // reading it after it is destroyed.
            whole ??= f.Hud.transform.Find("Whole Heart(Clone)");
            if (whole is not null && startedAt == default) startedAt = whole.localPosition;
            if (whole is not null && whole.IsAlive && livesAtMoveStart < 0 && whole.localPosition != startedAt)
                livesAtMoveStart = f.Data.lifeCount;
            return callbacks > 0;
        }, maxSeconds: 6f));

        // The camera pull (0.6 s) and the heart's grow (0.5 s) keep the life; it goes as the heart flies.
        Assert.Equal(4, livesAtMoveStart);
        Assert.Equal(4, f.Data.lifeCount);
        Assert.True(heart.IsLifeCountDecremented);
        // The level counts as failed only after the heart has broken.
        Assert.Equal(["started", "broken", "failed"], events);
        // The ignored second call drops its callback as well, so the count is 1 and not 2.
        Assert.Equal(1, callbacks);
        Assert.True(f.Hud.transform.Find("Left Heart Half(Clone)")!.gameObject.activeSelf);
        f.Host.RunFor(1f);
        // Once the fail panel is up the halves are cleared away.
        Assert.Null(f.Hud.transform.Find("Left Heart Half(Clone)"));
        Assert.Null(f.Hud.transform.Find("Right Heart Half(Clone)"));
        Assert.Equal(4, f.Data.lifeCount);
        // The lost life can be loaded back without a flush in this test.
        Assert.Equal(4, SaveSystem.LoadObject().lifeCount);
    }

    [Fact]
    public void The_life_is_kept_until_the_heart_starts_to_move()
    {
        using var f = new FeedbackFixture();
        f.Rig.LifeBreak.PlayAnimation(null);
        // Camera pull 0.6 s, then the heart grows back for 0.5 s.
        f.Host.RunFor(1.0f);
        Assert.Equal(5, f.Data.lifeCount);
        Assert.False(f.Rig.LifeBreak.IsLifeCountDecremented);
        f.Host.RunFor(0.2f);
        Assert.Equal(4, f.Data.lifeCount);
    }
}
