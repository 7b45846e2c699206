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
    private static readonly object _gate = new();

    /// <summary>Called for every line; the desktop shell writes to the console here.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Frame number stamped on each entry; the engine loop keeps it current.</summary>
    public static Func<int>? FrameSource { get; set; }

    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static bool TmpQuiet = Environment.GetEnvironmentVariable("TMPQUIET") == "1";
    public static void Write(LogLevel level, string message)
    {
        if (TmpQuiet && level != LogLevel.Error) return;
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
