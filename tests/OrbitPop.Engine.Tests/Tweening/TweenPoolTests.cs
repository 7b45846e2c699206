using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Tweening;

/// <summary>
/// Dead tweens are handed out again as new ones: a handle kept from an earlier life must read as
/// dead and must not reach the tween that now lives in the same object.
/// </summary>
public class TweenPoolTests
{
    private sealed class Box
    {
        public float X;
        public Tweener<float> Tween(float end, float duration) => Tweens.To(() => X, v => X = v, end, duration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The stage the handle's tween has reached when the checks begin. Never stands for a default
    /// handle that was not given a tween.
    /// </summary>
    public enum Life { Playing, KilledThisFrame, Completed, Recycled, InsideRecycledSequence, Never }

    // What the old handle sees, and whether its Kill/Complete reaches anything.
    public static TheoryData<Life, bool, bool> Cases() => new()
    {
        { Life.Playing, true, true },
        { Life.KilledThisFrame, false, false },
        { Life.Completed, false, false },
        { Life.Recycled, false, false },
        { Life.InsideRecycledSequence, false, false },
        { Life.Never, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOldHandleOnlyReachesItsOwnLife(Life life, bool active, bool killReachesIt)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var old = new Box();
        var fresh = new Box();
        TweenHandle handle = default;
        // The newer tween that a stale handle might wrongly reach; it stays null in the stages
        // that create none.
        Tweener<float>? other = null;
        switch (life)
        {
            case Life.Playing:
                handle = old.Tween(1f, 1f);
                host.Step();
                break;
            case Life.KilledThisFrame:
                var k = old.Tween(1f, 1f);
                handle = k;
                host.Step();
                k.Kill();
                break;
            case Life.Completed:
                handle = old.Tween(1f, 0.1f);
                // The tween ends within the first step; by the end of the second the pool has
                // taken it back, so handle.Tween reads null.
                host.Step(2);
                break;
            case Life.Recycled:
                var r = old.Tween(1f, 0.1f);
                handle = r;
                host.Step(2);
                other = fresh.Tween(5f, 1f);
                // Guards the premise: if the pool gave out a different object, the stale handle
                // would have nothing to reach and the case would prove nothing.
                Assert.Same(r, other); // the same object, a new life
                break;
            case Life.InsideRecycledSequence:
                var child = old.Tween(1f, 0.1f);
                handle = child;
                // The child now belongs to the sequence and returns to the pool with it, so the
                // handle to the child must go stale although only the sequence was played by the
                // runtime.
                var seq = Tweens.Sequence().Append(child);
                TweenHandle seqHandle = seq;
                host.Step(3);
                Assert.False(seqHandle.IsActive);
                other = fresh.Tween(5f, 1f);
                Assert.Same(child, other);
                break;
        }
        if (life == Life.KilledThisFrame) other = fresh.Tween(5f, 1f); // a new tween in the frame the old one died

        Assert.Equal(active, handle.IsActive);
        Assert.Equal(active, handle.IsPlaying);
        Assert.Equal(life == Life.Never, handle.IsEmpty);
        Assert.Equal(life is Life.Playing or Life.KilledThisFrame, handle.Tween is not null); // not yet taken back by the pool

        // The four calls run in turn without a guard, also on an empty handle. For the playing
        // tween they end its life; for the other stages they must do nothing.
        handle.Pause();
        handle.Complete();
        handle.Restart();
        handle.Kill();
        if (other is not null) Assert.True(other.IsPlaying, "a stale handle paused, completed or killed a newer tween");
        host.Step();
        // One 0.1 s step of a linear move to 5 in 1 s gives 0.5, so the newer tween kept both its
        // progress and its speed.
        if (other is not null) Assert.Equal(0.5f, fresh.X, 4);
        if (killReachesIt) Assert.False(handle.IsActive);
    }

    [Fact]
    public void APooledTweenStartsFromNewTweenSettings()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("g");
        int completes = 0;
        // Sets values that differ from the defaults, so anything left over would show in the next
        // life. Delay and two loops take 0.3 s, well inside the five steps.
        var first = go.transform.DOMove(new Vector3(1, 0, 0), 0.1f).SetDelay(0.1f).SetLoops(2, LoopType.Yoyo)
            .SetUpdate(true).SetRelative().OnComplete(() => completes++);
        host.Step(5);
        Assert.Equal(1, completes);

        var second = go.transform.DOMove(new Vector3(2, 0, 0), 0.2f);
        // The comparison of settings below means something only if this is the same object again.
        Assert.Same(first, second);
        Assert.Equal((Ease.OutQuad, 0f, 1, LoopType.Restart, false), (second.Ease, second.Delay, second.Loops, second.LoopType, second.IsUnscaledTime));
        host.Step(3);
        Assert.Equal(new Vector3(2, 0, 0), go.transform.position);
        Assert.Equal(1, completes); // the first life's callback is gone
    }

    // A path tween keeps its buffers for its next life: a shorter or a longer path then must use
    // its own points and lengths only, never what is left of the last one.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    [InlineData(7, 2)]
    [InlineData(2, 7)]
    public void APooledPathTweenFollowsItsNewPathWhateverTheLastOnesLength(int firstPoints, int secondPoints)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("g").transform;
        static Vector3[] Line(int n, Vector3 step) => Enumerable.Range(1, n).Select(i => step * i).ToArray();

        var first = t.DOPath(Line(firstPoints, Vector3.UnitX), 1f).SetEase(Ease.Linear);
        host.Step(11);
        Assert.Equal(new Vector3(firstPoints, 0, 0), t.position);

        t.position = Vector3.Zero;
        // Evenly spaced points on a line: an even speed puts it at the path's share of its length.
        var second = t.DOPath(Line(secondPoints, Vector3.UnitY), 1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        foreach (var (steps, share) in new[] { (2, 0.2f), (3, 0.5f), (2, 0.7f) })
        {
            host.Step(steps);
            Assert.Equal(0f, t.position.X, 4);
            Assert.Equal(secondPoints * share, t.position.Y, 3);
        }
        host.Step(4);
        Assert.Equal(new Vector3(0, secondPoints, 0), t.position);
    }

    [Fact]
    public void SteadyEffectsAllocateNothingOnceThePoolIsWarm()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("g");
        var sprite = go.AddComponent<SpriteRenderer>();
        var t = go.transform;
        // The delegates are created once, outside Effect, so that the test's own closures are not
        // counted as garbage of the tweens.
        Action done = () => { };
        float value = 0f;
        Func<float> get = () => value;
        Action<float> set = v => value = v;

        // Mixes a sequence of appended, joined and inserted tweens with a separate looping one.
        // The sequence lasts 0.3 s and the loop 0.4 s, so both are over within the ten 0.05 s
        // steps that follow, and the next round can reuse their objects.
        void Effect()
        {
            var seq = Tweens.Sequence().SetTarget(t);
            seq.Append(t.DOScale(1.2f, 0.1f).SetEase(Ease.OutBack));
            seq.Join(sprite.DOFade(0.5f, 0.1f));
            seq.Append(t.DOPunchScale(new Vector3(0.1f), 0.1f, 4, 0.5f));
            seq.Append(t.DOShakePosition(0.1f, 0.2f));
            seq.Insert(0.05f, t.DOLocalRotate(90f, 0.1f));
            seq.AppendCallback(done);
            Tweens.To(get, set, 1f, 0.2f).SetLoops(2, LoopType.Yoyo);
        }

        // Warm-up: the first rounds create the pooled objects and run the code paths once, so
        // their cost stays out of the measurement.
        for (int i = 0; i < 3; i++)
        {
            Effect();
            host.Step(10);
        }
        long Batch()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                Effect();
                host.Step(10);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The runtime may allocate once on this thread while it swaps in recompiled code (seen once
        // on a loaded machine); garbage of the effects themselves comes back in every batch.
        long first = Batch();
        // A second batch runs only when the first allocated something, and then it alone decides;
        // a leak per effect would appear in it again.
        long bytes = first == 0 ? 0 : Batch();
        Assert.True(bytes == 0, $"{first} B in the first batch, {bytes} B in the second");
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
