using System.Text.Json;

namespace OrbitPop.CloudServer.Storage;

/// <summary>The collections the server knows and the shape of the documents it keeps in them.</summary>
public static class Collections
{
    public const string Players = "players";
    public const string Maps = "maps";
    /// <summary>Remote configuration: one document per key, <c>{"value": text}</c>.</summary>
    public const string Config = "config";
    /// <summary>Accounts; never reachable through the document endpoints.</summary>
    public const string Users = "users";
    /// <summary>Provider accounts: which uid a (provider, provider's user id) pair signs in to; never reachable through the document endpoints.</summary>
    public const string Identities = "identities";

    public static readonly IReadOnlyDictionary<string, string> ConfigDefaults = new Dictionary<string, string>
    {
        ["InterstitialAdFrequency"] = "5",
        ["AlternativeLevels"] = "{}",
        ["DynamicZoomStartMagnitude"] = "0",
    };

    /// <summary>
    /// Collection names, document ids and map ids: letters, digits, '_', '-' and '.', not starting
    /// with a dot, so an id can also name a file without ever leaving its folder.
    /// </summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name[0] != '.'
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    public static string ConfigDocument(string value) => JsonSerializer.Serialize(new Dictionary<string, string> { ["value"] = value });

    public static string? ConfigValue(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    /// <summary>A map document holds the map text with each line break written as backslash and n.</summary>
    public static string MapDocument(string mapText) =>
        JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["mapData"] = mapText.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal),
        });
}
