using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;

namespace OrbitPop.Game.Online;

/// <summary>
/// The device's copies of cloud maps: "&lt;data folder&gt;/Maps/&lt;id&gt;.txt", plain text with real
/// line breaks, where the level reader looks for them.
/// </summary>
public static class MapSaveSystem
{
    public static string SaveFolder => Path.Combine(Application.persistentDataPath, TiledLevelInitializer.RemoteMapFolder) + "/";

    public static void Init()
    {
        try { Directory.CreateDirectory(SaveFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Could not create the map folder '{SaveFolder}': {e.Message}"); }
    }

    /// <summary>
    /// Writes the map, replacing an older copy, once the level reader has accepted it: an id that
    /// would name a file outside the folder, or a map that does not parse, is logged and leaves
    /// any earlier copy as it was. False when nothing was written.
    /// </summary>
    public static bool Save(string fileName, string mapData)
    {
        if (!LevelMapReader.IsUsableMapID(fileName))
        {
            Log.Error($"Refused the cloud map '{ShortText.Of(fileName)}': its name would leave the map folder.");
            return false;
        }
        try
        {
            LevelMapReader.Read(mapData);
        }
        catch (LevelMapException e)
        {
            Log.Error($"The cloud map '{fileName}' is not a valid level map ({e.Message}); the level keeps the map it had.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(TiledLevelInitializer.RemoteMapPath(fileName), Encoding.UTF8.GetBytes(mapData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the cloud map '{fileName}': {e.Message}");
            return false;
        }
        Log.Info("Map Saved: " + SaveFolder + fileName);
        return true;
    }

    /// <summary>Whether the device has a copy of the map.</summary>
    public static bool Has(string fileName) =>
        LevelMapReader.IsUsableMapID(fileName) && File.Exists(TiledLevelInitializer.RemoteMapPath(fileName));
}
