using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Writes the first-run level keys of the key-value store when they are missing.</summary>
public sealed class LevelKeyDefaultsSetter : Behaviour
{
    public const string CurrentLevelKey = "currentLevel";
    public const string MaxLevelKey = "maxLevel";
    public const string FirstStarsKey = "stars1";

    protected override void Start()
    {
        if (PlayerPrefs.HasKey(CurrentLevelKey)) return;
        PlayerPrefs.SetInt(CurrentLevelKey, 1);
        PlayerPrefs.SetInt(FirstStarsKey, 0);
        PlayerPrefs.SetInt(MaxLevelKey, 1);
    }
}
