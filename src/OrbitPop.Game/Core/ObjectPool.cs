using System.Diagnostics;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>
/// Per-template stacks of ready, inactive objects handed out last-in, first-out. An entry that
/// runs dry makes extra copies that are not recycled: giving one back destroys it.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public const string NotPooledSuffix = "_not_pooled";

    public List<ObjectPoolEntry> Entries = new();
    private Dictionary<Prefab, ObjectPoolEntry>? entryDictionary;

    /// <summary>Parent of pooled objects whose entry has no container; the pool's own transform by default.</summary>
    public Transform? DefaultContainer;

    private bool _isSetUp;

    protected override void Awake()
    {
        _isSetUp = true;
        DefaultContainer ??= transform;
        foreach (var entry in Entries)
            if (!entry.isInitialized) entry.Initialize(DefaultContainer);
    }

    /// <summary>The one way game code gives objects back: to their entry, or destroyed if they have none.</summary>
    public static void PoolBackOrDestroy(GameObject? obj)
    {
        if (obj is null) return;
        var poolable = obj.GetComponent<Poolable>();
        if (poolable is not null) poolable.PoolBack();
        else GameObject.Destroy(obj);
    }

    /// <summary>Gives the object back only if it belongs to an entry and is out of the pool.</summary>
    public static void PoolBackIfNecessary(GameObject? obj)
    {
        var poolable = obj?.GetComponent<Poolable>();
        if (poolable is not null && !poolable.IsPooled()) poolable.PoolBack();
    }

    public ObjectPoolEntry? GetPoolEntryForTemplateByName(string templateName)
    {
        foreach (var entry in Entries)
            if (entry.Template?.Name == templateName) return entry;
        return null;
    }

    public ObjectPoolEntry? GetPoolEntryForTemplate(Prefab template)
    {
        var dictionary = EntryDictionary();
        if (dictionary.TryGetValue(template, out var entry)) return entry;
        Log.Error($"Object pool has no entry for template {template.Name}");
        return null;
    }

    public GameObject? GetObjectForTemplate(Prefab template, bool onlyPooled)
    {
        return EntryDictionary().TryGetValue(template, out var entry)
            ? entry.GetObjectFromPool(onlyPooled, isActiveDesired: true)
            : null;
    }

    /// <summary>Adds an entry; the pool's set-up fills it, or it fills at once if the pool is already set up.</summary>
    public ObjectPoolEntry AddNewEntryForTemplate(Transform? container, Prefab template, int count)
    {
        var entry = new ObjectPoolEntry { Container = container, Template = template, Count = count };
        Entries.Add(entry);
        if (entryDictionary is not null) AddToDictionary(entryDictionary, entry);
        // Scene objects wake in creation order; an entry added after set-up would otherwise never fill.
        if (_isSetUp) entry.Initialize(DefaultContainer);
        return entry;
    }

    private Dictionary<Prefab, ObjectPoolEntry> EntryDictionary()
    {
        if (entryDictionary is not null) return entryDictionary;
        entryDictionary = new Dictionary<Prefab, ObjectPoolEntry>();
        foreach (var entry in Entries) AddToDictionary(entryDictionary, entry);
        return entryDictionary;
    }

    private static void AddToDictionary(Dictionary<Prefab, ObjectPoolEntry> dictionary, ObjectPoolEntry entry)
    {
        if (entry.Template is null) return;
        // A second entry for one template would hand out two separate stacks; the first one wins.
        if (!dictionary.TryAdd(entry.Template, entry))
            Log.Error($"Object pool has two entries for template {entry.Template.Name}; using the first");
    }

    /// <summary>One template's stack.</summary>
    public sealed class ObjectPoolEntry
    {
        public Transform? Container;
        public Prefab? Template;
        public int Count;
        public GameObject?[] pool = [];
        public int objectsInPool;
        public bool isInitialized;

        public void Initialize(Transform? containerTransform)
        {
            isInitialized = true;
            Container ??= containerTransform;
            pool = new GameObject?[Math.Max(0, Count)];
            objectsInPool = 0;
            if (Template is null)
            {
                Log.Error("Pool entry has no template");
                return;
            }
            for (int i = 0; i < pool.Length; i++) PoolNewCopy(Template);
        }

        /// <summary>
        /// Grows an initialised entry to <paramref name="count"/> places and fills the new ones now:
        /// a level's set-up that knows how many it will take makes them pooled, so they come back
        /// when given back instead of being extra copies that are destroyed.
        /// </summary>
        public void EnsureCount(int count)
        {
            if (!isInitialized || Template is null || count <= pool.Length) return;
            int from = pool.Length;
            Array.Resize(ref pool, count);
            Count = Math.Max(Count, count);
            for (int i = from; i < count; i++) PoolNewCopy(Template);
        }

        private void PoolNewCopy(Prefab template)
        {
            var go = template.Instantiate(Vector3.Zero, Quaternion.Identity);
            go.name = template.Name;
            go.AddComponent<Poolable>().Initialize(this);
            PoolObject(go);
        }

        public GameObject? GetObjectFromPool(bool onlyPooled, bool isActiveDesired)
        {
            if (!isInitialized)
                Log.Error("POOL ENTRY WAS NOT INITIALIZED, YET.\n" + new StackTrace(true));

            while (objectsInPool >= 1)
            {
                var go = pool[--objectsInPool];
                pool[objectsInPool] = null;
                var poolable = go?.GetComponent<Poolable>();
                if (go is null || poolable is null || !poolable.IsPooled())
                {
                    Log.Error("ENTRY IN POOL THINKS IT'S NOT POOLED...");
                    continue;
                }
                poolable.SetIsPooled(false);
                go.transform.SetParent(null, true);
                SetActiveRecursively(go.transform, isActiveDesired);
                return go;
            }

            if (onlyPooled || Template is null) return null;
            Log.Info("Exceeded pool capacity. Creating a new instance.");
            return MakeExtraCopy(isActiveDesired);
        }

        /// <summary>
        /// A copy outside the stack, as an empty entry makes: destroyed when given back. For a
        /// caller that takes many objects at once and would rather leave the stock to later ones.
        /// </summary>
        public GameObject? MakeExtraCopy(bool isActiveDesired)
        {
            if (Template is null) return null;
            var extra = Template.Instantiate();
            extra.name += NotPooledSuffix;
            extra.SetActive(isActiveDesired);
            return extra;
        }

        public void PoolObject(GameObject obj)
        {
            var poolable = obj.GetComponent<Poolable>();
            if (poolable is null)
            {
                Log.Error($"{obj.name} was not made by a pool; destroying it");
                GameObject.Destroy(obj);
                return;
            }
            if (poolable.IsPooled())
            {
                Log.Error("already pooled");
                return;
            }
            if (objectsInPool >= pool.Length)
            {
                // Only objects of this entry come back here, so this means one was handed in twice under another guise.
                Log.Error($"Pool entry for {Template?.Name} is full; destroying {obj.name}");
                GameObject.Destroy(obj);
                return;
            }
            poolable.SetIsPooled(true);
            SetActiveRecursively(obj.transform, false);
            obj.transform.SetParent(Container, true);
            // 2D bodies keep their velocities; their users reset them when taking the object.
            pool[objectsInPool++] = obj;
        }

        private static void SetActiveRecursively(Transform t, bool active)
        {
            t.gameObject.SetActive(active);
            for (int i = 0; i < t.childCount; i++) SetActiveRecursively(t.GetChild(i), active);
        }
    }
}
