/*
 * Keeps inactive icon copies on a stack for reuse; Get takes one or makes a new one when none is
 * ready, so the cap limits the copies kept, not those in use.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// Ready copies of one icon template under a parent: activated when taken, deactivated when
/// returned, destroyed when more than the cap come back.
/// </summary>
public sealed class IconPool
{
    private readonly Prefab _template;
    private readonly Transform? _parent;
    private readonly int _maxPooled;
    private readonly Stack<GameObject> _ready = new();

    public IconPool(Prefab template, Transform? parent, int readyCount, int maxPooled)
    {
        _template = template;
        _parent = parent;
        // A negative cap becomes 0: no copies are made ahead, and each one returned is destroyed.
        _maxPooled = Math.Max(0, maxPooled);
        for (int i = 0; i < Math.Min(readyCount, _maxPooled); i++)
        {
            var go = _template.Instantiate(_parent);
            go.SetActive(false);
            _ready.Push(go);
        }
    }

    public int CountInactive => _ready.Count;

    public GameObject Get()
    {
        while (_ready.Count > 0)
        {
            var go = _ready.Pop();
            // A waiting copy can be destroyed along with its parent; such entries are dropped
            // until a living one turns up.
            if (!go.transform.IsAlive) continue;
            go.SetActive(true);
            return go;
        }
        return _template.Instantiate(_parent);
    }

    public void Release(GameObject? go)
    {
        if (go is null || !go.transform.IsAlive) return;
        if (_ready.Count >= _maxPooled)
        {
            GameObject.Destroy(go);
            return;
        }
        go.SetActive(false);
        _ready.Push(go);
    }
}
