using System.Buffers;
using System.Buffers.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrbitPop.Game.Progress;

/// <summary>
/// The save record's writing contract, made by the compiler: it writes straight to a
/// <see cref="Utf8JsonWriter"/> with nothing made per call, where the reflection serializer made
/// its frames, a pooled buffer and the text at every save. Same members, order and names as
/// <see cref="SaveSystem.JsonOptions"/>, which still reads the file.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, GenerationMode = JsonSourceGenerationMode.Serialization)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveRecordJson : JsonSerializerContext;

/// <summary>
/// Turns a record into the save file's bytes (compact JSON, Base64-wrapped when asked) in buffers
/// kept from one save to the next. The bytes returned are valid until the next call; the caller
/// holds the encoder's lock for as long as it reads them.
/// </summary>
internal sealed class SaveRecordEncoder : IDisposable
{
    // A record with a few hundred levels played is about 16 KB of JSON.
    private const int StartBytes = 32 * 1024;

    private readonly ArrayBufferWriter<byte> _json = new(StartBytes);
    private readonly Utf8JsonWriter _writer;
    private byte[] _base64 = new byte[Base64.GetMaxEncodedToUtf8Length(StartBytes)];

    public SaveRecordEncoder()
    {
        // The writer's options, not the serializer's, decide the escaping: relaxed, as the file always was.
        _writer = new Utf8JsonWriter(_json, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false });
    }

    /// <summary>The record's JSON as UTF-8. While a level override is being played, the player's own current level is written.</summary>
    public ReadOnlySpan<byte> Json(SaveData data)
    {
        _json.ResetWrittenCount();
        _writer.Reset(_json);
        if (data.CurrentLevelOverride is not { } over || over.Played != data.currentLevel)
        {
            Write(data);
        }
        else
        {
            data.currentLevel = over.Stored;
            try { Write(data); }
            finally { data.currentLevel = over.Played; }
        }
        return _json.WrittenSpan;
    }

    /// <summary>The file's bytes: the JSON, or its Base64 text when <paramref name="base64"/> is set.</summary>
    public ReadOnlySpan<byte> FileBytes(SaveData data, bool base64)
    {
        var json = Json(data);
        if (!base64) return json;
        int most = Base64.GetMaxEncodedToUtf8Length(json.Length);
        if (_base64.Length < most) _base64 = new byte[most * 2];
        Base64.EncodeToUtf8(json, _base64, out _, out int written);
        return _base64.AsSpan(0, written);
    }

    public void Dispose() => _writer.Dispose();

    private void Write(SaveData data)
    {
        JsonSerializer.Serialize(_writer, data, SaveRecordJson.Default.SaveData);
        _writer.Flush();
    }
}
