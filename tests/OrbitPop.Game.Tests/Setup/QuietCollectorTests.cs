using System.Runtime;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Setup;

public sealed class QuietCollectorTests
{
    [Fact]
    public void Each_level_opens_a_fresh_window_whether_the_last_one_is_still_open_or_was_outgrown()
    {
        try
        {
            QuietCollector.OpenWindow();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            // The next level while the window is still open.
            QuietCollector.OpenWindow();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            // A level that allocates past the window gets an ordinary collection and leaves the window.
            var kept = new List<byte[]>();
            for (long n = 0; n < QuietCollector.WindowBytes + (8 << 20); n += 1 << 20) kept.Add(new byte[1 << 20]);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            kept.Clear();

            QuietCollector.OpenWindow();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
