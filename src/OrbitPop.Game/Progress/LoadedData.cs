namespace OrbitPop.Game.Progress;

/// <summary>Holds the player's save record for the whole run; null until the start-up load.</summary>
public static class LoadedData
{
    public static SaveData? Data;
}
