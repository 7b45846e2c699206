using System.Collections;

namespace OrbitPop.Engine;

/// <summary>Waits a number of game seconds (stopped while time scale is 0).</summary>
public sealed class WaitForSeconds
{
    private const int MostShared = 64;
    private static readonly Dictionary<float, WaitForSeconds> _shared = new(MostShared);
    private static readonly Lock _sharedGate = new();

    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    /// <summary>
    /// A wait of <paramref name="seconds"/> shared by every routine that asks for the same length
    /// (a wait holds nothing but its length), so a routine that waits on each run makes none.
    /// Past the first 64 lengths asked for it makes a new one each time.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        lock (_sharedGate)
        {
            if (_shared.TryGetValue(seconds, out var wait)) return wait;
            wait = new WaitForSeconds(seconds);
            if (_shared.Count < MostShared) _shared[seconds] = wait;
            return wait;
        }
    }
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes at the next physics step, after FixedUpdate and before the world steps.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes after this frame was drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the first frame (after this one) where the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Resumes in the first frame (after this one) where the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}

/// <summary>
/// A routine's nested bodies, innermost on top. Most routines never nest, so the first body is
/// held in place and a list is made only for a nested one: a stack of its own cost every routine
/// start two objects. A mutable struct, so it lives inside its routine.
/// </summary>
internal struct FrameStack
{
    private IEnumerator? _bottom;
    private List<IEnumerator>? _nested;

    public FrameStack(IEnumerator body) => _bottom = body;

    public readonly int Count => _bottom is null ? 0 : 1 + (_nested?.Count ?? 0);

    public readonly IEnumerator Peek() => _nested is { Count: > 0 } n ? n[^1] : _bottom ?? throw new InvalidOperationException("The routine has no body left");

    public void Push(IEnumerator body)
    {
        if (_bottom is null) _bottom = body;
        else (_nested ??= new List<IEnumerator>(2)).Add(body);
    }

    public void Pop()
    {
        if (_nested is { Count: > 0 } n) n.RemoveAt(n.Count - 1);
        else _bottom = null;
    }

    public void Clear()
    {
        _bottom = null;
        _nested?.Clear();
    }
}

/// <summary>
/// A running routine. Yield it from another routine to wait for it to finish.
/// Finished routines go back to the scheduler's pool and run again as new ones, so a reference is
/// good only until the routine finishes: keep a <see cref="RoutineHandle"/> to ask about it later.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, Realtime, Fixed, EndOfFrame, Until, While, Other }

    internal Behaviour Owner;
    /// <summary>Counts the lives of this object: it goes up each time the pool takes it back.</summary>
    internal int Generation;
    internal bool Pooled;
    internal int OtherGeneration;
    internal FrameStack Frames; // a mutable struct: used in place, never copied
    internal WaitKind Kind;
    internal int WaitFrame;
    internal long WaitTick;
    internal float WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? Other;

    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames = new FrameStack(body);
    }

    /// <summary>A finished routine for the pool, made ahead of play.</summary>
    internal Routine()
    {
        Owner = null!;
        IsDone = true;
        Pooled = true;
    }

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
        Kind = WaitKind.None;
        WaitFrame = 0;
        WaitTick = 0;
        WaitUntilTime = 0f;
        Pooled = false;
        IsDone = false;
    }

    /// <summary>The routine it waits for has finished (or finished and went on as another).</summary>
    internal bool OtherDone => Other!.Generation != OtherGeneration || Other.IsDone;

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Frames.Clear();
        Condition = null;
        Other = null;
        Owner.RunningRoutines--;
    }
}

/// <summary>Steps routines at their wait points in the frame.</summary>
internal sealed class RoutineScheduler
{
    // The busiest levels run about 110 routines at once (a bomb wave's pops and falls): the pool
    // is filled ahead and the lists sized for it, so starting one in play makes nothing.
    private const int ExpectedRoutines = 160;

    private readonly Runtime _rt;
    private readonly List<Routine> _active = new(2 * ExpectedRoutines);
    private readonly Stack<Routine> _free = new(2 * ExpectedRoutines);
    private long _fixedTicks;
    private long _endTicks;

    public RoutineScheduler(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < ExpectedRoutines; i++) _free.Push(new Routine());
    }

    public int Count => _active.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        Routine r;
        if (_free.Count > 0)
        {
            r = _free.Pop();
            r.Begin(owner, body);
        }
        else r = new Routine(owner, body);
        owner.RunningRoutines++;
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine could not be started because '{Lifecycle.SafeName(owner)}' is inactive");
            r.Finish();
        }
        else Step(r);
        // Listed after its first step (routines it started come before it, as they always did),
        // and even when it ended at once: the pool takes it back only at a compaction, after the
        // caller had the chance to keep a handle on this life.
        _active.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RunningRoutines <= 0) return;
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Owner == owner) _active[i].Finish();
    }

    public void TickFrame()
    {
        int frame = _rt.TimeState.frameCount;
        float time = _rt.TimeState.time, real = _rt.TimeState.unscaledTime;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r.IsDone || r.WaitFrame >= frame) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.Seconds => time >= r.WaitUntilTime,
                Routine.WaitKind.Realtime => real >= r.WaitUntilTime,
                Routine.WaitKind.Until => Check(r, true),
                Routine.WaitKind.While => Check(r, false),
                Routine.WaitKind.Other => r.OtherDone,
                _ => false,
            };
            if (ready) Step(r);
        }
        Compact();
    }

    public void TickFixed()
    {
        _fixedTicks++;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.Fixed && r.WaitTick < _fixedTicks) Step(r);
        }
        RunFixedStepCalls();
    }

    // Behaviours waiting for the next physics step; the second list takes calls asked for during the pass.
    private List<Behaviour> _fixedCalls = new(16), _fixedCallsRunning = new(16);

    public void CallAtNextFixedStep(Behaviour b)
    {
        if (b.FixedStepCallPending) return;
        b.FixedStepCallPending = true;
        _fixedCalls.Add(b);
    }

    private void RunFixedStepCalls()
    {
        if (_fixedCalls.Count == 0) return;
        (_fixedCalls, _fixedCallsRunning) = (_fixedCallsRunning, _fixedCalls);
        for (int i = 0; i < _fixedCallsRunning.Count; i++)
        {
            var b = _fixedCallsRunning[i];
            b.FixedStepCallPending = false;
            if (!b.isActiveAndEnabled) continue;
            try
            {
                b.OnNextFixedStep();
            }
            catch (Exception ex)
            {
                _rt.ReportException(ex, $"{b.GetType().Name}.OnNextFixedStep on '{Lifecycle.SafeName(b)}'");
            }
        }
        _fixedCallsRunning.Clear();
    }

    public void TickEndOfFrame()
    {
        _endTicks++;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame && r.WaitTick < _endTicks) Step(r);
        }
        Compact();
    }

    private bool Check(Routine r, bool wantTrue)
    {
        try
        {
            return r.Condition!() == wantTrue;
        }
        catch (Exception ex)
        {
            _rt.ReportException(ex, $"routine condition on '{Lifecycle.SafeName(r.Owner)}'");
            r.Finish();
            return false;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.IsDone) _active[w++] = r;
            else if (!r.Pooled)
            {
                r.Pooled = true;
                r.Generation++;
                r.Owner = null!;
                _free.Push(r);
            }
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    private void Step(Routine r)
    {
        var ts = _rt.TimeState;
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _rt.ReportException(ex, $"routine on '{Lifecycle.SafeName(r.Owner)}'");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped itself
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.Finish(); return; }
                continue; // the outer routine resumes at once
            }
            r.WaitFrame = ts.frameCount;
            r.Condition = null;
            r.Other = null;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame; return;
                case WaitForSeconds s:
                    r.Kind = Routine.WaitKind.Seconds; r.WaitUntilTime = ts.time + s.seconds; return;
                case WaitForSecondsRealtime s:
                    r.Kind = Routine.WaitKind.Realtime; r.WaitUntilTime = ts.unscaledTime + s.seconds; return;
                case WaitForFixedUpdate:
                    r.Kind = Routine.WaitKind.Fixed; r.WaitTick = _fixedTicks; return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame; r.WaitTick = _endTicks; return;
                case WaitUntil u:
                    r.Kind = Routine.WaitKind.Until; r.Condition = u.condition; return;
                case WaitWhile w:
                    r.Kind = Routine.WaitKind.While; r.Condition = w.condition; return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = Routine.WaitKind.Other; r.Other = other; r.OtherGeneration = other.Generation; return;
                case IEnumerator nested:
                    r.Frames.Push(nested); continue;
                default:
                    r.Kind = Routine.WaitKind.Frame; return;
            }
        }
    }
}

/// <summary>
/// A routine kept past the moment it was started. A finished routine goes back to the pool and
/// runs again as another, so the handle remembers which life it was given: once that life is
/// over it reads as done and Stop does nothing. The default handle is a finished routine.
/// </summary>
#pragma warning disable CA1815 // a handle is asked about its routine, never compared
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _generation;

    public RoutineHandle(Routine? routine)
    {
        _routine = routine;
        _generation = routine?.Generation ?? 0;
    }

    public static implicit operator RoutineHandle(Routine? routine) => new(routine);

    /// <summary>Never given a routine (or cleared with <c>default</c>).</summary>
    public bool IsEmpty => _routine is null;

    public bool IsDone => _routine is not { } r || r.Generation != _generation || r.IsDone;

    public bool IsRunning => !IsDone;

    public void Stop()
    {
        if (!IsDone) _routine!.Stop();
    }
}
