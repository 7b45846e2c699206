/*
 * Plays one of three gesture lessons over and over. Play stops whatever is running, stores the
 * lesson and starts Loop, which in each round resets the stage, builds a new tween sequence and
 * waits for it to end. The lesson builders animate to absolute targets and count on ResetStage
 * having put the parts in their home pose. The running routine and sequence are held in _loop and
 * _current so that Stop, also called on disabling, can end both.
 */
using System.Collections;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Tutorial;

/// <summary>
/// The pop-up's looping lesson in place of a video: a small cluster, the shooter's two bubbles
/// and the hand doing the gesture (hold and release to shoot; swipe up and down to swap; swipe
/// sideways to cancel). Plays on real time, as the game is frozen under the pop-up.
/// </summary>
public sealed class TutorialAnimation : Behaviour
{
    public enum Lesson { Aim, Swap, Cancel }

    public RectTransform? hand;
    public RectTransform? shot;
    public RectTransform? next;
    /// <summary>The cluster's bubbles that the shot pops (its colour).</summary>
    public List<RectTransform> matching = new();
    public Image? guide;
    public RectTransform? cancelMark;
    public RectTransform? swapMark;

    // ---- tuning (canvas units of the stage, real seconds) ----
    public Vector2 shotHome = new(0f, -140f);
    public Vector2 nextHome = new(110f, -190f);
    public Vector2 handHome = new(190f, -210f);
    public Vector2 landing = new(0f, 30f);
    public float pressScale = 0.85f;
    public float swipeDistance = 130f;
    public float gapSeconds = 0.6f;

    private RoutineHandle _loop;
    private TweenHandle _current;
    /// <summary>
    /// Resting scales of the matching bubbles by index, needed because the aim lesson shrinks them
    /// to zero.
    /// </summary>
    private readonly List<Vector3> _matchingScales = new();

    public Lesson Current { get; private set; }

    public void Play(Lesson lesson)
    {
        Stop();
        Current = lesson;
        // On an inactive object the lesson is only stored; enabling it later starts nothing, so
        // Play has to be called again.
        if (!isActiveAndEnabled) return;
        _loop = StartRoutine(Loop());
    }

    public void Stop()
    {
        StopRoutine(_loop);
        _loop = default;
        // Ending the routine only prevents further rounds; the sequence already started has to be
        // killed itself.
        _current.Kill();
        _current = default;
    }

    protected override void OnDisable() => Stop();

    private IEnumerator Loop()
    {
        while (true)
        {
            ResetStage();
            var lesson = Current switch
            {
                Lesson.Swap => SwapLesson(),
                Lesson.Cancel => CancelLesson(),
                _ => AimLesson(),
            };
            lesson.SetUpdate(true).SetTarget(this);
            _current = lesson;
            // Real time, to match SetUpdate(true). A builder that lacks a required part returns an
            // empty sequence, and then gapSeconds alone paces the loop.
            yield return new WaitForSecondsRealtime(lesson.Duration + gapSeconds);
        }
    }

    private void ResetStage()
    {
        // Scales are read on the first round or when the count changes, so the bubbles must be at
        // their resting size then.
        if (_matchingScales.Count != matching.Count)
        {
            _matchingScales.Clear();
            foreach (var m in matching) _matchingScales.Add(m.transform.localScale);
        }
        for (int i = 0; i < matching.Count; i++) matching[i].transform.localScale = _matchingScales[i];
        Place(shot, shotHome, 1f);
        // SwapLesson uses the same 0.7 for the waiting bubble; if the two differ, its size jumps
        // when the round restarts.
        Place(next, nextHome, 0.7f);
        Place(hand, handHome, 1f);
        if (guide is not null)
        {
            guide.color = guide.color with { a = 0f };
            guide.transform.localRotation = Quaternion.Identity;
        }
        if (cancelMark is not null) cancelMark.transform.localScale = Vector3.Zero;
        if (swapMark is not null) swapMark.transform.localScale = Vector3.Zero;
    }

    private static void Place(RectTransform? rect, Vector2 at, float scale)
    {
        if (rect is null) return;
        rect.anchoredPosition = at;
        rect.transform.localScale = new Vector3(scale, scale, 1f);
    }

    private static Tweener<Vector2> Move(RectTransform rect, Vector2 to, float seconds) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, seconds).SetEase(Ease.InOutSine);

    private static Tweener<Vector3> Scale(RectTransform rect, float to, float seconds) => rect.transform.DOScale(new Vector3(to, to, 1f), seconds);

    /// <summary>
    /// Relative to shotHome, so the gesture follows the shooter: (35, -185) with the defaults.
    /// </summary>
    private Vector2 PressPoint => shotHome + new Vector2(35f, -45f);

    private Sequence Press(Sequence s)
    {
        // Callers check the hand for null before coming here.
        s.Append(Move(hand!, PressPoint, 0.45f));
        s.Append(Scale(hand!, pressScale, 0.12f));
        return s;
    }

    private Sequence AimLesson()
    {
        var s = Tweens.Sequence();
        if (hand is null || shot is null) return s;
        Press(s);
        if (guide is not null)
        {
            s.Append(guide.DOFade(0.9f, 0.2f));
            // The aim sweeps a little and settles on the matching bubbles.
            s.Append(guide.transform.DORotate(-12f, 0.35f));
            s.Join(Move(hand, PressPoint + new Vector2(30f, 0f), 0.35f));
            s.Append(guide.transform.DORotate(0f, 0.35f));
            s.Join(Move(hand, PressPoint, 0.35f));
        }
        // The hand holds still for a moment, so that the release on the next step reads as the act
        // that shoots.
        s.AppendInterval(0.25f);
        s.Append(Scale(hand, 1f, 0.12f));
        if (guide is not null) s.Join(guide.DOFade(0f, 0.15f));
        s.Append(Move(shot, landing, 0.3f).SetEase(Ease.Linear));
        s.AppendInterval(0.1f);
        // The shot and its matching bubbles shrink together as one nested step; the steps after it
        // wait for them all.
        var pop = Tweens.Sequence();
        pop.Join(Scale(shot, 0f, 0.2f).SetEase(Ease.InBack));
        foreach (var m in matching) pop.Join(Scale(m, 0f, 0.2f).SetEase(Ease.InBack));
        s.Append(pop);
        if (next is not null)
        {
            // The waiting bubble moves up and grows from 0.7 to 1, taking the shooter's place.
            s.Append(Move(next, shotHome, 0.3f));
            s.Join(Scale(next, 1f, 0.3f));
        }
        s.AppendInterval(0.5f);
        return s;
    }

    private Sequence SwapLesson()
    {
        var s = Tweens.Sequence();
        if (hand is null || shot is null || next is null) return s;
        // The upward pass trades the bubbles and the downward pass trades them back, so the lesson
        // ends with both at home. With every part set, a pass lasts 0.57 + 0.35 + 0.3 + 0.2 + 0.5
        // = 1.92 s.
        foreach (var up in new[] { true, false })
        {
            Press(s);
            var from = PressPoint;
            // From y -185 the defaults take the hand up to -55 or down to -315.
            s.Append(Move(hand, from + new Vector2(0f, up ? swipeDistance : -swipeDistance), 0.35f));
            if (swapMark is not null) s.Join(Scale(swapMark, 1f, 0.2f).SetEase(Ease.OutBack));
            // The two bubbles trade places.
            var shotTo = up ? nextHome : shotHome;
            var nextTo = up ? shotHome : nextHome;
            s.Append(Move(shot, shotTo, 0.3f));
            s.Join(Scale(shot, up ? 0.7f : 1f, 0.3f));
            s.Join(Move(next, nextTo, 0.3f));
            s.Join(Scale(next, up ? 1f : 0.7f, 0.3f));
            s.Append(Scale(hand, 1f, 0.12f));
            if (swapMark is not null) s.Join(Scale(swapMark, 0f, 0.2f));
            s.AppendInterval(0.5f);
        }
        return s;
    }

    private Sequence CancelLesson()
    {
        var s = Tweens.Sequence();
        if (hand is null) return s;
        Press(s);
        if (guide is not null) s.Append(guide.DOFade(0.9f, 0.2f));
        s.AppendInterval(0.4f);
        // With the defaults the hand slides 169 units left, from x 35 to -134, while the guide
        // fades.
        s.Append(Move(hand, PressPoint + new Vector2(-swipeDistance * 1.3f, 0f), 0.4f));
        if (guide is not null) s.Join(guide.DOFade(0f, 0.3f));
        if (cancelMark is not null)
        {
            s.Append(Scale(cancelMark, 1f, 0.25f).SetEase(Ease.OutBack));
            s.AppendInterval(0.4f);
        }
        // The hand lets go only after the guide has gone, and the shot is never moved: that is
        // what shows the cancel.
        s.Append(Scale(hand, 1f, 0.12f));
        if (cancelMark is not null) s.Join(Scale(cancelMark, 0f, 0.25f));
        s.Append(Move(hand, handHome, 0.4f));
        s.AppendInterval(0.3f);
        return s;
    }
}
