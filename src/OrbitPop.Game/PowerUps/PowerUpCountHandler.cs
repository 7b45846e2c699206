/*
 * Changes how many of a power-up the player holds by writing the save record's fields. The
 * instance methods all go through the static Change, which PowerUpCountUIHandler also calls on
 * each use. No notice goes out and nothing is saved here, so a caller must refresh the count text
 * and save by itself.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>Adds or takes one from a count in the save record directly, without the record's change notice.</summary>
public sealed class PowerUpCountHandler : Behaviour
{
    public static PowerUpCountHandler? instance;

    protected override void Awake()
    {
        // The first live instance keeps the slot; a destroyed one is replaced.
        if (instance is not { IsAlive: true }) instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the slot of the real holder.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void IncreaseFreezeCount() => Change(PowerUpType.Freeze, +1);
    public void DecreaseFreezeCount() => Change(PowerUpType.Freeze, -1);
    public void IncreaseRainbowCount() => Change(PowerUpType.Rainbow, +1);
    public void DecreaseRainbowCount() => Change(PowerUpType.Rainbow, -1);
    public void IncreaseBombCount() => Change(PowerUpType.Bomb, +1);
    public void DecreaseBombCount() => Change(PowerUpType.Bomb, -1);
    public void IncreaseShrinkCount() => Change(PowerUpType.Shrink, +1);
    public void DecreaseShrinkCount() => Change(PowerUpType.Shrink, -1);

    /// <summary>Moves a count by <paramref name="by"/>; a count never goes below 0.</summary>
    public static void Change(PowerUpType type, int by)
    {
        if (LoadedData.Data is not { } data) return;
        // Taking one from 0 gives -1, which Max lifts back to 0.
        int value = Math.Max(0, SaveRecordLimits.SaturatingAdd(PowerUpCatalog.Count(data, type), by));
        // An unknown type matches no case, so nothing is written.
        switch (type)
        {
            case PowerUpType.Freeze: data.freezeSpecialBubbleCount = value; break;
            case PowerUpType.Rainbow: data.rainbowSpecialBubbleCount = value; break;
            case PowerUpType.Bomb: data.bombSpecialBubbleCount = value; break;
            case PowerUpType.Shrink: data.shrinkSpecialBubbleCount = value; break;
        }
    }
}
