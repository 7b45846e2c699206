/*
 * Checks how a Sequence lays tweens, gaps and callbacks on one timeline and plays them as a unit.
 * Append, Join, Insert and PrependInterval set the positions, and afterwards only the sequence is
 * advanced, carrying its children through delays, loops, easing, pausing and killing. Each test
 * steps a HeadlessHost, mostly in 0.1 s frames, and compares the tweened values with times worked
 * out by hand. Mostly linear tweens keep that arithmetic simple.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// With linear easing, a value running from 0 to 1 equals the fraction of its duration that has
    /// passed.
    /// </summary>
    private static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertIntervalAndCallbackLandWhereExpected()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float a = 0, b = 0, c = 0, d = 0;
        var fired = new List<float>();
        int completes = 0;
        var seq = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))       // 0 .. 1
            .Join(Linear(() => b, v => b = v, 1f, 0.5f))       // 0 .. 0.5
            .AppendInterval(0.5f)                              // gap 1 .. 1.5
            .AppendCallback(() => fired.Add(Time.time))        // at 1.5
            .Append(Linear(() => c, v => c = v, 1f, 1f))       // 1.5 .. 2.5
            .Insert(0.2f, Linear(() => d, v => d = v, 1f, 0.4f)) // 0.2 .. 0.6
            .OnComplete(() => completes++);
        // 1 + 0.5 + 1: the joined and inserted tweens end inside the first second, so they add
        // nothing.
        Assert.Equal(2.5f, seq.Duration, 5);

        // time (s) → expected a, b, c, d
        var checks = new (int frames, float a, float b, float c, float d)[]
        {
            (3, 0.3f, 0.6f, 0f, 0.25f),
            (7, 0.7f, 1f, 0f, 1f),
            (12, 1f, 1f, 0f, 1f),
            (20, 1f, 1f, 0.5f, 1f),
            (25, 1f, 1f, 1f, 1f),
        };
        int done = 0;
        foreach (var (frames, ea, eb, ec, ed) in checks)
        {
            host.Step(frames - done);
            done = frames;
            Assert.Equal(ea, a, 3);
            Assert.Equal(eb, b, 3);
            Assert.Equal(ec, c, 3);
            Assert.Equal(ed, d, 3);
            // At 1.2 s the playhead is in the gap, before the callback at 1.5 s.
            if (frames == 12) Assert.Empty(fired);
        }
        Assert.Single(fired);
        // Half a frame either way allows for rounding in the summed time but admits only the frame
        // at 1.5 s.
        Assert.InRange(fired[0], 1.45f, 1.55f);
        Assert.Equal(1, completes);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void PrependIntervalAndNestedDelaysShiftTheTimeline()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float a = 0, b = 0;
        var seq = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .Append(Linear(() => b, v => b = v, 1f, 0.5f).SetDelay(0.3f))
            .PrependInterval(0.5f);
        Assert.Equal(2.3f, seq.Duration, 5); // 0.5 + 1 + 0.3 + 0.5

        host.Step(4);
        // At 0.4 s the prepended gap is still running, so a has not moved.
        Assert.Equal(0f, a);
        host.Step(6);
        Assert.Equal(0.5f, a, 3);
        host.Step(8); // 1.8 s: b's delay ends at 1.8
        Assert.Equal(0f, b, 3);
        host.Step(3);
        // At 2.1 s b is 0.3 s past its delay, and 0.3 / 0.5 = 0.6.
        Assert.Equal(0.6f, b, 3);
    }

    [Fact]
    public void AppendedTweensOfOnePropertyChainFromWhereThePreviousEnded()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var tr = new GameObject("mover").transform;
        Tweens.Sequence()
            .Append(tr.DOMoveX(5f, 1f).SetEase(Ease.Linear))
            .Append(tr.DOMoveX(10f, 1f).SetEase(Ease.Linear));
        host.Step(15);
        // Halfway from 5 to 10. Had the second tween taken its start value when it was created, at
        // x = 0, this would be 5.
        Assert.Equal(7.5f, tr.position.X, 3);
    }

    [Theory]
    // loop type, time (s), x then; the chain 0 → 5 → 10 over 2 s, played twice
    [InlineData(LoopType.Restart, 2.5f, 2.5f)]
    [InlineData(LoopType.Restart, 3.5f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3.5f, 2.5f)]
    [InlineData(LoopType.Yoyo, 4.1f, 0f)]
    [InlineData(LoopType.Restart, 4.1f, 10f)]
    public void SequencesLoop(LoopType type, float at, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var tr = new GameObject("mover").transform;
        int callbacks = 0;
        Tweens.Sequence()
            .Append(tr.DOMoveX(5f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .Append(tr.DOMoveX(10f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        host.RunFor(at);
        // At 2.5 s the second pass is 0.5 s in: Restart is on its way up again at 2.5, while Yoyo
        // has come back from 10 to 7.5. Past 4 s each rests where its last pass ended, 10 or 0.
        Assert.Equal(expected, tr.position.X, 3);
        // The callback fires on each forward pass over it.
        int expectedCallbacks = type == LoopType.Yoyo ? 1 : at > 3f ? 2 : 1;
        // The callback sits at 1 s, so Restart passes it again at 3 s. Yoyo crosses that point
        // backwards, which does not count.
        Assert.Equal(expectedCallbacks, callbacks);
    }

    [Fact]
    public void ARestartedLoopShowsTheFirstStartValueDuringALeadingGap()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var tr = new GameObject("mover").transform;
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(tr.DOMoveX(5f, 1f))
            .Append(tr.DOMoveX(10f, 1f))
            .SetLoops(2);
        host.Step(27); // 0.2 s into the second loop's gap
        // One loop lasts 2.5 s. Both tweens drive x, so the rewind has to end on the first one's
        // start value, 0, and not on the second one's 5 or the old end value of 10.
        Assert.Equal(0f, tr.position.X, 4);
    }

    [Fact]
    public void ForeverLoopingSequenceRefiresItsCallbacksEachLoop()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        int atStart = 0, atEnd = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(() => atStart++)
            .AppendInterval(0.5f)
            .AppendCallback(() => atEnd++)
            .SetLoops(-1);
        host.Step(22); // 2.2 s: loops began at 0, 0.5, 1, 1.5, 2
        // The end callback shares its moment with the start of the next loop, so it has fired at
        // 0.5, 1, 1.5 and 2 s, once less than the start callback.
        Assert.Equal((5, 4), (atStart, atEnd));
        Assert.True(seq.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingASequenceStopsOrCompletesEverythingInIt(bool complete)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float a = 0, b = 0;
        int callbacks = 0, completes = 0, childKills = 0;
        var first = Linear(() => a, v => a = v, 1f, 1f).OnKill(() => childKills++);
        var seq = Tweens.Sequence()
            .Append(first)
            .AppendCallback(() => callbacks++)
            .Append(Linear(() => b, v => b = v, 2f, 1f).OnKill(() => childKills++))
            .OnComplete(() => completes++);
        // Stops halfway through the first tween, so the second has not begun and the callback is
        // still ahead.
        host.Step(5);
        seq.Kill(complete);
        // Keeps running after the kill to show that nothing moves or fires a second time.
        host.Step(20);
        Assert.False(seq.IsActive);
        Assert.False(first.IsActive);
        // Each child reports its kill once in both modes, even the one that never started.
        Assert.Equal(2, childKills);
        Assert.Equal(complete ? 1f : 0.5f, a, 3);
        Assert.Equal(complete ? 2f : 0f, b, 3);
        // Completing runs the skipped callback and OnComplete once each; a plain kill runs
        // neither.
        Assert.Equal(complete ? (1, 1) : (0, 0), (callbacks, completes));
    }

    [Fact]
    public void NestedTweensPlayOnlyThroughTheirSequence()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float a = 0;
        var child = Linear(() => a, v => a = v, 1f, 1f);
        var seq = Tweens.Sequence().Append(child);
        // Appending hands the child over to the sequence, so the two count as one active tween.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Same(seq, child.Sequence);
        host.Step(3);
        seq.Pause();
        host.Step(3);
        // Only the three frames before the pause moved a, so pausing the sequence holds its child
        // too.
        Assert.Equal(0.3f, a, 3);

        child.Complete(); // ignored: it completes with its sequence
        Assert.True(child.IsActive);
        // A tween can belong to only one sequence, and a sequence cannot contain itself.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        seq.Kill();
        var late = Linear(() => a, v => a = v, 1f, 1f);
        // A killed sequence takes no more tweens, and the refusal has to leave the tween
        // unattached.
        Assert.Throws<InvalidOperationException>(() => seq.Append(late));
        Assert.Null(late.Sequence); // still plays on its own
    }

    [Fact]
    public void SequenceEaseBendsTheWholeTimeline()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        float a = 0;
        Tweens.Sequence().Append(Linear(() => a, v => a = v, 1f, 1f)).SetEase(Ease.InQuad);
        host.Step(5);
        // The sequence's ease remaps its playhead: at half time InQuad gives 0.5 * 0.5 = 0.25, and
        // the linear child shows the value for that point.
        Assert.Equal(0.25f, a, 3);
    }

    [Fact]
    public void DelayedCallFiresOnceAfterItsDelay()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var at = new List<float>();
        Tweens.DelayedCall(0.35f, () => at.Add(Time.time));
        host.Step(10);
        // 0.35 s falls between frames, so the call comes on the first frame at or after it, 0.4 s.
        // The remaining frames show it does not repeat.
        Assert.Equal(0.4f, Assert.Single(at), 3);
    }

    [Fact]
    public void KillingANestedTweensTargetLetsTheSequenceGoOn()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var doomed = new GameObject("doomed").transform;
        var kept = new GameObject("kept").transform;
        var seq = Tweens.Sequence()
            .Append(doomed.DOMove(new Vector3(1, 0, 0), 1f))
            .Join(kept.DOMove(new Vector3(0, 1, 0), 1f).SetEase(Ease.Linear));
        host.Step(2);
        // Destroyed mid-tween, so the sequence must drop this child without touching its transform
        // again.
        GameObject.Destroy(doomed.gameObject);
        host.Step(8);
        // The joined tween still finishes at 1 s, on the tenth frame, and the sequence ends with
        // it.
        Assert.Equal(1f, kept.position.Y, 4);
        Assert.Equal(0, host.Runtime.ExceptionCount);
        Assert.False(seq.IsActive);
    }
}
