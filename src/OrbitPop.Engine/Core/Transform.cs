using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. World values are composed as
/// translate * rotate * scale down the chain and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Bumped on every local change; physics compares it to notice moves made by game code.</summary>
    public int LocalVersion { get; private set; }

    private static int _nextStampId;

    /// <summary>A fixed per-transform number for physics stamps; cheaper than an identity hash on first use.</summary>
    internal int StampId { get; } = Interlocked.Increment(ref _nextStampId);

    // Physics change tracking: the round in which this transform was listed as changed, and visited.
    internal int PhysicsChangedRound;
    internal int PhysicsVisitRound;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Room for this many children, made now: an object whose first child comes in play grows nothing then.</summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return _worldPosition; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    /// <summary>Rotation about z in degrees (world), the angle 2D code works with.</summary>
    public float eulerZ
    {
        get => QuaternionExt.ZAngle(rotation);
        set => rotation = QuaternionExt.FromZ(value);
    }

    public float localEulerZ
    {
        get => QuaternionExt.ZAngle(_localRotation);
        set => localRotation = QuaternionExt.FromZ(value);
    }

    public Vector3 eulerAngles
    {
        get => QuaternionExt.ToEuler(rotation);
        set => rotation = QuaternionExt.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionExt.ToEuler(_localRotation);
        set => localRotation = QuaternionExt.FromEuler(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(v.X, _worldScale.X), Div(v.Y, _worldScale.Y), Div(v.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Rotates about z by degrees.</summary>
    public void RotateZ(float degrees) => localRotation = QuaternionExt.FromZ(degrees) * _localRotation;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {name} under its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        if (_parent != null) _parent.RemoveChild(this);
        else go.scene.RemoveRoot(go);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (go.scene != newParent.gameObject.scene) SetSceneRecursive(newParent.gameObject.scene);
        }
        else go.scene.AddRoot(go);

        if (worldPositionStays)
        {
            MarkDirty();
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Changed();
        Runtime.Current.Lifecycle.ParentChanged(this);
    }

    // Pools hand out their last child first, so search from the end.
    private void RemoveChild(Transform child)
    {
        int i = _children.LastIndexOf(child);
        if (i >= 0) _children.RemoveAt(i);
    }

    private void SetSceneRecursive(Scene scene)
    {
        gameObject.scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : gameObject.scene.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.scene.SetRootIndex(gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a relative path "A/B".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
        else gameObject.scene.RemoveRoot(gameObject);
    }

    private List<ITransformChangeListener>? _changeListeners;

    // Emptied listener lists are kept for the next transform that needs one, so watching and
    // letting go in play allocates nothing once a level has warmed up. Room for every list of a
    // big level (its connector lines watch about 560 transforms), so giving one back never grows
    // it, and a few made ahead for the first landings' new lines, before any bubble has popped.
    private static readonly Stack<List<ITransformChangeListener>> _spareListenerLists = MakeSpareListenerLists(1024, 64);

    private static Stack<List<ITransformChangeListener>> MakeSpareListenerLists(int room, int made)
    {
        var spare = new Stack<List<ITransformChangeListener>>(room);
        for (int i = 0; i < made; i++) spare.Push(new List<ITransformChangeListener>(ListenersPerList));
        return spare;
    }

    private const int ListenersPerList = 6;

    /// <summary>Tells <paramref name="listener"/> of every later change of this transform's local pose or parent, and of its destruction.</summary>
    public void AddChangeListener(ITransformChangeListener listener)
    {
        if (_changeListeners is null)
        {
            lock (_spareListenerLists)
                _changeListeners = _spareListenerLists.Count > 0 ? _spareListenerLists.Pop() : new List<ITransformChangeListener>(ListenersPerList);
        }
        _changeListeners.Add(listener);
    }

    public void RemoveChangeListener(ITransformChangeListener listener)
    {
        var listeners = _changeListeners;
        if (listeners is null || !listeners.Remove(listener) || listeners.Count > 0) return;
        _changeListeners = null;
        lock (_spareListenerLists) _spareListenerLists.Push(listeners);
    }

    internal void NotifyChangeListeners()
    {
        var listeners = _changeListeners;
        if (listeners is null) return;
        for (int i = listeners.Count - 1; i >= 0; i--) listeners[i].TransformChanged(this);
    }

    private void Changed()
    {
        LocalVersion++;
        if (_changeListeners is not null) NotifyChangeListeners();
        MarkDirty();
        // Listed once per physics round; the check is inline, as this runs for every move in the game.
        var physics = Runtime.CurrentPhysics;
        if (physics != null && PhysicsChangedRound != physics.Round) physics.TransformChanged(this);
    }

    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = _parent._worldScale * _localScale;
        }
        _worldDirty = false;
    }
}

/// <summary>For code that keeps what it worked out from a transform: told when its local pose or parent changes, or it is destroyed.</summary>
public interface ITransformChangeListener
{
    void TransformChanged(Transform transform);
}

/// <summary>Angle helpers; angles in degrees like the rest of the game.</summary>
public static class QuaternionExt
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>The z angle in degrees, in [0, 360), of the rotation's effect on the x axis.</summary>
    public static float ZAngle(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        var deg = MathF.Atan2(x.Y, x.X) * Rad2Deg;
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>Euler angles applied z, then x, then y (degrees), as game tools usually write them.</summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (y * x * z order).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    private static float Wrap(float d) => d < 0 ? d + 360f : d;
}
