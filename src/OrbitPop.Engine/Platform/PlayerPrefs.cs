using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrbitPop.Engine;

/// <summary>
/// The per-player key-value store (volumes and a few flags). Kept in <c>prefs.json</c> in the
/// data folder; every change is written at once, atomically, so no setting is ever lost.
/// Each key holds one type; asking for it as another type gives the default.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly object _gate = new();
    private static readonly JsonSerializerOptions _json = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // Filled in place, never replaced: callers pick a table before the lazy load runs.
    private static readonly Dictionary<string, int> _ints = new();
    private static readonly Dictionary<string, float> _floats = new();
    private static readonly Dictionary<string, string> _strings = new();
    private static string? _loadedFrom;
    private static bool _dirty;

    /// <summary>Where the store lives now; follows the data folder if that is moved.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, value, _ints);
    public static void SetFloat(string key, float value) => Set(key, value, _floats);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value, _strings);
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue, _ints);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue, _floats);
    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue, _strings);

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (RemoveEverywhere(key)) WriteNow();
        }
    }

    public static void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            ClearAll();
            WriteNow();
        }
    }

    /// <summary>Writes the store if a previous write failed; changes are otherwise on disk already.</summary>
    public static void Save()
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (_dirty) WriteNow();
        }
    }

    /// <summary>Forgets what is in memory and reads the file again.</summary>
    public static void Reload()
    {
        lock (_gate) LoadFrom(FilePath);
    }

    private static void Set<T>(string key, T value, Dictionary<string, T> table)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            RemoveEverywhere(key);
            table[key] = value;
            WriteNow();
        }
    }

    private static T Get<T>(string key, T defaultValue, Dictionary<string, T> table)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return table.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    private static void ClearAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    private static bool RemoveEverywhere(string key)
    {
        var removed = _ints.Remove(key);
        removed |= _floats.Remove(key);
        removed |= _strings.Remove(key);
        return removed;
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (_loadedFrom != path) LoadFrom(path);
    }

    private static void LoadFrom(string path)
    {
        _loadedFrom = path;
        _dirty = false;
        ClearAll();
        if (!File.Exists(path)) return;

        try
        {
            var stored = JsonSerializer.Deserialize<StoredPrefs>(File.ReadAllText(path, Encoding.UTF8), _json)
                ?? throw new JsonException("the file holds no settings object");
            foreach (var (key, value) in stored.Int ?? new()) _ints[key] = value;
            foreach (var (key, value) in stored.Float ?? new()) _floats[key] = value;
            // A null string value cannot come from us; drop it rather than hand null to callers.
            foreach (var (key, value) in stored.String ?? new()) if (value is not null) _strings[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ClearAll();
            var keptAs = AtomicFile.MoveAside(path);
            Log.Warning(keptAs is null
                ? $"Player settings file '{path}' is unreadable ({e.Message}); using default settings."
                : $"Player settings file '{path}' is unreadable ({e.Message}); kept it as '{keptAs}' and started with default settings.");
        }
    }

    private static void WriteNow()
    {
        var stored = new StoredPrefs { Int = _ints, Float = _floats, String = _strings };
        try
        {
            Application.EnsurePersistentDataPath();
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(stored, _json));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next change or Save() tries again.
            _dirty = true;
            Log.Error($"Could not write player settings to '{FilePath}': {e.Message}");
        }
    }

    private sealed class StoredPrefs
    {
        [JsonPropertyName("int")] public Dictionary<string, int>? Int { get; set; }
        [JsonPropertyName("float")] public Dictionary<string, float>? Float { get; set; }
        [JsonPropertyName("string")] public Dictionary<string, string>? String { get; set; }
    }
}
