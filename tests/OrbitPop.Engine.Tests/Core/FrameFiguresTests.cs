/*
 * Checks what the runtime counts as a frame's time, how FrameTally sums frames up, and that the
 * thread clock and the memory figure give usable readings. Spin provides work of a known minimum
 * length, placed at the end of a frame or in a scene load, and the tests compare the reported
 * figures with that minimum. Drawing is checked the other way round, by a sleep that must be
 * missing from the frame.
 */
using System.Collections;
using System.Diagnostics;

namespace OrbitPop.Engine.Tests.Core;

public class FrameFiguresTests
{
    private const double WorkSeconds = 0.02;

    /// <summary>Keeps the thread busy (its own CPU time and the wall clock both move) for at least that long.</summary>
    private static void Spin(double seconds)
    {
        double cpuFrom = ThreadCpuClock.Seconds();
        var wall = Stopwatch.StartNew();
        // Both clocks must pass the mark. If the thread is set aside the wall clock runs on alone,
        // and stopping there would leave too little CPU time for the lower bounds.
        while (wall.Elapsed.TotalSeconds < seconds || ThreadCpuClock.Seconds() - cpuFrom < seconds) { }
    }

    private sealed class BusyAtEndOfFrame : Behaviour
    {
        protected internal override void Start() => StartRoutine(Run());

        private static IEnumerator Run()
        {
            // The routine resumes after the frame's updates, so the work below falls outside the
            // update part of the frame.
            yield return WaitForEndOfFrame.Instance;
            Spin(WorkSeconds);
        }
    }

    public enum Work { EndOfFrameRoutine, SceneLoad }

    // Lower bounds on work the frame is known to do, so a loaded machine cannot fail them.
    [Theory]
    [InlineData(Work.EndOfFrameRoutine)]
    [InlineData(Work.SceneLoad)]
    public void A_frame_counts_its_end_of_frame_work_and_scene_loads_in_wall_and_cpu_time(Work work)
    {
        using var host = new HeadlessHost();
        // The work sits in the scene's build callback, so it runs when the queued load is carried
        // out at the end of the stepped frame.
        host.RegisterScene("Slow", _ => Spin(WorkSeconds));
        if (work == Work.EndOfFrameRoutine) new GameObject("busy").AddComponent<BusyAtEndOfFrame>();
        else host.Runtime.Scenes.LoadScene("Slow");
        double reported = 0;
        host.Runtime.UpdateMeasured += s => reported = s;
        host.Step();

        Assert.True(host.Runtime.LastFrameSeconds >= WorkSeconds, $"frame {host.Runtime.LastFrameSeconds}");
        Assert.Equal(host.Runtime.LastFrameSeconds, reported);
        if (ThreadCpuClock.IsAvailable) Assert.True(host.Runtime.LastFrameCpuSeconds >= WorkSeconds, $"cpu {host.Runtime.LastFrameCpuSeconds}");
        // The update figure has to stay below the frame's, which also holds the work done after
        // the updates.
        Assert.True(host.Runtime.LastUpdateSeconds < host.Runtime.LastFrameSeconds);
    }

    [Fact]
    public void Drawing_is_left_out_of_the_frame()
    {
        using var host = new HeadlessHost();
        var whole = Stopwatch.StartNew();
        host.Runtime.Frame(0.02f, () => Thread.Sleep(50));
        double outside = whole.Elapsed.TotalSeconds;
        // The draw slept at least 50 ms of the call's time; none of it is the frame's.
        Assert.True(host.Runtime.LastFrameSeconds <= outside - 0.05, $"frame {host.Runtime.LastFrameSeconds} of {outside}");
    }

    [Fact]
    public void A_tally_keeps_the_mean_the_slowest_frame_and_the_slowest_in_cpu_time()
    {
        var tally = new FrameTally();
        // An empty tally gives a mean of 0, not the NaN of dividing zero by zero.
        Assert.Equal(0, tally.MeanSeconds);
        // The wall times add up to 0.015 over 3 frames, a mean of 0.005. The slowest wall time is
        // in the second frame and the slowest CPU time in the third, so each maximum must be kept
        // on its own.
        foreach (var (wall, cpu) in new[] { (0.004, 0.001), (0.010, 0.002), (0.001, 0.003) }) tally.Add(wall, cpu);
        Assert.Equal(3, tally.Frames);
        Assert.Equal(0.005, tally.MeanSeconds, 9);
        Assert.Equal(0.010, tally.MaxSeconds);
        Assert.Equal(0.003, tally.MaxCpuSeconds);

        var more = new FrameTally();
        more.Add(0.002, 0.004);
        // Merging adds sums and counts and takes the larger maxima: 0.017 over 4 frames is
        // 0.00425, the wall maximum stays 0.010, and the CPU maximum rises from 0.003 to 0.004.
        tally.Add(more);
        Assert.Equal(4, tally.Frames);
        Assert.Equal(0.00425, tally.MeanSeconds, 9);
        Assert.Equal(0.010, tally.MaxSeconds);
        Assert.Equal(0.004, tally.MaxCpuSeconds);
        Assert.Equal(0.004, tally.MaxPlayCpuSeconds);
        Assert.Equal(0, tally.LoadFrames);

        // A loading frame counts in the whole stretch's figures and in its own, not in play's.
        var load = new FrameTally();
        load.Add(0.030, 0.025, loading: true);
        load.Add(0.001, 0.0015);
        // The merged stretch has one loading and one play frame. The play frame's 0.0015 is below
        // 0.004, so play's CPU maximum stays put while the overall one goes to 0.025.
        tally.Add(load);
        Assert.Equal(6, tally.Frames);
        Assert.Equal(1, tally.LoadFrames);
        Assert.Equal(0.030, tally.MaxSeconds);
        Assert.Equal(0.025, tally.MaxCpuSeconds);
        Assert.Equal(0.004, tally.MaxPlayCpuSeconds);
        Assert.Equal(0.030, tally.MaxLoadSeconds);
        Assert.Equal(0.025, tally.MaxLoadCpuSeconds);
    }

    [Fact]
    public void The_thread_clock_moves_with_work_and_the_peak_memory_is_read()
    {
        double from = ThreadCpuClock.Seconds();
        Spin(0.005);
        // The clock is required on these three systems only; elsewhere the test asks nothing of
        // it.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            Assert.True(ThreadCpuClock.IsAvailable);
            Assert.True(ThreadCpuClock.Seconds() - from >= 0.005);
        }
        Assert.True(ProcessMemory.PeakResidentMb() > 1);
    }
}
