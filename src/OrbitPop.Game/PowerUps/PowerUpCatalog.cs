using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>What each power-up costs, where it unlocks, and where its count lives in the save record.</summary>
public static class PowerUpCatalog
{
    public const string NoSuchTypeMessage = "There is no such power up type, please check the power up type in the inspector!";

    /// <summary>Power-ups in a pack bought with coins.</summary>
    public const int PackSize = 3;

    /// <summary>Power-ups given on first reaching the unlock level.</summary>
    public const int UnlockGift = 5;

    public static readonly PowerUpType[] All = [PowerUpType.Freeze, PowerUpType.Rainbow, PowerUpType.Bomb, PowerUpType.Shrink];

    public static bool IsKnown(PowerUpType type) => type is >= PowerUpType.Freeze and <= PowerUpType.Shrink;

    public static int Price(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => Parameters.FreezePowerUpPriceGold,
        PowerUpType.Rainbow => Parameters.RainbowPowerUpPriceGold,
        PowerUpType.Bomb => Parameters.BombPowerUpPriceGold,
        PowerUpType.Shrink => Parameters.ShrinkPowerUpPriceGold,
        _ => 0,
    };

    public static int UnlockLevel(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => Parameters.FreezeUnlockLevel,
        PowerUpType.Rainbow => Parameters.RainbowUnlockLevel,
        PowerUpType.Bomb => Parameters.BombUnlockLevel,
        PowerUpType.Shrink => Parameters.ShrinkUnlockLevel,
        _ => int.MaxValue,
    };

    /// <summary>The power-up whose unlock level this is, if any.</summary>
    public static PowerUpType? UnlockedAt(int level)
    {
        foreach (var type in All)
            if (UnlockLevel(type) == level) return type;
        return null;
    }

    /// <summary>Unlocked once the level being played is at least the unlock level.</summary>
    public static bool IsUnlocked(PowerUpType type, SaveData? data) => (data?.currentLevel ?? 1) >= UnlockLevel(type);

    /// <summary>The name the player reads (also the report's key, in lower case).</summary>
    public static string Title(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => "Freeze",
        PowerUpType.Rainbow => "Rainbow",
        PowerUpType.Bomb => "Bomb",
        PowerUpType.Shrink => "Shrink",
        _ => "?",
    };

    public static string SpriteName(PowerUpType type) => "powerup_" + Title(type).ToLowerInvariant();

    public static int Count(SaveData? data, PowerUpType type) => data is null ? 0 : type switch
    {
        PowerUpType.Freeze => data.freezeSpecialBubbleCount,
        PowerUpType.Rainbow => data.rainbowSpecialBubbleCount,
        PowerUpType.Bomb => data.bombSpecialBubbleCount,
        PowerUpType.Shrink => data.shrinkSpecialBubbleCount,
        _ => 0,
    };

    /// <summary>Sets a count through the record's setter, which announces the change.</summary>
    public static void SetCount(SaveData data, PowerUpType type, int count)
    {
        switch (type)
        {
            case PowerUpType.Freeze: data.SetFreezePowerUpCount(count); break;
            case PowerUpType.Rainbow: data.SetRainbowPowerUpCount(count); break;
            case PowerUpType.Bomb: data.SetBombPowerUpCount(count); break;
            case PowerUpType.Shrink: data.SetShrinkPowerUpCount(count); break;
        }
    }

    /// <summary>The notification raised once per use, before the effect.</summary>
    public static Notification UsedEvent(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => Actions.FreezePowerUsed,
        PowerUpType.Rainbow => Actions.RainbowPowerUsed,
        PowerUpType.Bomb => Actions.BombPowerUsed,
        _ => Actions.ShrinkPowerUsed,
    };

    /// <summary>The notification the record's setter raises for a count.</summary>
    public static Notification CountChangedEvent(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => Actions.FreezePowerUpCountChanged,
        PowerUpType.Rainbow => Actions.RainbowPowerUpCountChanged,
        PowerUpType.Bomb => Actions.BombPowerUpCountChanged,
        _ => Actions.ShrinkPowerUpCountChanged,
    };
}
