using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

// Sleeping and waking, the wake-up circles of passing shots, and the spring period.
public partial class Bubble
{
    private WakeUpCircle? _wakeUpCircle;
    // Sized when the bubble is made: the first shot's circle used to grow it in play.
    private readonly HashSet<Bubble> _wakeUpCirclesOfBubbles = new(4);
    private readonly List<Bubble> _wakeUpRemovals = new(4);
    private float _springStartTime;

    /// <summary>Switches the bubble's body off; its sleeper carries its shape, mass and kind visual on the carrier.</summary>
    public void Sleep()
    {
        if (!Parameters.SleepEnabled || Sleeper is null) return;
        gameObject.SetActive(false);
        Sleeper.ActivateCollider();
        Sleeper.ActivateLayer();
        BubbleKind?.transform.SetParent(Sleeper.transform, false);
        if (Sleeper.transform.parent != transform) Sleeper.SetDensityAfterNextPhysicsStep(DesiredDensity);
    }

    /// <summary>Brings the body back where the sleeper is, moving with the carrier so a turning cluster does not jerk.</summary>
    public void WakeUp()
    {
        if (!Parameters.SleepEnabled || Sleeper is null) return;
        var st = Sleeper.transform;
        transform.SetPositionAndRotation(st.position, st.rotation);
        Sleeper.DeactivateLayer();
        // The body rejoins the world on activation; its motion can be set only then.
        gameObject.SetActive(true);
        CopyCarrierPhysicsState();
        BubbleKind?.transform.SetParent(transform, false);
        if (_circleCollider2D != null) _circleCollider2D.density = DesiredDensity;
    }

    /// <summary>Gives the body the carrier's motion at the bubble's place: its point velocity and its turn rate.</summary>
    public void CopyCarrierPhysicsState()
    {
        if (_rigidbody2D is null) return;
        var carrier = Attachable.GetCarrier()?.GetRigidbody2D();
        if (carrier is null || !carrier.isActiveAndEnabled)
        {
            _rigidbody2D.velocity = Vector2.Zero;
            _rigidbody2D.angularVelocity = 0f;
            return;
        }
        var p = transform.position;
        _rigidbody2D.velocity = carrier.GetPointVelocity(new Vector2(p.X, p.Y));
        _rigidbody2D.angularVelocity = carrier.angularVelocity;
    }

    // ---- circles of passing shots ----

    public bool IsSpringing() =>
        CurrentStateHash == States.NewcomerHitTheGridAndSpringing || CurrentStateHash == States.InGridSpringing;

    /// <summary>The first circle to reach a settled grid bubble wakes it.</summary>
    public void WakeUpCircleEntered(Bubble other)
    {
        if (!_wakeUpCirclesOfBubbles.Add(other)) return;
        if (_wakeUpCirclesOfBubbles.Count == 1 && _isInGrid && !IsSpringing())
            RaiseTrigger(Triggers.WakeUpForIncoming);
    }

    public void WakeUpCircleExited(Bubble other) => RemoveWakeUpCircleOf(other);

    /// <summary>The last circle to leave a springing bubble restarts its spring period.</summary>
    public void RemoveWakeUpCircleOf(Bubble other)
    {
        _wakeUpCirclesOfBubbles.Remove(other);
        if (IsSpringing() && _wakeUpCirclesOfBubbles.Count == 0) ResetSpringStartTime();
    }

    internal IReadOnlyCollection<Bubble> WakeUpCirclesOfBubbles => _wakeUpCirclesOfBubbles;

    // ---- spring period ----

    public void StartSpringDuration() => _springStartTime = Time.time;

    public void ResetSpringStartTime() => _springStartTime = Time.time;

    internal float SpringStartTime => _springStartTime;

    /// <summary>True once no shot's circle covers the bubble and the spring time has run out.</summary>
    public bool IsSpringTimeUp()
    {
        if (_wakeUpCirclesOfBubbles.Count == 0) return SpringTimeElapsed();

        _wakeUpRemovals.Clear();
        foreach (var b in _wakeUpCirclesOfBubbles)
        {
            if (!b.IsAlive)
            {
                Log.Error("Bubble already destroyed, will remove.");
                _wakeUpRemovals.Add(b);
            }
            else if (!b.gameObject.activeInHierarchy) _wakeUpRemovals.Add(b);
        }
        if (_wakeUpRemovals.Count == 0) return false;
        foreach (var b in _wakeUpRemovals) _wakeUpCirclesOfBubbles.Remove(b);
        _wakeUpRemovals.Clear();
        return _wakeUpCirclesOfBubbles.Count == 0 && SpringTimeElapsed();
    }

    private bool SpringTimeElapsed() => Time.time - _springStartTime > Parameters.InitialSpringSecs;

    // ---- the circle this bubble carries as a shot ----

    public WakeUpCircle? GetWakeUpCircle() => _wakeUpCircle;

    public void AcquireDeactivatedWakeUpCircle()
    {
        // Swapping puts the same bubble on the shooter again: keep the circle it already carries.
        if (_wakeUpCircle != null) return;
        _wakeUpCircle = BubbleManager?.GetDeactivatedWakeUpCircleFromPool();
        _wakeUpCircle?.AttachToBubble(this);
    }

    public void TurnOnWakeUpCircle() => _wakeUpCircle?.gameObject.SetActive(true);

    public void TurnOffWakeUpCircle() => _wakeUpCircle?.gameObject.SetActive(false);

    public void DetachWakeUpCircle()
    {
        if (_wakeUpCircle is null) return;
        var circle = _wakeUpCircle;
        _wakeUpCircle = null;
        circle.transform.SetParent(null, true);
        ObjectPool.PoolBackOrDestroy(circle.gameObject);
    }
}
