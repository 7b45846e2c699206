using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;
using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>
/// With ORBITPOP_JIT_NAMES=1 (Linux), prints the name of every method the just-in-time compiler
/// compiles on the game's thread, with the frame it was reported in (the runtime reports them a
/// little late): what a fresh process still compiles in play or in a level's set-up.
/// ORBITPOP_JIT_NAMES=all adds the other threads' (the start-up warm-up's).
/// ORBITPOP_JIT_NAMES=bind adds, on the game's thread, the ahead-of-time methods bound at their
/// first call and the types loaded (with the time each load took): a set-up frame's cold costs
/// that compile nothing. These are printed when the process ends, each in the frame its time
/// stamp falls in (an update's own frame, or "between" for the work after it).
/// </summary>
public sealed partial class JitNameTrace : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const EventKeywords CompilationDiagnosticKeyword = (EventKeywords)0x2000000000;
    private const EventKeywords TypeDiagnosticKeyword = (EventKeywords)0x8000000000;
    private long _gameThread = -1;
    private Runtime? _runtime;
    private bool _allThreads;
    private bool _binds;
    private readonly Dictionary<long, DateTime> _typeLoadStarts = new();

    public static void AttachIfAsked(Runtime runtime)
    {
        var asked = Environment.GetEnvironmentVariable("ORBITPOP_JIT_NAMES");
        if (asked is not ("1" or "all" or "bind") || !OperatingSystem.IsLinux()) return;
        var trace = new JitNameTrace { _runtime = runtime, _allThreads = asked == "all", _binds = asked == "bind" };
        Interlocked.Exchange(ref trace._gameThread, GetTid());
        // Events made before the game's thread was known were dropped; the binds ask for more keywords.
        if (!trace._binds) return;
        trace.EnableBinds();
        runtime.UpdateMeasured += _ => trace.FrameEnded();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => trace.PrintBinds();
    }

    // The end of each measured update, and what the listener was given, by time stamp.
    private readonly List<(DateTime End, long Frame)> _frameEnds = new();
    private readonly List<(DateTime At, string Text)> _bindLines = new();

    private void FrameEnded()
    {
        lock (_bindLines) _frameEnds.Add((DateTime.UtcNow, _runtime!.TimeState.frameCount));
    }

    private void Bind(DateTime at, string text)
    {
        lock (_bindLines) _bindLines.Add((at.ToUniversalTime(), text));
    }

    private void PrintBinds()
    {
        Thread.Sleep(200); // the runtime's events come a little late
        lock (_bindLines)
        {
            int f = 0;
            foreach (var (at, text) in _bindLines.OrderBy(l => l.At))
            {
                while (f < _frameEnds.Count && _frameEnds[f].End < at) f++;
                string frame = f < _frameEnds.Count ? $"frame {_frameEnds[f].Frame}" : "after the last frame";
                Console.Error.WriteLine($"{frame}: {text}");
            }
        }
    }

    private EventSource? _runtimeEvents;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name != "Microsoft-Windows-DotNETRuntime") return;
        _runtimeEvents = eventSource;
        EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
    }

    private void EnableBinds()
    {
        if (_runtimeEvents != null) EnableEvents(_runtimeEvents, EventLevel.Verbose, JitKeyword | CompilationDiagnosticKeyword | TypeDiagnosticKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        bool game = eventData.OSThreadId == Interlocked.Read(ref _gameThread);
        if (!game && !_allThreads) return;
        var names = eventData.PayloadNames;
        string Field(string name) => names?.IndexOf(name) is int i and >= 0 ? eventData.Payload![i]?.ToString() ?? "" : "";
        long frame = _runtime?.TimeState.frameCount ?? -1;
        switch (eventData.EventName)
        {
            case { } n when n.StartsWith("MethodLoadVerbose", StringComparison.Ordinal):
                string method = $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}";
                if (_binds) Bind(eventData.TimeStamp, "jit " + method);
                else Console.Error.WriteLine($"jit on the {(game ? "game" : "other")} thread (frame {frame}): {method}");
                break;
            case "R2RGetEntryPoint" when _binds:
                Bind(eventData.TimeStamp, $"bound {Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}");
                break;
            case "TypeLoadStart" when _binds:
                _typeLoadStarts[long.Parse(Field("TypeLoadStartID"), System.Globalization.CultureInfo.InvariantCulture)] = eventData.TimeStamp;
                break;
            case "TypeLoadStop" when _binds:
                long id = long.Parse(Field("TypeLoadStartID"), System.Globalization.CultureInfo.InvariantCulture);
                double us = _typeLoadStarts.Remove(id, out var started) ? (eventData.TimeStamp - started).TotalMicroseconds : double.NaN;
                Bind(eventData.TimeStamp, $"type load (level {Field("LoadLevel")}, {us:F0} us): {Field("TypeName")}");
                break;
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int GetTid();
}
