using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AFixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace OrbitPop.Engine;

/// <summary>
/// The physics world of a run (bridge over Aether.Physics2D). Aether's own gravity stays zero:
/// each body gets mass × gravity × gravityScale as a force. Game code never runs while Aether
/// is locked: contacts are queued during the step and delivered by <see cref="DispatchContacts"/>.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    public const int LayerCount = 32;

    private readonly Runtime _runtime;
    internal readonly World Aether;
    /// <summary>Static body at the origin; joints without a connected body hold to it.</summary>
    internal readonly Body Ground;

    // Sized past the busiest levels (about 125 bodies, 310 colliders and 35 joints at once, the
    // falling bubbles included), so landings, pops and falls in play never grow them.
    private const int ExpectedBodies = 256;
    private const int ExpectedColliders = 1024;
    private const int ExpectedJoints = 128;

    private readonly List<Rigidbody2D> _bodies = new(ExpectedBodies);
    private readonly List<Collider2D> _colliders = new(ExpectedColliders);
    private readonly List<Collider2D> _attachQueue = new(ExpectedBodies);
    private readonly List<RelativeJoint2D> _joints = new(ExpectedJoints);
    private readonly List<RelativeJoint2D> _jointQueue = new(ExpectedJoints);
    private readonly List<Collider2D> _colliderScratch = new(ExpectedBodies);
    private readonly List<ContactEvent> _events = new(ExpectedColliders);
    private Collision2D? _collision;
    private readonly Action<GameObject> _onLayerChanged;
    private readonly string[] _layerNames = new string[LayerCount];
    private readonly int[] _collidesWith = new int[LayerCount];

    internal bool BodyOrderDirty;

    /// <summary>World gravity (world units/s²), scaled per body by <see cref="Rigidbody2D.gravityScale"/>.</summary>
    public Vector2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Queries first bring bodies and colliders in line with transforms moved since the last step.</summary>
    public bool autoSyncTransforms { get; set; } = true;

    internal PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        Aether = new World(new AVec(0f, 0f));
        // Same results on every machine: keep Aether single-threaded.
        Aether.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = OnEndContact;
        Ground = Aether.CreateBody(new AVec(0f, 0f), 0f, BodyType.Static);
        _onLayerChanged = OnLayerChanged;
        _addFixture = f => _adding!.Add(f);
        _queryCallback = QueryFixture;

        Array.Fill(_layerNames, "");
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
        Array.Fill(_collidesWith, -1);
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- layers ----

    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _layerNames[layer] = name ?? "";
    }

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (_layerNames[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] : "";

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collidesWith[a] &= ~(1 << b);
            _collidesWith[b] &= ~(1 << a);
        }
        else
        {
            _collidesWith[a] |= 1 << b;
            _collidesWith[b] |= 1 << a;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            int l = LayerOf(_colliders[i]);
            if (l == a || l == b) ApplyFilter(_colliders[i]);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_collidesWith[a] & (1 << b)) == 0;
    }

    /// <summary>The layers that a layer collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _collidesWith[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    private static int LayerOf(Collider2D c) => c.gameObject.layer & (LayerCount - 1);

    private void ApplyFilter(Collider2D c)
    {
        var f = c.Fixture;
        if (f?.Body == null) return;
        int layer = LayerOf(c);
        var cat = (Category)(1 << layer);
        var with = (Category)_collidesWith[layer];
        if (f.CollisionCategories == cat && f.CollidesWith == with) return;
        // Aether refilters the fixture's contacts and proxies: what that makes is Aether's.
        long aetherFrom = BeginAetherCall();
        f.CollisionCategories = cat;
        f.CollidesWith = with;
        // A resting body must notice that what held it up is gone.
        if (f.Body.BodyType == BodyType.Dynamic) f.Body.Awake = true;
        WakeTouching(f);
        EndAetherCall(aetherFrom);
    }

    private void OnLayerChanged(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.Registered) ApplyFilter(c);
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.InWorld) return;
        var t = rb.transform;
        var p = t.position;
        long aetherFrom = BeginAetherCall();
        Aether.Add(rb.Body);
        rb.Body.SetTransform(new AVec(p.X, p.Y), t.eulerZ * QuaternionExt.Deg2Rad);
        EndAetherCall(aetherFrom);
        rb.Body.Enabled = rb.simulated;
        rb.InWorld = true;
        rb.WrittenPosition = rb.Body.Position;
        rb.WrittenRotation = rb.Body.Rotation;
        rb.FrozenPosition = rb.Body.Position;
        rb.Stamp = ChainStamp(t, null, out _);
        rb.ApplyMass();
        rb.ListIndex = ++_lastBodyIndex;
        _bodies.Add(rb);
        BodyOrderDirty = true;

        // Colliders below may now belong to this body.
        _colliderScratch.Clear();
        rb.gameObject.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
            if (_colliderScratch[i].Registered) Attach(_colliderScratch[i]);
        _colliderScratch.Clear();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.InWorld) return;
        // Front to back, so each removal finds its fixture first in the body's lists (a cluster's
        // anchor carries thousands); queued for re-attachment in the old back-to-front order.
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.Colliders);
        for (int i = 0; i < _colliderScratch.Count; i++) Detach(_colliderScratch[i]);
        for (int i = _colliderScratch.Count - 1; i >= 0; i--)
            if (_colliderScratch[i].Registered) MarkAttachDirty(_colliderScratch[i]);
        _colliderScratch.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i].Joint;
            if (j != null && (j.BodyA == rb.Body || j.BodyB == rb.Body))
            {
                _joints[i].Drop(this);
                MarkJointDirty(_joints[i]);
            }
        }
        Aether.Remove(rb.Body);
        rb.InWorld = false;
        _bodies.Remove(rb);
    }

    // ---- colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.ListIndex = ++_lastColliderIndex;
        _colliders.Add(c);
        c.gameObject.LayerChanged += _onLayerChanged;
        // At once, so mass and queries are right for code that runs next (a shot launched on creation).
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.gameObject.LayerChanged -= _onLayerChanged;
        RemoveInOrder(_colliders, c);
        if (c.AttachDirty) _attachQueue.Remove(c);
        c.AttachDirty = false;
        c.Registered = false;
    }

    internal void MarkAttachDirty(Collider2D c)
    {
        if (c.AttachDirty) return;
        c.AttachDirty = true;
        _attachQueue.Add(c);
    }

    private static void WakeTouching(Fixture f)
    {
        for (var ce = f.Body.ContactList; ce != null; ce = ce.Next)
        {
            var contact = ce.Contact;
            if ((contact.FixtureA == f || contact.FixtureB == f) && ce.Other.BodyType == BodyType.Dynamic) ce.Other.Awake = true;
        }
    }

    private void Detach(Collider2D c)
    {
        var f = c.Fixture;
        if (f?.Body != null)
        {
            WakeTouching(f);
            WithoutMassReset(f, static f => f.Body.Remove(f));
        }
        if (c.Attached != null)
        {
            RemoveInOrder(c.Attached.Colliders, c);
            c.Attached.FixturesDirty = true;
            c.Attached = null;
        }
        if (c.OwnStatic?.World != null) Aether.Remove(c.OwnStatic);
    }

    /// <summary>Puts a collider's fixture on the body of its nearest ancestor with a rigidbody (or its own static body).</summary>
    internal void Attach(Collider2D c)
    {
        if (c.AttachDirty)
        {
            c.AttachDirty = false;
            _attachQueue.Remove(c);
        }
        Rigidbody2D? rb = null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<Rigidbody2D>();
            if (found != null && found.InWorld) { rb = found; break; }
        }

        bool same = rb != null && rb == c.Attached && c.Fixture?.Body == rb.Body;
        if (!same) Detach(c);

        ComputeLocal(c, rb, out var center, out float scale);
        var f = c.EnsureFixture(center, scale);
        if (rb != null)
        {
            if (!same)
            {
                _adding = rb.Body;
                // The body's fixture list and the fixture's proxies are Aether's.
                long aetherFrom = BeginAetherCall();
                WithoutMassReset(f, _addFixture);
                EndAetherCall(aetherFrom);
                rb.Colliders.Add(c);
                c.Attached = rb;
                ApplyFixtureSettings(c);
            }
            else if (f.ProxyCount > 0)
            {
                // Only this shape moved: refresh its own proxies, not those of every shape on the body.
                long aetherFrom = BeginAetherCall();
                AetherAccess.SynchronizeFixture(f, Aether);
                EndAetherCall(aetherFrom);
                _proxiesMoved = true;
            }
            rb.FixturesDirty = true;
        }
        else
        {
            var pose = StaticPose(c);
            long aetherFrom = BeginAetherCall();
            var body = c.OwnStatic ??= new Body { BodyType = BodyType.Static };
            if (body.World == null) Aether.Add(body);
            body.SetTransform(pose, 0f);
            bool added = f.Body == null;
            if (added) body.Add(f);
            EndAetherCall(aetherFrom);
            if (added) ApplyFixtureSettings(c);
        }
        c.Stamp = ColliderStamp(c, out _);
    }

    // Order-keeping removal that looks at the end first: a scene torn down leaf by leaf removes a
    // big body's shapes last to first, and a front-to-back search would make that quadratic.
    private static void RemoveInOrder<T>(List<T> list, T item) where T : class
    {
        int last = list.Count - 1;
        if (last >= 0 && ReferenceEquals(list[last], item)) list.RemoveAt(last);
        else list.Remove(item);
    }

    private Body? _adding;
    private readonly Action<Fixture> _addFixture;
    private bool _proxiesMoved;

    // Aether walks all of a body's fixtures to reset its mass on every fixture added or removed; the
    // mass is settled once before the next step instead (Rigidbody2D.EnsureMass).
    private static void WithoutMassReset(Fixture f, Action<Fixture> change)
    {
        float density = f.Shape.Density;
        if (density == 0f) { change(f); return; }
        f.Shape.Density = 0f;
        try { change(f); }
        finally { f.Shape.Density = density; }
    }

    private void ApplyFixtureSettings(Collider2D c)
    {
        var f = c.Fixture!;
        f.IsSensor = c.isTrigger;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        ApplyFilter(c);
    }

    /// <summary>The shape centre in the owner body's frame, and the scale for its size.</summary>
    private static void ComputeLocal(Collider2D c, Rigidbody2D? rb, out AVec center, out float scale)
    {
        var ct = c.transform;
        scale = MathF.Abs(ct.lossyScale.X);
        if (rb == null) { center = default; return; }
        var w = ct.TransformPoint(new Vector3(c.offset, 0f));
        var bt = rb.transform;
        var bp = bt.position;
        float a = -bt.eulerZ * QuaternionExt.Deg2Rad;
        float dx = w.X - bp.X, dy = w.Y - bp.Y;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        center = new AVec(cos * dx - sin * dy, sin * dx + cos * dy);
    }

    private static AVec StaticPose(Collider2D c)
    {
        var w = c.transform.TransformPoint(new Vector3(c.offset, 0f));
        return new AVec(w.X, w.Y);
    }

    // ---- joints ----

    internal void AddJoint(RelativeJoint2D j)
    {
        if (j.Registered) return;
        j.Registered = true;
        _joints.Add(j);
        MarkJointDirty(j);
    }

    internal void RemoveJoint(RelativeJoint2D j)
    {
        if (!j.Registered) return;
        j.Drop(this);
        j.Registered = false;
        _joints.Remove(j);
        if (j.NeedsJoint) _jointQueue.Remove(j);
        j.NeedsJoint = false;
    }

    internal void MarkJointDirty(RelativeJoint2D j)
    {
        if (j.NeedsJoint) return;
        j.NeedsJoint = true;
        _jointQueue.Add(j);
    }

    // ---- sync and step ----

    /// <summary>
    /// Applies pending attachments and joints, then teleports bodies and refreshes fixtures moved by
    /// game code. Mass left pending is settled for a step (<paramref name="settleMass"/>); queries
    /// do not need it.
    /// </summary>
    internal void SyncTransforms(bool settleMass = false)
    {
        while (_attachQueue.Count > 0) Attach(_attachQueue[^1]);

        if (_jointQueue.Count > 0)
        {
            int w = 0;
            for (int i = 0; i < _jointQueue.Count; i++)
            {
                var j = _jointQueue[i];
                j.Drop(this);
                if (j.TryBuild(this)) j.NeedsJoint = false;
                else _jointQueue[w++] = j; // retried at the next sync
            }
            _jointQueue.RemoveRange(w, _jointQueue.Count - w);
        }

        if (BodyOrderDirty) SortBodies();

        // A step looks at everything; a query only at what changed since the last sync, when that is little.
        if (!settleMass && CollectChanged())
        {
            for (int i = 0; i < _changedBodies.Count; i++) FollowTransform(_changedBodies[i]);
            for (int i = 0; i < _changedColliders.Count; i++) FollowTransform(_changedColliders[i]);
        }
        else
        {
            for (int i = 0; i < _bodies.Count; i++) FollowTransform(_bodies[i]);
            for (int i = 0; i < _colliders.Count; i++) FollowTransform(_colliders[i]);
        }
        ResetTracking();
        if (_proxiesMoved)
        {
            _proxiesMoved = false;
            long aetherFrom = BeginAetherCall();
            AetherAccess.FindNewContacts(Aether);
            EndAetherCall(aetherFrom);
        }
        if (!settleMass) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].EnsureMass();
    }

    // A body whose transform (or an ancestor) was moved by game code follows it.
    private void FollowTransform(Rigidbody2D rb)
    {
        var t = rb.transform;
        int s = ChainStamp(t, null, out _);
        if (s == rb.Stamp) return;
        rb.Stamp = s;
        var p = t.position;
        float target = t.eulerZ * QuaternionExt.Deg2Rad;
        float cur = rb.Body.Rotation;
        // Keep the angle continuous so joints with angular offsets do not see a full turn.
        float angle = cur + WrapPi(target - cur);
        var pos = new AVec(p.X, p.Y);
        if (pos != rb.Body.Position || angle != cur)
        {
            // Moving its proxies may have the broad phase make pairs.
            long aetherFrom = BeginAetherCall();
            rb.Body.SetTransform(ref pos, angle);
            EndAetherCall(aetherFrom);
            rb.Body.Awake = true;
            rb.FrozenPosition = pos;
        }
    }

    // A collider moved relative to its body (its own transform or something in between), or
    // re-parented where no parent-change message reached it: resolve its body again.
    private void FollowTransform(Collider2D c)
    {
        if (c.AttachDirty) return;
        int s = ColliderStamp(c, out bool reached);
        if (reached && s == c.Stamp) return;
        Attach(c);
    }

    // While the step's results are written back, the moves are not listed for the next query's
    // sync: each body already is where it is written, its colliders sit on it as they did, and a
    // body below a moved one is written back in the same pass (parents first), its stamp renewed.
    // Following them would find nothing to do.
    private bool _writingStepResults;

    /// <summary>The bridge's work before the world steps: transforms in, moves and gravity forces; false for no step.</summary>
    internal bool BeginStep(float dt)
    {
        if (dt <= 0f) return false;
        SyncTransforms(settleMass: true);
        PrepareBodies(dt);
        return true;
    }

    /// <summary>Aether's own step, nothing of the bridge's: what a frame's cost is held against.</summary>
    internal void StepAether(float dt) => Aether.Step(dt);

    /// <summary>While phases are measured: bytes of Aether objects the bridge made outside the step (joints, fixtures, contacts), not yet handed to a phase.</summary>
    internal long AetherBytesOutsideStep;

    internal bool MeasuresAetherBytes => _runtime.MeasurePhases;

    /// <summary>
    /// Where a call into Aether outside the step begins; pass the value to <see cref="EndAetherCall"/>
    /// right after it. What Aether makes in between is its own, not the bridge's: keep the span to
    /// the Aether call alone, so nothing of ours is counted with it.
    /// </summary>
    internal long BeginAetherCall() => MeasuresAetherBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;

    internal void EndAetherCall(long from)
    {
        if (MeasuresAetherBytes) AetherBytesOutsideStep += GC.GetAllocatedBytesForCurrentThread() - from;
    }

    internal void FinishStep() => FinishBodies();

    private void PrepareBodies(float dt)
    {
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body;
            if (!rb.simulated) continue;
            var type = rb.bodyType;

            if (rb.HasMove || rb.HasMoveRotation)
            {
                if (type == RigidbodyType2D.Kinematic)
                {
                    rb.SavedVelocity = b.LinearVelocity;
                    rb.SavedAngular = b.AngularVelocity;
                    if (rb.HasMove) b.LinearVelocity = new AVec((rb.MoveTarget.X - b.Position.X) / dt, (rb.MoveTarget.Y - b.Position.Y) / dt);
                    if (rb.HasMoveRotation) b.AngularVelocity = WrapPi(rb.MoveAngle - b.Rotation) / dt;
                }
                else
                {
                    var pos = rb.HasMove ? rb.MoveTarget : b.Position;
                    float ang = rb.HasMoveRotation ? b.Rotation + WrapPi(rb.MoveAngle - b.Rotation) : b.Rotation;
                    b.SetTransform(ref pos, ang);
                    rb.FrozenPosition = pos;
                    rb.HasMove = rb.HasMoveRotation = false;
                }
            }

            if (type != RigidbodyType2D.Dynamic || !b.Awake) continue;
            if (rb.gravityScale != 0f)
            {
                float k = b.Mass * rb.gravityScale;
                var f = new AVec(g.X * k, g.Y * k);
                b.ApplyForce(ref f);
            }
            var cons = rb.constraints;
            if ((cons & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var v = b.LinearVelocity;
                if ((cons & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
                if ((cons & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
                b.LinearVelocity = v;
            }
        }
    }

    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body;
            if (rb.HasMove || rb.HasMoveRotation)
            {
                // Kinematic moves last one step.
                b.LinearVelocity = rb.SavedVelocity;
                b.AngularVelocity = rb.SavedAngular;
                rb.HasMove = rb.HasMoveRotation = false;
            }
            var cons = rb.constraints;
            if ((cons & RigidbodyConstraints2D.FreezePosition) != 0 && rb.bodyType == RigidbodyType2D.Dynamic)
            {
                var p = b.Position;
                var q = p;
                if ((cons & RigidbodyConstraints2D.FreezePositionX) != 0) q.X = rb.FrozenPosition.X;
                if ((cons & RigidbodyConstraints2D.FreezePositionY) != 0) q.Y = rb.FrozenPosition.Y;
                if (q != p) b.SetTransform(ref q, b.Rotation);
            }
        }
        // Parents before children, so a child's world pose is written after its parent moved.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            int s = ChainStamp(rb.transform, null, out _);
            if (s != rb.Stamp || rb.Body.Position != rb.WrittenPosition || rb.Body.Rotation != rb.WrittenRotation)
            {
                _writingStepResults = true;
                WriteBack(rb, force: true);
                _writingStepResults = false;
            }
        }
    }

    /// <summary>Writes a body's pose to its transform without counting it as a move by game code.</summary>
    internal void WriteBack(Rigidbody2D rb, bool force)
    {
        if (!rb.InWorld && !force) return;
        var b = rb.Body;
        var t = rb.transform;
        var pos = b.Position;
        float z = t.position.Z;
        t.position = new Vector3(pos.X, pos.Y, z);
        t.rotation = QuaternionExt.FromZ(b.Rotation * QuaternionExt.Rad2Deg);
        rb.WrittenPosition = pos;
        rb.WrittenRotation = b.Rotation;
        rb.Stamp = ChainStamp(t, null, out _);
    }

    private void SortBodies()
    {
        BodyOrderDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            int d = 0;
            for (var t = _bodies[i].transform.parent; t != null; t = t.parent) d++;
            _bodies[i].Depth = d;
        }
        // Stable insertion sort: keeps registration order within a depth.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > x.Depth) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = x;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ListIndex = i;
        _lastBodyIndex = _bodies.Count - 1;
    }

    /// <summary>An angle difference brought into [-π, π].</summary>
    private static float WrapPi(float a) => MathF.IEEERemainder(a, 2f * MathF.PI);

    /// <summary>
    /// A value that changes whenever a transform from <paramref name="from"/> up to (not including)
    /// <paramref name="stop"/> changes locally or is re-parented. <paramref name="reached"/> tells
    /// whether <paramref name="stop"/> is still an ancestor.
    /// </summary>
    private static int ChainStamp(Transform from, Transform? stop, out bool reached)
    {
        uint h = 2166136261;
        for (var t = from; t != null; t = t.parent)
        {
            if (t == stop) { reached = true; return (int)h; }
            h = (h ^ (uint)t.LocalVersion) * 16777619;
            h = (h ^ (uint)t.StampId) * 16777619;
        }
        reached = stop == null;
        return (int)h;
    }

    private static int ColliderStamp(Collider2D c, out bool reached)
    {
        int s = ChainStamp(c.transform, c.Attached?.transform, out reached);
        // The owner's own scale also sizes the shape.
        if (c.Attached != null) s ^= BitConverter.SingleToInt32Bits(c.Attached.transform.localScale.X) * 31;
        return s;
    }

    // ---- contacts ----

    private struct ContactEvent
    {
        public bool Begin;
        public bool Trigger;
        public Collider2D A;
        public Collider2D B;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public int Count;
        public Vector2 P0, P1;
        public Vector2 Normal;      // from A towards B
        public Vector2 RelVel;      // A's velocity minus B's
    }

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        var e = new ContactEvent
        {
            Begin = true,
            Trigger = fa.IsSensor || fb.IsSensor,
            A = a,
            B = b,
            BodyA = fa.Body?.Tag as Rigidbody2D,
            BodyB = fb.Body?.Tag as Rigidbody2D,
        };
        if (!e.Trigger && fa.Body != null && fb.Body != null)
        {
            contact.GetWorldManifold(out AVec n, out AFixedArray2 pts);
            int count = Math.Min(contact.Manifold.PointCount, 2);
            e.Count = count;
            e.Normal = new Vector2(n.X, n.Y);
            AVec mid = pts[0];
            if (count > 0) e.P0 = new Vector2(pts[0].X, pts[0].Y);
            if (count > 1)
            {
                e.P1 = new Vector2(pts[1].X, pts[1].Y);
                mid = new AVec((pts[0].X + pts[1].X) * 0.5f, (pts[0].Y + pts[1].Y) * 0.5f);
            }
            if (count == 0) mid = fa.Body.WorldCenter;
            var va = fa.Body.GetLinearVelocityFromWorldPoint(ref mid);
            var vb = fb.Body.GetLinearVelocityFromWorldPoint(ref mid);
            e.RelVel = new Vector2(va.X - vb.X, va.Y - vb.Y);
        }
        _events.Add(e);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return;
        var e = new ContactEvent
        {
            Begin = false,
            Trigger = fa.IsSensor || fb.IsSensor,
            A = a,
            B = b,
            BodyA = fa.Body?.Tag as Rigidbody2D ?? a.Attached,
            BodyB = fb.Body?.Tag as Rigidbody2D ?? b.Attached,
        };
        if (fa.Body != null && fb.Body != null)
        {
            var va = fa.Body.LinearVelocity;
            var vb = fb.Body.LinearVelocity;
            e.RelVel = new Vector2(va.X - vb.X, va.Y - vb.Y);
        }
        _events.Add(e);
    }

    /// <summary>Delivers the contacts queued during the step, after the world is unlocked.</summary>
    internal void DispatchContacts()
    {
        // Callbacks may queue more (a disabled collider ends its contacts); they go out in this pass too.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(in e, sideA: true);
            Deliver(in e, sideA: false);
        }
        _events.Clear();
    }

    private void Deliver(in ContactEvent e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var selfBody = sideA ? e.BodyA : e.BodyB;
        Collision2D? collision = null;
        if (!e.Trigger)
        {
            // The normal points from the other collider towards this one.
            var n = sideA ? -e.Normal : e.Normal;
            var rv = sideA ? e.RelVel : -e.RelVel;
            var p0 = new ContactPoint2D(e.P0, n, other, self);
            var p1 = new ContactPoint2D(e.P1, n, other, self);
            var otherBody = sideA ? e.BodyB : e.BodyA;
            if (_collision is null) _collision = new Collision2D(self, other, selfBody, otherBody, e.Count, p0, p1, rv);
            else _collision.Set(self, other, selfBody, otherBody, e.Count, p0, p1, rv);
            collision = _collision;
        }
        var go = self.gameObject;
        DeliverTo(go, in e, other, collision);
        if (selfBody != null && selfBody.gameObject != go) DeliverTo(selfBody.gameObject, in e, other, collision);
    }

    private void DeliverTo(GameObject go, in ContactEvent e, Collider2D other, Collision2D? collision)
    {
        if (go.IsDestroyed) return;
        var flag = e.Trigger ? MessageFlags.Trigger : MessageFlags.Collision;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Flags & flag) == 0 || !c.isActiveAndEnabled) continue;
            try
            {
                if (e.Trigger)
                {
                    if (e.Begin) c.OnTriggerEnter2D(other);
                    else c.OnTriggerExit2D(other);
                }
                else if (e.Begin) c.OnCollisionEnter2D(collision!);
                else c.OnCollisionExit2D(collision!);
            }
            catch (Exception ex)
            {
                string msg = e.Trigger ? (e.Begin ? "OnTriggerEnter2D" : "OnTriggerExit2D") : (e.Begin ? "OnCollisionEnter2D" : "OnCollisionExit2D");
                _runtime.ReportException(ex, $"{c.GetType().Name}.{msg} on '{Lifecycle.SafeName(c)}'");
            }
        }
    }
}
