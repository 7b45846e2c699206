/*
 * Exercises the screens around the level end: the panel buttons that reload the play scene, the
 * pop-up's hold on game time, the HUD texts and the play counter. Buttons are pressed through
 * onClick, and the scene load that follows runs the scope's Build again. The save data and the
 * play counter carry over such a reload while LevelEnder is replaced, and the tests check both
 * sides of that split.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.LevelEnd;

public class LevelEndScreensTests
{
    public enum Press { Next, TryAgainAfterWin, TryAgainAfterFail }

    /// <summary>
    /// Next goes from 7 to 8 but stays at 300, the last level; both Try Again buttons keep the
    /// level.
    /// </summary>
    [Theory]
    [InlineData(Press.Next, 7, 8)]
    [InlineData(Press.Next, 300, 300)]
    [InlineData(Press.TryAgainAfterWin, 7, 7)]
    [InlineData(Press.TryAgainAfterFail, 7, 7)]
    public void The_panel_buttons_open_the_play_scene_for_the_right_level(Press press, int level, int expected)
    {
        using var s = new LevelEndScope(new SaveData { currentLevel = level, maxLevel = level, lifeCount = 3 });
        if (press == Press.TryAgainAfterFail)
        {
            // With the revive marked as used, running out of moves leads straight to the fail
            // panel instead of the earn-moves offer.
            ReviveHandler.Instance!.isReviveValid = false;
            s.RunOutOfMoves();
            Assert.True(s.Host.RunUntil(() => s.Parts.LevelFailPanel.IsOpen, maxSeconds: 3f));
            LevelEndScope.ButtonIn(s.Parts.LevelFailPanel, "Try Again Button").onClick.Invoke();
        }
        else
        {
            s.WinAndWaitForPanel();
            string button = press == Press.Next ? "Next Button" : "Try Again Button";
            LevelEndScope.ButtonIn(s.Parts.LevelCompletePanel, button).onClick.Invoke();
        }
        // The click only asks for the load, so this is still the old instance; the new scene
        // arrives in the frames stepped next.
        var before = LevelEnder.Instance;
        s.Host.Step(2);

        Assert.Equal(2, s.Builds);
        Assert.NotSame(before, LevelEnder.Instance);
        Assert.Equal(expected, s.Data.currentLevel);
        Assert.Equal(expected, s.ReadSaveFile().currentLevel);
        // The panel had stopped game time, and a new level that inherited the 0 would stand still.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(LevelEnder.Instance!.isLevelFinished);
    }

    [Fact]
    public void A_pop_up_stops_game_time_under_a_dimming_background_until_it_is_closed()
    {
        using var s = new LevelEndScope(new SaveData());
        var popup = s.Parts.LevelFailPanel;
        popup.Open();
        var background = popup.Background!;
        Assert.Equal(Popup.BackgroundName, background.name);
        // The background sits directly before the pop-up among its siblings, so it dims what lies
        // behind without covering the panel.
        Assert.Equal(popup.transform.GetSiblingIndex() - 1, background.transform.GetSiblingIndex());
        Assert.Equal(0f, Time.timeScale);

        float gameTime = Time.time;
        s.Host.RunFor(1f);
        // Game time has not moved in a second of running, yet the scale and the dimming below
        // reach their end values, so the opening has to run in real time.
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(1f, popup.transform.localScale.X, 3);
        Assert.Equal(0.6f, background.GetComponent<Image>()!.color.a, 3);

        popup.Close();
        Assert.Equal(1f, Time.timeScale);
        s.Host.RunFor(0.3f);
        // Still active 0.3 seconds after the close and gone at 0.7, because the object is switched
        // off only when the closing has played out.
        Assert.True(popup.gameObject.activeSelf);
        s.Host.RunFor(0.4f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Null(popup.Background);
        Assert.False(background.activeInHierarchy);
    }

    [Fact]
    public void The_hud_shows_the_level_the_moves_against_the_start_and_the_coins()
    {
        using var s = new LevelEndScope(new SaveData { currentLevel = 12, totalCoinCount = 340 });
        var hud = s.Parts.Hud.transform;
        string Text(string name) => PanelParts.Find<Label>(hud, name)!.text;

        Assert.Equal("12", Text("Level Number"));
        Assert.Equal("20/20", Text("Moves Text"));
        // No frame is stepped between a change and its check, so the text has to follow the new
        // value at once. The 20 after the slash is the count the level started with.
        RevolvingShooter.RemainingMovesCount = 19;
        Assert.Equal("19/20", Text("Moves Text"));
        Assert.Equal("340", Text("Coin Text"));
        s.Data.AddCoin(5);
        Assert.Equal("345", Text("Coin Text"));
        Assert.Equal(Popup.CanvasName, s.Parts.Hud.gameObject.name);
        Assert.NotNull(s.Parts.PowerUpBar);

        var report = LevelOutcomeReport.Fields().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal("playing", report["outcome"]);
        Assert.Equal(19, report["movesLeft"]);
        Assert.Equal(345, report["coins"]);
    }

    [Fact]
    public void The_play_counter_lives_across_levels_and_restarts_at_an_interstitial()
    {
        using var s = new LevelEndScope(new SaveData { currentLevel = 2, maxLevel = 2 });
        // Raised by hand once per scene, since the counter goes by this event: two raises across
        // two scenes give 2.
        Actions.LevelCreated.Raise();
        s.WinAndWaitForPanel();
        LevelEndScope.ButtonIn(s.Parts.LevelCompletePanel, "Next Button").onClick.Invoke();
        s.Host.Step(2);
        Actions.LevelCreated.Raise();

        // The second Build must not leave a second counter behind, even though the first one
        // survives the load.
        Assert.Single(GameObject.FindObjectsOfType<LevelPlayCounter>());
        Assert.Equal(2, LevelPlayCounter.Instance!.LevelPlayCountSinceLastAd);
        Actions.InterstitialAdStarted.Raise();
        Assert.Equal(0, LevelPlayCounter.Instance.LevelPlayCountSinceLastAd);

        var report = LevelOutcomeReport.Fields().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal("playing", report["outcome"]);
    }
}
