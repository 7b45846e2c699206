using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace OrbitPop.Engine;

// Queries see every collider on a simulated body: triggers too, and colliders on layers that
// collide with nothing (such a layer only means "no contact response").
public sealed partial class PhysicsWorld2D
{
    // A cast with no distance limit still needs a finite box for the broad phase (world units).
    private const float MaxCastDistance = 100_000f;

    // The first piece of a cast's sweep searched on its own (world units); the pieces double after it.
    private const float CastFirstPiece = 4f;

    private readonly QueryReportFixtureDelegate _queryCallback;
    private readonly List<Collider2D> _queryHits = new(ExpectedBodies);
    private int _queryMask;

    private bool QueryFixture(Fixture f)
    {
        if (f.Tag is Collider2D c && (_queryMask & (1 << LayerOf(c))) != 0) _queryHits.Add(c);
        return true;
    }

    private void Gather(AVec min, AVec max, int layerMask)
    {
        PrepareQuery();
        GatherMore(min, max, layerMask);
    }

    private void PrepareQuery()
    {
        if (autoSyncTransforms) SyncTransforms();
        else while (_attachQueue.Count > 0) Attach(_attachQueue[^1]);
        _queryHits.Clear();
    }

    private void GatherMore(AVec min, AVec max, int layerMask)
    {
        _queryMask = layerMask;
        var box = new AABB(min, max);
        Aether.QueryAABB(_queryCallback, ref box);
    }

    private static void WorldCircle(Fixture f, out Vector2 center, out float radius)
    {
        var s = (CircleShape)f.Shape;
        var local = s.Position;
        var w = f.Body.GetWorldPoint(ref local);
        center = new Vector2(w.X, w.Y);
        radius = s.Radius;
    }

    /// <summary>Adds to <paramref name="results"/> the colliders overlapping a circle, in creation order; returns how many.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = Physics2D.AllLayers)
    {
        Gather(new AVec(point.X - radius, point.Y - radius), new AVec(point.X + radius, point.Y + radius), layerMask);
        int before = results.Count;
        for (int i = 0; i < _queryHits.Count; i++)
        {
            var c = _queryHits[i];
            WorldCircle(c.Fixture!, out var center, out float r);
            float reach = r + radius;
            if (Vector2.DistanceSquared(center, point) <= reach * reach) results.Add(c);
        }
        _queryHits.Clear();
        int added = results.Count - before;
        if (added > 1) SortById(results, before, added);
        return added;
    }

    // Insertion sort: hits are few, and List.Sort with a comparer allocates a delegate per call.
    // Ids are unique, so the order is the same as a full sort's.
    private static void SortById(List<Collider2D> list, int start, int count)
    {
        for (int i = start + 1; i < start + count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= start && list[j].Id > item.Id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    /// <summary>The first collider (by creation order) overlapping a circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        _colliderScratch.Clear();
        OverlapCircleAll(point, radius, _colliderScratch, layerMask);
        var first = _colliderScratch.Count > 0 ? _colliderScratch[0] : null;
        _colliderScratch.Clear();
        return first;
    }

    /// <summary>
    /// Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/> and returns the first
    /// collider it touches. A collider already overlapping the start is hit at distance 0, with the normal
    /// against the direction. Ties go to the older collider.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len)) return default;
        var d = direction / len;
        radius = Math.Max(0f, radius);
        float maxDist = float.IsFinite(distance) ? Math.Max(0f, distance) : MaxCastDistance;
        PrepareQuery();

        // The sweep is searched piece by piece, each piece's box twice as long as the last, and
        // stops at the first piece that holds the best hit so far: a collider first touched within
        // a piece overlaps that piece's box, so no later piece can hold an earlier touch. A long
        // cast at a near cluster then looks at the colliders near its start, not at all of them
        // under one box around the whole line. Every candidate's distance is worked out from the
        // origin as before, so the hit is the one a single box would give.
        Collider2D? best = null;
        float bestT = float.PositiveInfinity;
        Vector2 bestCenter = default;
        float bestR = 0f;
        float from = 0f;
        float piece = Math.Max(CastFirstPiece, 2f * radius);
        while (true)
        {
            float to = maxDist - from <= piece ? maxDist : from + piece;
            var start = origin + d * from;
            var end = origin + d * to;
            GatherMore(new AVec(Math.Min(start.X, end.X) - radius, Math.Min(start.Y, end.Y) - radius),
                       new AVec(Math.Max(start.X, end.X) + radius, Math.Max(start.Y, end.Y) + radius), layerMask);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                var c = _queryHits[i];
                WorldCircle(c.Fixture!, out var center, out float r);
                float reach = r + radius;
                var m = origin - center;
                float cc = m.LengthSquared() - reach * reach;
                float t;
                if (cc <= 0f) t = 0f;
                else
                {
                    float b = Vector2.Dot(m, d);
                    if (b > 0f) continue;
                    float disc = b * b - cc;
                    if (disc < 0f) continue;
                    t = -b - MathF.Sqrt(disc);
                    if (t > maxDist) continue;
                    t = Math.Max(0f, t);
                }
                if (t < bestT || (t == bestT && best != null && c.Id < best.Id))
                {
                    best = c;
                    bestT = t;
                    bestCenter = center;
                    bestR = r;
                }
            }
            _queryHits.Clear();
            if (to >= maxDist || bestT <= to) break;
            from = to;
            piece *= 2f;
        }
        if (best == null) return default;

        var centroid = origin + d * bestT;
        Vector2 normal, point;
        var away = centroid - bestCenter;
        float awayLen = away.Length();
        bool startedInside = bestT == 0f && awayLen < bestR + radius - 1e-5f;
        if (startedInside || awayLen < 1e-9f)
        {
            normal = -d;
            point = origin;
        }
        else
        {
            normal = away / awayLen;
            point = bestCenter + normal * bestR;
        }
        return new RaycastHit2D(best, point, normal, centroid, bestT, maxDist > 0f ? bestT / maxDist : 0f);
    }

    /// <summary>A ray: a circle cast of radius 0.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
        => CircleCast(origin, 0f, direction, distance, layerMask);

    /// <summary>The first collider (by creation order) containing a point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers) => OverlapCircle(point, 0f, layerMask);
}
