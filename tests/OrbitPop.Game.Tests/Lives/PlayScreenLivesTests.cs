/*
 * Checks what a retry or a quit does to the lives once the player is in a level. Two tests build
 * the play scene through SetupScope, and the quit theory adds the leave penalty to a
 * FeedbackFixture by hand. Pause and quit are sent through the host's runtime, and the cost is
 * read from the record's life count.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Tests.Feedback;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Lives;

/// <summary>The lives on the real play screen: the shop a retry opens with no life, and what a quit costs after a loss.</summary>
public sealed class PlayScreenLivesTests
{
    [Fact]
    public void A_retry_with_no_life_opens_the_life_shop_over_the_play_screen()
    {
        using var s = new SetupScope(level: 1);
        s.Data.lifeCount = 0;
        s.PlayGameMain();
        // The search includes inactive objects, as no level has been lost yet to bring up the end
        // buttons.
        var retry = GameObject.FindObjectOfType<LevelEndButtons>(true)!;
        retry.OnTryAgainFailedButtonPressed();
        s.Host.Step();
        var shop = GameObject.FindObjectOfType<LifeShop>()!;
        Assert.True(shop.IsOpen);
        Assert.Equal(Scenes.GameMainScene.Name, s.Host.Runtime.ActiveScene.name);
        Assert.NotNull(DecreaseLifeOnQuitManager.Instance);
    }

    [Fact]
    public void A_level_whose_map_cannot_be_set_up_costs_no_life_on_quit()
    {
        using var s = new SetupScope(level: 1);
        // Text that cannot be read as a map makes the setup fail. A pause and a quit after that
        // must both leave the five lives alone.
        OrbitPop.Game.Bubble.TiledLevelInitializer.MapOverrideText = "not a map";
        s.PlayGameMain();
        Assert.True(OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed);
        s.Host.Runtime.SendApplicationPause(true);
        s.Host.Runtime.SendApplicationQuit();
        Assert.Equal(5, s.Data.lifeCount);
    }

    [Theory]
    [InlineData(true, 4)]    // the broken heart took the life already
    [InlineData(false, 4)]   // mid-level: the quit takes it
    public void A_quit_costs_one_life_in_all(bool lostFirst, int livesAfter)
    {
        using var f = new FeedbackFixture();
        new GameObject("Leave Penalty").AddComponent<DecreaseLifeOnQuitManager>();
        f.Host.Step();
        // Both cases must end on the same count, so a quit after a loss is not charged a second
        // time.
        if (lostFirst) f.Rig.LifeBreak.PlayAnimation(null);
        f.Host.RunFor(1.5f);
        f.Host.Runtime.SendApplicationQuit();
        Assert.Equal(livesAfter, f.Data.lifeCount);
    }
}
