namespace OrbitPop.Engine;

// What changed since the last sync, so that a query's sync looks at the bodies and colliders
// below the transforms that moved rather than at all of them. While a cluster of thousands of
// bubbles is built, each bubble's neighbour query would otherwise walk every body and collider,
// and the build would grow with the square of the bubble count. A step still looks at everything.
public sealed partial class PhysicsWorld2D
{
    // Each list holds at most about ChangeLimit entries before a full look takes over: room for
    // a world of some 1800 bodies and colliders, far past the biggest level's.
    private const int ExpectedChanges = 512;

    private readonly List<Transform> _changedTransforms = new(ExpectedChanges);
    private readonly List<Collider2D> _changedShapes = new(ExpectedChanges);
    private readonly List<Rigidbody2D> _changedBodies = new(ExpectedChanges);
    private readonly List<Collider2D> _changedColliders = new(ExpectedChanges);
    private readonly Stack<Transform> _walk = new(ExpectedChanges);
    // Rounds are numbered across all worlds, so a mark left on an object by an earlier run's world
    // never matches a round of this one.
    private static int _lastRound;
    private int _round = Interlocked.Increment(ref _lastRound);

    /// <summary>The current change-tracking round; a transform listed in it has its number.</summary>
    internal int Round => _round;
    private bool _tooManyChanges;
    private int _lastBodyIndex = -1;
    private int _lastColliderIndex = -1;

    private static readonly Comparison<Rigidbody2D> _byBodyOrder = static (a, b) => a.ListIndex.CompareTo(b.ListIndex);
    private static readonly Comparison<Collider2D> _byColliderOrder = static (a, b) => a.ListIndex.CompareTo(b.ListIndex);

    // Past this many changes a full look is as cheap as following them.
    private int ChangeLimit => 64 + (_bodies.Count + _colliders.Count) / 4;

    internal void TransformChanged(Transform t)
    {
        if (_writingStepResults) return;
        t.PhysicsChangedRound = _round;
        if (_tooManyChanges) return;
        _changedTransforms.Add(t);
        if (_changedTransforms.Count > ChangeLimit) _tooManyChanges = true;
    }

    internal void ShapeChanged(Collider2D c)
    {
        if (_tooManyChanges) return;
        _changedShapes.Add(c);
        if (_changedShapes.Count > ChangeLimit) _tooManyChanges = true;
    }

    /// <summary>
    /// Fills the changed bodies and colliders, each list in the order of the world's own lists (so
    /// they are handled as a full look would handle them). False when following the changes would
    /// cost more than looking at everything.
    /// </summary>
    private bool CollectChanged()
    {
        _changedBodies.Clear();
        _changedColliders.Clear();
        if (_tooManyChanges) return false;
        int budget = ChangeLimit;
        for (int i = 0; i < _changedTransforms.Count; i++)
        {
            _walk.Push(_changedTransforms[i]);
            while (_walk.Count > 0)
            {
                var t = _walk.Pop();
                if (t.PhysicsVisitRound == _round) continue;
                t.PhysicsVisitRound = _round;
                if (--budget < 0)
                {
                    _walk.Clear();
                    return false;
                }
                var components = t.gameObject.Components;
                for (int k = 0; k < components.Count; k++)
                {
                    if (components[k] is Rigidbody2D rb) AddChanged(rb);
                    else if (components[k] is Collider2D c) AddChanged(c);
                }
                var children = t.Children;
                for (int k = 0; k < children.Count; k++) _walk.Push(children[k]);
            }
        }
        for (int i = 0; i < _changedShapes.Count; i++) AddChanged(_changedShapes[i]);
        _changedBodies.Sort(_byBodyOrder);
        _changedColliders.Sort(_byColliderOrder);
        return true;
    }

    private void AddChanged(Rigidbody2D rb)
    {
        if (!rb.InWorld || rb.CandidateRound == _round) return;
        rb.CandidateRound = _round;
        _changedBodies.Add(rb);
    }

    private void AddChanged(Collider2D c)
    {
        if (!c.Registered || c.CandidateRound == _round) return;
        c.CandidateRound = _round;
        _changedColliders.Add(c);
    }

    private void ResetTracking()
    {
        _changedTransforms.Clear();
        _changedShapes.Clear();
        _changedBodies.Clear();
        _changedColliders.Clear();
        _tooManyChanges = false;
        _round = Interlocked.Increment(ref _lastRound);
    }
}
