using System.Globalization;
using System.Runtime;

namespace OrbitPop.Engine;

/// <summary>
/// Reports every update of a runtime slower than a limit, with its phases, the methods the
/// just-in-time compiler compiled on the game's thread and the collections run in it: tells a
/// stall of the compiler or the collector apart from slow game code. The game's trace option and
/// the benchmarks' trace modes both use it.
/// </summary>
public sealed class SlowFrameProbe
{
    private readonly Runtime _runtime;
    private readonly double _limitMs;
    private readonly Action<string> _write;
    private long _frame;
    private long _methods = JitInfo.GetCompiledMethodCount(currentThread: true);
    private TimeSpan _jitTime = JitInfo.GetCompilationTime(currentThread: true);
    private int _collections = GC.CollectionCount(0);
    private TimeSpan _paused = GC.GetTotalPauseDuration();

    public SlowFrameProbe(Runtime runtime, double limitMs, Action<string> write)
    {
        _runtime = runtime;
        _limitMs = limitMs;
        _write = write;
        runtime.MeasurePhases = true;
        runtime.UpdateMeasured += OnFrame;
    }

    /// <summary>Frames measured so far.</summary>
    public long Frame => _frame;

    /// <summary>Put before each line (the benchmarks name the run).</summary>
    public string Prefix { get; set; } = "";

    private void OnFrame(double seconds)
    {
        _frame++;
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = JitInfo.GetCompilationTime(currentThread: true);
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        if (seconds * 1000 > _limitMs)
        {
            _write(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix}slow frame {_frame}: {seconds * 1000:F2} ms (cpu {_runtime.LastFrameCpuSeconds * 1000:F2} ms), jit {methods - _methods} methods {(jitTime - _jitTime).TotalMilliseconds:F2} ms, " +
                $"collections {collections - _collections} (gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)} so far) " +
                $"pausing {(paused - _paused).TotalMilliseconds:F2} ms; {_runtime.DescribePhases()}"));
        }
        (_methods, _jitTime, _collections, _paused) = (methods, jitTime, collections, paused);
    }
}
