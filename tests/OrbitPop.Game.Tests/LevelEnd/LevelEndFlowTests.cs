/*
 * Drives the level end through a LevelEndScope, from a cleared centre or a spent last move to the
 * win, fail or revive panel. The tests change the scene by hand, through the centre, the sleepers,
 * live bubbles, pop events or the move count, then advance the host and read LevelEnder, the
 * panels and the save data. A fail comes in two stages, isLevelFinished first and IsFailed after a
 * confirmation delay, and an open panel stops game time, so the order of steps and the waits
 * between them matter.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.LevelEnd;

public class LevelEndFlowTests
{
    /// <summary>
    /// Each value names the one condition left unmet while the others already allow the win.
    /// </summary>
    public enum StillBusy { SleeperInGrid, FallingBubble, CoinCounter, PraiseQueue }

    [Theory]
    [InlineData(StillBusy.SleeperInGrid)]
    [InlineData(StillBusy.FallingBubble)]
    [InlineData(StillBusy.CoinCounter)]
    [InlineData(StillBusy.PraiseQueue)]
    public void A_cleared_centre_wins_only_once_everything_in_motion_is_done(StillBusy busy)
    {
        using var s = new LevelEndScope(new SaveData { currentLevel = 4, maxLevel = 4 });
        int completed = 0;
        Actions.LevelCompleted.Subscribe(() => completed++);

        // The centre and the sleepers go first, so the single thing put back below is the only
        // reason the win is held.
        s.ClearCentre();
        s.ClearSleepers();
        if (busy == StillBusy.SleeperInGrid) s.AddSleeper();
        if (busy == StillBusy.FallingBubble) s.AddLiveBubble();
        s.CoinCounterClosed = busy != StillBusy.CoinCounter;
        s.PraiseFinished = busy != StillBusy.PraiseQueue;
        // The panel opens within the same two seconds further down, so a win that ignored the busy
        // part would already show here.
        s.Host.RunFor(2f);

        Assert.False(s.Ender.isLevelFinished);
        Assert.False(s.Ender.IsCompleted);
        Assert.False(RevolvingCamera.IsTouchAllowed); // nothing left to aim at

        s.ClearSleepers();
        s.ClearLiveBubbles();
        s.CoinCounterClosed = true;
        s.PraiseFinished = true;
        Assert.True(s.Host.RunUntil(() => s.Parts.LevelCompletePanel.IsOpen, maxSeconds: 2f));
        Assert.True(s.Ender.IsCompleted);
        Assert.False(s.Ender.IsFailed);
        // The event is counted, not just noted, because a second raise would hand the win to its
        // subscribers twice.
        Assert.Equal(1, completed);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void No_fail_while_the_last_moves_pop_runs_and_a_late_rest_fails_after_the_delay()
    {
        using var s = new LevelEndScope(new SaveData());
        int allPops = 0;
        Actions.AllPopsFinished.Subscribe(() => allPops++);

        // Two pops run at once, so the first finish must not count as the last: after one finish
        // allPops is 0, after the second it is 1.
        Actions.PopStarted.Raise();
        Actions.PopStarted.Raise();
        s.RunOutOfMoves();
        // Three seconds are longer than the 1.5 the fail is given below once the pops are done, so
        // only the running pops can be holding it back.
        s.Host.RunFor(3f);
        Assert.False(s.Ender.isLevelFinished);

        Actions.PopFinished.Raise();
        Assert.Equal(0, allPops);
        Actions.PopFinished.Raise();
        Assert.Equal(1, allPops);

        s.Host.RunFor(0.5f);
        Assert.True(s.Ender.isLevelFinished);
        Assert.False(s.Ender.IsFailed); // still inside the confirmation delay
        Assert.True(s.Host.RunUntil(() => s.Parts.EarnMovesPanel.IsOpen, maxSeconds: 1f));
        Assert.True(s.Ender.IsFailed);
    }

    [Fact]
    public void A_last_pop_that_empties_the_centre_wins_instead_of_failing()
    {
        using var s = new LevelEndScope(new SaveData());
        // The running pop keeps the fail from being decided although the moves are already spent.
        Actions.PopStarted.Raise();
        s.RunOutOfMoves();
        s.Host.RunFor(0.5f);

        // The centre is emptied before the pop finishes, so when the last pop ends the win has to
        // be found ahead of the fail.
        s.ClearCentre();
        s.ClearSleepers();
        Actions.PopFinished.Raise();
        s.Host.RunFor(2f);

        Assert.True(s.Ender.IsCompleted);
        Assert.False(s.Ender.IsFailed);
        Assert.False(s.Parts.EarnMovesPanel.IsOpen);
    }

    [Fact]
    public void Moves_added_during_the_confirmation_delay_log_the_error_and_play_goes_on()
    {
        using var s = new LevelEndScope(new SaveData());
        s.RunOutOfMoves();
        // Two frames are enough to mark the level finished but end well inside the confirmation
        // delay, so there is still time for moves to arrive.
        s.Host.Step(2);
        Assert.True(s.Ender.isLevelFinished);

        RevolvingShooter.RemainingMovesCount = 3;
        // The delay runs out in this stretch, and the second look at the moves finds 3 instead of
        // 0, so isLevelFinished is taken back.
        s.Host.RunFor(1.5f);

        Assert.False(s.Ender.isLevelFinished);
        Assert.False(s.Ender.IsFailed);
        Assert.True(s.Host.Logged(LevelEnder.FailCheckFailedMessage));
    }

    [Fact]
    public void The_revive_buys_moves_once_and_the_second_fail_goes_straight_to_the_fail_panel()
    {
        // The price comes to 1000, so 500 coins are left. That shortage is not what skips the
        // second offer, because the panel also opens for a player who cannot pay.
        using var s = new LevelEndScope(new SaveData { totalCoinCount = 1500, lifeCount = 5 });
        int success = 0, failed = 0, earnOffered = 0;
        Actions.EarnMovesSuccess.Subscribe(() => success++);
        Actions.LevelFailed.Subscribe(() => failed++);
        Actions.EarnMovesPanelOpened.Subscribe(() => earnOffered++);

        s.RunOutOfMoves();
        Assert.True(s.Host.RunUntil(() => s.Parts.EarnMovesPanel.IsOpen, maxSeconds: 2f));
        Assert.Equal(0f, Time.timeScale);
        // The scope's reset makes this check return false, so a true answer shows that building
        // the scene wired it to the level end.
        Assert.True(RevolvingShooterLink.IsLevelFinishedCheck());

        var gold = LevelEndScope.ButtonIn(s.Parts.EarnMovesPanel, "Earn Moves Gold Button");
        Assert.True(gold.gameObject.activeSelf);
        Assert.True(gold.interactable);
        var layout = s.Parts.EarnMovesPanel.GetComponent<EarnMovesPanelLayout>()!;
        Assert.False(layout.priceNote!.activeSelf);
        Assert.Equal(layout.withButton.Height, layout.panel!.sizeDelta.Y);
        Assert.Equal(layout.withButton.Text, layout.offerText!.text);
        gold.onClick.Invoke();
        // The coins are taken and saved at the click, before the revive reports success, so the
        // file must already agree with memory.
        Assert.Equal(500, s.Data.totalCoinCount);
        Assert.Equal(500, s.ReadSaveFile().totalCoinCount);

        // The revive waits in real time: the pop-up has game time stopped.
        Assert.True(s.Host.RunUntil(() => success == 1, maxSeconds: 1f));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(RevolvingShooter.MovesOnTopOfGroups, RevolvingShooter.RemainingMovesCount);
        Assert.False(s.Ender.isLevelFinished);
        Assert.False(s.Ender.IsFailed);
        // The revive is used up from here on, which is what sends the next fail past the offer.
        Assert.False(ReviveHandler.Instance!.isReviveValid);
        // The panel stays active while it closes, so it is checked only after a second.
        s.Host.RunFor(1f);
        Assert.False(s.Parts.EarnMovesPanel.gameObject.activeSelf);

        s.RunOutOfMoves();
        Assert.True(s.Host.RunUntil(() => s.Parts.LevelFailPanel.IsOpen, maxSeconds: 2f));
        // Still 1 from the first fail: the second one never offered moves.
        Assert.Equal(1, earnOffered);
        Assert.False(s.Parts.EarnMovesPanel.IsOpen);
        Assert.Equal(1, failed);
        // Only the second fail costs a life, from 5 to 4; the revived one cost none.
        Assert.Equal(4, s.Data.lifeCount);
        Assert.True(s.Ender.IsFailed);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Closing_the_earn_moves_panel_restores_game_time_and_loses_the_level_once()
    {
        using var s = new LevelEndScope(new SaveData { totalCoinCount = 1500, lifeCount = 3 });
        int finished = 0;
        Actions.LevelFinished.Subscribe(() => finished++);
        s.RunOutOfMoves();
        Assert.True(s.Host.RunUntil(() => s.Parts.EarnMovesPanel.IsOpen, maxSeconds: 2f));

        var close = LevelEndScope.ButtonIn(s.Parts.EarnMovesPanel, "Close Button");
        close.onClick.Invoke();
        // A second click while the panel is closing must not lose the level again: finished stays
        // at 1 and the lives go from 3 to 2, not 1.
        close.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        s.Host.RunFor(0.3f);
        // Game time is back at the click, but the loss itself follows later, so nothing has been
        // raised after 0.3 seconds.
        Assert.Equal(0, finished);

        Assert.True(s.Host.RunUntil(() => s.Parts.LevelFailPanel.IsOpen, maxSeconds: 1f));
        Assert.Equal(1, finished);
        Assert.Equal(2, s.Data.lifeCount);
        Assert.Equal(1500, s.Data.totalCoinCount);
        Assert.Equal("Level 1", LevelEndScope.TextIn(s.Parts.LevelFailPanel, "Title Text"));
        s.Host.RunFor(1f);
        Assert.False(s.Parts.EarnMovesPanel.gameObject.activeSelf);
        Assert.Null(s.Parts.EarnMovesPanel.Background);
    }

    [Fact]
    public void Without_the_price_the_gold_button_is_hidden_and_buys_nothing()
    {
        // One coin short is the boundary case: the offer still opens, but without its button.
        using var s = new LevelEndScope(new SaveData { totalCoinCount = Parameters.EarnMovesPriceGold - 1 });
        s.RunOutOfMoves();
        Assert.True(s.Host.RunUntil(() => s.Parts.EarnMovesPanel.IsOpen, maxSeconds: 2f));

        var gold = LevelEndScope.ButtonIn(s.Parts.EarnMovesPanel, "Earn Moves Gold Button");
        Assert.False(gold.gameObject.activeSelf);
        Assert.False(gold.interactable);
        // The panel closes up around its title and shows the price in place of the button.
        s.Host.Step();
        var layout = s.Parts.EarnMovesPanel.GetComponent<EarnMovesPanelLayout>()!;
        Assert.True(layout.priceNote!.activeSelf);
        Assert.Equal(layout.withoutButton.Height, layout.panel!.sizeDelta.Y);
        Assert.True(layout.withoutButton.Height < layout.withButton.Height);
        Assert.Equal(layout.withoutButton.Height / 2f, layout.headline!.anchoredPosition.Y);
        Assert.Equal(layout.withoutButton.Text, layout.offerText!.text);
        Assert.True(layout.closeButton!.anchoredPosition.Y < layout.withoutButton.Height / 2f);
        // The handler is called directly because the button is hidden and not interactable; this
        // shows that the handler itself refuses to sell when the coins are short.
        gold.GetComponent<EarnMovesGoldButton>()!.OnEarnMovesClicked();
        s.Host.RunFor(0.5f);

        Assert.Equal(Parameters.EarnMovesPriceGold - 1, s.Data.totalCoinCount);
        // A refused purchase must leave the revive unspent, the moves at 0 and the panel open.
        Assert.True(ReviveHandler.Instance!.isReviveValid);
        Assert.Equal(0, RevolvingShooter.RemainingMovesCount);
        Assert.True(s.Parts.EarnMovesPanel.IsOpen);
    }
}
