/*
 * Checks the shop that refills lives for coins or for a watched advert. OpenShop sets the save
 * data, builds the panel on a popup canvas and opens it; the tests then press its buttons or keys
 * and look at coins, lives, the save, the time scale and the reports gathered through LivesLinks.
 * A delegate takes the place of the advert player, so a test decides when the reward arrives.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Lives;

public sealed class LifeShopTests : IDisposable
{
    private readonly LivesScope _run = new();
    private readonly List<(string Reason, int Lives)> _reports = new();

    public LifeShopTests() => LivesLinks.ReportLifeCountChanged = (reason, lives) => _reports.Add((reason, lives));

    private HeadlessHost Host => _run.Host;

    public void Dispose() => _run.Dispose();

    private LifeShop OpenShop(int coins, int lives, float timeScale = 1f)
    {
        LoadedData.Data = new SaveData { totalCoinCount = coins, lifeCount = lives };
        var canvas = new GameObject(Popup.CanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var shop = LifeShopPanel.Build(canvas.transform);
        Host.Step();
        // Set just before Open, so that this is the scale the shop finds and has to leave behind
        // when it closes.
        Time.timeScale = timeScale;
        shop.Open();
        Host.Step();
        return shop;
    }

    private static Button CoinButton(LifeShop shop) => shop.coinsButton!.buyButton!;

    [Fact]
    public void Without_the_price_in_coins_the_coin_refill_is_hidden_and_the_price_red()
    {
        var shop = OpenShop(coins: 2999, lives: 0);
        Assert.False(shop.coinsButton!.gameObject.activeSelf);
        Assert.False(CoinButton(shop).interactable);
        Assert.Equal("3000", shop.coinsButton.priceText!.text);
        Assert.Equal(LifeShopCoinsButton.TooDearColor, shop.coinsButton.priceText.color);
        // Called directly, past the hidden button, to show that the handler refuses the purchase
        // by itself.
        shop.coinsButton.OnBuyButtonPressed();
        Assert.Equal((2999, 0), (LoadedData.Data!.totalCoinCount, LoadedData.Data.lifeCount));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // over the fail panel, which holds game time
    public void The_coin_refill_spends_the_price_once_fills_the_lives_and_leaves_time_as_it_was(float timeScale)
    {
        // 6000 coins would pay for two refills, so a second purchase would show as 0 coins left.
        // The report carries the lives held before the refill, here 1, not the 5 after it.
        var shop = OpenShop(coins: 6000, lives: 1, timeScale);
        Assert.True(shop.coinsButton!.gameObject.activeSelf);
        Assert.True(CoinButton(shop).interactable);
        CoinButton(shop).onClick.Invoke();
        CoinButton(shop).onClick.Invoke();
        var data = LoadedData.Data!;
        Assert.Equal((3000, 5), (data.totalCoinCount, data.lifeCount));
        Assert.Equal((3000, 5), (SaveSystem.LoadObject().totalCoinCount, SaveSystem.LoadObject().lifeCount));
        Assert.Equal([("BoughtWithCoins", 1)], _reports);
        Assert.False(shop.IsOpen);
        Assert.Equal(timeScale, Time.timeScale);
    }

    [Fact]
    public void Exactly_the_price_leaves_no_coins_and_full_lives()
    {
        // The boundary case: 3000 coins meet the price of 3000, while 2999 do not.
        var shop = OpenShop(coins: 3000, lives: 0);
        shop.coinsButton!.OnBuyButtonPressed();
        Assert.Equal((0, 5), (LoadedData.Data!.totalCoinCount, LoadedData.Data.lifeCount));
    }

    [Fact]
    public void With_no_advert_ready_the_advert_refill_is_disabled_and_enter_spends_no_coins()
    {
        var shop = OpenShop(coins: 3000, lives: 0);
        Assert.False(shop.adsButton!._adsButton!.interactable);
        // The coins would cover the price, so this shows that Enter does not fall back on the coin
        // refill while the advert is unavailable.
        Host.PressKey(KeyCode.Enter).Step();
        shop.adsButton.OnWatchAdButtonPressed();
        Assert.Equal((3000, 0), (LoadedData.Data!.totalCoinCount, LoadedData.Data.lifeCount));
        Assert.True(shop.IsOpen);
        Host.PressKey(KeyCode.Escape).Step();
        Assert.False(shop.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_watched_advert_fills_the_lives_once()
    {
        Action? reward = null;
        int plays = 0;
        // Set before the shop opens, since the advert button is expected to be on as soon as
        // OpenShop returns.
        LivesLinks.IsRewardedAdReady = () => true;
        LivesLinks.PlayRewardedAd = r => { plays++; reward = r; };
        var shop = OpenShop(coins: 0, lives: 2);
        Assert.True(shop.adsButton!._adsButton!.interactable);
        Host.PressKey(KeyCode.Enter).Step();
        // Enter and this direct press together may start just one advert. The lives stay at 2
        // until the reward is called, so it is the reward that pays and not the press.
        shop.adsButton.OnWatchAdButtonPressed();
        Assert.Equal(1, plays);
        Assert.Equal(2, LoadedData.Data!.lifeCount);
        reward!();
        Assert.Equal(5, LoadedData.Data.lifeCount);
        Assert.Equal([("BoughtWithAds", 2)], _reports);
        Assert.False(shop.IsOpen);
    }
}
