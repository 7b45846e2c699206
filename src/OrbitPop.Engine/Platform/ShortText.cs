namespace OrbitPop.Engine;

/// <summary>
/// A value from outside (a path, a map attribute, a command-line word) made fit to quote in an
/// error line or a report: cut short when long, so a 10 MB attribute does not fill the console,
/// and with control characters shown as '?', so it cannot move the terminal's cursor or colour.
/// </summary>
public static class ShortText
{
    public const int DefaultMaxLength = 64;

    public static string Of(string? value, int maxLength = DefaultMaxLength)
    {
        if (value is null) return "";
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 1);
        bool cut = value.Length > maxLength;
        // Never split a surrogate pair: half of one prints as garbage.
        int keep = cut && char.IsHighSurrogate(value[maxLength - 1]) ? maxLength - 1 : maxLength;
        var shown = cut ? value[..keep] : value;
        if (shown.Any(char.IsControl)) shown = new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return cut ? $"{shown}... ({value.Length:N0} characters)" : shown;
    }
}
