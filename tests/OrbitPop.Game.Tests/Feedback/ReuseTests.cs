/*
 * Exercises Spares with its two kinds of kept object, tween callbacks and routine bodies, and also
 * the cached strings of NumberTexts. A test takes an object, ties it to a tween with For or to a
 * routine with StartOn, and takes again while that run lives, which must give a different object.
 * It then ends the run and, where reuse is checked, expects the first object back. The headless
 * host moves tweens and routines on, so nothing advances until it is stepped.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Tests.Feedback;

/// <summary>
/// The kept callback objects and routine bodies: one still in use is never handed out again (its
/// tween or routine would run with another's state), and one whose run is over, however it ended,
/// is used again rather than a new one made.
/// </summary>
public sealed class ReuseTests
{
    /// <summary>
    /// Counts its calls, which tells a tween that completed from one that was killed.
    /// </summary>
    private sealed class Callbacks : TweenCallbacks
    {
        public int Calls;
        public void Call() => Calls++;
    }

    private sealed class Owner : Behaviour;

    /// <summary>Waits <c>frames</c> frames; on its first step it may take from its own spares.</summary>
    private sealed class Body : RoutineBody
    {
        /// <summary>
        /// With 3, steps 1 to 3 return true and step 4 returns false, which ends the run.
        /// </summary>
        public int Frames;
        public int Steps;
        public Func<Body>? TakeOnFirstStep;
        public Body? TakenOnFirstStep;

        public override bool MoveNext()
        {
            // The post-increment makes this true on the first step only, when the body has started
            // but StartOn may not have returned yet.
            if (Steps++ == 0 && TakeOnFirstStep is { } take) TakenOnFirstStep = take();
            return Steps <= Frames;
        }
    }

    [Theory]
    [InlineData("completed")]
    [InlineData("killed")]
    [InlineData("completed at once")]
    public void Tween_callbacks_are_busy_while_their_tween_lives_and_free_once_it_is_over(string end)
    {
        using var host = new HeadlessHost();
        var target = new GameObject("t").transform;
        var spares = new Spares<Callbacks>(() => new Callbacks());
        var first = spares.Take();
        var tween = first.For(target.DOScale(2f, 0.5f));
        tween.OnComplete(first.Call);

        Assert.NotSame(first, spares.Take()); // the same wave's next one: not this
        host.Step();
        Assert.False(first.IsFree);

        switch (end)
        {
            // The tween lasts 0.5 seconds, so 0.6 carries it past its end.
            case "completed": host.RunFor(0.6f); break;
            case "killed": tween.Kill(); break;
            default: tween.Kill(complete: true); break;
        }
        // A plain kill skips the completion callback; running out and killing with complete set
        // each call it once.
        Assert.Equal(end == "killed" ? 0 : 1, first.Calls);
        Assert.True(first.IsFree);
        Assert.Same(first, spares.Take());
        // Two objects exist: the first, and the one made while it was busy. The last take added
        // none.
        Assert.Equal(2, spares.Count);
    }

    [Fact]
    public void Callbacks_are_busy_during_their_own_completion()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("t").transform;
        var spares = new Spares<Callbacks>(() => new Callbacks());
        var first = spares.Take();
        Callbacks? takenInside = null;
        first.For(target.DOScale(2f, 0.1f)).OnComplete(() => takenInside = spares.Take());
        host.RunFor(0.2f);
        // Shows that the callback ran at all; with null, the next check would pass without proving
        // anything.
        Assert.NotNull(takenInside);
        Assert.NotSame(first, takenInside);
    }

    [Theory]
    [InlineData("ran out")]
    [InlineData("stopped")]
    [InlineData("owner switched off")]
    public void A_routine_body_is_busy_while_it_runs_and_free_again_however_the_run_ended(string end)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var spares = new Spares<Body>(() => new Body());
        var first = spares.Take();
        first.Frames = 3;
        var run = first.StartOn(owner);

        host.Step();
        Assert.False(first.IsFree);
        Assert.NotSame(first, spares.Take());

        switch (end)
        {
            // Starting runs step 1 and the frame above step 2, so three more frames are enough to
            // reach the false at step 4.
            case "ran out": host.Step(3); break;
            case "stopped": run.Stop(); break;
            default: owner.gameObject.SetActive(false); break;
        }
        // Each ending gets one more frame, so the body need not be free at the very moment its run
        // is cut off.
        host.Step();
        Assert.True(first.IsFree);
        Assert.Same(first, spares.Take());
    }

    [Fact]
    public void A_routine_body_is_busy_from_its_first_step_which_runs_while_it_starts()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var spares = new Spares<Body>(() => new Body(), ready: 1);
        var first = spares.Take();
        first.Frames = 2;
        first.TakeOnFirstStep = spares.Take;
        first.StartOn(owner);
        // No frame has been stepped, so a value here proves that the first step ran inside
        // StartOn. The body must already count as busy by then.
        Assert.NotNull(first.TakenOnFirstStep);
        Assert.NotSame(first, first.TakenOnFirstStep);
    }

    [Fact]
    public void Number_texts_are_made_once_and_formatted_past_what_was_made()
    {
        var texts = new NumberTexts("nb {0}");
        texts.Prepare(3);
        // 0 to 3 lie within the prepared range, while -1 lies outside it and still has to come out
        // correctly formatted.
        Assert.Equal(["nb 0", "nb 1", "nb 2", "nb 3", "nb -1"], new[] { 0, 1, 2, 3, -1 }.Select(texts.Of));
        Assert.Same(texts.Of(2), texts.Of(2));
        // Preparing further must bring 4 into the kept range under its own number; the same
        // instance twice shows that it is kept.
        texts.Prepare(5);
        Assert.Same(texts.Of(4), texts.Of(4));
        Assert.Equal("nb 4", texts.Of(4));
    }
}
