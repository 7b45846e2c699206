using System.Globalization;
using OrbitPop.Engine;

namespace OrbitPop.Game.Progress;

/// <summary>
/// The one clock that lives, session time and the daily reward read. It starts from the local
/// date-time (the machine's, or one set by a test or <c>--now</c>) and from there advances only with
/// the engine's frame clock, so a headless run at a fixed frame time sees exactly the time it played.
/// It never runs backwards, not even across a new engine runtime.
/// </summary>
public static class GameClock
{
    private static DateTime? _startLocal;     // the local date-time at _startSeconds of _source
    private static double _startSeconds;
    private static TimeState? _source;

    /// <summary>Seconds on the frame clock since the current engine runtime started (0 without one).</summary>
    public static double Seconds => Runtime.HasCurrent ? Runtime.Current.TimeState.realtimeSinceStartup : 0.0;

    /// <summary>The game's local date-time now.</summary>
    public static DateTime Now
    {
        get
        {
            var source = Runtime.HasCurrent ? Runtime.Current.TimeState : null;
            if (_startLocal is not DateTime start)
            {
                Anchor(DateTime.SpecifyKind(DateTime.Now, DateTimeKind.Unspecified), source);
                return _startLocal!.Value;
            }
            if (!ReferenceEquals(source, _source))
            {
                // A new runtime restarts its frame clock at 0: carry the date-time on from where the old one stood.
                double oldSeconds = _source?.realtimeSinceStartup ?? _startSeconds;
                Anchor(start.AddSeconds(Math.Max(0, oldSeconds - _startSeconds)), source);
                start = _startLocal!.Value;
            }
            return start.AddSeconds(Math.Max(0, SecondsOf(source) - _startSeconds));
        }
    }

    /// <summary>Places the clock at a local date-time; it advances from there with the frame clock.</summary>
    public static void SetNow(DateTime local)
    {
        Anchor(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Runtime.HasCurrent ? Runtime.Current.TimeState : null);
        Log.Info($"Game clock set to {local:yyyy-MM-dd HH:mm:ss}");
    }

    /// <summary>Back to the machine's clock at the next read.</summary>
    public static void Reset()
    {
        _startLocal = null;
        _source = null;
        _startSeconds = 0;
    }

    /// <summary>
    /// Reads a local date-time such as "2026-12-24T10:00:00" (or "2026-12-24 10:00"). A time with a
    /// zone or "Z" is turned into this machine's local time.
    /// </summary>
    public static bool TryParseLocal(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out var parsed))
            return false;
        if (parsed.Kind == DateTimeKind.Utc) parsed = parsed.ToLocalTime();
        local = DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified);
        return true;
    }

    private static void Anchor(DateTime local, TimeState? source)
    {
        _startLocal = local;
        _source = source;
        _startSeconds = SecondsOf(source);
    }

    private static double SecondsOf(TimeState? source) => source?.realtimeSinceStartup ?? 0.0;
}
