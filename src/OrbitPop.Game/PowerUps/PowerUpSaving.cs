using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>A use or a purchase is written at once, and marked for the cloud when the player is signed in.</summary>
internal static class PowerUpSaving
{
    public static void Save()
    {
        if (LoadedData.Data is not { } data) return;
        SaveSystem.SaveObject(data);
        SaveSystem.MarkNotSyncedIfSignedIn();
    }
}
