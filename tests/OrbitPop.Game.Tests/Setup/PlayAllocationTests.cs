using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;
using Xunit.Abstractions;

namespace OrbitPop.Game.Tests.Setup;

/// <summary>
/// What a frame of play allocates on the game thread, counted by the runtime's own byte counter
/// per phase of the frame (the engine's phase split), after a warm-up that plays the level in.
/// Aether's step is a phase of its own (the world's step and nothing of the bridge around it; in
/// bytes also the joints the bridge has Aether make), so the game and engine's bytes are every other phase; contact callbacks run after the step,
/// in a phase of their own, and count as the game's. Bytes, not time: the same seed allocates
/// the same on every machine. Logged at the level the game runs at outside verbose mode: the
/// info lines of the default level are a debugging aid, and their texts are not the game's garbage.
/// </summary>
public sealed class PlayAllocationTests(ITestOutputHelper output)
{
    private const int WarmUpFrames = 600;
    private const int MostMeasuredFrames = 3000;
    private const int FewestMeasuredFrames = 1200;

    // Per level: the most the game and engine may allocate a frame of play. Level 300 makes
    // nothing. Level 120 (bombs, chains, multi-kind) still grows a few lists the first time one of
    // its big waves outruns them (the scene's roots as its pooled pop effects come out, the tween
    // pool at its busiest coin flights): about 4 B a frame of play.
    public static TheoryData<int, double> Levels() => new()
    {
        { 300, 0 },
        { 120, 6 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autoplay_allocates_at_most_what_is_left(int level, double mostBytesPerFrame)
    {
        var run = Measure(level);
        // The runtime may allocate once on this thread while it swaps in recompiled code (seen on a
        // loaded machine in a full run); the game's own garbage comes back in a second run.
        if (run.PerFrame > mostBytesPerFrame) run = Measure(level);

        Assert.True(run.Frames >= FewestMeasuredFrames, $"level {level} ended after {run.Frames} measured frames");
        Assert.True(run.Shots >= 5, "too few shots to measure landings and pops");
        Assert.Equal(run.Total, run.Bytes.Sum()); // the phases cover the whole frame
        Assert.True(run.PerFrame <= mostBytesPerFrame,
            $"game and engine allocated {run.PerFrame:F2} B a frame on level {level}: " +
            string.Join(", ", run.Bytes.Select((b, p) => (b, p)).Where(x => x.b != 0 && x.p != (int)FramePhase.PhysicsStep).Select(x => $"{(FramePhase)x.p} {x.b} B")));
    }

    private sealed record Run(long Total, long[] Bytes, int Frames, int Shots)
    {
        public double PerFrame => (double)(Total - Bytes[(int)FramePhase.PhysicsStep]) / Math.Max(1, Frames);
    }

    private Run Measure(int level)
    {
        var bytes = new long[(int)FramePhase.Count];
        long total = 0;
        int frames = 0, shotsBefore = 0, shotsAfter = 0;
        var logLevel = Log.MinimumLevel;
        using (var s = new SetupScope(level))
        {
            GameMainInputWiring.AutoplayEnabled = true;
            Log.MinimumLevel = LogLevel.Error;
            try
            {
                s.PlayGameMain(frames: WarmUpFrames);
                var runtime = s.Host.Runtime;
                var ender = GameObject.FindObjectOfType<LevelEnder>()!;
                runtime.MeasurePhases = true;
                shotsBefore = shotsAfter = RevolvingShooter.RemainingMovesCount;
                // Play only: the frame that ends the level saves the record and starts the closing
                // show and a scene load, so it and what follows are left out.
                for (; frames < MostMeasuredFrames; frames++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    runtime.Frame(s.Host.FrameTime);
                    long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (ender.isLevelFinished) break;
                    total += frameBytes;
                    for (int p = 0; p < bytes.Length; p++) bytes[p] += runtime.PhaseBytes[p];
                    shotsAfter = RevolvingShooter.RemainingMovesCount;
                }
            }
            finally
            {
                GameMainInputWiring.AutoplayEnabled = false;
                Log.MinimumLevel = logLevel;
            }
        }
        var run = new Run(total, bytes, frames, shotsBefore - shotsAfter);
        long aether = bytes[(int)FramePhase.PhysicsStep];
        output.WriteLine($"level {level}, {frames} frames, {run.Shots} shots: game and engine {run.PerFrame:F2} B a frame, Aether {(double)aether / Math.Max(1, frames):F1}");
        for (int p = 0; p < bytes.Length; p++) output.WriteLine($"  {(FramePhase)p}: {bytes[p]} B");
        return run;
    }
}
