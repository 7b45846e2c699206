using System.Text.Json;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Api;

public enum Access { None, Read, ReadWrite }

/// <summary>Who may touch which document, and what a player's document may hold.</summary>
public static class DocumentRules
{
    /// <summary>A player owns "players"/own uid; "maps" are read-only; nothing else is reachable.</summary>
    public static Access For(string uid, string collection, string id) => collection switch
    {
        Collections.Players when id == uid => Access.ReadWrite,
        Collections.Maps => Access.Read,
        _ => Access.None,
    };

    /// <summary>Null when the body is acceptable for the collection, else what is wrong with it.</summary>
    public static string? CheckBody(string collection, JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object) return "the document must be a JSON object";
        if (collection != Collections.Players) return null;
        // The save text is the record's only field, so every write replaces the whole copy.
        var fields = body.EnumerateObject().ToList();
        return fields.Count == 1 && fields[0].Name == "stringValue" && fields[0].Value.ValueKind == JsonValueKind.String
            ? null
            : "a player document holds exactly one text field, \"stringValue\"";
    }

    public static string ETag(long version) => $"\"{version}\"";

    /// <summary>Parses an If-Match value written by <see cref="ETag"/>; null when it is not one.</summary>
    public static long? ParseETag(string? value)
    {
        if (value is null) return null;
        var text = value.Trim();
        if (text.StartsWith("W/", StringComparison.Ordinal)) text = text[2..];
        return text.Length > 2 && text[0] == '"' && text[^1] == '"' && long.TryParse(text[1..^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : null;
    }
}
