namespace OrbitPop.Engine;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. The engine calls the lifecycle methods below;
/// a subclass overrides only what it needs (the engine notices which ones and skips the rest).
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;     // OnEnable ran and OnDisable has not yet
    internal bool Destroyed;
    internal MessageFlags Flags;
    internal MessageFlags ListMembership;
    internal bool PendingStart;
    internal int RunningRoutines;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        Flags = MessageFlagsCache.Get(GetType());
    }

    /// <summary>True for a live, attached component.</summary>
    public bool IsAlive => _gameObject != null && !Destroyed && !_gameObject.IsDestroyed;

    /// <summary>Enabled flag seen by the engine; components without one count as enabled.</summary>
    internal virtual bool EnabledForCalls => true;

    public bool isActiveAndEnabled => IsAlive && EnabledForCalls && gameObject.activeInHierarchy;

    /// <summary>Enabled and past its Start: what the frame calls wait for, for code that does a component's frame work for it.</summary>
    public bool receivesFrameCalls => EnabledCalled && !Destroyed && Started;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTransformParentChanged() { }

    // Unity-style conveniences so component code reads naturally.
    public static void Destroy(GameObject? go, float delay = 0f) => GameObject.Destroy(go, delay);
    public static void Destroy(Component? c) => GameObject.Destroy(c);
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);
    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectsOfType<T>(includeInactive);
}

/// <summary>A component with an enabled flag, frame calls and routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal override bool EnabledForCalls => _enabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || !gameObject.activeInHierarchy) return;
            if (value) Runtime.Current.Lifecycle.Enable(this);
            else Runtime.Current.Lifecycle.Disable(this);
        }
    }

    /// <summary>Starts a routine owned by this behaviour; its first step runs now.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutine(RoutineHandle routine) => routine.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>
    /// Has <see cref="OnNextFixedStep"/> called once at the next physics step, where a routine's
    /// <see cref="WaitForFixedUpdate"/> would resume (skipped if the behaviour is off by then); a
    /// second ask before it comes is the same call. Unlike a routine it makes no garbage.
    /// </summary>
    public void CallAtNextFixedStep() => Runtime.Current.Routines.CallAtNextFixedStep(this);

    /// <summary>The call asked for with <see cref="CallAtNextFixedStep"/>.</summary>
    protected internal virtual void OnNextFixedStep() { }

    internal bool FixedStepCallPending;

    /// <summary>Calls a method after a delay in game seconds, as a routine.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(DelayedCall(action, delaySeconds));

    private static System.Collections.IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

/// <summary>Which lifecycle methods a component type overrides; computed once per type.</summary>
[Flags]
internal enum MessageFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Collision = 8,
    Trigger = 16,
    Application = 32,
    ParentChanged = 64,
}

internal static class MessageFlagsCache
{
    private static readonly Dictionary<Type, MessageFlags> _cache = new();

    public static MessageFlags Get(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var f)) return f;
            f = MessageFlags.None;
            if (Overrides(type, "Update")) f |= MessageFlags.Update;
            if (Overrides(type, "FixedUpdate")) f |= MessageFlags.FixedUpdate;
            if (Overrides(type, "LateUpdate")) f |= MessageFlags.LateUpdate;
            if (Overrides(type, "OnCollisionEnter2D") || Overrides(type, "OnCollisionExit2D")) f |= MessageFlags.Collision;
            if (Overrides(type, "OnTriggerEnter2D") || Overrides(type, "OnTriggerExit2D")) f |= MessageFlags.Trigger;
            if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit")) f |= MessageFlags.Application;
            if (Overrides(type, "OnTransformParentChanged")) f |= MessageFlags.ParentChanged;
            _cache[type] = f;
            return f;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(all))
            if (m.Name == method && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        return false;
    }
}


