using System.Text.Json;

namespace OrbitPop.Game.Online;

/// <summary>The level-to-map assignment ("levelSpot12" → map id) and what changed between two of them.</summary>
public static class AlternativeLevels
{
    /// <summary>The text as a dictionary when it is a JSON object whose members are all strings; null otherwise.</summary>
    public static Dictionary<string, string>? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) return null;
                result[member.Name] = member.Value.GetString()!;
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The members of <paramref name="next"/> to download: all of them when there was no earlier
    /// assignment, else the new keys and the keys whose map changed, plus any whose map the device
    /// does not have (a download an earlier run did not finish).
    /// </summary>
    public static Dictionary<string, string> Added(IReadOnlyDictionary<string, string>? previous, IReadOnlyDictionary<string, string> next, Func<string, bool> haveMap) =>
        next.Where(p => previous is null || !previous.TryGetValue(p.Key, out var old) || old != p.Value || !haveMap(p.Value))
            .ToDictionary(p => p.Key, p => p.Value);

    public static string ToJson(IReadOnlyDictionary<string, string> assignment) => JsonSerializer.Serialize(assignment);
}
