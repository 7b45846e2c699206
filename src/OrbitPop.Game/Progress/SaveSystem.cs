using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Progress;

/// <summary>
/// Reads and writes the save record: compact JSON, Base64-wrapped when
/// <see cref="Parameters.IsSaveWithEncryption"/> is set, in <c>&lt;data folder&gt;/Saves/save.txt</c>.
/// Writes go through a temporary file and a rename (<see cref="AtomicFile"/>), one at a time, so a
/// crash mid-write keeps the old file; a newer whole record that a killed run left in the
/// temporary file is put in place before the file is next read or written. Each write keeps the
/// record it replaces as <c>save.txt.bak</c>, the backup a damaged save is restored from.
/// </summary>
public static class SaveSystem
{
    public const string SyncedWithCloudKey = "isSyncedWithCloud";

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Fields, not properties, make up the record; the order comes from the members' attributes.
    // Relaxed escaping writes a quote inside alternativeLevelJsonString as \" rather than \u0022.
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static Func<bool> _hasCloudUser = static () => false;

    /// <summary>The data folder followed by "/Saves/". Follows the data folder, which is set before the first save.</summary>
    public static string SaveFolder => Application.persistentDataPath + "/Saves/";

    public static string SaveFileName => "save.txt";

    public static string SaveFilePath => SaveFolder + SaveFileName;

    public const string BackupSuffix = ".bak";

    /// <summary>The record before the newest one, or the last one read back whole at start-up.</summary>
    public static string BackupFilePath => SaveFilePath + BackupSuffix;

    /// <summary>Whether the cloud sign-in has a current user; the online layer sets this.</summary>
    public static Func<bool> HasCloudUser
    {
        get => _hasCloudUser;
        set => _hasCloudUser = value ?? (static () => false);
    }

    /// <summary>Replaces the plain write of the file's bytes; tests use it to fail mid-write.</summary>
    internal static Action<Stream, byte[]>? WriteContentHook { get; set; }

    /// <summary>Creates the save folder and, if there is no save file yet, writes a fresh record.</summary>
    public static void Init()
    {
        try
        {
            Directory.CreateDirectory(SaveFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the save folder '{SaveFolder}': {e.Message}");
            return;
        }

        Flush();
        RecoverInterruptedWrite();
        if (File.Exists(SaveFilePath)) return;
        SaveObject(new SaveData());
        MarkNotSyncedIfSignedIn();
    }

    /// <summary>Writes the whole record. False (with an error logged) when the write failed; the old file is then kept.</summary>
    public static bool SaveObject(SaveData data)
    {
        if (data is null)
        {
            Log.Error("SaveObject was given no record; nothing written.");
            return false;
        }
        return Save(EncryptBase64(ToJson(data)));
    }

    /// <summary>
    /// Reads the record from the file into <see cref="LoadedData.Data"/>. Decoding and parsing
    /// errors are thrown to the caller (the start-up load recovers from them). No file: an error
    /// line and a fresh record.
    /// </summary>
    public static SaveData LoadObject()
    {
        Flush();
        RecoverInterruptedWrite();
        SaveData data;
        if (File.Exists(SaveFilePath))
        {
            data = FromJson(DecryptBase64(File.ReadAllText(SaveFilePath, _utf8)));
            SaveRecordLimits.Clamp(data);
        }
        else
        {
            Log.Error("SAVE FILE NOT FOUND!");
            data = new SaveData();
        }
        LoadedData.Data = data;
        return data;
    }

    public static string EncryptBase64(string text) =>
        Parameters.IsSaveWithEncryption ? Convert.ToBase64String(_utf8.GetBytes(text)) : text;

    /// <summary>Inverse of <see cref="EncryptBase64"/>; throws <see cref="FormatException"/> for text that is not Base64.</summary>
    public static string DecryptBase64(string text) =>
        Parameters.IsSaveWithEncryption ? _utf8.GetString(Convert.FromBase64String(text)) : text;

    /// <summary>
    /// When on, <see cref="Save"/> hands the record to a writer thread and returns at once: the
    /// write waits for the disk (10-20 ms, a visible hitch when a coin or a life is saved mid-play).
    /// Only the newest record still waiting is written, so the file never goes back in time.
    /// <see cref="Flush"/> waits for the writer; loading, deleting and quitting flush first.
    /// </summary>
    public static bool WriteInBackground { get; set; }

    private static readonly object _writeGate = new();
    private static (string Path, string Text)? _pendingWrite;
    private static bool _writerRunning;

    /// <summary>
    /// Writes the text as the whole save file, atomically. False (error logged) on failure. In the
    /// background mode true means handed to the writer, which logs a failure itself.
    /// </summary>
    public static bool Save(string text)
    {
        if (!WriteInBackground) return WriteNow(SaveFilePath, text);
        lock (_writeGate)
        {
            _pendingWrite = (SaveFilePath, text);
            if (!_writerRunning)
            {
                _writerRunning = true;
                ThreadPool.UnsafeQueueUserWorkItem(static _ => WriteWaiting(), null);
            }
        }
        return true;
    }

    /// <summary>Waits until every record handed to the writer is on disk (at once when none waits).</summary>
    public static void Flush()
    {
        lock (_writeGate)
        {
            while (_writerRunning) Monitor.Wait(_writeGate);
        }
    }

    /// <summary>
    /// The last write of a run (window closed, frame limit reached, interrupted, terminated): the
    /// latest record, when one is loaded, and every write still queued, on disk before it returns.
    /// Coins paid after the last save (the closing show's bonus) would otherwise be lost.
    /// </summary>
    public static void WriteAtQuit(SaveData? data)
    {
        if (data is not null) SaveObject(data);
        Flush();
    }

    // A run killed between the temporary file's flush and its rename left the newest record there.
    private static void RecoverInterruptedWrite()
    {
        AtomicFile.RecoverInterruptedWrite(SaveFilePath, IsWholeRecord);
        AtomicFile.RecoverInterruptedWrite(BackupFilePath, IsWholeRecord);
    }

    /// <summary>
    /// Called once the save file has been read whole: a missing or damaged backup is replaced by a
    /// copy of it, so there is always a good record to fall back on. Never throws (logged).
    /// </summary>
    public static void EnsureBackup()
    {
        Flush();
        try
        {
            lock (_fileGate)
            {
                if (!File.Exists(SaveFilePath)) return;
                if (File.Exists(BackupFilePath) && IsWholeRecord(File.ReadAllBytes(BackupFilePath))) return;
                var bytes = File.ReadAllBytes(SaveFilePath);
                if (IsWholeRecord(bytes)) AtomicFile.WriteAllBytes(BackupFilePath, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save backup '{BackupFilePath}': {e.Message}");
        }
    }

    /// <summary>
    /// Puts the backup in place of a save file that is gone or was moved aside as damaged. False
    /// when there is no whole backup (then nothing changes). Never throws (logged).
    /// </summary>
    public static bool RestoreBackup()
    {
        Flush();
        try
        {
            lock (_fileGate)
            {
                if (!File.Exists(BackupFilePath)) return false;
                var bytes = File.ReadAllBytes(BackupFilePath);
                if (!IsWholeRecord(bytes))
                {
                    Log.Error($"The save backup '{BackupFilePath}' is damaged too; it cannot be restored.");
                    return false;
                }
                AtomicFile.WriteAllBytes(SaveFilePath, bytes);
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not restore the save backup '{BackupFilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the record now, on the calling thread, after every queued write. False (logged) on failure.</summary>
    public static bool SaveNow(SaveData data)
    {
        Flush();
        return WriteNow(SaveFilePath, EncryptBase64(ToJson(data)));
    }

    internal static bool IsWholeRecord(byte[] bytes)
    {
        try
        {
            FromJson(DecryptBase64(_utf8.GetString(bytes)));
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static void WriteWaiting()
    {
        while (true)
        {
            (string Path, string Text) write;
            lock (_writeGate)
            {
                if (_pendingWrite is not { } next)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_writeGate);
                    return;
                }
                write = next;
                _pendingWrite = null;
            }
            WriteNow(write.Path, write.Text);
        }
    }

    // One write at a time, whichever thread asks: two writers would share the temporary file.
    private static readonly object _fileGate = new();

    private static bool WriteNow(string path, string text)
    {
        try
        {
            lock (_fileGate) AtomicFile.WriteAllBytes(path, _utf8.GetBytes(text), WriteContentHook, path + BackupSuffix);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not write the save file '{path}': {e.Message}. The previous save is kept.");
            return false;
        }
    }

    /// <summary>Deletes the save file and its backup (deleting all of the player's data).</summary>
    public static void Delete()
    {
        Flush();
        var path = Path.GetFullPath(SaveFilePath);
        try
        {
            File.Delete(path);
            File.Delete(BackupFilePath);
            Log.Info("Save File Deleted: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete the save file '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Takes an unreadable save file out of the way so a fresh one can be written. The file is
    /// kept beside it as <c>save.txt.corrupt</c> rather than destroyed, so the progress in it can
    /// still be recovered by hand.
    /// </summary>
    public static void DeleteCorrupted()
    {
        Flush();
        if (!File.Exists(SaveFilePath)) return;
        var keptAs = AtomicFile.MoveAside(SaveFilePath);
        if (keptAs is not null)
        {
            Log.Warning($"The unreadable save file was kept as '{keptAs}'.");
            return;
        }
        // Could not move it: it must still go, or the game would fail on it at every start.
        try { File.Delete(SaveFilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not remove the unreadable save file '{SaveFilePath}': {e.Message}");
        }
    }

    /// <summary>The record's file text. While a level override is being played, the player's own current level is written.</summary>
    public static string ToJson(SaveData data)
    {
        if (data.CurrentLevelOverride is not { } over || over.Played != data.currentLevel)
            return JsonSerializer.Serialize(data, JsonOptions);
        data.currentLevel = over.Stored;
        try { return JsonSerializer.Serialize(data, JsonOptions); }
        finally { data.currentLevel = over.Played; }
    }

    /// <summary>Parses a record; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static SaveData FromJson(string json) =>
        JsonSerializer.Deserialize<SaveData>(json, JsonOptions)
        ?? throw new JsonException("The save text holds no record.");

    internal static void MarkNotSyncedIfSignedIn()
    {
        bool signedIn;
        try { signedIn = HasCloudUser(); }
        catch (Exception e)
        {
            Log.Error($"Checking for a signed-in cloud user failed: {e}");
            return;
        }
        if (signedIn) PlayerPrefs.SetInt(SyncedWithCloudKey, 0);
    }
}
