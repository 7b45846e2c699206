using System.Text;
using System.Text.Json;
using OrbitPop.Engine;

namespace OrbitPop.Game.Progress;

/// <summary>
/// Copies the player's record out to a file and back in. An export is the save file's own text;
/// an import is checked whole (readable, a record, within limits) before it replaces anything,
/// and a refused one leaves the save as it was.
/// </summary>
public static class SaveTransfer
{
    /// <summary>The folder of the data folder the settings' buttons export to and import from.</summary>
    public static string ExportFolder => Path.Combine(Application.persistentDataPath, "Exports");

    public const string ExportPrefix = "save-";
    public const string ExportExtension = ".txt";

    // A save holds a few hundred level rows; anything far larger is not one.
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public readonly record struct Outcome(bool Ok, string Message);

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> in the save file's format (atomically).</summary>
    public static Outcome Export(SaveData data, string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, _utf8.GetBytes(SaveSystem.EncryptBase64(SaveSystem.ToJson(data))));
            return new(true, $"Save exported to '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new(false, $"Could not export the save to '{ShortText.Of(path)}': {e.Message}");
        }
    }

    /// <summary>A new file name in <see cref="ExportFolder"/>, from the local time.</summary>
    public static string NewExportPath(DateTime now)
    {
        var stem = ExportPrefix + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(ExportFolder, stem + ExportExtension);
        for (var n = 2; File.Exists(path) && n < 1000; n++) path = Path.Combine(ExportFolder, $"{stem}-{n}{ExportExtension}");
        return path;
    }

    /// <summary>The newest export in <see cref="ExportFolder"/>, or null when there is none.</summary>
    public static string? NewestExport()
    {
        try
        {
            if (!Directory.Exists(ExportFolder)) return null;
            return new DirectoryInfo(ExportFolder).GetFiles("*" + ExportExtension)
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .FirstOrDefault()?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list '{ExportFolder}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads and checks a file to import: the record it holds, or null and the reason. Takes the
    /// save's text with or without its Base64 wrapping.
    /// </summary>
    public static (SaveData? Data, string? Error) Check(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, $"'{ShortText.Of(path)}' does not exist");
            if (info.Length > MaxFileBytes) return (null, $"'{ShortText.Of(path)}' is too large to be a save ({info.Length} bytes)");
            text = _utf8.GetString(File.ReadAllBytes(path)).Trim();
        }
        catch (DecoderFallbackException) { return (null, $"'{ShortText.Of(path)}' is not text"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, $"'{ShortText.Of(path)}' could not be read: {e.Message}");
        }
        var json = text.StartsWith('{') ? text : TryUnwrap(text);
        if (json is null) return (null, $"'{ShortText.Of(path)}' is not a save file");
        try
        {
            using (var doc = JsonDocument.Parse(json))
            {
                // An empty or foreign object would parse as a fresh record; a save has these members.
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("maxLevel", out _)
                    || !doc.RootElement.TryGetProperty("levelDataList", out _))
                    return (null, $"'{ShortText.Of(path)}' is not a save file (it has no levels)");
            }
            var data = SaveSystem.FromJson(json);
            SaveRecordLimits.Clamp(data);
            return (data, null);
        }
        catch (JsonException e)
        {
            return (null, $"'{ShortText.Of(path)}' is not a whole save file: {e.Message}");
        }
    }

    /// <summary>
    /// Checks <paramref name="path"/> and, only when it is a good record, writes it as the save
    /// (the old record becomes the backup) and makes it the loaded one.
    /// </summary>
    public static Outcome Import(string path)
    {
        var (data, error) = Check(path);
        if (data is null) return new(false, $"Could not import: {error}. Your save was not changed.");
        if (!SaveSystem.SaveNow(data)) return new(false, "Could not import: the save file could not be written. Your save was not changed.");
        LoadedData.Data = data;
        SaveAndLoadInitializer.RebuildAlternativeLevelDictionary(data);
        SaveSystem.MarkNotSyncedIfSignedIn();
        return new(true, $"Save imported from '{Path.GetFileName(path)}'.");
    }

    private static string? TryUnwrap(string text)
    {
        try
        {
            var json = _utf8.GetString(Convert.FromBase64String(text)).Trim();
            return json.StartsWith('{') ? json : null;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return null;
        }
    }
}
