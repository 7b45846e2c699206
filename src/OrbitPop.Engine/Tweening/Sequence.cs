namespace OrbitPop.Engine;

/// <summary>
/// Tweens, gaps and callbacks on one timeline. The sequence owns what it holds: they are updated
/// only through it, and die with it. Each nested tween reads its start value when the timeline
/// first reaches it, so two appended moves of one property chain (A→B, then B→C).
/// Its ease (Linear by default) bends the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    // Ordered by start time (stable): forward playback visits them in this order, rewinding in reverse.
    // Room for a busy show's timeline from the start: the pool hands any sequence out for any use.
    private readonly List<Tween> _items = new(16);
    private float _duration;
    private float _lastStart;
    private float _time = -1f; // timeline position last shown; -1 = before the beginning
    private int _cycle;

    internal Sequence(TweenManager manager) : base(manager) { }

    internal override Ease DefaultEase => Ease.Linear;

    internal void ReleaseItems(TweenManager manager)
    {
        for (int i = 0; i < _items.Count; i++) manager.ReleaseNested(_items[i]);
        _items.Clear();
        _duration = 0f;
        _lastStart = 0f;
        _time = -1f;
        _cycle = 0;
    }

    public override float Duration => _duration;

    /// <summary>Adds a tween at the end.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween, true);

    /// <summary>Adds a tween that starts with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween, true);

    /// <summary>Adds a tween at a time on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(Math.Max(0f, atSeconds), tween, true);

    /// <summary>Adds a tween at the beginning, pushing everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift((float)tween.FullSpan);
        tween.SequenceStart = 0f;
        _items.Insert(0, tween);
        _lastStart = 0f;
        return this;
    }

    /// <summary>A gap at the end, in seconds.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>A gap at the beginning, in seconds.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var item = Manager.Rent(static m => new SequenceCallback(m));
        item.Callback = callback;
        return Place(Math.Max(0f, atSeconds), item, false);
    }

    private Sequence Place(float at, Tween tween, bool isTween)
    {
        Adopt(tween);
        tween.SequenceStart = at;
        int i = _items.Count;
        while (i > 0 && _items[i - 1].SequenceStart > at) i--;
        _items.Insert(i, tween);
        if (isTween) _lastStart = at;
        _duration = Math.Max(_duration, at + (float)tween.FullSpan);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        // Left in a dead sequence, the tween would never play nor die.
        if (!IsActive) throw new InvalidOperationException($"Cannot add {tween.Describe()} to a sequence that was killed");
        if (!tween.IsActive) throw new InvalidOperationException($"Cannot add {tween.Describe()} to a sequence: it was killed");
        if (tween.Parent != null) throw new InvalidOperationException($"Cannot add {tween.Describe()} to a sequence: it is already in one");
        if (tween.Started) throw new InvalidOperationException($"Cannot add {tween.Describe()} to a sequence: it has already started playing");
        for (Tween? s = this; s != null; s = s.Parent)
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself");
        if (tween.LoopCount < 0)
        {
            Log.Warning($"{tween.Describe()} loops forever and cannot end inside a sequence; it plays once");
            tween.LoopCount = 1;
        }
        tween.Parent = this;
    }

    private void Shift(float seconds)
    {
        for (int i = 0; i < _items.Count; i++) _items[i].SequenceStart += seconds;
        _duration += seconds;
        _lastStart += seconds;
    }

    internal override void Evaluate(float cycleTime, int cycle)
    {
        float t = _duration > 0f ? Math.Clamp(Easing.Evaluate(EaseType, cycleTime / _duration) * _duration, 0f, _duration) : 0f;
        if (cycle > _cycle && Loop != LoopType.Yoyo && _time >= 0f)
        {
            // A new loop: everything back to its start (latest first, so the earliest start value wins).
            Sweep(0f);
            if (!IsActive) return;
            _time = -1f;
        }
        _cycle = cycle;
        Sweep(t);
    }

    private void Sweep(float t)
    {
        float from = _time;
        _time = t;
        var items = _items;
        if (t >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (!c.IsActive) continue;
                float s = c.SequenceStart;
                if (c is SequenceCallback cb)
                {
                    if (from < s && s <= t) cb.Fire();
                }
                else if (t >= s && from <= s + c.FullSpan)
                {
                    c.Render(t - s);
                }
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var c = items[i];
                if (!c.IsActive || c is SequenceCallback) continue; // callbacks fire going forward only
                float s = c.SequenceStart;
                if (from >= s && t <= s + c.FullSpan) c.Render(t - s);
                if (!IsActive) return;
            }
            // Back at the beginning counts as before it, so callbacks at 0 fire again on the next forward pass.
            if (t <= 0f) _time = -1f;
        }
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].KillInternal();
    }
}

/// <summary>A callback on a sequence's timeline.</summary>
internal sealed class SequenceCallback : Tween
{
    internal Action? Callback;

    public SequenceCallback(TweenManager manager) : base(manager) { }

    internal override Ease DefaultEase => Ease.Linear;

    public override float Duration => 0f;

    public void Fire() => Callback?.Invoke();

    internal override void Clear()
    {
        base.Clear();
        Callback = null;
    }

    internal override void Evaluate(float cycleTime, int cycle) { }
}
