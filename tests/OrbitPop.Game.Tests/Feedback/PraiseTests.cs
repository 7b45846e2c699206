/*
 * Checks what a popped wave earns the player: a praise word, a count text, coins and the coin
 * badge that shows them. Each test builds its own FeedbackFixture, pops waves through PopWave,
 * moves time on with Host.Step or Host.RunFor, then reads the labels, the rig's parts and the coin
 * total in the save data. Words, fades, coin flights and the badge run on game time, so the run
 * lengths here are tied to the animation lengths and must change with them.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Tests.Feedback;

public sealed class PraiseTests
{
    // Wave size -> praise word (none below two), count text, coins paid.
    [Theory]
    [InlineData(1, null, 0)]
    [InlineData(2, "Great!", 1)]
    [InlineData(3, "Amazing!", 1)]
    [InlineData(4, "Legendary!", 2)]
    [InlineData(5, "Insane!", 2)]
    [InlineData(6, "Unbelievable!", 3)]
    [InlineData(7, "Outstanding!", 3)]
    [InlineData(8, "Spectacular!", 4)]
    [InlineData(9, "Unmatched!", 4)]
    [InlineData(20, "Unmatched!", 10)]
    [InlineData(31, "Unmatched!", 10)]
    public void A_wave_is_praised_by_its_size_and_pays_its_coins(int n, string? word, int coins)
    {
        using var f = new FeedbackFixture(startCoins: 100);
        var groupKinds = new List<BubbleKind.Kinds>();
        Actions.BubbleGroupPopped.Subscribe(groupKinds.Add);

        f.PopWave(n, BubbleKind.Kinds.Blue);
        f.Host.Step();

        // The event comes once per wave, not once per bubble: a wave of 20 still leaves a single
        // Blue in the list.
        Assert.Equal([BubbleKind.Kinds.Blue], groupKinds);
        if (word is null)
        {
            // A single bubble earns no word, so the label stays off and the best word keeps its
            // starting value.
            Assert.False(f.PraiseLabel.enabled);
            Assert.Equal("NICE!", f.Rig.Praise.bestAccomplishmentText);
        }
        else
        {
            Assert.True(f.PraiseLabel.enabled);
            Assert.Equal(word, f.PraiseLabel.text);
            Assert.Equal($"{n} popped", f.CountLabel.text);
            Assert.Equal(word, f.Rig.Praise.bestAccomplishmentText);
        }
        // The coins fly together and land together, each paid as it lands.
        f.Host.RunFor(1f);
        // The rows pay half the wave size, rounded down, up to 10 coins: 9 pays 4, 20 pays 10, and
        // 31 would come to 15 but pays 10.
        Assert.Equal(100 + coins, f.Data.totalCoinCount);
        Assert.Equal(0, f.Rig.Praise.currentlyPoppingCount);
        Assert.Equal(0, f.Rig.Praise.poppedCount);
    }

    [Fact]
    public void Each_praise_text_has_a_plate_behind_it_that_follows_its_place_and_fade()
    {
        using var f = new FeedbackFixture();
        var halos = f.Hud.gameObject.GetComponentsInChildren<LabelHalo>(includeInactive: true);
        // One halo belongs to each of two labels; inactive objects are searched too, as a hidden
        // halo still counts.
        Assert.Equal(2, halos.Length);
        var plate = halos.Single(h => ReferenceEquals(h.label, f.PraiseLabel));
        Assert.True(plate.transform.GetSiblingIndex() < f.PraiseLabel.transform.GetSiblingIndex(), "the plate draws behind");
        f.Host.Step();
        Assert.False(plate.image!.enabled);

        f.PopWave(3, BubbleKind.Kinds.Blue);
        f.Host.RunFor(0.6f);
        Assert.True(plate.image.enabled);
        Assert.Equal(f.PraiseLabel.transform.localPosition, plate.transform.localPosition);
        Assert.Equal(plate.maxAlpha * f.PraiseLabel.color.a, plate.image.color.a, 3);
        // It hugs its word ("Amazing!"), not the whole screen width.
        float shortWidth = plate.GetComponent<RectTransform>()!.sizeDelta.X;
        Assert.InRange(shortWidth, f.PraiseLabel.fontSize * 2f, f.PraiseLabel.fontSize * 8f);

        // Half way through the fade the plate is half gone too; once the word is off, so is the plate.
        f.Host.RunFor(0.4f + 0.5f + 0.15f - 0.6f);
        // The clock now stands 1.05 s after the wave, short of the word's end at 1.4 s. The
        // margins of 0.05 rule out a plate that is still full or already gone.
        Assert.InRange(plate.image.color.a, 0.05f, plate.maxAlpha - 0.05f);
        f.Host.RunFor(1f);
        Assert.False(plate.image.enabled);
    }

    [Fact]
    public void The_praise_tint_is_the_popped_colour_lightened()
    {
        using var f = new FeedbackFixture();
        f.PopWave(3, BubbleKind.Kinds.Blue);
        f.Host.RunFor(0.4f + 0.45f);
        var c = f.PraiseLabel.color;
        // Pure blue (0, 0, 1) shows as (0.3, 0.3, 1): the empty channels rise and the full one
        // stays.
        Assert.Equal(0.3f, c.r, 2);
        Assert.Equal(0.3f, c.g, 2);
        Assert.Equal(1f, c.b, 2);
    }

    [Fact]
    public void Praise_for_quick_waves_plays_in_order_each_after_the_last_word_has_ended()
    {
        using var f = new FeedbackFixture();
        // No step is run between the waves, so all three praises are waiting together when play
        // starts.
        f.PopWave(2);
        f.PopWave(4);
        f.PopWave(9);
        Assert.False(f.Rig.Praise.AreCommandsFinished());

        var seen = new List<(string Word, float At)>();
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Host.Step();
            // An entry is added only when the text changes, so the waves need different words; two
            // equal words in a row would be seen as one.
            if (f.PraiseLabel.enabled && (seen.Count == 0 || seen[^1].Word != f.PraiseLabel.text))
                seen.Add((f.PraiseLabel.text, Time.time));
        }

        Assert.Equal(["Great!", "Legendary!", "Unmatched!"], seen.Select(s => s.Word));
        // A praise word plays 1.4 s (grow 0.4, float 1); the next starts only then.
        Assert.InRange(seen[2].At - seen[1].At, 1.39f, 1.45f);
        Assert.True(f.Rig.Praise.AreCommandsFinished());
        // The waves of 2, 4 and 9 pay 1, 2 and 4 coins on top of the fixture's 100, so queued
        // praise loses no coins.
        Assert.Equal(100 + 1 + 2 + 4, f.Data.totalCoinCount);
        Assert.Equal("Unmatched!", f.Rig.Praise.bestAccomplishmentText);
    }

    [Fact]
    public void The_best_word_only_rises_and_reads_in_plain_capitals()
    {
        using var f = new FeedbackFixture();
        f.PopWave(3);   // Amazing!
        f.PopWave(2);   // Great! does not beat it
        f.Host.Step();
        Assert.Equal("AMAZING!", f.Rig.Praise.GetBestAccomplishmentText());
        // The getter writes its capitals back to the field, which held the mixed-case word until
        // the call.
        Assert.Equal("AMAZING!", f.Rig.Praise.bestAccomplishmentText);

        // What a Turkish upper-casing makes of it: the dotted capital goes.
        f.Rig.Praise.bestAccomplishmentText = "AMAZ\u0130NG!";
        Assert.Equal("AMAZING!", f.Rig.Praise.GetBestAccomplishmentText());
    }

    [Fact]
    public void No_praise_is_counted_once_the_level_has_finished()
    {
        using var f = new FeedbackFixture();
        // Raised before the wave, so a size that would otherwise pay 2 coins pays none.
        Actions.LevelFinished.Raise();
        f.PopWave(5);
        f.Host.RunFor(1f);
        Assert.False(f.PraiseLabel.enabled);
        Assert.Equal(100, f.Data.totalCoinCount);
    }

    [Fact]
    public void The_coin_badge_pops_in_for_praise_coins_and_is_gone_completely_after_the_last()
    {
        using var f = new FeedbackFixture();
        var badge = f.Rig.CoinBadge;
        Assert.True(badge.IsCoinCounterDisabledCompletely);

        f.PopWave(4);
        f.Host.Step(2);
        Assert.False(badge.IsCoinCounterDisabledCompletely);
        // The wave of 4 pays two coins, yet they hold the badge open with one activation.
        Assert.Equal(1, badge.ActiveCount);

        // Lands after 0.35 s, waits 1 s, then shrinks away over 0.3 s.
        f.Host.RunFor(1.2f);
        // At about 1.2 s the wait is still running, as the shrink starts at 1.35 s; the next run
        // passes its end at 1.65 s.
        Assert.False(badge.IsCoinCounterDisabledCompletely);
        f.Host.RunFor(0.6f);
        Assert.True(badge.IsCoinCounterDisabledCompletely);
        Assert.False(badge.coinCounter!.activeSelf);
    }

    [Fact]
    public void Coins_arriving_during_the_badge_hide_bring_it_back()
    {
        using var f = new FeedbackFixture();
        var badge = f.Rig.CoinBadge;
        badge.ActivateCoinCounter(0.1f);
        f.Host.RunFor(0.2f);
        badge.DisableCoinCounter(0.3f, 0f);
        f.Host.RunFor(0.1f);
        // A scale strictly between 0 and 1 proves the hide is under way, a third through its 0.3
        // s, when the new coins arrive.
        Assert.InRange(badge.coinCounter!.transform.localScale.X, 0.01f, 0.99f);

        badge.ActivateCoinCounter(0.1f);
        // This outlasts the 0.2 s left of the interrupted hide, so a hide that was not cancelled
        // would show up as a switched-off counter.
        f.Host.RunFor(0.5f);
        Assert.Equal(1f, badge.coinCounter.transform.localScale.X, 3);
        Assert.True(badge.coinCounter.activeSelf);
        Assert.False(badge.IsCoinCounterDisabledCompletely);
    }
}
