using OrbitPop.Engine;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;
using static OrbitPop.Game.PowerUps.PowerUpType;
using static OrbitPop.Game.PowerUps.PressOutcome;

namespace OrbitPop.Game.Tests.PowerUps;

/// <summary>Each button's order of checks, and buying packs, without a scene.</summary>
public sealed class PowerUpRulesTests
{
    // Flags, in order: level finished, locked, freezing, shrunk, rainbow/bomb on the shooter;
    // a bubble sits in the firing slot unless said otherwise.
    public static TheoryData<PowerUpType, string, int, PressOutcome> Cases => new()
    {
        // Ready with stock: every button uses.
        { Freeze, "", 1, Use }, { Shrink, "", 1, Use }, { Rainbow, "", 1, Use }, { Bomb, "", 1, Use },
        // Nothing once the level has ended, whatever else holds (the bomb too).
        { Freeze, "finished locked", 0, Nothing }, { Shrink, "finished", 1, Nothing },
        { Rainbow, "finished", 1, Nothing }, { Bomb, "finished", 1, Nothing },
        // Locked shows the notice, even with none held.
        { Freeze, "locked", 0, ShowNotice }, { Shrink, "locked shrunk", 0, ShowNotice },
        { Rainbow, "locked freezing", 1, ShowNotice },
        // The bomb looks at a running freeze before its lock.
        { Bomb, "locked freezing", 0, Nothing }, { Bomb, "locked", 0, ShowNotice },
        // A second freeze during the first does nothing, even with none left to buy.
        { Freeze, "freezing", 3, Nothing }, { Freeze, "freezing", 0, Nothing },
        // Shrink opens the shop before it looks at a freeze or a shrink.
        { Shrink, "freezing", 0, OpenBuyPanel }, { Shrink, "freezing", 2, Nothing }, { Shrink, "shrunk", 2, Nothing },
        // Rainbow and bomb refuse a special bubble already on the shooter before the shop.
        { Rainbow, "special", 0, Nothing }, { Rainbow, "special", 2, Nothing }, { Rainbow, "shrunk", 0, Nothing },
        { Bomb, "special", 0, Nothing }, { Bomb, "shrunk", 2, Nothing },
        // None left: the shop.
        { Freeze, "", 0, OpenBuyPanel }, { Rainbow, "", 0, OpenBuyPanel }, { Bomb, "", -1, OpenBuyPanel },
        // An empty firing slot (between a shot and the next bubble) spends nothing on the shooter's bubble.
        { Shrink, "empty", 1, Nothing }, { Rainbow, "empty", 1, Nothing }, { Bomb, "empty", 1, Nothing },
        { Freeze, "empty", 1, Use }, { Rainbow, "empty", 0, OpenBuyPanel },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_stops_at_the_first_check_that_applies(PowerUpType type, string flags, int count, PressOutcome expected)
    {
        var words = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var state = new PressState(
            LevelFinished: words.Contains("finished"),
            Locked: words.Contains("locked"),
            Freezing: words.Contains("freezing"),
            Shrunk: words.Contains("shrunk"),
            SpecialOnShooter: words.Contains("special"),
            BubbleOnShooter: !words.Contains("empty"),
            Count: count);
        Assert.Equal(expected, PowerUpRules.Press(type, state));
    }

    [Theory]
    [InlineData(Rainbow, 700, true, 0)]
    [InlineData(Rainbow, 699, false, 699)]
    [InlineData(Freeze, 1000, true, 700)]
    [InlineData(Bomb, 499, false, 499)]
    [InlineData(Shrink, 200, true, 0)]
    public void A_pack_of_three_costs_its_price_and_is_refused_a_coin_short(PowerUpType type, int coins, bool bought, int coinsAfter)
    {
        var data = new SaveData { totalCoinCount = coins };
        PowerUpCatalog.SetCount(data, type, 2);
        Assert.Equal(bought, PowerUpShop.TryBuy(data, type));
        Assert.Equal(coinsAfter, data.totalCoinCount);
        Assert.Equal(bought ? 5 : 2, PowerUpCatalog.Count(data, type));
    }

    [Theory]
    [InlineData(10, Freeze)]
    [InlineData(20, Rainbow)]
    [InlineData(30, Bomb)]
    [InlineData(40, Shrink)]
    [InlineData(11, null)]
    [InlineData(1, null)]
    public void Each_power_up_unlocks_on_its_own_level(int level, PowerUpType? type)
    {
        Assert.Equal(type, PowerUpCatalog.UnlockedAt(level));
        if (type is { } t)
        {
            Assert.False(PowerUpCatalog.IsUnlocked(t, new SaveData { currentLevel = level - 1 }));
            Assert.True(PowerUpCatalog.IsUnlocked(t, new SaveData { currentLevel = level }));
        }
    }

    [Theory]
    [InlineData(0, false, "+")]
    [InlineData(0, true, "0")]
    [InlineData(7, false, "7")]
    [InlineData(1234, false, "1234")]
    public void A_count_of_nought_invites_a_purchase_on_the_play_screen(int count, bool infoPanel, string text) =>
        Assert.Equal(text, PowerUpCountUIHandler.CountText(count, infoPanel));
}

/// <summary>Price texts on their own.</summary>
public sealed class PowerUpPriceTextTests : IDisposable
{
    private readonly HeadlessHost _host;

    public PowerUpPriceTextTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(Freeze, "300")]
    [InlineData(Rainbow, "700")]
    [InlineData(Bomb, "500")]
    [InlineData(Shrink, "200")]
    [InlineData((PowerUpType)7, "")]
    public void A_price_text_shows_its_packs_price_and_an_unknown_type_is_logged(PowerUpType type, string text)
    {
        var go = new GameObject("Price");
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Label>();
        go.AddComponent<PowerUpPriceTextHandler>().powerUpType = type;
        _host.Step();
        Assert.Equal(text, label.text);
        Assert.Equal(text.Length == 0, _host.Logged(PowerUpCatalog.NoSuchTypeMessage));
    }
}
