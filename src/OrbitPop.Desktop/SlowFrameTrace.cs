using System.Runtime;
using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>
/// With ORBITPOP_SLOW_FRAME_MS set, prints every game update slower than that many milliseconds,
/// with the methods compiled on the game's thread and the collections run during it: tells a stall from the just-in-time
/// compiler or the collector apart from slow game code. Every thousand frames it prints the bytes
/// the game's thread allocated per frame.
/// </summary>
public static class SlowFrameTrace
{
    private const int BlockFrames = 1000;

    public static void AttachIfAsked(Runtime runtime)
    {
        var text = Environment.GetEnvironmentVariable("ORBITPOP_SLOW_FRAME_MS");
        if (text == null || !double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out double limitMs)) return;
        runtime.MeasurePhases = true;
        long frame = 0, methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = JitInfo.GetCompilationTime(currentThread: true);
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        long blockAllocated = GC.GetAllocatedBytesForCurrentThread();
        int blockCollections = collections;
        runtime.UpdateMeasured += seconds =>
        {
            frame++;
            if (frame % BlockFrames == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                Console.Error.WriteLine(
                    $"frames {frame - BlockFrames + 1}-{frame}: {(now - blockAllocated) / BlockFrames} B allocated per frame, gc0 {GC.CollectionCount(0) - blockCollections}");
                (blockAllocated, blockCollections) = (now, GC.CollectionCount(0));
            }
            long nowMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
            var nowJit = JitInfo.GetCompilationTime(currentThread: true);
            int nowCollections = GC.CollectionCount(0);
            var nowPaused = GC.GetTotalPauseDuration();
            if (seconds * 1000 > limitMs)
            {
                Console.Error.WriteLine(
                    $"slow frame {frame}: {seconds * 1000:F2} ms, jit {nowMethods - methods} methods {(nowJit - jitTime).TotalMilliseconds:F2} ms, " +
                    $"collections {nowCollections - collections} (gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)} so far) pausing {(nowPaused - paused).TotalMilliseconds:F2} ms; {runtime.DescribePhases()}");
            }
            (methods, jitTime, collections, paused) = (nowMethods, nowJit, nowCollections, nowPaused);
        };
    }
}
