using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>On a power-up button: below its unlock level it shows the lock and hides the count badge.</summary>
public sealed class PowerUpLockImageSetter : Behaviour
{
    public GameObject? amountPanel;
    public GameObject? lockPanel;
    public PowerUpType powerUpType;
    public int _unlockLevel;

    protected override void Awake()
    {
        _unlockLevel = PowerUpCatalog.UnlockLevel(powerUpType);
        bool locked = (LoadedData.Data?.currentLevel ?? 1) < _unlockLevel;
        amountPanel?.SetActive(!locked);
        lockPanel?.SetActive(locked);
    }
}
