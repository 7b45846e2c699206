/*
 * Runs the prize wheel on a headless host, from the map wiring that builds its opener to the saved
 * prize. The constructor prepares the shared statics, a fresh data folder, a player with 10 coins
 * and a canvas, and xUnit makes a new instance for each test, so no layout or claim carries over.
 * Tests of slot choice and stopping angle call WheelMath directly. The others open panels through
 * the opener and then step the host, because the spin, the advert and the popups need game time to
 * pass.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online.Ads;
using OrbitPop.Game.PrizeWheel;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.PrizeWheel;

public sealed class PrizeWheelTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;

    /// <summary>
    /// Statics are reset before the folder, record and advert factory are set, since a later reset
    /// could undo them. The 10 coins are the base for the claim rows below: 10 + 250 gives 260.
    /// </summary>
    public PrizeWheelTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("wheel");
        _host = new HeadlessHost(seed: 11);
        LoadedData.Data = new SaveData { totalCoinCount = 10 };
        AdsManager.ServiceFactory = static () => new TestModeAdvertisingService(TestAdCardBuilder.Build);
        ShellSetup.EnsureRunObjects();
        var canvas = new GameObject(Popup.CanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Opener = PrizeWheelMapWiring.AddToMap(canvas.transform, null);
        _host.Step();
    }

    private PrizeWheelOpener Opener { get; }

    /// <summary>
    /// The host goes first, while the statics and folder it ran with still exist, and the folder
    /// goes last.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    [Fact]
    public void The_shuffle_keeps_every_prize_and_each_showing_lays_them_out_anew()
    {
        // Each showing adds its joined names as one key, so five identical layouts would leave a
        // count of 1 and fail.
        var layouts = new HashSet<string>();
        for (int i = 0; i < 5; i++)
        {
            Opener.OpenWheel();
            var names = Opener.Wheel!.WheelItems.Select(w => w.GetName()).ToArray();
            // Both sides are sorted, so order is free but a lost or doubled prize fails.
            Assert.Equal(PrizeWheelMapWiring.PrizeNames.Order(), names.Order());
            // Indexes must follow the shuffled list, 0 to 7, because the stopping angle is worked
            // out from a prize's index.
            Assert.Equal(Enumerable.Range(0, 8), Opener.Wheel.WheelItems.Select(w => w.GetIndex()));
            Assert.All(Opener.Wheel.WheelItems, w => Assert.Equal(1f / 8f, w.GetProbability()));
            layouts.Add(string.Join(",", names));
        }
        Assert.True(layouts.Count > 1);
    }

    [Fact]
    public void Over_80000_seeded_spins_each_slot_comes_up_an_eighth_of_the_time()
    {
        var random = new RandomSource(2024);
        var probabilities = Enumerable.Repeat(1f / 8f, 8).ToArray();
        var counts = new int[8];
        const int spins = 80_000;
        for (int i = 0; i < spins; i++) counts[WheelMath.Choose(probabilities, random.value)]++;
        // An even share is 10,000 of the 80,000 spins, and the margin accepts 9,200 to 10,800 for
        // each slot.
        Assert.All(counts, c => Assert.InRange(c / (double)spins, 0.125 - 0.01, 0.125 + 0.01));
        // r at the very top (the sum never exceeds it) is the last slot.
        Assert.Equal(7, WheelMath.Choose(probabilities, 1f));
    }

    /// <summary>
    /// Each of 8 slots spans 45 degrees, so slot 3 has its target at 135, and ten turns back gives
    /// 135 - 3600 = -3465.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, -3600f)]
    [InlineData(3, 135f, -3465f)]
    [InlineData(7, 315f, -3285f)]
    public void A_slot_stops_its_target_past_ten_turns_the_negative_way(int slot, float target, float final)
    {
        Assert.Equal(target, WheelMath.TargetAngle(slot, 8));
        Assert.Equal(final, WheelMath.FinalAngle(target, 5f));
    }

    [Fact]
    public void The_spin_waits_a_second_turns_for_five_seconds_eased_out_and_stops_on_the_chosen_slot()
    {
        Opener.OpenWheel();
        var wheel = Opener.Wheel!;
        _host.Step();
        // The prize is already chosen after one frame, before anything turns, so the final angle
        // can be worked out ahead and compared with where the wheel stops.
        var chosen = wheel.Selected!;
        float final = WheelMath.FinalAngle(WheelMath.TargetAngle(chosen.GetIndex(), 8), 5f);
        // The running total is 0.9 s (inside the one-second wait), then 2.9 s (turning), then 6.1
        // s (just past 1 + 5), then 6.7 s, when the prize popup must be open.
        _host.RunFor(0.9f);
        Assert.Equal(0f, Turn(wheel.items!.localEulerZ), 0.01f);   // still waiting
        _host.RunFor(2f);
        Assert.True(wheel.IsSpinning);
        _host.RunFor(3.2f);
        Assert.Equal(Turn(final), Turn(wheel.items.localEulerZ), 0.01f);
        Assert.Equal(Turn(final), Turn(wheel.colors!.localEulerZ), 0.01f);
        // The chosen slot is under the pointer (the top).
        Assert.Equal(0f, Turn(WheelMath.SlotAngle(chosen.GetIndex(), 8) + final), 0.01f);
        _host.RunFor(0.6f);
        var prize = Opener.prizePopupOpener!.Current!;
        Assert.Equal(chosen.PrizeText(), prize.prizeTextMesh!.text);
        Assert.Equal(chosen.GetColor(), prize.prizeTextMesh.color);
    }

    /// <summary>
    /// Brings an angle into 0 to 360. The remainder keeps its sign in C#, so a turn is added and
    /// the remainder taken again: -3465 gives -225, then 135. Anything above 359.99 becomes 0, so
    /// an angle a hair short of a full turn still matches 0.
    /// </summary>
    private static float Turn(float degrees) => ((degrees % 360f) + 360f) % 360f is var t && t > 359.99f ? 0f : t;

    /// <summary>
    /// The last two numbers are the totals after claiming, starting from 10 coins and no bombs, so
    /// the Extra Life and Mystery rows expect both to stay put.
    /// </summary>
    [Theory]
    [InlineData("250 Coins", "You've won 250 Coins", "F7E054", 260, 0)]
    [InlineData("Bomb", "You've won a Bomb", "808080", 10, 1)]
    [InlineData("Extra Life", "You've won a Extra Life", "FF0000", 10, 0)]
    [InlineData("Mystery", "You've won a Mystery", "FFEB04", 10, 0)]
    public void A_prize_is_coloured_by_its_kind_and_claiming_grants_it_and_saves(string name, string text, string hex, int coins, int bombs)
    {
        var item = new WheelItem(name, 1f / 8f, 0, null);
        Assert.Equal(text, item.PrizeText());
        var c = item.GetColor();
        // Rounding, not cutting off, keeps a tiny float error from lowering a colour channel by
        // one.
        Assert.Equal(hex, $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}");
        int coinEvents = 0;
        Actions.CoinCountChanged.Subscribe(() => coinEvents++);

        var popup = Opener.prizePopupOpener!.OpenPanel(item, item.PrizeText())!;
        popup.OnClaimButtonPressed();
        // The second press must grant nothing. Otherwise the coin row would end at 510 with two
        // events.
        popup.OnClaimButtonPressed();
        Assert.Equal((coins, bombs), (LoadedData.Data!.totalCoinCount, LoadedData.Data.bombSpecialBubbleCount));
        Assert.Equal(coins != 10 ? 1 : 0, coinEvents);
        // Read back from disk, which shows that claiming saved the record as well as changing it
        // in memory.
        Assert.Equal((coins, bombs), (SaveSystem.LoadObject().totalCoinCount, SaveSystem.LoadObject().bombSpecialBubbleCount));
    }

    [Fact]
    public void A_coin_prize_without_an_amount_grants_nothing_and_says_why()
    {
        var item = new WheelItem("Many Coins", 1f / 8f, 0, null);
        Assert.Null(item.GetRewardAction());
        Assert.Contains(Log.Errors, e => e.Contains("'Many Coins' names no coin amount", StringComparison.Ordinal));
    }

    [Fact]
    public void The_advert_button_waits_for_an_advert_and_a_watched_one_opens_the_wheel_once_a_day()
    {
        Opener.OpenOffer();
        _host.Step();
        var button = Opener.offer!.GetComponentInChildren<EarnPrizeAdsButton>()!;
        Assert.False(button._earnButtonAds!.interactable);
        // The button becomes usable only once the advert service has one ready, for which five
        // seconds are allowed.
        Assert.True(_host.RunUntil(() => button._earnButtonAds.interactable, 5f));

        button.OnEarnPrizeClicked();
        // The press disables the button at once, so one advert cannot be started twice.
        Assert.False(button._earnButtonAds.interactable);
        Assert.True(_host.RunUntil(() => Opener.Wheel is not null, TestAdCard.RewardedSeconds + 1f));
        Assert.False(PrizeWheelOffer.IsOfferedToday);
        _host.RunFor(1f);
        Assert.False(Opener.sideButton!.activeSelf);
        // Passes tomorrow as the present and today as the day last used, so the offer must return
        // with the next day.
        Assert.True(PrizeWheelOffer.IsOffered(GameClock.Now.AddDays(1), PrizeWheelOffer.DayNumber(GameClock.Now)));
    }
}
