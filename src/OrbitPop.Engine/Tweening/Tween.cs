namespace OrbitPop.Engine;

/// <summary>
/// Something that plays over time: a value tween or a sequence. Configure it with the fluent
/// settings (<see cref="TweenSettings"/>); it starts playing on its own and kills itself when done.
/// A killed tween is finished for good: make a new one to play again.
/// Killed tweens go back to their manager's pool and are handed out again as new tweens, so a
/// reference is good only until the tween dies: keep a <see cref="TweenHandle"/> to reach it later.
/// </summary>
public abstract class Tween
{
    // Settings, written by TweenSettings. New tweens ease OutQuad (the usual UI feel);
    // sequences, punches and shakes say otherwise through DefaultEase.
    internal Ease EaseType = Ease.OutQuad;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal bool Unscaled;
    internal bool Relative;
    internal object? TargetObject;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    internal readonly TweenManager Manager;
    internal Sequence? Parent;
    /// <summary>Where this tween begins on its sequence's timeline, in seconds.</summary>
    internal float SequenceStart;

    /// <summary>Counts the lives of this object: it goes up each time the pool takes it back.</summary>
    internal int Generation;
    internal bool Pooled;

    private bool _active = true;
    private bool _paused;
    private bool _started;
    private bool _rendered;
    private bool _completeFired;
    private int _completedLoops;
    // Seconds since the tween began, delay included. Double so forever-loops keep precision for hours.
    private double _clock;

    internal Tween(TweenManager manager)
    {
        Manager = manager;
        EaseType = DefaultEase;
    }

    /// <summary>The ease a new tween of this kind starts with.</summary>
    internal virtual Ease DefaultEase => Ease.OutQuad;

    /// <summary>Back to the state of a new tween, playing (the pool hands it out again).</summary>
    internal void Revive()
    {
        EaseType = DefaultEase;
        DelaySeconds = 0f;
        LoopCount = 1;
        Loop = LoopType.Restart;
        Unscaled = false;
        Relative = false;
        Pooled = false;
        SequenceStart = 0f;
        _active = true;
        _paused = false;
        _started = false;
        _rendered = false;
        _completeFired = false;
        _completedLoops = 0;
        _clock = 0.0;
    }

    /// <summary>Drops what the dead tween holds (targets, callbacks, what it plays) before it waits in the pool.</summary>
    internal virtual void Clear()
    {
        TargetObject = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        Parent = null;
    }

    /// <summary>Seconds of one loop (delay not included).</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds played, across loops, delay not included.</summary>
    public float Elapsed => (float)Math.Max(0.0, _clock - DelaySeconds);

    /// <summary>Not killed (a completed tween is killed).</summary>
    public bool IsActive => _active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => _active && !_paused;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    public Ease Ease => EaseType;
    public float Delay => DelaySeconds;
    /// <summary>Loops in total; -1 plays forever.</summary>
    public int Loops => LoopCount;
    public LoopType LoopType => Loop;
    public bool IsUnscaledTime => Unscaled;
    public object? Target => TargetObject;
    /// <summary>The sequence that owns and plays this tween, if any.</summary>
    public Sequence? Sequence => Parent;

    /// <summary>Delay plus all loops; infinite for forever-loops.</summary>
    internal double FullSpan
    {
        get
        {
            int loops = LoopCount < 0 ? -1 : Math.Max(1, LoopCount);
            return loops < 0 ? double.PositiveInfinity : DelaySeconds + (double)Duration * loops;
        }
    }

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        try
        {
            if (complete && Parent == null) CompleteCore();
            KillInternal();
        }
        catch (Exception ex)
        {
            Fault(ex);
        }
    }

    /// <summary>
    /// Jumps to the end (of the current loop for a forever-loop), fires the step and complete callbacks
    /// and kills the tween. Tweens inside a sequence complete with their sequence.
    /// </summary>
    public void Complete()
    {
        if (!_active) return;
        if (Parent != null)
        {
            Log.Warning($"Complete ignored on {Describe()}: it plays inside a sequence; complete the sequence");
            return;
        }
        try
        {
            CompleteCore();
        }
        catch (Exception ex)
        {
            Fault(ex);
        }
    }

    /// <summary>Back to the start value and the beginning of the delay, playing.</summary>
    public void Restart()
    {
        if (!_active) return;
        if (Parent != null)
        {
            Log.Warning($"Restart ignored on {Describe()}: it plays inside a sequence; restart the sequence");
            return;
        }
        _paused = false;
        if (!_rendered) return;
        try
        {
            Render(0.0);
        }
        catch (Exception ex)
        {
            Fault(ex);
        }
    }

    public override string ToString() => Describe();

    // ---- what subclasses provide ----

    /// <summary>Reads start values; runs once, when the tween first plays (after its delay).</summary>
    internal virtual void Startup() { }

    /// <summary>Shows the state at <paramref name="cycleTime"/> seconds into loop <paramref name="cycle"/> (already mirrored for yo-yo).</summary>
    internal abstract void Evaluate(float cycleTime, int cycle);

    /// <summary>Called once when killed, before OnKill.</summary>
    internal virtual void OnKilled() { }

    // ---- playback ----

    /// <summary>One frame for a root tween. Exceptions go to the caller (the manager reports them).</summary>
    internal void Advance(float dt)
    {
        if (_paused) return;
        // A stopped clock changes nothing; re-applying would fight other writers while the game is paused.
        if (dt <= 0f && _rendered) return;
        Render(_clock + dt);
    }

    /// <summary>Shows the tween at <paramref name="clock"/> seconds since it began (delay included), firing callbacks when going forward.</summary>
    internal void Render(double clock)
    {
        if (TargetGone())
        {
            KillInternal(); // its object was destroyed: stop quietly
            return;
        }

        double prevPlay = _clock - DelaySeconds;
        bool wasRendered = _rendered;
        _clock = clock;
        _rendered = true;
        double play = clock - DelaySeconds;

        if (play < 0.0)
        {
            // Rewound (by Restart or a sequence) to before the start: show the start once.
            if (_started && wasRendered && prevPlay >= 0.0)
            {
                _completedLoops = 0;
                _completeFired = false;
                Evaluate(0f, 0);
            }
            return;
        }

        if (!_started)
        {
            _started = true;
            Startup();
            StartCallback?.Invoke();
            if (!_active) return;
        }

        float dur = Duration;
        // Zero-length tweens finish at once, whatever their loops.
        int loops = dur > 0f ? (LoopCount < 0 ? -1 : Math.Max(1, LoopCount)) : 1;
        bool done = loops > 0 && play >= (double)dur * loops;

        int cycle;
        float local;
        if (done)
        {
            cycle = loops - 1;
            local = dur;
        }
        else
        {
            double c = Math.Floor(play / dur);
            cycle = c >= int.MaxValue ? int.MaxValue - 1 : (int)c;
            local = Math.Clamp((float)(play - c * dur), 0f, dur);
        }

        int finished = done ? loops : cycle;
        if (finished < _completedLoops)
        {
            _completedLoops = finished;
            _completeFired = false;
        }
        while (_completedLoops < finished)
        {
            int c = _completedLoops;
            Evaluate(CycleTime(c, dur, dur), c);
            _completedLoops++;
            if (done && _completedLoops == loops)
            {
                UpdateCallback?.Invoke();
                if (!_active) return;
            }
            StepCompleteCallback?.Invoke();
            if (!_active) return;
        }

        if (!done)
        {
            _completeFired = false;
            Evaluate(CycleTime(cycle, local, dur), cycle);
            UpdateCallback?.Invoke();
        }
        else if (!_completeFired)
        {
            _completeFired = true;
            CompleteCallback?.Invoke();
            if (Parent == null && _active) KillInternal();
        }
    }

    private float CycleTime(int cycle, float local, float dur) =>
        Loop == LoopType.Yoyo && (cycle & 1) == 1 ? dur - local : local;

    private void CompleteCore()
    {
        // A forever-loop completes at the end of the loop it is in.
        if (LoopCount < 0) LoopCount = _completedLoops + 1;
        Render(FullSpan);
        if (_active) KillInternal();
    }

    internal void KillInternal()
    {
        if (!_active) return;
        _active = false;
        OnKilled();
        KillCallback?.Invoke();
    }

    /// <summary>Reports an exception from this tween's setter or callbacks and kills it; other tweens go on.</summary>
    internal void Fault(Exception ex)
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        Manager.Runtime.ReportException(ex, $"tween {root.Describe()}");
        if (!root._active) return;
        try
        {
            root.KillInternal();
        }
        catch (Exception inKill)
        {
            Manager.Runtime.ReportException(inKill, $"tween {root.Describe()} OnKill");
        }
    }

    internal bool TargetGone() => TargetObject switch
    {
        Component c => !c.IsAlive,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal bool Started => _started;

    internal string Describe()
    {
        var kind = GetType().Name;
        return TargetObject switch
        {
            null => kind,
            Component c => $"{kind} on '{Lifecycle.SafeName(c)}'",
            GameObject g => $"{kind} on '{g.name}'",
            var o => $"{kind} on {o}",
        };
    }
}
