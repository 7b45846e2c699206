using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;
using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>
/// With ORBITPOP_JIT_NAMES=1 (Linux), prints the name of every method the just-in-time compiler
/// compiles on the game's thread, with the frame it was reported in (the runtime reports them a
/// little late): what a fresh process still compiles in play or in a level's set-up.
/// ORBITPOP_JIT_NAMES=all adds the other threads' (the start-up warm-up's).
/// </summary>
public sealed partial class JitNameTrace : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private long _gameThread = -1;
    private Runtime? _runtime;
    private bool _allThreads;

    public static void AttachIfAsked(Runtime runtime)
    {
        var asked = Environment.GetEnvironmentVariable("ORBITPOP_JIT_NAMES");
        if (asked is not ("1" or "all") || !OperatingSystem.IsLinux()) return;
        var trace = new JitNameTrace { _runtime = runtime, _allThreads = asked == "all" };
        Interlocked.Exchange(ref trace._gameThread, GetTid());
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        bool game = eventData.OSThreadId == Interlocked.Read(ref _gameThread);
        if (!game && !_allThreads) return;
        if (eventData.EventName is null || !eventData.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal)) return;
        var names = eventData.PayloadNames!;
        string Field(string name) => names.IndexOf(name) is int i and >= 0 ? eventData.Payload![i] as string ?? "" : "";
        Console.Error.WriteLine($"jit on the {(game ? "game" : "other")} thread (frame {_runtime?.TimeState.frameCount}): {Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}");
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int GetTid();
}
