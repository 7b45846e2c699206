/*
 * Keeps a scene node's components, name, tag, layer and own active flag, and answers searches over
 * the node, its children, its parents and the scene's roots. The tree itself is held by the
 * Transform that the constructor creates. SetActive, AddComponent and Destroy hand over to the
 * runtime's Lifecycle, which makes the component calls, keeps ActiveCache in step with the parents
 * and sets IsDestroyed. Component searches skip destroyed components; those that go down the tree
 * also skip inactive branches unless includeInactive is set.
 */
using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>A named node of the scene: a transform, components, an active flag and a layer.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    /// <summary>
    /// This object's own switch only; a parent that is off leaves it true while activeInHierarchy
    /// is false.
    /// </summary>
    private bool _activeSelf = true;
    private int _layer;

    public string name;
    public string tag = "Untagged";
    public Transform transform { get; }
    public Scene scene { get; internal set; }

    internal bool IsDestroyed;
    internal bool DestroyPending;
    /// <summary>Whether this object currently counts as active in the hierarchy (kept in step by the lifecycle).</summary>
    internal bool ActiveCache;

    public GameObject(string name = "GameObject") : this(name, Runtime.Current.ActiveScene) { }

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform();
        transform.Attach(this);
        // Added directly rather than through AddComponent, so Lifecycle gets no ComponentAdded for
        // it. It sits at index 0, ahead of components added later.
        _components.Add(transform);
        // Right from the start: a new object is a root with its own flag on. Lifecycle updates it
        // after that.
        ActiveCache = true;
        scene.AddRoot(this);
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, for engine loops that read it without interface calls.</summary>
    internal List<Component> ComponentList => _components;

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Teardown leaves ActiveCache as it was, so the destroyed flag has to be checked too.
    /// </summary>
    public bool activeInHierarchy => ActiveCache && !IsDestroyed;

    public int layer
    {
        get => _layer;
        set
        {
            // Setting the same layer again raises no event, so listeners do work only for a real
            // change.
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes; physics updates its filters here.</summary>
    internal event Action<GameObject>? LayerChanged;

    /// <summary>
    /// Changes only this object's flag, then has Lifecycle work out the subtree. Outside a build,
    /// Awake, OnEnable or OnDisable of the components affected run before this returns.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.Current.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Outside a build, on an active object, the component's Awake and OnEnable have run by the
    /// time this returns. During a build they wait until the outermost build finishes.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}");
        component.Attach(this);
        // Must come before ComponentAdded: that may run Awake at once, and code there can already
        // find the component on this object.
        _components.Add(component);
        Runtime.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order added, or null. T may be an interface. The object's
    /// active state isn't looked at.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null when the result is false, despite the non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree into one
    /// list. A caller reusing a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) result.Add(t);
    }

    /// <summary>
    /// Depth first, this object before its children, so a match deep under the first child wins
    /// over one on the second child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(result);
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.GetComponentsInChildren(result, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root; inactive objects count as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    public override string ToString() => name;

    // ---- static helpers, Unity-style ----

    /// <summary>Finds an active object by name, or by a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var rt = Runtime.Current;
        if (nameOrPath.Contains('/'))
        {
            // Splits at the first slash only: "A/B/C" gives the root name "A" and the path "B/C"
            // for the transform to look up. A root that matches by name but lacks the path doesn't
            // end the search, as another root may share its name.
            var parts = nameOrPath.Split('/', 2);
            foreach (var root in rt.AllRoots())
                if (root.name == parts[0] && root.activeInHierarchy)
                {
                    var t = root.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var root in rt.AllRoots())
        {
            var found = FindRecursive(root.transform, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first by exact name; an inactive object hides everything below it.
    /// </summary>
    private static GameObject? FindRecursive(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindRecursive(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Runtime.Current.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in Runtime.Current.AllRoots())
            root.GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Destroys an object and its children at the end of this frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        // Null or already destroyed objects are ignored, so destroying twice does no harm.
        if (go == null || go.IsDestroyed) return;
        Runtime.Current.Lifecycle.ScheduleDestroy(go, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.Destroyed) return;
        // An object can't be without its transform, so destroying the transform destroys the
        // object.
        if (c is Transform) { Destroy(c.gameObject); return; }
        Runtime.Current.Lifecycle.ScheduleDestroy(c);
    }

    /// <summary>Moves a root object to the scene that survives scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // A child can't move alone: given one, its whole tree moves with the root.
        var root = go.transform.root.gameObject;
        Runtime.Current.MoveToPersistent(root);
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);
}
