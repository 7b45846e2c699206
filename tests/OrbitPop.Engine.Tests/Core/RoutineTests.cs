/*
 * Checks when a started routine runs, waits, resumes and ends, by stepping a headless host frame
 * by frame. Make returns a host and an owner that has already lived through one frame; a test then
 * starts an enumerator on a behaviour, calls host.Step and compares a log or a tick counter with
 * the frames passed. Waits is the shared enumerator, logging before and after a single yielded
 * wait. Where the order against lifecycle callbacks matters, the routine writes to the same list
 * as the behaviour.
 */
using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int FixedSteps;
        protected internal override void FixedUpdate() { FixedSteps++; Log.Add("fixed"); }
    }

    /// <summary>
    /// Steps once and clears the log, so entries from the owner's first frame don't mix with the
    /// test's own. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var owner = new GameObject("owner").AddComponent<Host>();
        host.Step();
        owner.Log.Clear();
        return (host, owner);
    }

    /// <summary>
    /// The part before the yield runs when the routine is started, the part after it once the wait
    /// is over. The second entry carries the frame number, as in "done@15", so a test can pin the
    /// exact frame of the resume.
    /// </summary>
    private static IEnumerator Waits(List<string> log, object wait, string tag)
    {
        log.Add("start");
        yield return wait;
        log.Add(tag + "@" + Time.frameCount);
    }

    [Fact]
    public void GameSecondsWaitFollowsTimeScale()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        int startFrame = Time.frameCount;
        // 0.35 s of game time needs four frames of 0.1 s; three steps give only 0.3 s, so the
        // routine is still waiting.
        owner.StartRoutine(Waits(log, new WaitForSeconds(0.35f), "done"));
        host.Step(3);
        Assert.Equal(new[] { "start" }, log);
        Time.timeScale = 0;
        host.Step(10);
        Assert.Equal(new[] { "start" }, log); // game time stands still
        Time.timeScale = 1;
        host.Step(1);
        // 3 steps before the pause, 10 during it and 1 after make 14. The frame count runs on
        // through the pause, and the 0.3 s already waited are kept.
        Assert.Equal($"done@{startFrame + 14}", log[1]);
    }

    [Fact]
    public void RealSecondsWaitRunsAtTimeScaleZero()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        Time.timeScale = 0;
        // With the time scale already 0, only real time can end this wait: 0.2 s after two steps
        // is too short, 0.3 s after the third is enough.
        owner.StartRoutine(Waits(log, new WaitForSecondsRealtime(0.25f), "done"));
        host.Step(2);
        Assert.Single(log);
        host.Step(1);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void NullWaitsExactlyOneFrame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        int f = Time.frameCount;
        owner.StartRoutine(Waits(log, null!, "next"));
        Assert.Equal(new[] { "start" }, log); // first step runs at once
        host.Step();
        Assert.Equal($"next@{f + 1}", log[1]);
    }

    [Fact]
    public void FixedUpdateWaitResumesAfterNextFixedUpdateBeforeFrameUpdate()
    {
        var (host, owner) = Make(0.02f);
        using var _ = host;
        owner.StartRoutine(Waits(owner.Log, WaitForFixedUpdate.Instance, "physics"));
        host.Step();
        Assert.Equal("start", owner.Log[0]);
        Assert.Equal("fixed", owner.Log[1]);
        Assert.StartsWith("physics", owner.Log[2]);
    }

    private sealed class FixedStepCaller : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// AskAgain is cleared before the new request, so the chain ends after one repeat. Counting
        /// turns the text log off, because building strings and growing the list would allocate.
        /// </summary>
        public bool AskAgain, Counting;
        public int Calls;
        protected internal override void FixedUpdate()
        {
            if (!Counting) Log.Add("fixed");
        }
        protected internal override void OnNextFixedStep()
        {
            Calls++;
            if (!Counting) Log.Add("called@" + Time.frameCount);
            if (AskAgain) { AskAgain = false; CallAtNextFixedStep(); }
        }
    }

    [Fact]
    public void A_call_at_the_next_fixed_step_comes_once_after_fixed_update_is_skipped_when_off_and_makes_no_garbage()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var b = new GameObject("b").AddComponent<FixedStepCaller>();
        host.Step();
        b.Log.Clear();
        int f = Time.frameCount;
        b.CallAtNextFixedStep();
        b.CallAtNextFixedStep(); // the same call
        Assert.Empty(b.Log);
        host.Step(2);
        // The doubled request is used up by one call at f + 1, after that step's FixedUpdate; the
        // second step brings none.
        Assert.Equal(new[] { "fixed", $"called@{f + 1}", "fixed" }, b.Log);

        // One asked for inside the call comes at the step after.
        b.Log.Clear();
        b.AskAgain = true;
        b.CallAtNextFixedStep();
        host.Step(2);
        Assert.Equal(new[] { "fixed", $"called@{f + 3}", "fixed", $"called@{f + 4}" }, b.Log);

        b.Log.Clear();
        b.CallAtNextFixedStep();
        // The request is pending when the behaviour goes off. The step taken meanwhile drops it,
        // so the log ends up with just the "fixed" of the step after switching on again.
        b.enabled = false;
        host.Step();
        b.enabled = true;
        host.Step();
        Assert.Equal(new[] { "fixed" }, b.Log);

        b.Counting = true;
        int calls = b.Calls;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            b.CallAtNextFixedStep();
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty measurement: no allocation would prove little if the 20 requests
        // had not led to 20 calls.
        Assert.Equal(calls + 20, b.Calls);
    }

    private sealed class Order : Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdateAndDraw()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Order>();
        host.Step();
        o.Log.Clear();
        o.StartRoutine(Waits(o.Log, WaitForEndOfFrame.Instance, "eof"));
        // Runs the frame through the runtime directly, because the draw callback passed here marks
        // the moment of drawing in the log.
        host.Runtime.Frame(host.FrameTime, () => o.Log.Add("draw"));
        Assert.Equal(new[] { "start", "late", "draw" }, o.Log.Take(3));
        Assert.StartsWith("eof", o.Log[3]);
    }

    [Fact]
    public void UntilAndWhileCheckEachFrame()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool flag = false;
        var log = new List<string>();
        owner.StartRoutine(Waits(log, new WaitUntil(() => flag), "until"));
        // The predicate is the inverse of the one above, so a single flip of the captured flag
        // releases both routines in the same step.
        owner.StartRoutine(Waits(log, new WaitWhile(() => !flag), "while"));
        host.Step(3);
        Assert.Equal(2, log.Count);
        flag = true;
        host.Step();
        Assert.Equal(4, log.Count);
        Assert.Contains(log, s => s.StartsWith("until"));
        Assert.Contains(log, s => s.StartsWith("while"));
    }

    [Fact]
    public void NestedRoutinesRunInsideAndResumeTheOuter()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        var r = owner.StartRoutine(Outer());
        // The yielded inner enumerator is entered within StartRoutine itself. One step later it
        // finishes, and the outer one resumes in that same frame.
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        host.Step();
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
        Assert.True(r.IsDone);

        // Waiting for a separately started routine.
        log.Clear();
        var slow = owner.StartRoutine(Waits(log, new WaitForSeconds(0.2f), "slow"));
        IEnumerator Waiter() { yield return slow; log.Add("after"); }
        owner.StartRoutine(Waiter());
        // Three steps of 0.1 s outlast the 0.2 s wait. Only the last entry is checked, which
        // leaves the exact frame open.
        host.Step(3);
        Assert.Equal("after", log.Last());
    }

    [Fact]
    public void RoutineEndsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = owner.StartRoutine(Forever());
        host.Step(2);
        owner.gameObject.SetActive(false);
        int at = ticks;
        host.Step(3);
        Assert.Equal(at, ticks);
        Assert.True(r.IsDone);

        owner.gameObject.SetActive(true);
        var r2 = owner.StartRoutine(Forever());
        GameObject.Destroy(owner.gameObject);
        host.Step(2);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutinesRunning()
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        owner.StartRoutine(Forever());
        owner.enabled = false;
        host.Step(2);
        // 1 tick at the start plus 2 steps. Unlike deactivating the object, switching off the
        // behaviour ends nothing.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndStopped()
    {
        var (host, owner) = Make();
        using var _ = host;
        // The null yield moves the throw out of StartRoutine into a host step. The second step
        // shows that the failed routine is not resumed, as the count stays at 1.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine boom"); }
        var r = owner.StartRoutine(Bad());
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.Equal(1, host.Runtime.ExceptionCount);
        Assert.Contains(host.Errors, e => e.Contains("routine boom"));
    }

    [Fact]
    public void StopRoutineStopsOnlyThatOne()
    {
        var (host, owner) = Make();
        using var _ = host;
        int a = 0, b = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator B() { while (true) { b++; yield return null; } }
        var ra = owner.StartRoutine(A());
        owner.StartRoutine(B());
        owner.StopRoutine(ra);
        host.Step(2);
        // a keeps the 1 from its immediate first run, while b gains one in each of the 2 steps.
        Assert.Equal(1, a);
        Assert.Equal(3, b);
    }
}
