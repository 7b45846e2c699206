using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Core;

/// <summary>
/// Finished routines run again as new ones: a handle from an earlier life reads as done and must
/// not stop the routine that now lives in the same object, and a routine waiting for another must
/// not wait for that object's next life.
/// </summary>
public class RoutinePoolTests
{
    private sealed class Owner : Behaviour { }

    /// <summary>
    /// Waits the given number of frames and then logs its tag. A routine that is stopped early
    /// never logs, so the tag proves it ran to its end; with 0 frames it ends without yielding
    /// once.
    /// </summary>
    private static IEnumerator Frames(int frames, List<string>? log = null, string tag = "")
    {
        for (int i = 0; i < frames; i++) yield return null;
        log?.Add(tag);
    }

    /// <summary>
    /// The state a handle's routine is in when the handle is tested. Never stands for a default
    /// handle that was given no routine.
    /// </summary>
    public enum Life { Running, StoppedThisFrame, Finished, Reused, EndedAtStart, Never }

    public static TheoryData<Life, bool> Cases() => new()
    {
        { Life.Running, false },
        { Life.StoppedThisFrame, true },
        { Life.Finished, true },
        { Life.Reused, true },
        { Life.EndedAtStart, true },
        { Life.Never, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOldHandleOnlyReachesItsOwnLife(Life life, bool done)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new GameObject("o").AddComponent<Owner>();
        host.Step();
        var log = new List<string>();
        RoutineHandle handle = default;
        Routine? other = null;
        switch (life)
        {
            case Life.Running:
                handle = owner.StartRoutine(Frames(5));
                host.Step();
                break;
            case Life.StoppedThisFrame:
                var s = owner.StartRoutine(Frames(5));
                handle = s;
                host.Step();
                // Stopped and followed by a new start with no frame between, so the old handle
                // must read as done before the next step.
                s.Stop();
                other = owner.StartRoutine(Frames(3, log, "other"));
                break;
            case Life.Finished:
                handle = owner.StartRoutine(Frames(1));
                // The first step reaches the yield and the second runs the body to its end.
                host.Step(2);
                break;
            case Life.Reused:
                var r = owner.StartRoutine(Frames(1));
                handle = r;
                host.Step(2);
                other = owner.StartRoutine(Frames(3, log, "other"));
                Assert.Same(r, other); // the same object, a new life
                break;
            case Life.EndedAtStart:
                handle = owner.StartRoutine(Frames(0));
                host.Step();
                other = owner.StartRoutine(Frames(3, log, "other"));
                break;
        }

        Assert.Equal(done, handle.IsDone);
        Assert.Equal(!done, handle.IsRunning);
        // Empty is narrower than done: a handle whose routine has ended is done but not empty.
        Assert.Equal(life == Life.Never, handle.IsEmpty);
        // Only in the Running case does this stop anything. For an old or empty handle it must do
        // nothing, which the checks on the newer routine confirm.
        owner.StopRoutine(handle);
        Assert.True(handle.IsDone);
        if (other is null) return;
        Assert.True(other.IsRunning, "a stale handle stopped a newer routine");
        // Three yields and then the log line need four frames, so the tag appears only if the
        // newer routine was left alone.
        host.Step(4);
        Assert.Equal(new[] { "other" }, log);
    }

    private static IEnumerator EndOfThisFrame()
    {
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// The one-element array hands the inner routine out to the test, since an iterator method
    /// cannot have out parameters.
    /// </summary>
    private static IEnumerator WaitForInner(Owner owner, Routine[] inner, List<string> log)
    {
        inner[0] = owner.StartRoutine(EndOfThisFrame());
        yield return inner[0];
        log.Add("outer@" + Time.frameCount);
    }

    [Fact]
    public void AWaiterIsNotHeldByTheNextLifeOfTheRoutineItWaitsFor()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new GameObject("o").AddComponent<Owner>();
        host.Step();
        var log = new List<string>();
        var inner = new Routine[1];
        int start = Time.frameCount;
        owner.StartRoutine(WaitForInner(owner, inner, log));
        host.Step(); // the waiter finds the inner routine running; it ends after drawing and goes back to the pool
        var next = owner.StartRoutine(Frames(10)); // takes the inner routine's object
        // Without this reuse the test would prove nothing, as the waiter could not mistake one
        // life for the other.
        Assert.Same(inner[0], next);
        host.Step();
        // The inner routine ends in frame start + 1 and the waiter goes on in start + 2. Had it
        // watched the object and not the life, it would still be held by the ten frames of the new
        // routine.
        Assert.Equal(new[] { $"outer@{start + 2}" }, log);
    }

    [Fact]
    public void RestartedRoutinesAllocateOnlyTheirBodiesOnceThePoolIsWarm()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new GameObject("o").AddComponent<Owner>();
        var body = new Reusable();
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            owner.StartRoutine(body.Again());
            host.Step(3);
        }
        long Batch()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                owner.StartRoutine(body.Again());
                host.Step(3);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The runtime may allocate once on this thread while it swaps in recompiled code (seen once
        // in a loaded full run); the engine's own garbage comes back in every batch.
        long first = Batch();
        long bytes = first == 0 ? 0 : Batch();
        Assert.True(bytes == 0, $"{first} B in the first batch, {bytes} B in the second");
        Assert.Equal(first == 0 ? 23 : 43, body.Runs);
    }

    // A hand-written body that can run again, to tell the engine's own cost apart.
    private sealed class Reusable : IEnumerator
    {
        private int _step;
        public int Runs;
        public object? Current => null;

        public Reusable Again()
        {
            // The same object serves as the body each time, so it may only be rewound once its
            // last run is over; the three steps after each start see to that.
            _step = 0;
            Runs++;
            return this;
        }

        /// <summary>
        /// True on the first two calls and false on the third, so a run is over within three
        /// frames.
        /// </summary>
        public bool MoveNext() => ++_step <= 2;

        public void Reset() => _step = 0;
    }
}
