/*
 * Returns a bubble to its sleeper, which marks the grid place, over MoveToPlaceSecs. Starting
 * records the pose, time and layer, then a routine eases the bubble along once per physics step.
 * It ends by snapping to the sleeper and raising ReachedGridLocation; cancelling restores the
 * layer and raises no trigger.
 */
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

    // Chases the sleeper, which turns with the carrier, one physics step at a time.
    private IEnumerator MoveBackToGrid()
    {
        while (_movingBackToGrid && Sleeper != null)
        {
            float t = Math.Min((Time.time - _timeStartToMoveBackToGrid) / Parameters.MoveToPlaceSecs, 1f);
            var target = Sleeper.transform;
            if (t >= 1f)
            {
                // The move is marked finished before the trigger below, so a cancel made in
                // response does nothing.
                _movingBackToGrid = false;
                _moveBackRoutine = default;
                gameObject.layer = _layerBeforeMovingBackToGrid;
                transform.SetPositionAndRotation(target.position, target.rotation);
                transform.localScale = target.localScale;
                if (_rigidbody2D != null)
                {
                    // Leftover speed would carry the body off the place it was just set on.
                    _rigidbody2D.velocity = Vector2.Zero;
                    _rigidbody2D.angularVelocity = 0f;
                }
                CopyCarrierPhysicsState();
                RaiseTrigger(Triggers.ReachedGridLocation);
                yield break;
            }

            float e = OutBack(t);
            // Position uses the raw curve and may overshoot; scale and rotation use the clamped
            // value and stop at the target.
            float clamped = Math.Clamp(e, 0f, 1f);
            var start = _positionStartToMoveBackToGrid;
            // The target is read afresh each step, so the path bends with a turning carrier.
            transform.position = start + e * (target.position - start);
            var scale = transform.localScale;
            transform.localScale = scale + clamped * (target.localScale - scale);
            transform.rotation = Quaternion.Slerp(_orientationStartToMoveBackToGrid, target.rotation, clamped);
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
