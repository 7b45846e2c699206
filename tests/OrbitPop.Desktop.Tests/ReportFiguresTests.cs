/*
 * Runs the game headless in its own process, then parses the JSON report it wrote and checks that
 * the figures agree with each other. The whole run and its single level carry the same property
 * names, so one loop checks both. The figures vary from run to run, so the checks compare signs
 * and relations, not exact values.
 */
using System.Text.Json;

namespace OrbitPop.Desktop.Tests;

public sealed class ReportFiguresTests
{
    [Fact]
    public void The_report_gives_frame_and_memory_figures_for_the_whole_run_and_for_each_level()
    {
        var folder = GameProcess.NewFolder("report");
        try
        {
            var report = Path.Combine(folder, "report.json");
            var (code, _, err) = GameProcess.Run(["--headless", "--level", "1", "--frames", "40", "--data-dir", Path.Combine(folder, "data"), "--report", report]);
            // The exit code comes first, with the process's error text as the failure message, so
            // a failed run is not mistaken for a bad report.
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var run = doc.RootElement;
            var level = Assert.Single(run.GetProperty("levels").EnumerateArray());
            Assert.Equal(1, level.GetProperty("level").GetInt32());
            // The start scene's frames and its load belong to the run, not to the level.
            Assert.InRange(level.GetProperty("frames").GetInt32(), 1, 39);
            foreach (var stretch in new[] { run, level })
            {
                foreach (var name in new[] { "meanFrameMs", "maxFrameMs", "maxFrameCpuMs", "peakMemoryMb" })
                    Assert.True(stretch.GetProperty(name).GetDouble() > 0, name);
                Assert.True(stretch.GetProperty("maxFrameMs").GetDouble() >= stretch.GetProperty("meanFrameMs").GetDouble());
                // The level's build is a loading frame: counted apart, and in the whole figures too.
                Assert.True(stretch.GetProperty("loadFrames").GetInt32() >= 1);
                double load = stretch.GetProperty("maxLoadFrameCpuMs").GetDouble(), play = stretch.GetProperty("maxPlayFrameCpuMs").GetDouble();
                Assert.True(load > 0 && play > 0, $"load {load}, play {play}");
                // The slowest frame is either a loading or a playing one: load 12.5 and play 4.1
                // must give 12.5, to three decimals.
                Assert.Equal(Math.Max(load, play), stretch.GetProperty("maxFrameCpuMs").GetDouble(), 3);
                Assert.True(stretch.GetProperty("maxLoadFrameMs").GetDouble() <= stretch.GetProperty("maxFrameMs").GetDouble());
            }
            // The level's frames are part of the run, so its slowest frame cannot exceed the
            // run's.
            Assert.True(run.GetProperty("maxFrameMs").GetDouble() >= level.GetProperty("maxFrameMs").GetDouble());
        }
        finally { GameProcess.Drop(folder); }
    }
}
