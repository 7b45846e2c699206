using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Names what the play benchmark still allocates: the runtime's allocation samples (one about every
/// 100 KB) taken on the game thread over the update-against-Aether iterations, counted by type.
/// </summary>
public sealed partial class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _counts = new();
    private long _gameThread = -1;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The listener's own parsing allocates on its thread; only the game thread's samples count.
        if (eventData.OSThreadId != Interlocked.Read(ref _gameThread)) return;
        if (eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int at = eventData.PayloadNames!.IndexOf("TypeName");
        if (at < 0 || eventData.Payload![at] is not string type) return;
        lock (_counts) _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int GetTid();

    public static void Run(int runs)
    {
        using var listener = new AllocationTypes();
        var bench = new UpdateAgainstAetherBenchmark();
        bench.WarmUp();
        for (int run = 0; run < runs; run++)
        {
            bench.LoadLevel();
            if (OperatingSystem.IsLinux()) Interlocked.Exchange(ref listener._gameThread, GetTid());
            bench.UpdateAndAetherStepLevel300();
            Interlocked.Exchange(ref listener._gameThread, -1);
            bench.Cleanup();
        }
        bench.Print();
        Console.WriteLine("// allocation samples on the game thread (about one per 100 KB), by type:");
        lock (listener._counts)
            foreach (var (type, count) in listener._counts.OrderByDescending(kv => kv.Value))
                Console.WriteLine($"{count,6}  {type}");
    }
}
