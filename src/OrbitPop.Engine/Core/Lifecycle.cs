/*
 * Turns building, activation, re-parenting and destruction into component callbacks, with flags on
 * each component recording how far it has got. A component passes through Activate (Awake) and
 * Enable (OnEnable), which queues it for Start and the frame lists. Runtime.Frame drives the rest:
 * ApplyPending before RunStarts, then the fixed, update and late passes, and at the frame's end
 * ProcessDestroys followed by ApplyPending. Prefab brackets its build function with BeginBuild and
 * EndBuild, then calls FinishBuild to wake what was held back. Callbacks go through Call, so one
 * that throws is reported and the surrounding work goes on.
 */
namespace OrbitPop.Engine;

/// <summary>
/// Drives component lifecycles. The frame lists change only at safe points: a component
/// enabled mid-frame joins them at the next one; a disabled one is skipped at once and
/// dropped at the next one.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    /// <summary>
    /// Above zero while a build function runs. Builds nest, so this is a count: a prefab
    /// instantiated inside another's build takes it to 2 and back to 1.
    /// </summary>
    private int _buildDepth;
    /// <summary>
    /// Components added during a build, in the order added, held until the outermost FinishBuild.
    /// </summary>
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _pendingStart = new(256);
    private readonly CallList _update = new(MessageFlags.Update);
    private readonly CallList _fixed = new(MessageFlags.FixedUpdate);
    private readonly CallList _late = new(MessageFlags.LateUpdate);
    // Room for a pop wave's destroys, so they queue in play without growing the lists.
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(64);
    /// <summary>
    /// Here "at" is the game time when the destroy falls due, not the delay left.
    /// </summary>
    private readonly List<(GameObject go, float at)> _delayedDestroys = new(64);

    public Lifecycle(Runtime rt) => _rt = rt;

    /// <summary>
    /// Still counts disabled entries not yet dropped, and leaves out components waiting to join.
    /// </summary>
    public int UpdateListCount => _update.Count;

    // ---- building ----

    public int BeginBuild() => ++_buildDepth;
    public void EndBuild(int _) => _buildDepth--;

    /// <summary>
    /// Call it after EndBuild: with the depth still above zero it returns without waking anything.
    /// </summary>
    public void FinishBuild(GameObject go)
    {
        if (_buildDepth > 0) return; // the outer build finishes everything
        // The active state must be settled down the whole tree first, because the loop below wakes
        // only components whose object is active in the hierarchy.
        RefreshActiveCaches(go.transform, go.transform.parent?.gameObject.ActiveCache ?? true);
        // Awake may instantiate more objects (re-entering here), so wake a private copy.
        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in batch)
            if (c.IsAlive && c.gameObject.activeInHierarchy) Activate(c);
    }

    public void ComponentAdded(Component c)
    {
        if (_buildDepth > 0) { _deferred.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    // ---- enable / disable ----

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the call, so enabling the component from inside its own Awake goes
            // straight to OnEnable and can't run Awake twice.
            c.Awoken = true;
            Call(c, Msg.Awake);
            // Awake may have destroyed the component or deactivated its object. In the second case
            // OnEnable waits until the object is activated again.
            if (!c.IsAlive || !c.gameObject.activeInHierarchy) return;
        }
        if (c.EnabledForCalls) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.EnabledCalled || c.Destroyed) return;
        // Activate runs Awake and then comes back here if the component is enabled for calls.
        if (!c.Awoken) { Activate(c); return; }
        // Set before OnEnable so that a Disable made inside it takes effect; otherwise Disable
        // would see nothing to undo.
        c.EnabledCalled = true;
        Call(c, Msg.OnEnable);
        if (!c.EnabledCalled) return; // disabled itself in OnEnable
        _update.Add(c);
        _fixed.Add(c);
        _late.Add(c);
        // PendingStart keeps one entry per component: disabled and enabled again before RunStarts,
        // it is still queued and isn't added twice.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        // Cleared before the callback, so a nested Disable does nothing and CallList.Run skips the
        // component from now on. Its list entries stay until Apply. Routines keep running here;
        // the callers that deactivate or destroy stop them.
        c.EnabledCalled = false;
        Call(c, Msg.OnDisable);
    }

    public void RefreshActive(GameObject go)
    {
        // An object with no parent counts as having an active one, so its own activeSelf decides.
        bool parentActive = go.transform.parent?.gameObject.ActiveCache ?? true;
        // During a build only the cached states change; no callbacks run until FinishBuild.
        if (_buildDepth > 0) { RefreshActiveCaches(go.transform, parentActive); return; }
        ApplyActive(go.transform, parentActive);
    }

    private static void RefreshActiveCaches(Transform t, bool parentActive)
    {
        var go = t.gameObject;
        go.ActiveCache = parentActive && go.activeSelf;
        for (int i = 0; i < t.childCount; i++) RefreshActiveCaches(t.GetChild(i), go.ActiveCache);
    }

    /// <summary>
    /// Applies a change of active state parent first, and calls components only on objects whose
    /// effective state changed. A child with activeSelf true under a parent that turns inactive
    /// gets true &amp;&amp; false, so it is disabled too.
    /// </summary>
    private void ApplyActive(Transform t, bool parentActive)
    {
        var go = t.gameObject;
        if (go.IsDestroyed) return;
        bool should = parentActive && go.activeSelf;
        if (should != go.ActiveCache)
        {
            go.ActiveCache = should;
            var comps = go.Components;
            if (should)
            {
                // Callbacks may add components, so the loop reads the count afresh. It also
                // rechecks ActiveCache each time, since an earlier component may have deactivated
                // the object again.
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i].IsAlive && go.ActiveCache) Activate(comps[i]);
            }
            else
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    Disable(c);
                    // Deactivation finishes the routines for good; activating the object again
                    // doesn't resume them.
                    if (c is Behaviour b) _rt.Routines.StopAll(b);
                }
            }
        }
        for (int i = 0; i < t.childCount; i++) ApplyActive(t.GetChild(i), go.ActiveCache);
    }

    public void ParentChanged(Transform t)
    {
        // Active state is brought up to date first, so OnDisable or OnEnable caused by the move
        // comes before the parent-changed message.
        RefreshActive(t.gameObject);
        if (_buildDepth == 0) NotifyParentChanged(t);
    }

    private void NotifyParentChanged(Transform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Flags & MessageFlags.ParentChanged) != 0 || comps[i] is IParentChangeListener)
                Call(comps[i], Msg.ParentChanged);
        for (int i = 0; i < t.childCount; i++) NotifyParentChanged(t.GetChild(i));
    }

    // ---- frame calls ----

    public void ApplyPending()
    {
        _update.Apply();
        _fixed.Apply();
        _late.Apply();
    }

    /// <summary>Components waiting for their Start (only enabled ones: a disabled one rejoins when enabled).</summary>
    internal int PendingStartCount => _pendingStart.Count;

    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may create or enable components; they join this loop. A component disabled before
        // its Start leaves the list (pools hold thousands of those) and Enable puts it back.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the component is skipped below, or a later Enable would not queue
            // it again.
            c.PendingStart = false;
            if (!c.IsAlive || !c.EnabledCalled || !c.gameObject.activeInHierarchy) continue;
            c.Started = true;
            Call(c, Msg.Start);
        }
        _pendingStart.Clear();
    }

    public void CallUpdate() => _update.Run(this, Msg.Update);
    public void CallFixedUpdate() => _fixed.Run(this, Msg.FixedUpdate);
    public void CallLateUpdate() => _late.Run(this, Msg.LateUpdate);

    /// <summary>Sends an application message (pause, focus, quit) to every live component.</summary>
    public void Broadcast(Msg msg, bool arg)
    {
        // Works on a copy, since a callback may create or destroy root objects.
        foreach (var root in _rt.AllRoots().ToArray())
            BroadcastRec(root.transform, msg, arg);
    }

    private void BroadcastRec(Transform t, Msg msg, bool arg)
    {
        // An inactive object ends the walk for its whole subtree.
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Flags & MessageFlags.Application) != 0 && comps[i].isActiveAndEnabled)
                Call(comps[i], msg, arg);
        for (int i = 0; i < t.childCount; i++) BroadcastRec(t.GetChild(i), msg, arg);
    }

    // ---- destroy ----

    public void ScheduleDestroy(GameObject go, float delay)
    {
        // A delay of 2 asked for at time 10 falls due at 12. DestroyPending is left unset, so an
        // immediate destroy can still come first; the late entry then finds the object pending or
        // destroyed and has no effect.
        if (delay > 0f) { _delayedDestroys.Add((go, Time.time + delay)); return; }
        if (go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void ScheduleDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    public void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = _rt.TimeState.time;
            // Runs backwards so that RemoveAt shifts only entries already checked.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
                if (_delayedDestroys[i].at <= now)
                {
                    ScheduleDestroy(_delayedDestroys[i].go, 0f);
                    _delayedDestroys.RemoveAt(i);
                }
        }
        // OnDestroy may destroy more; keep going until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Both loops read the count each time, so destroys queued by a callback are handled
            // before the Clear that follows.
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
                DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
                DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        Disable(c);
        if (c is Behaviour b) _rt.Routines.StopAll(b);
        // A component that never woke gets no OnDestroy.
        if (c.Awoken) Call(c, Msg.OnDestroy);
        c.Destroyed = true;
        c.gameObject.RemoveComponentInternal(c);
    }

    /// <summary>Destroys an object at once; used at the end of the frame and for scene unloads.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Only the top object is detached; its descendants go down with it in TearDown.
        go.transform.DetachFromParentForDestroy();
        TearDown(go.transform);
    }

    private void TearDown(Transform t)
    {
        var go = t.gameObject;
        var comps = go.Components;
        // Separate passes: all of the object's components are disabled and their routines stopped
        // before the first OnDestroy, and none is marked Destroyed by this method until the last
        // OnDestroy returns. Children follow after their parent, last child first.
        for (int i = 0; i < comps.Count; i++)
        {
            Disable(comps[i]);
            if (comps[i] is Behaviour b) _rt.Routines.StopAll(b);
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Awoken && !comps[i].Destroyed) Call(comps[i], Msg.OnDestroy);
        for (int i = 0; i < comps.Count; i++) comps[i].Destroyed = true;
        go.IsDestroyed = true;
        t.NotifyChangeListeners();
        for (int i = t.childCount - 1; i >= 0; i--) TearDown(t.GetChild(i));
    }

    // ---- guarded calls ----

    internal enum Msg { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, Pause, Focus, Quit, ParentChanged }

    /// <summary>
    /// An exception ends only this one callback. Flags set by the caller stand, so a component
    /// whose Awake throws still counts as awoken and goes on to OnEnable. Only Pause and Focus use
    /// arg.
    /// </summary>
    internal void Call(Component c, Msg msg, bool arg = false)
    {
        try
        {
            switch (msg)
            {
                case Msg.Awake: c.Awake(); break;
                case Msg.OnEnable: c.OnEnable(); break;
                case Msg.Start: c.Start(); break;
                case Msg.Update: c.Update(); break;
                case Msg.FixedUpdate: c.FixedUpdate(); break;
                case Msg.LateUpdate: c.LateUpdate(); break;
                case Msg.OnDisable: c.OnDisable(); break;
                case Msg.OnDestroy: c.OnDestroy(); break;
                case Msg.Pause: c.OnApplicationPause(arg); break;
                case Msg.Focus: c.OnApplicationFocus(arg); break;
                case Msg.Quit: c.OnApplicationQuit(); break;
                case Msg.ParentChanged: c.OnTransformParentChanged(); break;
            }
        }
        catch (Exception ex)
        {
            _rt.ReportException(ex, $"{c.GetType().Name}.{msg} on '{SafeName(c)}'");
        }
    }

    internal static string SafeName(Component c)
    {
        // Used while reporting an exception, where a second throw would escape the guard.
        try { return c.gameObject.name; } catch { return "?"; }
    }

    /// <summary>One frame list (Update, FixedUpdate or LateUpdate).</summary>
    private sealed class CallList
    {
        private readonly MessageFlags _flag;
        // Room for a big level's frame callers from the start: growing in play (when pop effects
        // or bubbles join) would allocate at the frame's end. A bomb level passes 256.
        private readonly List<Component> _items = new(1024);
        private readonly List<Component> _adds = new(512);
        private bool _hasRemovals;

        public CallList(MessageFlags flag) => _flag = flag;

        public int Count => _items.Count;

        public void Add(Component c)
        {
            if ((c.Flags & _flag) == 0) return;
            // The list's bit in ListMembership covers both _items and _adds, so a component
            // re-enabled before Apply keeps its place instead of being entered twice.
            if ((c.ListMembership & _flag) != 0) return;
            c.ListMembership |= _flag;
            _adds.Add(c);
        }

        public void Apply()
        {
            // Only Run sets this, on meeting a dead entry, so the sweep is skipped when none was
            // met.
            if (_hasRemovals)
            {
                int w = 0;
                // Packs the live entries forward in order: with A, C live and B disabled, C moves
                // to slot 1, w ends at 2 and one entry is cut. Clearing the bit lets Add take B
                // again.
                for (int r = 0; r < _items.Count; r++)
                {
                    var c = _items[r];
                    if (c.EnabledCalled && !c.Destroyed) _items[w++] = c;
                    else c.ListMembership &= ~_flag;
                }
                _items.RemoveRange(w, _items.Count - w);
                _hasRemovals = false;
            }
            if (_adds.Count > 0)
            {
                // Anything disabled again before joining is dropped here.
                for (int i = 0; i < _adds.Count; i++)
                {
                    var c = _adds[i];
                    if (c.EnabledCalled && !c.Destroyed) _items.Add(c);
                    else c.ListMembership &= ~_flag;
                }
                _adds.Clear();
            }
        }

        /// <summary>
        /// Apply must not run during this loop, since it could shorten the list below n. Add is
        /// harmless here because it touches only _adds.
        /// </summary>
        public void Run(Lifecycle lc, Msg msg)
        {
            var items = _items;
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (!c.EnabledCalled || c.Destroyed) { _hasRemovals = true; continue; }
                if (!c.Started) continue; // Start comes first
                lc.Call(c, msg);
            }
        }
    }
}

/// <summary>Engine components that must hear about re-parenting without overriding the message.</summary>
internal interface IParentChangeListener { }
