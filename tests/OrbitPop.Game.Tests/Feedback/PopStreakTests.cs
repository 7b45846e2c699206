/*
 * Checks the pop streak: how shots, drops and flower groups count, and how the label, its colour
 * and the fire effect follow the count. Tests raise notifications through the fixture and read the
 * streak manager directly, running frames where a hide or grow animation has to finish. The
 * current streak goes back to zero on a miss, while the best of the level is kept for the complete
 * panel. After the level has finished, nothing more counts.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Tests.Feedback;

public sealed class PopStreakTests
{
    [Fact]
    public void A_pop_counts_one_with_no_text_and_a_miss_resets_it()
    {
        using var f = new FeedbackFixture();
        f.PoppingShot();
        f.Host.Step();
        Assert.Equal(1, f.Rig.Streak.streakCount);
        // A streak of one is counted but not shown; the text first appears at two.
        Assert.False(f.StreakLabel.enabled);

        f.MissedShot();
        Assert.Equal(0, f.Rig.Streak.streakCount);
        // The missed shot is let go, so a later pop can't be taken for it.
        Assert.Null(f.Rig.Streak.shotBubble);
    }

    [Fact]
    public void Two_pops_show_X_2_a_drop_reads_3_and_a_miss_hides_it_again()
    {
        using var f = new FeedbackFixture();
        f.PoppingShot();
        f.PoppingShot();
        Assert.True(f.StreakLabel.enabled);
        Assert.Equal("X 2", f.StreakLabel.text);
        Assert.Equal(PopStreakManager.Yellow, f.StreakLabel.color);
        Assert.True(f.Rig.Streak.streakParticle!.isPlaying);

        // A drop raises the streak by one without a shot; so does a whole flower group below.
        Actions.FallingBubblesPopped.Raise();
        Assert.Equal("X 3", f.StreakLabel.text);
        Actions.FlowerPoppedGroup.Raise();
        Assert.Equal("X 4", f.StreakLabel.text);
        Assert.Equal("4", f.Rig.Streak.GetStreakNumber());

        f.MissedShot();
        // The count falls to zero at once, but the text needs some frames to animate away before
        // it is disabled.
        f.Host.RunFor(0.4f);
        Assert.Equal(0, f.Rig.Streak.streakCount);
        Assert.False(f.StreakLabel.enabled);
        Assert.Equal("X 0", f.StreakLabel.text);
        Assert.False(f.Rig.Streak.streakParticle.isPlaying);
        // The best streak of the level stays.
        Assert.Equal("4", f.Rig.Streak.GetStreakNumber());
    }

    [Fact]
    public void A_streak_that_ends_at_two_is_the_levels_best()
    {
        using var f = new FeedbackFixture();
        f.PoppingShot();
        f.PoppingShot();
        // The best is already 2 when the miss resets the count, so a streak needn't go past the
        // first shown value to be recorded.
        f.MissedShot();
        Assert.Equal("2", f.Rig.Streak.GetStreakNumber());
    }

    // Streak -> colour: yellow at 2, half way at 6, orange 10 to 24, red from the limit on.
    [Theory]
    [InlineData(2, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(6, 1f, 0.78431374f, 0.0078431375f)]
    [InlineData(10, 1f, 0.64705884f, 0f)]
    [InlineData(24, 1f, 0.64705884f, 0f)]
    [InlineData(25, 1f, 0f, 0f)]
    [InlineData(40, 1f, 0f, 0f)]
    public void The_streak_colour_goes_from_yellow_to_orange_and_red_at_the_limit(int streak, float r, float g, float b)
    {
        // 25 is the limit. Between 2 and 10 the colour is blended: 6 is (6 - 2) / (10 - 2) = 0.5
        // of the way, so green is midway between 0.922 and 0.647. Orange then holds until 24.
        var c = PopStreakManager.StreakColor(streak, 25);
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
    }

    [Fact]
    public void The_text_grows_with_the_streak_and_takes_its_colour()
    {
        using var f = new FeedbackFixture();
        f.PoppingShot();
        f.PoppingShot();
        // Two shots and ten drops make 12, so the scale is 1 + 0.5 * 12 / 25 = 1.24.
        for (int i = 0; i < 10; i++) Actions.FallingBubblesPopped.Raise();
        f.Host.RunFor(0.5f);
        Assert.Equal("X 12", f.StreakLabel.text);
        Assert.Equal(PopStreakManager.Orange, f.StreakLabel.color);
        Assert.Equal(1f + 0.5f * 12f / 25f, f.StreakLabel.transform.localScale.X, 3);

        // Goes on to 32, past the limit of 25, where the scale stops at 1.5 and the colour is red.
        for (int i = 0; i < 20; i++) Actions.FallingBubblesPopped.Raise();
        f.Host.RunFor(0.5f);
        Assert.Equal(PopStreakManager.Red, f.StreakLabel.color);
        Assert.Equal(1.5f, f.StreakLabel.transform.localScale.X, 3);
    }

    [Fact]
    public void The_fire_materials_floats_follow_the_streak()
    {
        using var f = new FeedbackFixture();
        var fire = f.Rig.Streak.fireMaterial!;
        // At rest the gradient is 0 and the speed has its base value of 0.7, which the formulas
        // below start from.
        Assert.Equal(0f, fire.GetFloat("_GradientValue"));
        Assert.Equal(0.7f, fire.GetFloat("_Speed"), 4);
        Assert.False(f.Rig.Streak.fireEffect!.gameObject.activeSelf);

        var expected = new List<(int Streak, float B)>();
        f.PoppingShot();
        f.PoppingShot();
        // The two shots bring the streak to 2, so s matches it on entry; the drop at the end of
        // each pass moves it on for the next.
        for (int s = 2; s <= 30; s++)
        {
            // The fire counts from one below the streak, unlike the text: 2 gives 1/25 = 0.04 and
            // a speed of 0.716. From 25 on it stays at 24/25 = 0.96, so the speed holds at 1.084.
            float b = Math.Min(1f, (Math.Min(s, 25) - 1) / 25f);
            Assert.Equal(b, fire.GetFloat("_GradientValue"), 4);
            Assert.Equal(0.7f + 0.4f * b, fire.GetFloat("_Speed"), 4);
            Assert.Equal(1.2f * (0.7f + 0.4f * b), f.Rig.Streak.streakParticle!.main.startSpeed.max, 4);
            Assert.Equal(1f + 0.5f * b, f.Rig.Streak.fireEffect.transform.localScale.X, 4);
            Actions.FallingBubblesPopped.Raise();
        }
        Assert.True(f.Rig.Streak.fireEffect.gameObject.activeSelf);

        // A miss puts the flame out; the next streak lights it again.
        f.MissedShot();
        f.Host.RunFor(0.4f);
        Assert.False(f.Rig.Streak.fireEffect.gameObject.activeSelf);
        f.PoppingShot();
        f.PoppingShot();
        Assert.True(f.Rig.Streak.fireEffect.gameObject.activeSelf);
        // The new streak is at 2 again, so the gradient starts over from 0.04 and keeps nothing of
        // the long streak before it.
        Assert.Equal(1f / 25f, fire.GetFloat("_GradientValue"), 4);
    }

    [Fact]
    public void After_the_level_end_the_streak_hides_and_counts_nothing()
    {
        using var f = new FeedbackFixture();
        f.PoppingShot();
        f.PoppingShot();
        Actions.LevelFinished.Raise();
        f.Host.RunFor(0.4f);
        Assert.False(f.StreakLabel.enabled);
        Actions.FallingBubblesPopped.Raise();
        Actions.FlowerPoppedGroup.Raise();
        // The level end hides the text but leaves the count at 2: it is neither reset nor raised
        // by the drop and the flower group.
        Assert.Equal(2, f.Rig.Streak.streakCount);
        f.PoppingShot();
        f.Host.RunFor(0.4f);
        Assert.False(f.StreakLabel.enabled);
        Assert.Equal("2", f.Rig.Streak.GetStreakNumber());
    }

    [Fact]
    public void The_level_ends_flag_is_read_from_the_level_end_while_it_is_set()
    {
        using var f = new FeedbackFixture();
        bool finished = true;
        // The hook reads the local on each call, so the test can clear the flag without wiring
        // anything again.
        FeedbackHooks.IsLevelFinished = () => finished;
        f.PoppingShot();
        // No level-finished notification was raised here; the flag alone keeps the shot from
        // counting.
        Assert.Equal(0, f.Rig.Streak.streakCount);
        // A revive clears the flag and play counts again.
        finished = false;
        f.PoppingShot();
        Assert.Equal(1, f.Rig.Streak.streakCount);
    }
}
