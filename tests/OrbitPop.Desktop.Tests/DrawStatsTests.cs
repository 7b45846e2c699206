/*
 * Feeds DrawStats made-up pairs of drawing time and frame end time, in seconds, so its rate, mean
 * and maximum can be compared with figures worked out by hand.
 */
using OrbitPop.Desktop.Backend;

namespace OrbitPop.Desktop.Tests;

public class DrawStatsTests
{
    [Fact]
    public void TheRateCountsFramesAfterTheFirstAndTheDrawingFiguresTakeEveryFrame()
    {
        var stats = new DrawStats();
        // The first frame ends late (the window opening, uploads); after it one frame every 10 ms.
        stats.Add(0.200, 1.000);
        // The last frame ends at 2.000, so 100 frames after the first span one second: 100 fps.
        // The mean still includes the slow first frame: 0.6 / 101 seconds.
        for (int i = 1; i <= 100; i++) stats.Add(0.004, 1.000 + i * 0.010);

        Assert.Equal(101, stats.Frames);
        Assert.Equal(100.0, stats.Fps, 6);
        Assert.Equal(0.200, stats.MaxDrawSeconds, 9);
        Assert.Equal((0.200 + 100 * 0.004) / 101, stats.MeanDrawSeconds, 9);
        var fields = stats.Fields().ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(new[] { "drawMeanMs", "drawMaxMs", "fps" }, fields.Keys);
        Assert.Equal(200.0, fields["drawMaxMs"]);
        Assert.Equal(100.0, fields["fps"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TooFewFramesGiveNoRateRatherThanADivisionByZero(int frames)
    {
        var stats = new DrawStats();
        // One frame has no time span to divide by, and none at all would make the mean 0 / 0.
        for (int i = 0; i < frames; i++) stats.Add(0.005, 2.0);
        Assert.Equal(0.0, stats.Fps);
        Assert.True(double.IsFinite(stats.MeanDrawSeconds));
    }
}
