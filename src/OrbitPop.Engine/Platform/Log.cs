namespace OrbitPop.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The game's log. Lines go to the registered sinks (console, a test capture) and are kept
/// in a bounded buffer so reports and tests can read the errors of a run.
/// </summary>
public static class Log
{
    private const int MaxKept = 4096;
    private const int MaxErrorsKept = 1000;
    private static readonly Queue<LogEntry> _entries = new();
    private static readonly List<string> _errors = new();
    // A Lock, not a plain object: the game writes thousands of lines while a level is built.
    private static readonly Lock _gate = new();

    /// <summary>Called for every line; the desktop shell writes to the console here.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Frame number stamped on each entry; the engine loop keeps it current.</summary>
    public static Func<int>? FrameSource { get; set; }

    public static int ErrorCount { get; private set; }

    /// <summary>
    /// Info and warning lines below this level are dropped before they are kept or sent to the sinks;
    /// errors are always kept. The default, Info, keeps every line.
    /// </summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Whether a line of this level would be kept. Hot paths test it before building a message,
    /// so a dropped trace costs no formatting; a kept one is the same text as without the test.
    /// </summary>
    public static bool IsEnabled(LogLevel level) => level == LogLevel.Error || level >= MinimumLevel;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>An interpolated line: formatted only when info lines are kept.</summary>
    public static void Info([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument] ref LogMessage<InfoLevel> message)
    {
        if (message.Enabled) Write(LogLevel.Info, message.ToStringAndClear());
    }

    /// <summary>An interpolated line: formatted only when warnings are kept.</summary>
    public static void Warning([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument] ref LogMessage<WarningLevel> message)
    {
        if (message.Enabled) Write(LogLevel.Warning, message.ToStringAndClear());
    }
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        lock (_gate)
        {
            if (_entries.Count >= MaxKept) _entries.Dequeue();
            _entries.Enqueue(entry);
            if (level == LogLevel.Error)
            {
                ErrorCount++;
                // Errors are kept apart so a flood of traces cannot push them out of a report.
                if (_errors.Count < MaxErrorsKept) _errors.Add(message);
            }
        }
        Written?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public static IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    public static void Clear()
    {
        lock (_gate) { _entries.Clear(); _errors.Clear(); ErrorCount = 0; }
    }
}

/// <summary>A log level as a type, so one message builder serves each level.</summary>
public interface ILogLevel
{
    static abstract LogLevel Level { get; }
}

public readonly struct InfoLevel : ILogLevel
{
    public static LogLevel Level => LogLevel.Info;
}

public readonly struct WarningLevel : ILogLevel
{
    public static LogLevel Level => LogLevel.Warning;
}

/// <summary>Builds an interpolated line only when <see cref="Log"/> keeps lines of its level.</summary>
[System.Runtime.CompilerServices.InterpolatedStringHandler]
public ref struct LogMessage<TLevel> where TLevel : struct, ILogLevel
{
    private System.Runtime.CompilerServices.DefaultInterpolatedStringHandler _text;

    public LogMessage(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = Log.IsEnabled(TLevel.Level);
        _text = enabled ? new(literalLength, formattedCount) : default;
    }

    internal readonly bool Enabled { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    internal string ToStringAndClear() => _text.ToStringAndClear();
}
