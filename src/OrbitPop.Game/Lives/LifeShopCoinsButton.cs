using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Lives;

/// <summary>The life shop's refill for coins: all lives back at once.</summary>
public sealed class LifeShopCoinsButton : Behaviour
{
    public static readonly Color TooDearColor = new(1f, 0f, 0f, 1f);

    public Label? priceText;
    public Popup? popup;
    public Button? buyButton;
    /// <summary>The object hidden when the coins do not reach the price (the button's own by default).</summary>
    public GameObject? coinButtonObject;

    private bool _isPressed;
    private Color _priceColor = Color.white;
    private bool _priceColorKept;

    /// <summary>Sets the button up for the coins the player has now; run each time the shop opens.</summary>
    public void Refresh()
    {
        _isPressed = false;
        var data = LoadedData.Data;
        int price = Parameters.FullLifeRefillPriceGold;
        if (priceText is not null)
        {
            if (!_priceColorKept) { _priceColor = priceText.color; _priceColorKept = true; }
            priceText.text = price.ToString(CultureInfo.InvariantCulture);
        }
        bool affordable = data is not null && data.totalCoinCount >= price;
        if (priceText is not null) priceText.color = affordable ? _priceColor : TooDearColor;
        if (buyButton is not null) buyButton.interactable = affordable;
        (coinButtonObject ?? gameObject).SetActive(affordable);
    }

    public void OnBuyButtonPressed()
    {
        var data = LoadedData.Data;
        int price = Parameters.FullLifeRefillPriceGold;
        if (_isPressed || data is null || data.totalCoinCount < price) return;
        _isPressed = true;
        data.SetCoinCount(data.totalCoinCount - price);
        GiveLives(data, "BoughtWithCoins", popup);
    }

    /// <summary>All lives back, saved, and the shop closed with game time left as it is.</summary>
    internal static void GiveLives(SaveData data, string reason, Popup? popup)
    {
        LivesLinks.ReportLifeCountChanged?.Invoke(reason, data.lifeCount);
        data.SetLifeCount(Parameters.MaxLives);
        SaveSystem.SaveObject(data);
        Log.Info($"Lives refilled ({reason})");
        if (popup?.GetComponent<LifeShop>() is { } shop) shop.Close();
        else popup?.CloseWithoutChangingTimeScale();
    }
}
