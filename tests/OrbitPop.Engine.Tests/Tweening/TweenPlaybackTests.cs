/*
 * Exercises the tween life cycle by driving a float held in a Probe and stepping a HeadlessHost
 * frame by frame. Probe.Tween wires counters to the start, step, complete and kill callbacks, so a
 * test can compare both the value and how often each event fired. Most hosts' frames are worked
 * out by hand: at 0.1 s a frame, a default Probe tween gains 0.1 per step and ends after ten.
 * Later tests add control calls between steps, changes of time scale, tweens created or killed
 * inside callbacks, and callbacks that throw.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Tweening;

/// <summary>Delay, loops, kill/complete, time source and fault isolation on a plain float tween (0 → 1 in 1 s, linear).</summary>
public class TweenPlaybackTests
{
    /// <summary>
    /// One animated value with its event counters. A test that needs several tweens makes a Probe
    /// for each, so their values and counts stay apart.
    /// </summary>
    private sealed class Probe
    {
        public float X;
        public int Starts, Steps, Completes, Kills;

        /// <summary>
        /// The getter and setter close over X, so a test may change X from outside and the tween
        /// sees it when it reads its start value. The returned tween can still be configured before
        /// the first step.
        /// </summary>
        public Tweener<float> Tween(float end = 1f, float duration = 1f) =>
            Tweens.To(() => X, v => X = v, end, duration).SetEase(Ease.Linear)
                .OnStart(() => Starts++).OnStepComplete(() => Steps++)
                .OnComplete(() => Completes++).OnKill(() => Kills++);
    }

    [Fact]
    public void PlaysToTheEndThenFiresCompleteOnceAndDies()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        var t = p.Tween();
        host.Step(4);
        Assert.Equal(0.4f, p.X, 4);
        Assert.Equal(0.4f, t.Elapsed, 4);
        Assert.Equal((1, 0, 0), (p.Starts, p.Completes, p.Kills));
        host.Step(6);
        Assert.Equal(1f, p.X);
        Assert.Equal((1, 1, 1, 1), (p.Starts, p.Steps, p.Completes, p.Kills));
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        // Steps on after the end to show that a finished tween does not fire its callbacks again.
        host.Step(3);
        Assert.Equal((1, 1), (p.Completes, p.Kills));
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenTheTweenStarts()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        p.Tween().SetDelay(0.5f);
        host.Step(3);
        Assert.Equal(0, p.Starts);
        p.X = 0.5f; // moved by someone else during the delay
        // The delay ends on this fifth frame and the tween starts there at its own time zero,
        // reading X = 0.5. Had it read X on creation, the halfway value below would be 0.5 and not
        // 0.75.
        host.Step(2);
        Assert.Equal(1, p.Starts);
        host.Step(5); // 0.5 s into the tween: halfway from 0.5 to 1
        Assert.Equal(0.75f, p.X, 4);
        host.Step(5);
        Assert.Equal(1, p.Completes);
    }

    /// <summary>
    /// At 1.3 s the second loop is 0.3 in: Restart gives 0.3, Yoyo runs backwards to 1 - 0.3 = 0.7,
    /// and Incremental adds the finished loop for 1.3. At 2.6 s the third loop is 0.6 in, and Yoyo
    /// runs forwards again.
    /// </summary>
    [Theory]
    // loop type, time (s), value then; three loops of 0 → 1 in 1 s
    [InlineData(LoopType.Restart, 1.3f, 0.3f)]
    [InlineData(LoopType.Restart, 2.6f, 0.6f)]
    [InlineData(LoopType.Yoyo, 1.3f, 0.7f)]
    [InlineData(LoopType.Yoyo, 2.6f, 0.6f)]
    [InlineData(LoopType.Incremental, 1.3f, 1.3f)]
    [InlineData(LoopType.Incremental, 2.6f, 2.6f)]
    public void LoopsRestartYoyoOrCarryOn(LoopType type, float at, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        p.Tween().SetLoops(3, type);
        host.RunFor(at);
        Assert.Equal(expected, p.X, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 1f)]   // odd number of loops ends forwards
    [InlineData(LoopType.Incremental, 3f)]
    public void LoopsEndWithOneStepCompletePerLoop(LoopType type, float end)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        var t = p.Tween().SetLoops(3, type);
        // Three loops fill 30 frames; the extra one covers rounding in the summed 0.1 s steps.
        host.Step(31);
        Assert.Equal(end, p.X, 4);
        Assert.Equal((3, 1), (p.Steps, p.Completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void ForeverYoyoKeepsGoingWithinItsRange()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        var t = p.Tween().SetLoops(-1, LoopType.Yoyo);
        // The limits start at the opposite ends, so they reach 0 and 1 only if the value really
        // gets there.
        float min = 1f, max = 0f;
        for (int i = 0; i < 1000; i++)
        {
            host.Step();
            min = Math.Min(min, p.X);
            max = Math.Max(max, p.X);
        }
        Assert.True(t.IsActive);
        // 1000 frames are 100 s, or 100 loops, but rounding in the summed frame time may leave the
        // last one just short.
        Assert.InRange(t.CompletedLoops, 99, 100);
        Assert.Equal(0, p.Completes);
        Assert.Equal(0f, min, 4);
        Assert.Equal(1f, max, 4);

        t.Complete(); // a forever-loop completes at the end of the loop it is in
        Assert.False(t.IsActive);
        Assert.Equal(1, p.Completes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWhereItIsOrCompletesFirst(bool complete)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        var t = p.Tween(end: 2f).SetLoops(2);
        host.Step(5);
        t.Kill(complete);
        host.Step(20);
        Assert.False(t.IsActive);
        Assert.Equal(1, p.Kills);
        if (complete)
        {
            // Completing first jumps to the end value and counts both loops as finished, though
            // only half of the first had played, so OnStepComplete fires twice.
            Assert.Equal(2f, p.X);
            Assert.Equal((2, 1), (p.Steps, p.Completes));
        }
        else
        {
            // Half of the first loop towards 2 has played, so a plain kill leaves X at 1 and fires
            // only OnKill.
            Assert.Equal(1f, p.X, 4);
            Assert.Equal((0, 0), (p.Steps, p.Completes));
        }
    }

    [Fact]
    public void CompleteDuringTheDelayStillStartsAndEnds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        var t = p.Tween(end: 3f).SetDelay(1f);
        host.Step(2);
        // Skips the 0.8 s of delay still left. The value and the counters are checked without
        // another step, so Complete must do its work inside the call.
        t.Complete();
        Assert.Equal(3f, p.X);
        Assert.Equal((1, 1, 1), (p.Starts, p.Completes, p.Kills));
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new object();
        var a = new Probe();
        var b = new Probe();
        var other = new Probe();
        a.Tween().SetTarget(owner);
        b.Tween(end: 5f).SetTarget(owner);
        other.Tween();
        host.Step(2);
        // Returns the number of tweens killed, and with complete set they reach their own end
        // values, 1 and 5, before the call returns.
        Assert.Equal(2, Tweens.Kill(owner, complete: true));
        Assert.Equal((1f, 5f), (a.X, b.X));
        Assert.Equal(1, Tweens.ActiveCount);
        host.Step(3);
        Assert.Equal(0.5f, other.X, 4);
    }

    [Fact]
    public void PauseHoldsAndRestartRewinds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new Probe();
        var t = p.Tween();
        host.Step(3);
        t.Pause();
        host.Step(5);
        Assert.Equal(0.3f, p.X, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        host.Step(2);
        Assert.Equal(0.5f, p.X, 4);
        // Writes the start value at once, before any step, and keeps playing. OnStart does not
        // fire a second time, as the last assertion shows.
        t.Restart();
        Assert.Equal(0f, p.X, 4);
        host.Step(2);
        Assert.Equal(0.2f, p.X, 4);
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void RealTimeTweenRunsAtTimeScaleZeroWhileGameTimeStops()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var game = new Probe();
        var real = new Probe();
        game.Tween();
        real.Tween().SetUpdate(true);
        host.Step(2);
        Time.timeScale = 0f;
        host.Step(3);
        Assert.Equal(0.2f, game.X, 4);
        Assert.Equal(0.5f, real.X, 4);
        Time.timeScale = 1f;
        // Game time goes on from 0.2 to 0.3 and does not catch up on the three frames it was
        // stopped.
        host.Step(1);
        Assert.Equal(0.3f, game.X, 4);
    }

    [Fact]
    public void TweensMadeOrKilledInCallbacksAreSafe()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var victim = new Probe();
        var spawned = new Probe();
        var first = new Probe();
        var victimTween = victim.Tween();
        // This OnComplete replaces the counter set by Probe, which is why Completes ends at 10 and
        // not 11. The callback runs while tweens are being updated, so it covers killing, adding
        // and building a sequence in the middle of an update.
        first.Tween(duration: 0.2f).OnComplete(() =>
        {
            victimTween.Kill();
            spawned.Tween();
            Tweens.Sequence().AppendCallback(() => first.Completes += 10);
        });
        host.Step(2);
        Assert.False(victimTween.IsActive);
        Assert.Equal(0f, spawned.X); // joins from the next frame
        host.Step(1);
        Assert.Equal(0.1f, spawned.X, 4);
        Assert.Equal(10, first.Completes);
    }

    public static TheoryData<string> FaultSites => new() { "setter", "OnStepComplete", "nested callback" };

    [Theory]
    [MemberData(nameof(FaultSites))]
    public void AnExceptionKillsOnlyItsTweenAndIsReported(string site)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var bystander = new Probe();
        bystander.Tween();
        float x = 0f;
        int kills = 0;
        // The faults arise at different depths: the setter throws in the third frame when the
        // value passes 0.25, the step callback at the end of the first of three loops, and the
        // sequence callback at 0.2 s with an interval still to run. None of the tweens is at its
        // natural end.
        Tween faulty = site switch
        {
            "setter" => Tweens.To(() => x, v => { if (v > 0.25f) throw new InvalidOperationException("boom"); x = v; }, 1f, 1f),
            "OnStepComplete" => Tweens.To(() => x, v => x = v, 1f, 0.2f).SetLoops(3).OnStepComplete(() => throw new InvalidOperationException("boom")),
            _ => Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => throw new InvalidOperationException("boom")).AppendInterval(1f),
        };
        faulty.OnKill(() => kills++);

        // 1.2 s lets the bystander finish its full second, so its end value and completion show
        // that the fault did not spread.
        host.Step(12);
        // A count of exactly one also shows that the faulty tween is not run again in later
        // frames.
        Assert.Equal(1, host.Runtime.ExceptionCount);
        Assert.True(host.LoggedContaining("Exception in tween"));
        Assert.True(host.LoggedContaining("boom"));
        Assert.False(faulty.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(1f, bystander.X);
        Assert.Equal(1, bystander.Completes);
    }
}
