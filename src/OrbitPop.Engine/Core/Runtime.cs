namespace OrbitPop.Engine;

/// <summary>
/// One run of the engine: the scenes, the clock, the frame loop and the subsystems.
/// Hosts (headless or desktop) create one and call <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private readonly Func<int> _frameSource;
    private double _accumulator;

    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is running; create a host first");
    public static bool HasCurrent => _current != null;

    /// <summary>The running physics world, if any; transforms report their changes to it.</summary>
    internal static PhysicsWorld2D? CurrentPhysics => _current?.Physics;

    public TimeState TimeState { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld2D Physics { get; }
    public TweenManager Tweens { get; }
    public UISystem UI { get; }
    public AudioSystem Audio { get; }
    public RandomSource Random { get; }

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Exceptions that escaped a component callback, routine or tween (each logged with its stack).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Seconds of the last frame's update work up to LateUpdate and audio (no drawing, no end-of-frame work).</summary>
    public double LastUpdateSeconds { get; private set; }

    /// <summary>Seconds of all of the last frame's work but drawing: the update, end-of-frame routines, destroys and scene loads.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>The game thread's own CPU seconds over the same work as <see cref="LastFrameSeconds"/>.</summary>
    public double LastFrameCpuSeconds { get; private set; }

    /// <summary>Raised after each frame with <see cref="LastFrameSeconds"/>, for hosts that report frame times.</summary>
    public event Action<double>? UpdateMeasured;

    /// <summary>When on, <see cref="PhaseSeconds"/> holds the last frame's update time split by phase.</summary>
    public bool MeasurePhases { get; set; }

    /// <summary>The last frame's seconds per <see cref="FramePhase"/> (all zero unless <see cref="MeasurePhases"/>).</summary>
    public double[] PhaseSeconds { get; } = new double[(int)FramePhase.Count];

    /// <summary>The last frame's bytes allocated on the game thread per <see cref="FramePhase"/> (all zero unless <see cref="MeasurePhases"/>).</summary>
    public long[] PhaseBytes { get; } = new long[(int)FramePhase.Count];

    private long _phaseStamp;
    private long _phaseBytesStamp;

    /// <summary>The last frame's phases that took at least <paramref name="minMs"/>, as "Update 1.20, Tweens 0.31".</summary>
    public string DescribePhases(double minMs = 0.1)
    {
        var parts = new List<string>();
        for (int i = 0; i < PhaseSeconds.Length; i++)
        {
            double ms = PhaseSeconds[i] * 1000;
            if (ms >= minMs) parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(FramePhase)i} {ms:F2}"));
        }
        return string.Join(", ", parts);
    }

    private void EndPhase(FramePhase phase)
    {
        if (!MeasurePhases) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        PhaseSeconds[(int)phase] += System.Diagnostics.Stopwatch.GetElapsedTime(_phaseStamp, now).TotalSeconds;
        // Aether objects made in the phase (a landing's joint) go to the step's count, Aether's.
        long aether = Physics.AetherBytesOutsideStep;
        Physics.AetherBytesOutsideStep = 0;
        PhaseBytes[(int)phase] += bytes - _phaseBytesStamp - aether;
        PhaseBytes[(int)FramePhase.PhysicsStep] += aether;
        _phaseStamp = now;
        _phaseBytesStamp = bytes;
    }

    public Runtime(int seed = 0)
    {
        _current?.Dispose();
        _current = this;
        Log.FrameSource = _frameSource = () => TimeState.frameCount;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        Random = new RandomSource(seed);
        Physics = new PhysicsWorld2D(this);
        Tweens = new TweenManager(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>The root objects of the active scene, then of the persistent one (a foreach over it allocates nothing).</summary>
    public SceneRoots AllRoots() => new(ActiveScene.RootObjects, PersistentScene.RootObjects);

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene.IsPersistent) return;
        root.scene.RemoveRoot(root);
        SetScene(root.transform, PersistentScene);
        PersistentScene.AddRoot(root);
    }

    private static void SetScene(Transform t, Scene s)
    {
        t.gameObject.scene = s;
        for (int i = 0; i < t.childCount; i++) SetScene(t.GetChild(i), s);
    }

    internal Scene ReplaceActiveScene(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
        Lifecycle.ApplyPending();
        ActiveScene = new Scene(name);
        return ActiveScene;
    }

    public void ReportException(Exception ex, string context)
    {
        ExceptionCount++;
        Log.Error($"Exception in {context}: {ex}");
    }

    /// <summary>Runs one frame. <paramref name="draw"/> is called between LateUpdate and the end-of-frame routines.</summary>
    public void Frame(float realDeltaSeconds, Action? draw = null)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        double cpuStarted = ThreadCpuClock.Seconds();
        if (MeasurePhases)
        {
            Array.Clear(PhaseSeconds);
            Array.Clear(PhaseBytes);
            Physics.AetherBytesOutsideStep = 0;
            _phaseStamp = started;
            _phaseBytesStamp = GC.GetAllocatedBytesForCurrentThread();
        }
        var ts = TimeState;
        ts.frameCount++;
        float unscaled = Math.Clamp(realDeltaSeconds, 0f, ts.maximumDeltaTime);
        ts.realtimeSinceStartup += realDeltaSeconds;
        ts.unscaledDeltaTime = unscaled;
        ts.unscaledTime += unscaled;
        ts.deltaTime = unscaled * ts.timeScale;
        ts.time += ts.deltaTime;

        Lifecycle.ApplyPending();
        Lifecycle.RunStarts();
        EndPhase(FramePhase.Starts);

        Input.BeginFrame(ScreenHeight);
        UI.ProcessInput();
        EndPhase(FramePhase.Input);

        _accumulator += ts.deltaTime;
        while (ts.timeScale > 0f && _accumulator >= ts.fixedDeltaTime - 1e-6)
        {
            _accumulator -= ts.fixedDeltaTime;
            ts.inFixedStep = true;
            ts.fixedTime += ts.fixedDeltaTime;
            Lifecycle.CallFixedUpdate();
            Routines.TickFixed();
            EndPhase(FramePhase.FixedUpdate);
            if (Physics.BeginStep(ts.fixedDeltaTime))
            {
                EndPhase(FramePhase.PhysicsBridge);
                Physics.StepAether(ts.fixedDeltaTime);
                EndPhase(FramePhase.PhysicsStep);
                Physics.FinishStep();
                EndPhase(FramePhase.PhysicsBridge);
            }
            Physics.DispatchContacts();
            EndPhase(FramePhase.Contacts);
            ts.inFixedStep = false;
            Lifecycle.ApplyPending();
            Lifecycle.RunStarts();
            EndPhase(FramePhase.Starts);
        }
        ts.fixedTime = Math.Max(ts.fixedTime, 0f);

        Lifecycle.CallUpdate();
        EndPhase(FramePhase.Update);
        Routines.TickFrame();
        EndPhase(FramePhase.Routines);
        Tweens.Update(ts.deltaTime, ts.unscaledDeltaTime);
        EndPhase(FramePhase.Tweens);
        Lifecycle.CallLateUpdate();
        EndPhase(FramePhase.LateUpdate);
        Audio.Update();
        EndPhase(FramePhase.Audio);
        long updated = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUpdateSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started, updated).TotalSeconds;

        // Drawing is the host's; its time is left out of the frame's.
        double drawSeconds = 0, drawCpu = 0;
        if (draw != null)
        {
            double cpuBefore = ThreadCpuClock.Seconds();
            draw();
            long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
            drawSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(updated, drawn).TotalSeconds;
            drawCpu = ThreadCpuClock.Seconds() - cpuBefore;
            if (MeasurePhases) { _phaseStamp = drawn; _phaseBytesStamp = GC.GetAllocatedBytesForCurrentThread(); }
        }

        Routines.TickEndOfFrame();
        Lifecycle.ProcessDestroys();
        Lifecycle.ApplyPending();
        Scenes.ApplyPending();
        Input.EndFrame();
        EndPhase(FramePhase.EndOfFrame);
        LastFrameSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds - drawSeconds;
        LastFrameCpuSeconds = ThreadCpuClock.Seconds() - cpuStarted - drawCpu;
        UpdateMeasured?.Invoke(LastFrameSeconds);
    }

    public void SendApplicationPause(bool paused) => Lifecycle.Broadcast(Lifecycle.Msg.Pause, paused);
    public void SendApplicationFocus(bool focused) => Lifecycle.Broadcast(Lifecycle.Msg.Focus, focused);
    public void SendApplicationQuit() => Lifecycle.Broadcast(Lifecycle.Msg.Quit, false);

    public void Dispose()
    {
        if (_current != this) return;
        foreach (var root in AllRoots().ToArray()) Lifecycle.DestroyNow(root);
        Audio.Dispose();
        // The log outlives runs; its frame source must not keep this one's scenes alive.
        if (Log.FrameSource == _frameSource) Log.FrameSource = null;
        RenderRegistry.Release(this);
        _current = null;
    }
}

/// <summary>Two scenes' root objects in turn; lookups by name walk them every frame.</summary>
public readonly struct SceneRoots : IEnumerable<GameObject>
{
    private readonly IReadOnlyList<GameObject> _first;
    private readonly IReadOnlyList<GameObject> _second;

    internal SceneRoots(IReadOnlyList<GameObject> first, IReadOnlyList<GameObject> second)
    {
        _first = first;
        _second = second;
    }

    public Enumerator GetEnumerator() => new(_first, _second);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator()
    {
        foreach (var r in this) yield return r;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<GameObject>)this).GetEnumerator();

    public struct Enumerator
    {
        private readonly IReadOnlyList<GameObject> _first;
        private readonly IReadOnlyList<GameObject> _second;
        private int _index;

        internal Enumerator(IReadOnlyList<GameObject> first, IReadOnlyList<GameObject> second)
        {
            _first = first;
            _second = second;
            _index = -1;
        }

        public readonly GameObject Current => _index < _first.Count ? _first[_index] : _second[_index - _first.Count];

        public bool MoveNext() => ++_index < _first.Count + _second.Count;
    }
}

/// <summary>
/// The parts of a frame's update, in the order they run (PhysicsStep is Aether's own step; the bridge's work around it is PhysicsBridge).
/// In bytes, PhysicsStep also takes the Aether objects made in other phases (a joint built for a landing).
/// </summary>
public enum FramePhase
{
    Starts, Input, FixedUpdate, PhysicsBridge, PhysicsStep, Contacts, Update, Routines, Tweens, LateUpdate, Audio, EndOfFrame, Count,
}
