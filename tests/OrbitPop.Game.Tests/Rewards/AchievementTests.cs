/*
 * Covers achievements from counting popped bubbles to claiming the reward and showing the banner.
 * AchievementEventManager adds to the counters in the save record and raises AchievementCompleted
 * when a target is reached; the banner notifier listens to that event and queues what it cannot
 * show yet. AchievementLists works on the completion and claim lists, which are matched to
 * achievements by index and may be shorter than the catalogue. The record, the container and the
 * event are shared static state, so tests set LoadedData before adding the manager and clean up
 * afterwards.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Achievement;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.Lives;

namespace OrbitPop.Game.Tests.Rewards;

public sealed class AchievementTests : IDisposable
{
    private readonly LivesScope _run = new();

    private HeadlessHost Host => _run.Host;

    /// <summary>
    /// The container is reachable through a static Instance, so its state is reset as well as the
    /// scope; otherwise one test's achievements could reach the next.
    /// </summary>
    public void Dispose()
    {
        AllAchievementsContainer.ResetStatics();
        _run.Dispose();
    }

    /// <summary>
    /// Builds an achievement that pays 10 coins and by default measures red bubbles, so tests state
    /// just what matters to them.
    /// </summary>
    private static AchievementObject A(int target, AchievementProgress measure = AchievementProgress.Red, string name = "") =>
        new() { achievementCompleteValue = target, achievementProgressGetter = measure, achievementName = name, achievementRewardInCoin = 10, achievementImage = "medal_red_1" };

    [Fact]
    public void Only_the_four_plain_colours_are_counted_and_a_reached_target_completes_once()
    {
        LoadedData.Data = new SaveData();
        var manager = new GameObject("Achievements").AddComponent<AchievementEventManager>();
        var container = new AllAchievementsContainer([A(2), A(3, AchievementProgress.Total), A(1, AchievementProgress.Yellow)]);
        manager.allAchievementsContainer = container;
        var completed = new List<AchievementObject>();
        AchievementObject.AchievementCompleted.Subscribe(completed.Add);

        // Of these five kinds only Red may move a counter, which leaves red and the total at 1,
        // below the targets of 2 and 3.
        foreach (var kind in new[] { BubbleKind.Kinds.Bomb, BubbleKind.Kinds.Rainbow, BubbleKind.Kinds.Gray, BubbleKind.Kinds.MultiKind, BubbleKind.Kinds.Red })
            manager.Count(kind);
        var counts = LoadedData.Data.achievementData;
        Assert.Equal((1, 0, 0, 0, 1), (counts.poppedRedBubbleCount, counts.poppedGreenBubbleCount, counts.poppedBlueBubbleCount, counts.poppedYellowBubbleCount, counts.PoppedBubbleCount));
        Assert.Empty(completed);

        // The second red completes the red target of 2. The green then brings the total to 3 and
        // completes the second achievement. The last red pushes both past their targets and must
        // not report either again.
        manager.Count(BubbleKind.Kinds.Red);
        manager.Count(BubbleKind.Kinds.Green);
        manager.Count(BubbleKind.Kinds.Red);
        Assert.Equal([container.achievementObjects[0], container.achievementObjects[1]], completed);
        // Take(3) limits the check to this container's achievements, so the length of the stored
        // list does not matter.
        Assert.Equal([true, true, false], counts.achievementCompleteList.Take(3));
        // The event is static, so the subscriber is removed to keep it from hearing completions
        // raised elsewhere.
        AchievementObject.AchievementCompleted.Clear();
    }

    [Fact]
    public void A_short_stored_list_is_extended_and_a_claim_pays_once_only_when_reached()
    {
        var data = new SaveData { totalCoinCount = 5 };
        // The stored list has a single entry, as if it came from a shorter catalogue. Adding the
        // manager must lengthen it to the catalogue's size and leave this true in place.
        data.achievementData.achievementCompleteList.Add(true);
        data.achievementData.poppedBlueBubbleCount = 150;
        LoadedData.Data = data;
        new GameObject("Achievements").AddComponent<AchievementEventManager>();
        int all = AllAchievementsContainer.Instance.achievementObjects.Count;
        Assert.Equal(all, data.achievementData.achievementCompleteList.Count);
        Assert.True(data.achievementData.achievementCompleteList[0]);
        AchievementLists.Extend(data.achievementClaimList, 3);
        // Asking for a length of 1 must not shorten the list, because that would forget claims
        // already made.
        AchievementLists.Extend(data.achievementClaimList, 1);
        Assert.Equal([false, false, false], data.achievementClaimList);

        var blue = A(100, AchievementProgress.Blue);
        // Index 5 lies beyond the three claim entries, so the claim also has to cope with a list
        // that is too short.
        blue.achievementClaimIndex = 5;
        // 150 blue bubbles against a target of 100 are shown as 100 / 100 with a full bar, not as
        // 150 or 1.5.
        Assert.Equal((100, "100 / 100", 1f), AchievementLists.ProgressOf(blue.Progress(data), 100));
        // The first claim pays 10 on top of the 5 coins held. The second is refused, and the total
        // of 15 confirms that nothing more was paid.
        Assert.True(blue.ClaimAchievement(data));
        Assert.False(blue.ClaimAchievement(data));
        Assert.Equal(15, data.totalCoinCount);
        // No green bubbles were popped, so the target of 200 is not reached and nothing is paid.
        Assert.False(A(200, AchievementProgress.Green).ClaimAchievement(data));
        Assert.Equal(15, data.totalCoinCount);
    }

    [Fact]
    public void The_screen_order_puts_claimed_last_and_nearer_first_with_smaller_targets_first_at_a_tie()
    {
        var data = new SaveData();
        data.achievementData.poppedRedBubbleCount = 50;
        // With 50 red bubbles the shares are 0.5 for the target of 100, 0.1 for 500, 0.25 for 200
        // and 0.05 for 1000. The target of 10 counts green instead, and 5 of 10 is also 0.5, so it
        // ties with 100 and goes first as the smaller target.
        var list = new List<AchievementObject> { A(100, name: "half of 100"), A(500, name: "tenth"), A(50, name: "claimed"), A(200, name: "quarter"), A(1000, name: "twentieth"), A(10, name: "half of 10") };
        var container = new AllAchievementsContainer(list);
        data.achievementData.poppedGreenBubbleCount = 5;
        container.achievementObjects[5].achievementProgressGetter = AchievementProgress.Green;
        // The third claim entry belongs to the third achievement. Its share is 1, which would put
        // it first if claimed ones were not moved to the end.
        data.achievementClaimList.AddRange([false, false, true]);
        var order = AchievementLists.Sorted(container.achievementObjects, data).Select(a => a.achievementName);
        Assert.Equal(["half of 10", "half of 100", "quarter", "tenth", "twentieth", "claimed"], order);
    }

    /// <summary>
    /// Entries are compared index by index: the marker needs a completed achievement without a
    /// claim at the same index. In the third row the unclaimed entry is not complete either, so no
    /// marker appears.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true }, new bool[0], true)]          // a missing claim entry counts as unclaimed
    [InlineData(new[] { true, true }, new[] { true, true }, false)]
    [InlineData(new[] { true, false }, new[] { true, false }, false)]
    [InlineData(new bool[0], new bool[0], false)]
    public void The_marker_shows_while_a_complete_achievement_is_unclaimed(bool[] complete, bool[] claimed, bool marker)
    {
        var data = new SaveData();
        data.achievementData.achievementCompleteList.AddRange(complete);
        data.achievementClaimList.AddRange(claimed);
        Assert.Equal(marker, AchievementLists.AnyToClaim(data));
    }

    [Fact]
    public void The_catalogue_has_growing_tiers_on_all_five_measures_each_with_its_picture()
    {
        var all = AchievementCatalog.All().ToList();
        Assert.True(all.Count >= 15);
        foreach (var group in all.GroupBy(a => a.achievementProgressGetter))
        {
            Assert.True(group.Count() >= 3);
            // Pairing the group with itself shifted by one compares neighbouring tiers. GroupBy
            // keeps the source order, so the catalogue must list the tiers of a measure from small
            // to large, with target and reward both strictly rising.
            Assert.True(group.Zip(group.Skip(1)).All(p => p.Second.achievementCompleteValue > p.First.achievementCompleteValue && p.Second.achievementRewardInCoin > p.First.achievementRewardInCoin));
        }
        Assert.Equal(5, all.Select(a => a.achievementProgressGetter).Distinct().Count());
        // Images are referred to by name, so a misspelt one is caught here by looking it up among
        // the art library's names.
        Assert.All(all, a => Assert.Contains(a.achievementImage, Content.Art.ArtLibrary.Names));
    }

    [Fact]
    public void Two_completions_during_one_banner_show_one_after_the_other()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var notifier = AchievementBanner.Build(canvas.transform);
        Host.Step();
        var banner = notifier.achievementCompleteNotification!;
        Assert.False(banner.gameObject.activeSelf);

        // Both events are raised before the next step, so the second arrives while the first
        // occupies the banner and has to wait in the queue.
        AchievementObject.AchievementCompleted.Raise(A(1, name: "First"));
        AchievementObject.AchievementCompleted.Raise(A(2, name: "Second"));
        Host.Step();
        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal("First", banner.achievementName!.text);
        Assert.Equal(1, notifier.QueuedCount);

        // A banner's full run is its move in, its display time and its move out. The extra 0.1
        // carries the clock just past the end, so the first check finds the second banner showing
        // and the next finds nothing left.
        float one = notifier.notificationDuration + 2 * notifier.notificationMoveDuration;
        Host.RunFor(one + 0.1f);
        Assert.Equal("Second", banner.achievementName.text);
        Assert.True(notifier.IsShowing);
        Assert.Equal(0, notifier.QueuedCount);
        Host.RunFor(one + 0.1f);
        Assert.False(notifier.IsShowing);
        Assert.False(banner.gameObject.activeSelf);
    }
}
