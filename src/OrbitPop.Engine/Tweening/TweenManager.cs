namespace OrbitPop.Engine;

/// <summary>
/// Runs the tweens of a run, on game time or real time, once per frame after the routines.
/// Tweens made before the tween step of a frame play that frame; tweens made inside tween
/// callbacks join from the next frame. Killed tweens leave the list after the pass, so killing
/// or creating tweens from callbacks is safe. No allocation in a steady frame.
/// </summary>
public sealed partial class TweenManager
{
    // Sized from the busiest levels (a bomb wave with chains, then the level-complete coin show
    // peaks at about 540 live tweens): play never grows the list nor makes a tween.
    private const int ExpectedTweens = 1024;

    private readonly List<Tween> _tweens = new(ExpectedTweens);
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private bool _updating;

    internal TweenManager(Runtime runtime)
    {
        Runtime = runtime;
        FillPools();
    }

    // Each kind made ahead for the run, a little above what the busiest levels had alive at once.
    private void FillPools()
    {
        Reserve(256, static m => new Vector3Tweener(m));
        Reserve(256, static m => new SequenceCallback(m));
        Reserve(128, static m => new Sequence(m));
        Reserve(128, static m => new FloatTweener(m));
        Reserve(128, static m => new PathTweener(m));
        Reserve(16, static m => new PunchVector3Tweener(m));
        Reserve(16, static m => new ColorTweener(m));
        Reserve(8, static m => new RotateTweener(m));
        Reserve(4, static m => new Vector2Tweener(m));
        Reserve(4, static m => new PunchFloatTweener(m));
        Reserve(4, static m => new ShakeVector3Tweener(m));
        Reserve(4, static m => new ShakeFloatTweener(m));
    }

    /// <summary>Puts <paramref name="count"/> new tweens of type <typeparamref name="T"/> in its pool.</summary>
    internal void Reserve<T>(int count, Func<TweenManager, T> make) where T : Tween
    {
        var pool = PoolOf(typeof(T), count);
        for (int i = 0; i < count; i++)
        {
            var tween = make(this);
            tween.Pooled = true;
            pool.Push(tween);
        }
    }

    private Stack<Tween> PoolOf(Type type, int capacity = 16)
    {
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Tween>(capacity);
        return pool;
    }

    internal Runtime Runtime { get; }

    /// <summary>Live top-level tweens (tweens inside sequences count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>A tween of type <typeparamref name="T"/> from the pool (or <paramref name="make"/>), playing.</summary>
    internal T Rent<T>(Func<TweenManager, T> make) where T : Tween
    {
        T tween;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) tween = (T)pool.Pop();
        else
        {
            tween = make(this);
            // Dead tweens are pooled by their own type: made as another, they would never come back.
            if (tween.GetType() != typeof(T)) throw new InvalidOperationException($"{tween.GetType().Name} rented as {typeof(T).Name}");
        }
        tween.Revive();
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Tweens waiting in the pools, for tests.</summary>
    internal int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var pool in _pools.Values) n += pool.Count;
            return n;
        }
    }

    // A dead top-level tween, with all it played, goes back to the pool; old handles to it see a
    // new generation. A dead tween inside a live sequence waits for its sequence.
    private void Release(Tween tween)
    {
        if (tween.Pooled) return;
        tween.Pooled = true;
        tween.Generation++;
        if (tween is Sequence sequence) sequence.ReleaseItems(this);
        tween.Clear();
        PoolOf(tween.GetType()).Push(tween);
    }

    internal void ReleaseNested(Tween tween) => Release(tween);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int n = _tweens.Count; // ones added during the pass wait for the next frame
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.Parent != null) continue;
                try
                {
                    t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    t.Fault(ex);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>Kills every tween (with <paramref name="complete"/>, each first jumps to its end). Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        // Index loop over the count at call time: completions may start new tweens, which survive.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.TargetObject, target)) continue;
            // A nested tween cannot complete on its own; it just stops and its sequence carries on.
            t.Kill(complete && t.Parent == null);
            killed++;
        }
        return killed;
    }

    /// <summary>Live tweens with this target (top level or nested).</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && ReferenceEquals(_tweens[i].TargetObject, target)) return true;
        return false;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            // Nested tweens stay listed (so Kill(target) finds them) but only their sequence plays them.
            var t = _tweens[i];
            if (t.IsActive) _tweens[w++] = t;
            else if (t.Parent == null) Release(t);
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
