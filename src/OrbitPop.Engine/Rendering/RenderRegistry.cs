namespace OrbitPop.Engine;

/// <summary>What a world draw item is, so the backend can switch without type tests.</summary>
public enum RenderKind { Sprite, Line, Text, Particles, WorldCanvas }

/// <summary>One world-space thing to draw, in the order the backend should draw it.</summary>
public readonly struct WorldDrawItem
{
    public readonly RenderKind kind;
    public readonly Component component;
    public readonly int sortingLayer;
    public readonly int sortingOrder;
    public readonly float z;
    internal readonly int Sequence;

    internal WorldDrawItem(RenderKind kind, Component component, int sortingLayer, int sortingOrder, float z, int sequence)
    {
        this.kind = kind;
        this.component = component;
        this.sortingLayer = sortingLayer;
        this.sortingOrder = sortingOrder;
        this.z = z;
        Sequence = sequence;
    }

    public SpriteRenderer? AsSprite => component as SpriteRenderer;
    public LineRenderer? AsLine => component as LineRenderer;
    public TextLabel? AsText => component as TextLabel;
    public ParticleSystem? AsParticles => component as ParticleSystem;
    public Canvas? AsCanvas => component as Canvas;
}

/// <summary>Implemented by everything a <see cref="RenderList{T}"/> holds, so removal is O(1).</summary>
internal interface IRenderListItem
{
    int RenderListIndex { get; set; }
    int RenderSequence { get; set; }
}

/// <summary>
/// An unordered list of enabled renderers. Index it with a for loop or foreach (struct
/// enumerator): neither allocates.
/// </summary>
public sealed class RenderList<T> where T : class
{
    // Room for a level's effects switching on in play without the list growing.
    private readonly List<T> _items = new(256);

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        var r = (IRenderListItem)item;
        if (r.RenderListIndex >= 0) return;
        r.RenderListIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var r = (IRenderListItem)item;
        int i = r.RenderListIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            ((IRenderListItem)moved).RenderListIndex = i;
        }
        _items.RemoveAt(last);
        r.RenderListIndex = -1;
    }

    internal void Clear()
    {
        foreach (var item in _items) ((IRenderListItem)item).RenderListIndex = -1;
        _items.Clear();
    }
}

/// <summary>
/// The enabled cameras, renderers and canvases of the current run. Renderers join in OnEnable and
/// leave in OnDisable; a new run starts with an empty registry.
/// </summary>
public sealed class RenderRegistry
{
    private static Runtime? _owner;
    private static RenderRegistry? _current;

    private int _nextSequence;
    private readonly List<Canvas> _canvasScratch = new();

    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<SpriteRenderer> SpriteRenderers { get; } = new();
    public RenderList<LineRenderer> LineRenderers { get; } = new();
    public RenderList<TextLabel> TextLabels { get; } = new();
    public RenderList<ParticleSystem> ParticleSystems { get; } = new();
    public RenderList<Canvas> Canvases { get; } = new();

    /// <summary>The registry of <see cref="Runtime.Current"/>.</summary>
    public static RenderRegistry Current
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _owner) || _current == null)
            {
                _owner = rt;
                _current = new RenderRegistry();
            }
            return _current;
        }
    }

    /// <summary>Lets a finished run go: the registry would otherwise keep its last scene alive.</summary>
    internal static void Release(Runtime rt)
    {
        if (!ReferenceEquals(rt, _owner)) return;
        _owner = null;
        _current = null;
    }

    /// <summary>Assigns a creation number once, the last tie-breaker of the draw order.</summary>
    internal void Stamp(IRenderListItem item)
    {
        if (item.RenderSequence == 0) item.RenderSequence = ++_nextSequence;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the world-space items to draw, back to front: by sorting
    /// layer, then sorting order, then farther z first, then creation order. Items with nothing to
    /// show (no sprite, fewer than two points, empty text, no particles) are left out.
    /// </summary>
    public void CollectWorld(List<WorldDrawItem> into)
    {
        into.Clear();
        foreach (var s in SpriteRenderers)
            if (s.sprite != null && s.color.a > 0f)
                into.Add(new WorldDrawItem(RenderKind.Sprite, s, s.sortingLayer, s.sortingOrder, s.transform.position.Z, ((IRenderListItem)s).RenderSequence));
        foreach (var l in LineRenderers)
            if (l.positionCount >= 2)
                into.Add(new WorldDrawItem(RenderKind.Line, l, l.sortingLayer, l.sortingOrder, l.transform.position.Z, ((IRenderListItem)l).RenderSequence));
        foreach (var t in TextLabels)
            if (!string.IsNullOrEmpty(t.text) && t.color.a > 0f)
                into.Add(new WorldDrawItem(RenderKind.Text, t, t.sortingLayer, t.sortingOrder, t.transform.position.Z, ((IRenderListItem)t).RenderSequence));
        foreach (var p in ParticleSystems)
            if (p.particleCount > 0)
                into.Add(new WorldDrawItem(RenderKind.Particles, p, p.sortingLayer, p.sortingOrder, p.transform.position.Z, ((IRenderListItem)p).RenderSequence));
        foreach (var c in Canvases)
            if (c.renderMode == RenderMode.WorldSpace && c.isRootCanvas)
                into.Add(new WorldDrawItem(RenderKind.WorldCanvas, c, c.sortingLayer, c.sortingOrder, c.transform.position.Z, ((IRenderListItem)c).RenderSequence));
        into.Sort(WorldOrder.Comparison);
    }

    /// <summary>Screen-space canvases bottom to top (sorting order, then hierarchy order).</summary>
    public void CollectOverlayCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Canvases)
            if (c.renderMode == RenderMode.ScreenSpaceOverlay && c.isRootCanvas) into.Add(c);
        into.Sort(CanvasOrder.BottomFirstComparison);
    }

    /// <summary>Cameras in drawing order (lower depth first).</summary>
    public void CollectCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras) into.Add(c);
        into.Sort(CameraOrder.Comparison);
    }

    /// <summary>All root canvases top-most first, the order pointer hit tests use.</summary>
    internal List<Canvas> CanvasesTopFirst()
    {
        var list = _canvasScratch;
        list.Clear();
        foreach (var c in Canvases)
            if (c.isRootCanvas) list.Add(c);
        list.Sort(CanvasOrder.TopFirstComparison);
        return list;
    }

    private sealed class WorldOrder : IComparer<WorldDrawItem>
    {
        public static readonly WorldOrder Instance = new();
        // List.Sort(IComparer) wraps the comparer in a new delegate each call; a cached one does not allocate.
        public static readonly Comparison<WorldDrawItem> Comparison = Instance.Compare;

        public int Compare(WorldDrawItem a, WorldDrawItem b)
        {
            int c = a.sortingLayer.CompareTo(b.sortingLayer);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            if (c != 0) return c;
            c = b.z.CompareTo(a.z); // the camera looks along +z: larger z is farther, drawn first
            if (c != 0) return c;
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public static readonly CameraOrder Instance = new();
        public static readonly Comparison<Camera> Comparison = Instance.Compare;

        public int Compare(Camera? a, Camera? b)
        {
            int c = a!.depth.CompareTo(b!.depth);
            return c != 0 ? c : ((IRenderListItem)a).RenderSequence.CompareTo(((IRenderListItem)b).RenderSequence);
        }
    }

    internal sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new(false);
        public static readonly CanvasOrder TopFirst = new(true);
        public static readonly Comparison<Canvas> BottomFirstComparison = Instance.Compare;
        public static readonly Comparison<Canvas> TopFirstComparison = TopFirst.Compare;
        private readonly bool _topFirst;

        private CanvasOrder(bool topFirst) => _topFirst = topFirst;

        public int Compare(Canvas? a, Canvas? b)
        {
            int c = BottomToTop(a!, b!);
            return _topFirst ? -c : c;
        }

        private static int BottomToTop(Canvas a, Canvas b)
        {
            if (ReferenceEquals(a, b)) return 0;
            // Screen canvases lie over the world ones.
            int c = (a.renderMode == RenderMode.ScreenSpaceOverlay).CompareTo(b.renderMode == RenderMode.ScreenSpaceOverlay);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            if (c != 0) return c;
            return HierarchyOrder.Compare(a.transform, b.transform);
        }
    }
}

/// <summary>Depth-first hierarchy order of two transforms, without allocating.</summary>
internal static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> (is drawn first).</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (ReferenceEquals(x, y)) return a == x ? -1 : 1; // an ancestor comes before its descendants
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent!;
            y = y.parent!;
        }
        if (x.parent != null) return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        // Two roots: the active scene before the persistent one, then root order.
        var sx = x.gameObject.scene;
        var sy = y.gameObject.scene;
        if (!ReferenceEquals(sx, sy)) return sx.IsPersistent.CompareTo(sy.IsPersistent);
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }
}
