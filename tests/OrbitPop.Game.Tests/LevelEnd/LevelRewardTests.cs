/*
 * Covers what a win pays out: the unlocked level, the score, stars, coins and the level's record,
 * checked in memory and in the save file. The tests prepare the save data and, where the score
 * matters, the starting bubbles and the moves left, then win through WinAndWaitForPanel. Results
 * are read as soon as the panel is open, with no extra frames, because everything must be stored
 * by then.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.LevelEnd;

public class LevelRewardTests
{
    /// <summary>
    /// Winning 5 with 5 as the highest level unlocks 6; with 9 already open nothing changes, and
    /// 300 has no next level.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, true)]
    [InlineData(5, 9, 9, false)]
    [InlineData(300, 300, 300, false)]
    public void A_win_unlocks_the_next_level_only_when_it_is_new_and_exists(int level, int maxBefore, int maxAfter, bool raised)
    {
        using var s = new LevelEndScope(new SaveData { currentLevel = level, maxLevel = maxBefore });
        int changed = 0;
        Actions.MaxLevelChanged.Subscribe(() => changed++);

        s.WinAndWaitForPanel();

        Assert.Equal(maxAfter, s.Data.maxLevel);
        Assert.Equal(maxAfter, s.ReadSaveFile().maxLevel);
        Assert.Equal(raised ? 1 : 0, changed);
        // The map is told to move only together with an unlock, so a replay leaves the flag false.
        Assert.Equal(raised, MapMovement.IsMapMovementNeeded);
    }

    // Score = moves x 300 + starting bubbles x 100; 3 stars, or 2 after the revive; new stars pay 50 each, a replay 50.
    [Theory]
    [InlineData(5, 4, false, 0, 0, 3, 150, 3, 1900)]      // first win
    [InlineData(5, 4, false, 3, 99999, 3, 50, 0, 99999)]  // replay of a 3-star level, high score not beaten
    [InlineData(5, 4, false, 3, 100, 3, 50, 0, 1900)]     // replay that beats the high score
    [InlineData(2, 4, true, 0, 0, 2, 100, 2, 1000)]       // after the revive, nothing stored
    [InlineData(2, 4, true, 2, 0, 2, 50, 0, 1000)]        // after the revive, 2 stars stored
    [InlineData(2, 4, false, 2, 0, 3, 150, 1, 1000)]      // 2 stored, won clean
    [InlineData(0, 6, false, 0, 0, 3, 150, 3, 600)]       // no moves left: only the bubbles score
    public void The_reward_is_stored_before_the_panel_opens(int moves, int bubbles, bool revived, int storedStars, int storedHighScore,
        int stars, int rewardCoins, int starGain, int highScore)
    {
        var data = new SaveData { currentLevel = 2, maxLevel = 5, totalCoinCount = 10, totalStarCount = 7 };
        // The list already holds an entry at index 0, so these two land at 1 and 2 and the index
        // equals the level number.
        data.levelDataList.Add(new LevelData(1, 3, 500));
        data.levelDataList.Add(new LevelData(2, storedStars, storedHighScore));
        using var s = new LevelEndScope(data, sleepers: bubbles);
        if (revived) ReviveHandler.Instance!.isReviveValid = false;
        // Set after the scope is made, because building the scene puts the moves at 20.
        RevolvingShooter.RemainingMovesCount = moves;

        s.WinAndWaitForPanel();

        var points = LevelCompletePointScreen.instance!;
        // With 5 moves and 4 bubbles this is 1500 + 400 = 1900.
        Assert.Equal(moves * 300 + bubbles * 100, points.playerScore);
        Assert.Equal(stars, points.starCount);
        // A win that beats the stored stars pays 50 for each star won, not only for the gain: with
        // 2 stored and 3 won, coins rise by 150 and the star total by 1. A win that does not beat
        // them pays a flat 50.
        Assert.Equal(10 + rewardCoins, s.Data.totalCoinCount);
        Assert.Equal(7 + starGain, s.Data.totalStarCount);
        var stored = s.ReadSaveFile().levelDataList[2];
        // The record keeps the better result, so a 2-star replay cannot lower a stored 3.
        Assert.Equal(Math.Max(stars, storedStars), stored.starCount);
        Assert.Equal(highScore, stored.highScore);
        Assert.Equal(10 + rewardCoins, s.ReadSaveFile().totalCoinCount);

        var panel = s.Parts.LevelCompletePanel;
        Assert.Equal("Level 2", LevelEndScope.TextIn(panel, "Title Text"));
        s.Host.RunFor(1.2f); // the count-up runs in real time under the stopped clock
        Assert.Equal(points.playerScore.ToString(System.Globalization.CultureInfo.InvariantCulture), LevelEndScope.TextIn(panel, "Score Text"));
        var starImages = PanelParts.Find(panel.transform, PanelParts.StarsName)!;
        // Stars fill from the left: with 2 stars, images 0 and 1 are gold and image 2 is gray.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < stars ? "star_gold" : "star_gray", starImages.GetChild(i).gameObject.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void Star_and_coin_sums_at_the_32_bit_limit_stay_there_after_a_win()
    {
        // One below the limit, so the 3 stars and 150 coins of this win would each overflow; the
        // sums must stop at int.MaxValue instead of wrapping to a negative number.
        var data = new SaveData { currentLevel = 2, maxLevel = 5, totalCoinCount = int.MaxValue - 1, totalStarCount = int.MaxValue - 1 };
        using var s = new LevelEndScope(data, sleepers: 2);
        RevolvingShooter.RemainingMovesCount = 0;

        s.WinAndWaitForPanel();

        var stored = s.ReadSaveFile();
        Assert.Equal((int.MaxValue, int.MaxValue), (stored.totalCoinCount, stored.totalStarCount));
    }

    [Fact]
    public void A_first_win_of_a_level_with_no_record_yet_adds_the_record()
    {
        using var s = new LevelEndScope(new SaveData { currentLevel = 3, maxLevel = 3 }, sleepers: 2);
        RevolvingShooter.RemainingMovesCount = 1;
        s.WinAndWaitForPanel();

        var list = s.ReadSaveFile().levelDataList;
        // Level 3 is kept at index 3, so the list has to grow to four entries, 0 to 3.
        Assert.Equal(4, list.Count);
        Assert.Equal(3, list[3].starCount);
        // 1 move x 300 + 2 bubbles x 100.
        Assert.Equal(500, list[3].highScore);
    }
}
