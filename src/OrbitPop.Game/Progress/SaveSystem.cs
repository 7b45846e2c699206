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

    public static string SaveFilePath => CurrentPaths().Save;

    public const string BackupSuffix = ".bak";

    /// <summary>The record before the newest one, or the last one read back whole at start-up.</summary>
    public static string BackupFilePath => CurrentPaths().Backup;

    // The file paths are built again only when the data folder changes: a save in play makes no text.
    private sealed record FilePaths(string Root, string Save, string Backup);

    private static volatile FilePaths? _paths;

    private static FilePaths CurrentPaths()
    {
        var root = Application.persistentDataPath;
        var paths = _paths;
        if (paths is not null && string.Equals(paths.Root, root, StringComparison.Ordinal)) return paths;
        var save = root + "/Saves/" + SaveFileName;
        return _paths = new FilePaths(root, save, save + BackupSuffix);
    }

    /// <summary>Whether the cloud sign-in has a current user; the online layer sets this.</summary>
    public static Func<bool> HasCloudUser
    {
        get => _hasCloudUser;
        set => _hasCloudUser = value ?? (static () => false);
    }

    /// <summary>
    /// Replaces the plain write of the file's bytes; tests use it to fail mid-write. The array is
    /// reused by the next write: read it, do not keep it.
    /// </summary>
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
        lock (_encoder) return Save(_encoder.FileBytes(data, Parameters.IsSaveWithEncryption));
    }

    // Shared by every save: one record is encoded at a time, whichever thread saves.
    private static readonly SaveRecordEncoder _encoder = new();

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
    private static bool _writerRunning;

    // The newest record waiting for the writer, copied in under _writeGate and out again by the
    // writer under the same lock: a save made while a write is in flight never touches the bytes
    // being written, and the buffer is kept for the next save.
    private static string? _pendingPath;
    private static byte[] _pendingBytes = [];
    private static int _pendingLength;

    /// <summary>
    /// Writes the text as the whole save file, atomically. False (error logged) on failure. In the
    /// background mode true means handed to the writer, which logs a failure itself.
    /// </summary>
    public static bool Save(string text) => Save(_utf8.GetBytes(text));

    private static bool Save(ReadOnlySpan<byte> bytes)
    {
        var path = SaveFilePath;
        if (!WriteInBackground) return WriteNow(path, bytes);
        lock (_writeGate)
        {
            if (_pendingBytes.Length < bytes.Length) _pendingBytes = new byte[bytes.Length * 2];
            bytes.CopyTo(_pendingBytes);
            _pendingLength = bytes.Length;
            _pendingPath = path;
            if (!_writerRunning)
            {
                _writerRunning = true;
                ThreadPool.UnsafeQueueUserWorkItem(BackgroundWriter.Instance, preferLocal: false);
            }
        }
        return true;
    }

    // Made once: queueing a delegate with a state wraps it in a new work item at every save.
    private sealed class BackgroundWriter : IThreadPoolWorkItem
    {
        public static readonly BackgroundWriter Instance = new();

        public void Execute() => WriteWaiting();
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
        lock (_encoder) return WriteNow(SaveFilePath, _encoder.FileBytes(data, Parameters.IsSaveWithEncryption));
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
            lock (_fileGate)
            {
                string path;
                lock (_writeGate)
                {
                    if (_pendingPath is null)
                    {
                        _writerRunning = false;
                        Monitor.PulseAll(_writeGate);
                        return;
                    }
                    path = _pendingPath;
                    _pendingPath = null;
                    TakeFileBytes(_pendingBytes.AsSpan(0, _pendingLength));
                }
                WriteFileBytes(path);
            }
        }
    }

    // One write at a time, whichever thread asks: two writers would share the temporary file.
    private static readonly object _fileGate = new();

    // The bytes of the write in progress, an array of their exact length as the atomic write takes
    // it; used under _fileGate only, and made again only when the record's length changes.
    private static byte[] _fileBytes = [];

    private static void TakeFileBytes(ReadOnlySpan<byte> bytes)
    {
        if (_fileBytes.Length != bytes.Length) _fileBytes = new byte[bytes.Length];
        bytes.CopyTo(_fileBytes);
    }

    private static bool WriteNow(string path, ReadOnlySpan<byte> bytes)
    {
        lock (_fileGate)
        {
            TakeFileBytes(bytes);
            return WriteFileBytes(path);
        }
    }

    private static string BackupPathOf(string path)
    {
        var paths = _paths;
        return paths is not null && ReferenceEquals(paths.Save, path) ? paths.Backup : path + BackupSuffix;
    }

    private static bool WriteFileBytes(string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, _fileBytes, WriteContentHook, BackupPathOf(path));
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
        lock (_encoder) return _utf8.GetString(_encoder.Json(data));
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
