using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

// The move back onto the grid place after springing.
public partial class Bubble
{
    private const float OutBackOvershoot = 1.70158f;

    private Vector3 _positionStartToMoveBackToGrid;
    private Quaternion _orientationStartToMoveBackToGrid = Quaternion.Identity;
    private float _timeStartToMoveBackToGrid;
    private int _layerBeforeMovingBackToGrid;
    private bool _movingBackToGrid;
    private RoutineHandle _moveBackRoutine;

    internal bool IsMovingBackToGrid => _movingBackToGrid;

    public void StartMovingBackToGrid()
    {
        // A restart must end the earlier routine, or two would write the same transform.
        StopRoutine(_moveBackRoutine);
        _movingBackToGrid = true;
        _positionStartToMoveBackToGrid = transform.position;
        _orientationStartToMoveBackToGrid = transform.rotation;
        _timeStartToMoveBackToGrid = Time.time;
        _layerBeforeMovingBackToGrid = gameObject.layer;
        _moveBackRoutine = StartRoutine(MoveBackToGrid());
    }

    // The move's routine body, made with the bubble and used for every move: the compiler's was
    // garbage at each one. Only one move runs at a time (a new one stops the last), and a stopped
    // routine never steps its body again, so the one body serves them all.
    private MoveBackToGridBody? _moveBackBody;

    private MoveBackToGridBody MoveBackToGrid()
    {
        var body = _moveBackBody ??= new MoveBackToGridBody(this);
        body.Begin();
        return body;
    }

    public void CancelMovingBackToGridIfNecessary()
    {
        // Without this guard, a call outside a move would put back a stale layer.
        if (!_movingBackToGrid) return;
        _movingBackToGrid = false;
        gameObject.layer = _layerBeforeMovingBackToGrid;
        StopRoutine(_moveBackRoutine);
        _moveBackRoutine = default;
    }

    /// <summary>The back-out curve: passes the target, then settles on it at t = 1.</summary>
    public static float OutBack(float t)
    {
        // At t = 0, u = 1 and the result is 0; at t = 0.5 it is about 1.088, already past the
        // target; at t = 1 it is exactly 1.
        float u = 1f - t;
        return 1f - u * u * ((OutBackOvershoot + 1f) * u - OutBackOvershoot);
    }

    // Chases the sleeper, which turns with the carrier, one physics step at a time; false when done.
    private bool StepBackToGrid()
    {
        if (!_movingBackToGrid || Sleeper == null) return false;
        float t = Math.Min((Time.time - _timeStartToMoveBackToGrid) / Parameters.MoveToPlaceSecs, 1f);
        var target = Sleeper.transform;
        if (t >= 1f)
        {
            _movingBackToGrid = false;
            _moveBackRoutine = default;
            gameObject.layer = _layerBeforeMovingBackToGrid;
            transform.SetPositionAndRotation(target.position, target.rotation);
            transform.localScale = target.localScale;
            if (_rigidbody2D != null)
            {
                _rigidbody2D.velocity = Vector2.Zero;
                _rigidbody2D.angularVelocity = 0f;
            }
            CopyCarrierPhysicsState();
            RaiseTrigger(Triggers.ReachedGridLocation);
            return false;
        }

        float e = OutBack(t);
        float clamped = Math.Clamp(e, 0f, 1f);
        var start = _positionStartToMoveBackToGrid;
        transform.position = start + e * (target.position - start);
        var scale = transform.localScale;
        transform.localScale = scale + clamped * (target.localScale - scale);
        transform.rotation = Quaternion.Slerp(_orientationStartToMoveBackToGrid, target.rotation, clamped);
        return true;
    }

    /// <summary>The move routine by hand: a step of the move at each physics step until it ends.</summary>
    private sealed class MoveBackToGridBody(Bubble bubble) : IEnumerator
    {
        private bool _done = true;

        public object? Current { get; private set; }

        public void Begin()
        {
            _done = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            if (bubble.StepBackToGrid())
            {
                Current = WaitForFixedUpdate.Instance;
                return true;
            }
            _done = true;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
