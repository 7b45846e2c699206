/*
 * Checks that Log formats an interpolated line only when its level is kept, and that a dropped
 * line allocates nothing. Log is shared state, so the level is restored and the entries cleared at
 * the end.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Platform;

public class LogTests
{
    [Fact]
    public void InterpolatedLinesAreFormattedOnlyWhenKept()
    {
        var before = Log.MinimumLevel;
        try
        {
            Log.Clear();
            string name = "Bubble 7";
            float at = 1.5f;
            Log.MinimumLevel = LogLevel.Info;
            Log.Info($"{name} landed at {at}");
            Log.Warning($"{name} stalled");
            // The number is interpolated here too, so the expected text uses the current culture's
            // decimal separator.
            Assert.Equal(new[] { $"Bubble 7 landed at {1.5f}", "Bubble 7 stalled" }, Log.Entries.Select(e => e.Message));

            Log.MinimumLevel = LogLevel.Error;
            Log.Info($"{name} landed at {at}"); // warm the call sites up
            Log.Warning($"{name} stalled");
            // Counts this thread alone, so work on other threads can't disturb the zero.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                Log.Info($"{name} landed at {at}");
                Log.Warning($"{name} stalled {i}");
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.Equal(2, Log.Entries.Count);
        }
        finally
        {
            Log.MinimumLevel = before;
            Log.Clear();
        }
    }
}
