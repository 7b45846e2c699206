using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>
/// With ORBITPOP_SLOW_FRAME_MS set, prints every game update slower than that many milliseconds
/// (see <see cref="SlowFrameProbe"/>), and every thousand frames the bytes the game's thread
/// allocated per frame.
/// </summary>
public static class SlowFrameTrace
{
    private const int BlockFrames = 1000;

    public static void AttachIfAsked(Runtime runtime)
    {
        var text = Environment.GetEnvironmentVariable("ORBITPOP_SLOW_FRAME_MS");
        if (text == null || !double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out double limitMs)) return;
        var probe = new SlowFrameProbe(runtime, limitMs, Console.Error.WriteLine);
        long blockAllocated = GC.GetAllocatedBytesForCurrentThread();
        int blockCollections = GC.CollectionCount(0);
        runtime.UpdateMeasured += _ =>
        {
            if (probe.Frame % BlockFrames != 0) return;
            long now = GC.GetAllocatedBytesForCurrentThread();
            Console.Error.WriteLine(
                $"frames {probe.Frame - BlockFrames + 1}-{probe.Frame}: {(now - blockAllocated) / BlockFrames} B allocated per frame, collections {GC.CollectionCount(0) - blockCollections}");
            (blockAllocated, blockCollections) = (now, GC.CollectionCount(0));
        };
    }
}
