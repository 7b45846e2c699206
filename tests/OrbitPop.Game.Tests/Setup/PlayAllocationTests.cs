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

    // Per level: the phases that allocate nothing at all in play (the pooled voices and the bounded
    // headless history left them nothing to make), and the most the game and engine may still
    // allocate a frame: landing, pop and drop searches, compiler-made routine bodies, the bridge's
    // list growth, and on level 120 (bombs, chains, multi-kind) the pop effects, voices and falling
    // bubbles made when a big wave outruns their pools. Lower these as it goes.
    public static TheoryData<int, double, FramePhase[]> Levels() => new()
    {
        { 300, 50, [FramePhase.Input, FramePhase.Audio, FramePhase.EndOfFrame] },
        { 120, 900, [FramePhase.Input] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autoplay_allocates_nothing_in_the_cleared_phases_and_at_most_what_is_left(int level, double mostBytesPerFrame, FramePhase[] silent)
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
                shotsBefore = RevolvingShooter.RemainingMovesCount;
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
        long aether = bytes[(int)FramePhase.PhysicsStep];
        output.WriteLine($"level {level}, {frames} frames, {shotsBefore - shotsAfter} shots: game and engine {(double)(total - aether) / frames:F1} B a frame, Aether {(double)aether / frames:F1}");
        Assert.True(frames >= FewestMeasuredFrames, $"level {level} ended after {frames} measured frames");
        Assert.True(shotsBefore - shotsAfter >= 5, "too few shots to measure landings and pops");
        for (int p = 0; p < bytes.Length; p++) output.WriteLine($"  {(FramePhase)p}: {bytes[p]} B");
        Assert.Equal(total, bytes.Sum()); // the phases cover the whole frame
        foreach (var phase in silent)
            Assert.True(bytes[(int)phase] == 0, $"{phase} allocated {bytes[(int)phase]} B over {frames} frames of level {level}");
        double perFrame = (double)(total - aether) / frames;
        Assert.True(perFrame <= mostBytesPerFrame, $"game and engine allocated {perFrame:F1} B a frame on level {level}");
    }
}
