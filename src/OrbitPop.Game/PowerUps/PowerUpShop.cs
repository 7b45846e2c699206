using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>Buying a pack of power-ups with coins.</summary>
public static class PowerUpShop
{
    /// <summary>
    /// Takes the pack's price from the coins and adds the pack to the count; false, with nothing
    /// changed, when the coins do not reach the price. Saving is the caller's.
    /// </summary>
    public static bool TryBuy(SaveData data, PowerUpType type)
    {
        if (!PowerUpCatalog.IsKnown(type)) return false;
        int price = PowerUpCatalog.Price(type);
        if (data.totalCoinCount < price) return false;
        data.SetCoinCount(data.totalCoinCount - price);
        PowerUpCatalog.SetCount(data, type, SaveRecordLimits.SaturatingAdd(PowerUpCatalog.Count(data, type), PowerUpCatalog.PackSize));
        return true;
    }
}
