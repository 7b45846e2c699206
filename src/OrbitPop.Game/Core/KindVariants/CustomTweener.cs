using System.Collections;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>Homing moves: a straight flight towards a target that may itself be moving.</summary>
public sealed class CustomTweener : Behaviour
{
    public static CustomTweener? instance;

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = this;
        // Flowers fly one at a time, so one move made at set-up serves them all.
        if (_freeMoves.Count == 0) _freeMoves.Push(new HomingMove(this));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Moves <paramref name="from"/> towards <paramref name="to"/>'s current position over
    /// <paramref name="duration"/> seconds, then calls <paramref name="callback"/>. The callback
    /// always runs, also when either end is missing or the move fails.
    /// </summary>
    public void MoveToTransform(Transform? from, Transform? to, float duration, Action callback)
    {
        if (from is null || to is null || !from.IsAlive || !to.IsAlive)
        {
            callback();
            return;
        }
        var move = _freeMoves.Count > 0 ? _freeMoves.Pop() : new HomingMove(this);
        StartRoutine(move.Begin(from, to, duration, callback));
    }

    // Moves kept for the next flights: the compiler's routine was made at every move. A move
    // stopped on the way (the tweener disabled) is not reused.
    private readonly Stack<HomingMove> _freeMoves = new();

    /// <summary>The homing move as a routine, for a caller that runs it on itself.</summary>
    public static IEnumerator MoveToTransformRoutine(Transform from, Transform to, float duration, Action callback) =>
        new HomingMove(null).Begin(from, to, duration, callback);

    /// <summary>The homing move by hand: a step each frame, then the callback; back to its tweener's spares once done.</summary>
    private sealed class HomingMove(CustomTweener? owner) : IEnumerator
    {
        private Transform _from = null!, _to = null!;
        private Action _callback = null!;
        private Vector3 _start, _target;
        private float _duration, _elapsed;
        private bool _started;

        public object? Current => null;

        public HomingMove Begin(Transform from, Transform to, float duration, Action callback)
        {
            _from = from;
            _to = to;
            _duration = duration;
            _callback = callback;
            _start = from.position;
            _target = to.position;
            _elapsed = 0f;
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_callback is null) return false;
            if (!_started)
            {
                _started = true;
                return true;
            }
            _elapsed += Time.deltaTime;
            try
            {
                if (!_from.IsAlive) throw new InvalidOperationException("the moving object is gone");
                // A target that went away mid-flight is flown to where it was last seen.
                if (_to.IsAlive) _target = _to.position;
                float f = _duration > 0f ? Math.Clamp(_elapsed / _duration, 0f, 1f) : 1f;
                _from.position = Vector3.Lerp(_start, _target, f);
            }
            catch (Exception e)
            {
                Log.Error("homing move failed: " + e.Message);
                return End();
            }
            return _elapsed < _duration || End();
        }

        // Spare again only after the callback: it may start the next move, which must not take this one.
        private bool End()
        {
            var callback = _callback;
            _callback = null!;
            _from = _to = null!;
            try
            {
                callback();
            }
            finally
            {
                owner?._freeMoves.Push(this);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
