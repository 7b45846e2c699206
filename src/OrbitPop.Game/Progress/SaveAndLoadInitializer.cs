using System.Text;
using System.Text.Json;
using OrbitPop.Engine;

namespace OrbitPop.Game.Progress;

/// <summary>
/// Start-up scene component that loads the save record once per run as soon as it is created,
/// and recovers from a damaged save file.
/// </summary>
public sealed class SaveAndLoadInitializer : Behaviour
{
    protected override void Awake() => LoadAtStart();

    public static void LoadAtStart()
    {
        if (LoadedData.Data is not null)
        {
            Log.Info("Save System Already Initialized");
            return;
        }

        SaveSystem.Init();
        Log.Info("Save System Initialized");

        try
        {
            LoadedData.Data = SaveSystem.LoadObject();
        }
        catch (Exception e) when (IsDamagedSave(e))
        {
            Log.Warning($"The save file '{SaveSystem.SaveFilePath}' could not be read: {e.Message}");
            SaveSystem.DeleteCorrupted();
            if (TryLoadBackup())
            {
                RebuildAlternativeLevelDictionary(LoadedData.Data!);
                Log.Info("Save System Loaded");
                return;
            }
            Log.Error("Corrupted Save File Deleted");
            SaveSystem.Init();
            try
            {
                LoadedData.Data = SaveSystem.LoadObject();
            }
            catch (Exception again) when (IsDamagedSave(again))
            {
                // The fresh file is unreadable too (say, the folder is read-only): play on in memory.
                Log.Error($"The new save file could not be read either ({again.Message}); playing with a fresh record in memory.");
                LoadedData.Data = new SaveData();
            }
            SaveSystem.MarkNotSyncedIfSignedIn();
        }

        SaveSystem.EnsureBackup();
        RebuildAlternativeLevelDictionary(LoadedData.Data);
        Log.Info("Save System Loaded");
    }

    // The damaged file is already aside; the backup takes its place and the player is told.
    private static bool TryLoadBackup()
    {
        if (!SaveSystem.RestoreBackup()) return false;
        try
        {
            LoadedData.Data = SaveSystem.LoadObject();
        }
        catch (Exception e) when (IsDamagedSave(e))
        {
            Log.Error($"The restored backup could not be read ({e.Message}).");
            SaveSystem.DeleteCorrupted();
            return false;
        }
        Log.Error($"The save file was damaged; it was restored from the backup '{SaveSystem.BackupFilePath}'.");
        SaveNotice.Post(SaveNotice.RestoredFromBackup);
        SaveSystem.MarkNotSyncedIfSignedIn();
        return true;
    }

    /// <summary>
    /// Fills <see cref="SaveData.AlternativeLevelDictionary"/> from the stored JSON text. Bad text
    /// leaves the dictionary empty (every level plays its shipped map) and the text as it is.
    /// </summary>
    public static void RebuildAlternativeLevelDictionary(SaveData data)
    {
        var text = data.alternativeLevelJsonString;
        if (string.IsNullOrWhiteSpace(text))
        {
            data.AlternativeLevelDictionary = new();
            return;
        }
        try
        {
            data.AlternativeLevelDictionary = JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new();
        }
        catch (JsonException e)
        {
            Log.Error($"The stored alternative level list is not a JSON object of strings ({e.Message}); using the shipped maps.");
            data.AlternativeLevelDictionary = new();
        }
    }

    internal static bool IsDamagedSave(Exception e) =>
        e is FormatException or JsonException or DecoderFallbackException or IOException
            or UnauthorizedAccessException or NotSupportedException;
}
