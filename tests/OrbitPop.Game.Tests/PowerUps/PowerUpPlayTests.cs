/*
 * Presses the freeze, rainbow, bomb and shrink power-ups and checks what they do to game time, the
 * shooter's bubble, the saved counts, the coins and the panels. The scene tests hand a save record
 * from Player to a PowerUpScope, press a button by call or by key, let the host run, and then read
 * the result. The host's RunFor counts real seconds, which pass even while Time.timeScale is 0.1
 * or 0, and the waits are chosen on that basis. Much of the state read is static, such as the time
 * scale, the shooter's bubbles and the pause flags, so a scope is held by a using and ends with
 * its test. The report test alone needs no scene.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pause;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;
using static OrbitPop.Game.PowerUps.PowerUpType;
using PowerUpSystemBot = OrbitPop.Game.PowerUps.Bot.AutoplayPowerUps;

namespace OrbitPop.Game.Tests.PowerUps;

/// <summary>The power-up buttons, the buy panel and the unlock pop-up in the real play scene.</summary>
public sealed class PowerUpPlayTests
{
    /// <summary>
    /// Counts left out are zero, so a test names only the power-ups it presses. A test that wants
    /// the unlock pop-up lowers maxLevel to the current level before it builds the scope.
    /// </summary>
    private static SaveData Player(int level, int coins = 0, int freeze = 0, int rainbow = 0, int bomb = 0, int shrink = 0) => new()
    {
        currentLevel = level,
        // Past the level already, so no unlock pop-up, unless a test wants one.
        maxLevel = level + 1,
        totalCoinCount = coins,
        freezeSpecialBubbleCount = freeze,
        rainbowSpecialBubbleCount = rainbow,
        bombSpecialBubbleCount = bomb,
        shrinkSpecialBubbleCount = shrink,
    };

    /// <summary>
    /// The waits add up from the press: 0.3 s and 0.7 s bring it to one real second, 1.05 s more
    /// passes the two-second end, and the last 0.3 s lets the frost overlay go.
    /// </summary>
    [Fact]
    public void Freeze_slows_game_time_for_two_real_seconds_and_a_second_press_meanwhile_does_nothing()
    {
        using var s = new PowerUpScope(Player(10, freeze: 2));
        int used = 0;
        Actions.FreezePowerUsed.Subscribe(() => used++);

        Assert.Equal(PressOutcome.Use, s.Buttons.Press(Freeze));
        Assert.Equal(0.1f, Time.timeScale);
        Assert.True(s.System.isFreezed);
        float gameStart = Time.time;
        var frost = s.System.freezeOverlay!;
        s.Host.RunFor(0.3f);
        Assert.True(frost.gameObject.activeInHierarchy);
        Assert.True(frost.color.a > 0.9f);

        s.Host.RunFor(0.7f);
        // Halfway through the freeze a press is refused before anything is spent: the count stays
        // at 1 of the 2 and the event has been raised once.
        Assert.Equal(PressOutcome.Nothing, s.Buttons.Press(Freeze));
        Assert.Equal(1, s.Count(Freeze));
        Assert.Equal(1, used);
        // One real second at a time scale of 0.1 is 0.1 s of game time; the margin allows for
        // whole frames.
        Assert.InRange(Time.time - gameStart, 0.09f, 0.11f);

        s.Host.RunFor(1.05f);
        Assert.False(s.System.isFreezed);
        Assert.Equal(1f, Time.timeScale);
        s.Host.RunFor(0.3f);
        Assert.False(frost.gameObject.activeInHierarchy);
        // The saved count already holds the use.
        Assert.Equal(1, PowerUpScope.Saved().freezeSpecialBubbleCount);

        Assert.Equal(PressOutcome.Use, s.Buttons.Press(Freeze));
        Assert.Equal(0, s.Count(Freeze));
        // The second runs its full two seconds too (its routine is the first's, started over).
        Assert.Equal(0.1f, Time.timeScale);
        // The two waits bracket the end of the second freeze: still on at 1.9 s, off at 2.1 s.
        // Time left over from the first freeze would fail one of them.
        s.Host.RunFor(1.9f);
        Assert.True(s.System.isFreezed);
        s.Host.RunFor(0.2f);
        Assert.False(s.System.isFreezed);
    }

    /// <summary>
    /// One second of freeze is spent before the pause, and the three paused seconds, longer than
    /// the whole freeze, must not count. After resuming, 1 + 0.8 = 1.8 s is still frozen and 1.8 +
    /// 0.4 = 2.2 s is past the end.
    /// </summary>
    [Fact]
    public void A_pause_during_a_freeze_keeps_the_rest_of_the_freeze_for_after_it()
    {
        using var s = new PowerUpScope(Player(10, freeze: 1));
        s.Buttons.Press(Freeze);
        s.Host.RunFor(1f);
        s.Host.PressKey(KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        s.Host.RunFor(3f);
        Assert.True(s.System.isFreezed);
        s.Host.PressKey(KeyCode.Escape);
        s.Host.Step();
        // Resuming must return to the slowed time scale, not to 1, because the freeze still has
        // about a second to run.
        Assert.Equal(0.1f, Time.timeScale);
        s.Host.RunFor(0.8f);
        Assert.True(s.System.isFreezed);
        s.Host.RunFor(0.4f);
        Assert.False(s.System.isFreezed);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The two rows swap the roles, so each kind is tried both as the one in the shooter and as the
    /// one refused on top of it.
    /// </summary>
    [Theory]
    [InlineData(Bomb, Rainbow)]
    [InlineData(Rainbow, Bomb)]
    public void A_rainbow_or_bomb_takes_the_shooters_bubble_and_the_other_does_nothing_on_top(PowerUpType first, PowerUpType second)
    {
        using var s = new PowerUpScope(Player(30, rainbow: 2, bomb: 2));
        s.WaitUntilReady();
        // Taken before the press, since the press puts another bubble in this place and the old
        // one is checked later.
        var replaced = s.Shooter.BubbleOnShooter!;
        var next = RevolvingShooter.NextBubbleToShoot;
        int moves = RevolvingShooter.RemainingMovesCount;

        Assert.Equal(PressOutcome.Use, s.Buttons.Press(first));
        var special = RevolvingShooter.BubbleToShoot!;
        Assert.Same(special, s.Shooter.BubbleOnShooter);
        Assert.Equal(first == Bomb ? PowerUpSystem.BombBubbleName : PowerUpSystem.RainbowBubbleName, special.name);
        Assert.Equal(first == Bomb ? BubbleKind.Kinds.Bomb : BubbleKind.Kinds.Rainbow, special.BubbleKind!.Kind);
        Assert.Equal(States.InShooter, special.CurrentStateHash);
        // Only the current bubble is exchanged: the next one keeps its turn, and the press itself
        // costs no move. The move is spent by the shot further down.
        Assert.Same(next, RevolvingShooter.NextBubbleToShoot);
        Assert.Equal(moves, RevolvingShooter.RemainingMovesCount);

        Assert.Equal(PressOutcome.Nothing, s.Buttons.Press(second));
        Assert.Same(special, RevolvingShooter.BubbleToShoot);
        // Both counts began at 2, so 1 and 2 show that the refused press spent nothing.
        Assert.Equal(1, s.Count(first));
        Assert.Equal(2, s.Count(second));

        // The replaced bubble is gone, not back in play; the special grows in and fires as any bubble.
        s.Host.RunFor(1.1f);
        Assert.False(replaced.IsAlive);
        Assert.Equal(Vector3.One, special.transform.localScale);
        s.Shooter.DoShoot();
        Assert.Equal(moves - 1, RevolvingShooter.RemainingMovesCount);
        s.WaitUntilReady();
        // With the special shot, the bubble that was waiting before the press moves up, so the
        // power-up did not use up a turn in the queue.
        Assert.Same(next, RevolvingShooter.BubbleToShoot);
    }

    /// <summary>
    /// The three rows leave the panel by different ways, and all must lift the pause; only buying
    /// may change coins and counts.
    /// </summary>
    [Theory]
    [InlineData("buy")]
    [InlineData("close")]
    [InlineData("esc")]
    public void Shrink_with_none_opens_the_buy_panel_paused_and_buying_or_closing_resumes(string how)
    {
        using var s = new PowerUpScope(Player(40, coins: 250));
        s.WaitUntilReady();

        Assert.Equal(PressOutcome.OpenBuyPanel, s.Buttons.Press(Shrink));
        Assert.True(PowerUpScope.IsOpen(GameMainPowerUpWiring.BuyPanelName));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(PausePanelButtonsHandler.IsPaused);
        float gameTime = Time.time;
        s.Host.RunFor(0.5f);
        // At a time scale of 0 the game clock stands still, so the two readings are exactly equal
        // although half a real second has passed.
        Assert.Equal(gameTime, Time.time);
        // Enter would spend coins here, so it does nothing.
        s.Host.PressKey(KeyCode.Enter);
        Assert.Equal(250, s.Data.totalCoinCount);

        switch (how)
        {
            case "buy": s.BuyPanel.BuyShrink(); break;
            case "close": s.BuyPanel.OnCloseButtonClicked(); break;
            default: s.Host.PressKey(KeyCode.Escape); break;
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.False(PausePanelButtonsHandler.IsPaused);
        Assert.False(PausePanelButtons.isPaused);
        Assert.False(PowerUpScope.IsOpen(GameMainPowerUpWiring.BuyPanelName));
        bool bought = how == "buy";
        // Buying takes 200 of the 250 coins and gives three shrinks. The other two ways leave 250
        // coins and no shrinks, for which the badge shows a plus sign in place of a number.
        Assert.Equal(bought ? 50 : 250, s.Data.totalCoinCount);
        Assert.Equal(bought ? 3 : 0, s.Count(Shrink));
        Assert.Equal(bought ? 3 : 0, PowerUpScope.Saved().shrinkSpecialBubbleCount);
        Assert.Equal(bought ? "3" : "+", Label(s, Shrink).text);
    }

    [Fact]
    public void A_shrunk_bubble_refuses_swaps_and_other_power_ups_until_it_is_shot()
    {
        using var s = new PowerUpScope(Player(40, shrink: 2, rainbow: 1, bomb: 1));
        s.WaitUntilReady();
        var bubble = s.Shooter.BubbleOnShooter!;
        var animations = GameObject.FindObjectOfType<ShooterBubbleAnimationsHandler>()!;
        Assert.True(animations.IsSwapPossible());

        Assert.Equal(PressOutcome.Use, s.Buttons.Press(Shrink));
        // The shrink takes time, so the scale is read after 0.6 s, when it has come down to 0.4.
        s.Host.RunFor(0.6f);
        Assert.Equal(0.4f, bubble.transform.localScale.X, 3);
        Assert.False(animations.IsSwapPossible());
        Assert.Equal(PressOutcome.Nothing, s.Buttons.Press(Shrink));
        Assert.Equal(PressOutcome.Nothing, s.Buttons.Press(Rainbow));
        Assert.Equal(PressOutcome.Nothing, s.Buttons.Press(Bomb));
        // One of the two shrinks was used by the first press; the second press found the bubble
        // already small and took nothing.
        Assert.Equal(1, s.Count(Shrink));

        s.Shooter.DoShoot();
        // The flag is cleared by the shot and not by a change of size, which frees the shooter for
        // the next bubble while this one is still small.
        Assert.False(s.System.isShrinked);
        // It keeps its small size in flight.
        Assert.Equal(0.4f, bubble.transform.localScale.X, 3);
        s.WaitUntilReady();
        Assert.True(animations.IsSwapPossible());
    }

    [Fact]
    public void A_shrunk_shot_takes_its_places_size_once_it_settles_in_the_grid()
    {
        using var s = new PowerUpScope(Player(40, shrink: 1));
        // With pops off the shot stays in the grid whatever colours it lands beside, so its size
        // can be measured after it settles.
        Parameters.PopEnabled = false;
        // Below the centre, pointing at it.
        s.Shooter.transform.parent!.localRotation = QuaternionExt.FromZ(0f);
        s.Shooter.transform.localRotation = Quaternion.Identity;
        s.WaitUntilReady();
        var shot = s.Shooter.BubbleOnShooter!;
        s.Buttons.Press(Shrink);
        s.Host.RunFor(0.6f);
        s.Shooter.DoShoot();
        Assert.True(s.Host.RunUntil(() => shot.IsInGrid(), 5f), "the shot did not land");
        // Small while it springs, its place's size once it has moved back.
        Assert.Equal(0.4f, shot.transform.localScale.X, 2);
        Assert.True(s.Host.RunUntil(() => shot.CurrentStateHash == States.InGridSleeping, 8f), "the shot never settled");
        // The lossy scale includes the parents' scales, so this checks the size as seen in the
        // world and not just the bubble's own local value.
        Assert.Equal(1f, shot.BubbleKind!.transform.lossyScale.X, 2);
    }

    /// <summary>
    /// The bomb unlocks at level 30 and the player is at 25. Three bombs are held all the same, to
    /// show that the lock decides and not the count.
    /// </summary>
    [Fact]
    public void A_locked_power_up_shows_when_it_unlocks_for_a_moment_and_spends_nothing()
    {
        using var s = new PowerUpScope(Player(25, bomb: 3));
        // The notices are indexed by the power-up's enum value, so the array must keep the enum's
        // order.
        var notice = s.Buttons.notUnlockedPanels[(int)Bomb]!;
        Assert.False(notice.gameObject.activeSelf);
        Assert.False(GameObject.Find("Bomb Button")!.transform.Find("Count Badge")!.gameObject.activeSelf);
        Assert.True(GameObject.Find("Bomb Button")!.transform.Find("Lock")!.gameObject.activeSelf);

        Assert.Equal(PressOutcome.ShowNotice, s.Buttons.Press(Bomb));
        Assert.True(notice.gameObject.activeSelf);
        Assert.Equal("Unlocks at level 30", notice._text!.text);
        s.Host.RunFor(1f);
        // The notice is still fully opaque after one second and has been switched off by 1.85 s.
        Assert.Equal(1f, notice._text.color.a, 3);
        s.Host.RunFor(0.85f);
        Assert.False(notice.gameObject.activeSelf);
        Assert.Equal(3, s.Count(Bomb));
    }

    /// <summary>
    /// Key 1 is freeze and key 3 is bomb. The first press of key 1 comes under the pause panel and
    /// must spend nothing; the same key works once the panel is closed.
    /// </summary>
    [Fact]
    public void The_keys_press_the_buttons_in_order_but_not_under_the_pause_panel()
    {
        using var s = new PowerUpScope(Player(40, freeze: 1, rainbow: 1, bomb: 1, shrink: 1));
        s.WaitUntilReady();

        s.Host.PressKey(KeyCode.Escape);
        Assert.True(PausePanelButtons.isPaused);
        s.Host.PressKey(KeyCode.Alpha1);
        Assert.Equal(1, s.Count(Freeze));
        Assert.Equal(0f, Time.timeScale);
        s.Host.PressKey(KeyCode.Escape);
        s.Host.RunFor(0.2f);

        s.Host.PressKey(KeyCode.Alpha3);
        Assert.Equal(PowerUpSystem.BombBubbleName, RevolvingShooter.BubbleToShoot!.name);
        s.Host.PressKey(KeyCode.Alpha1);
        Assert.True(s.System.isFreezed);
        // Freeze and bomb each went from 1 to 0, the freeze being accepted with a bomb already in
        // the shooter. The untouched rainbow and shrink keep their 1.
        Assert.Equal((0, 1, 0, 1), (s.Count(Freeze), s.Count(Rainbow), s.Count(Bomb), s.Count(Shrink)));
    }

    [Fact]
    public void First_reaching_level_twenty_gives_five_rainbows_and_lifts_the_button_over_the_pop_up_until_one_is_used()
    {
        var data = Player(20);
        // A highest level equal to the current one makes this a first visit; the usual 21 from
        // Player would suppress the gift.
        data.maxLevel = 20;
        using var s = new PowerUpScope(data);
        var button = s.Button(Rainbow).transform;

        Assert.Equal(5, s.Count(Rainbow));
        // The gift is in the save before the player answers the pop-up, so it does not depend on
        // the button being pressed.
        Assert.Equal(5, PowerUpScope.Saved().rainbowSpecialBubbleCount);
        Assert.Equal(Rainbow, PowerUpUnlockAnimationManager.Presenting);
        Assert.True(PowerUpScope.IsOpen("Rainbow Unlock Panel"));
        Assert.Equal(0f, Time.timeScale);
        Assert.NotSame(s.Bar, button.parent);
        // Drawn after the pop-up, so above it.
        var canvas = GameObject.Find("Canvas")!.transform;
        Assert.True(button.parent!.GetSiblingIndex() > GameObject.Find("Rainbow Unlock Panel")!.transform.GetSiblingIndex());
        Assert.Equal(canvas, button.parent.parent);

        // Nothing else on the screen answers meanwhile; the pop-up has no close button.
        s.Host.RunFor(1f);
        s.Host.PressKey(KeyCode.Alpha1);
        s.Host.PressKey(KeyCode.Escape);
        Assert.Equal(Rainbow, PowerUpUnlockAnimationManager.Presenting);

        // Enter presses the lifted button.
        s.Host.PressKey(KeyCode.Enter);
        Assert.Null(PowerUpUnlockAnimationManager.Presenting);
        Assert.Equal(1f, Time.timeScale);
        // The lifted button must go back to the bar, at the index given by its enum value and at
        // normal scale, or the bar's order would change.
        Assert.Same(s.Bar, button.parent);
        Assert.Equal((int)Rainbow, button.GetSiblingIndex());
        Assert.Equal(Vector3.One, button.localScale);
        Assert.True(RevolvingCamera.IsTouchAllowed);
        Assert.Equal(4, s.Count(Rainbow));
        Assert.Equal(PowerUpSystem.RainbowBubbleName, RevolvingShooter.BubbleToShoot!.name);
        // The game resumes at once on the press, but the panel needs a moment to close and its
        // manager to go.
        s.Host.RunFor(0.6f);
        Assert.False(PowerUpScope.IsOpen("Rainbow Unlock Panel"));
        Assert.Null(GameObject.FindObjectOfType<PowerUpUnlockAnimationManager>());
    }

    /// <summary>
    /// The first row is the unlock level with a higher one already reached; the second is a level
    /// reached for the first time that unlocks nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 21)]
    [InlineData(21, 21)]
    public void A_level_already_passed_or_no_unlock_level_gives_nothing(int level, int maxLevel)
    {
        var data = Player(level);
        data.maxLevel = maxLevel;
        using var s = new PowerUpScope(data);
        Assert.Equal(0, s.Count(Rainbow));
        Assert.Null(PowerUpUnlockAnimationManager.Presenting);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_bot_answers_the_unlock_pop_up_with_the_new_button()
    {
        var data = Player(20);
        data.maxLevel = 20;
        using var s = new PowerUpScope(data, autoplay: true);
        Assert.Equal(Rainbow, PowerUpUnlockAnimationManager.Presenting);
        Assert.True(s.Host.RunUntil(() => PowerUpUnlockAnimationManager.Presenting is null, 5f));
        // Five were given and one is gone, so the bot closed the pop-up by really using a rainbow.
        Assert.Equal(4, s.Count(Rainbow));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_uses_the_power_ups_it_holds_unless_told_not_to(bool use)
    {
        using var s = new PowerUpScope(Player(40, freeze: 3, rainbow: 3, bomb: 3, shrink: 3), autoplay: true);
        PowerUpSystemBot.UsePowerUps = use;
        s.Host.RunFor(40f);
        // The bot starts with four kinds of three, 12 in all, so 12 minus what is held is the
        // number used.
        int held = PowerUpCatalog.All.Sum(s.Count);
        var bot = GameObject.FindObjectOfType<OrbitPop.Game.PowerUps.Bot.AutoplayPowerUps>()!;
        if (use)
        {
            Assert.True(held < 12, "the bot used none");
            Assert.Equal(12 - held, s.Buttons.uses);
            // Equal counts mean that no tap of the bot was wasted on a press that did nothing.
            Assert.Equal(s.Buttons.uses, bot.taps);
        }
        else Assert.Equal(12, held);
        // Never the shop: it only presses what it holds.
        Assert.False(PowerUpScope.IsOpen(GameMainPowerUpWiring.BuyPanelName));
        // Checked in both rows: the bot has to keep shooting whether or not it may use power-ups.
        Assert.True(GameObject.FindObjectOfType<Autoplay>()!.shots > 3);
    }

    [Fact]
    public void The_report_lists_the_four_counts()
    {
        // Four different counts, so that two fields mixed up in the report would show.
        LoadedData.Data = Player(1, freeze: 1, rainbow: 2, bomb: 3, shrink: 4);
        try
        {
            var (key, value) = PowerUpReport.Fields().Single();
            Assert.Equal("powerUps", key);
            Assert.Equal(new Dictionary<string, int> { ["freeze"] = 1, ["rainbow"] = 2, ["bomb"] = 3, ["shrink"] = 4 }, value);
        }
        finally { LoadedData.Data = null; }
    }

    /// <summary>
    /// Finds the badge text by the names of the child objects, so renaming either child breaks the
    /// tests that read it.
    /// </summary>
    private static Label Label(PowerUpScope s, PowerUpType type) =>
        s.Button(type).transform.Find("Count Badge")!.Find("Count Text")!.GetComponent<Label>()!;
}
