using System.Runtime;

namespace OrbitPop.Game.Core;

/// <summary>
/// Keeps the garbage collector out of play. Each time a level is built (a loading frame, a stall
/// there goes unseen) it collects everything the last level left and opens a no-collection window
/// big enough for a whole level: a collection mid-level paused a frame for 5-15 ms once the heap
/// had grown over a session. A level that outgrows the window gets an ordinary collection; the
/// next level opens a new one.
/// </summary>
public static class QuietCollector
{
    /// <summary>Bytes a level may allocate before the collector may run again (a long level uses about 20 MB).</summary>
    public const long WindowBytes = 64L * 1024 * 1024;

    private static bool _enabled;

    /// <summary>Starts doing so; once per process (the desktop game calls it, tests do not).</summary>
    public static void Enable()
    {
        if (_enabled) return;
        _enabled = true;
        Actions.LevelCreated.Subscribe(OpenWindow);
    }

    /// <summary>What each level build does: closes the last window if it is still open, collects, opens a new one.</summary>
    public static void OpenWindow()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { /* the window closed on its own */ }
        }
        try { GC.TryStartNoGCRegion(WindowBytes); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Not on this runtime or with this much: a plain collection still clears the last level.
            GC.Collect();
        }
    }
}
