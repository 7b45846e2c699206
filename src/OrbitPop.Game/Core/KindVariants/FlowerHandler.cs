using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>
/// The flower of a flower bubble. Once its bubble pops it comes loose, grows, hovers by the
/// shooter and, after a second and when no other flower is attacking, flies at the bubble in
/// front of the shooter and pops its group.
/// </summary>
public sealed class FlowerHandler : Behaviour
{
    public const float AttackTweenSecs = 0.2f;
    public const float GrowSecs = 0.2f;
    public const float GrowFactor = 2f;
    public const float WaitBeforeAttackSecs = 1f;
    public const float FollowRate = 3f;             // 1/s: share of the remaining way closed per second
    public const float HoverSpinDegreesPerSec = 720f;
    public const float AttackSpinDegrees = 7200f;
    public const float AttackScale = 0.4f;
    public const float LevelEndShrinkSecs = 0.5f;
    public const string FlowerBugMessage = "flower bug: ";

    private float _tweenDuration;
    private bool _isStarted;
    private bool _isTracking;
    private Bubble? _targetBubble;
    private bool _isAttackStarted;
    private Vector3 _randomOffset;
    private bool _isWaitedForAttack;
    private bool _isWaiting;
    private bool _isSignaled;
    private float _initScale = 1f;

    public bool IsStarted => _isStarted;
    public bool IsTracking => _isTracking;
    public bool IsAttackStarted => _isAttackStarted;
    public bool IsWaitedForAttack => _isWaitedForAttack;
    public Bubble? TargetBubble => _targetBubble;

    protected override void OnEnable() => Actions.LevelFinished.Subscribe(OnLevelFinished);

    protected override void OnDisable() => Actions.LevelFinished.Unsubscribe(OnLevelFinished);

    protected override void Start()
    {
        _isStarted = false;
        _isTracking = false;
        _isAttackStarted = false;
        _isWaitedForAttack = false;
        _isWaiting = false;
        _isSignaled = false;
        _targetBubble = null;
        _tweenDuration = AttackTweenSecs;
        var p = GameRandom.insideUnitCircle;
        _randomOffset = new Vector3(p.X, p.Y, 0f);
        _initScale = transform.localScale.X;
        // What the attack needs, made with the level rather than in play.
        _waitBody ??= new WaitBody(this);
        _hitFlightTarget ??= HitFlightTarget;
        if (_freeAttacks.Count == 0) _freeAttacks.Push(new AttackBody(this));
    }

    /// <summary>Its bubble popped: the flower comes loose and grows.</summary>
    public void StartBehaviorCycle()
    {
        transform.SetParent(null, true);
        transform.DOScale(GrowFactor * _initScale, GrowSecs);
        _isStarted = true;
        _isTracking = true;
    }

    protected override void Update()
    {
        if (!_isStarted) return;
        if (!_isSignaled)
        {
            _isSignaled = true;
            Actions.FlowerStarted.Raise();
        }
        if (_isTracking && BubbleInFrontOfShooter.instance is { IsAlive: true } front)
        {
            var shooter = front.shooterTransform ?? front.transform;
            var goal = shooter.position + _randomOffset;
            float f = Math.Clamp(FollowRate * Time.deltaTime, 0f, 1f);
            transform.position += (goal - transform.position) * f;
            transform.RotateZ(HoverSpinDegreesPerSec * Time.deltaTime);
        }
        if (_isAttackStarted) return;
        if (!_isWaitedForAttack)
        {
            // One wait is enough: the first of the per-frame waits is the one that ends first.
            if (!_isWaiting)
            {
                _isWaiting = true;
                StartRoutine(WaitForAttack(WaitBeforeAttackSecs));
            }
            return;
        }
        if (!FlowerOrderHandler.IsAvailable) return;
        FlowerOrderHandler.IsAvailable = false;
        _isAttackStarted = true;
        StartRoutine(Attack());
    }

    public IEnumerator WaitForAttack(float time)
    {
        // One wait at a time; a wait stopped on the way (the flower disabled) is left alone.
        var body = _waitBody is { IsRunning: false } spare ? spare : (_waitBody = new WaitBody(this));
        body.Begin(time);
        return body;
    }

    private WaitBody? _waitBody;

    /// <summary>The wait before the attack by hand, made once.</summary>
    private sealed class WaitBody(FlowerHandler flower) : IEnumerator
    {
        private float _time;
        private int _step = Done;
        private const int Start = 0, Waiting = 1, Done = 2;

        public bool IsRunning => _step != Done;

        public object? Current { get; private set; }

        public void Begin(float time)
        {
            _time = time;
            _step = Start;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Start:
                    _step = Waiting;
                    Current = WaitForSeconds.Of(_time);
                    return true;
                case Waiting:
                    _step = Done;
                    Current = null;
                    flower._isWaitedForAttack = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    // With nothing in front the attack is tried again every frame, so two can be under way: the
    // last one's frame of waiting is not over when the next starts. Each goes back once it ends.
    private readonly Stack<AttackBody> _freeAttacks = new();

    public IEnumerator Attack()
    {
        var body = _freeAttacks.Count > 0 ? _freeAttacks.Pop() : new AttackBody(this);
        body.Begin();
        return body;
    }

    /// <summary>The attack by hand: aims and sets off at once, then waits a frame.</summary>
    private sealed class AttackBody(FlowerHandler flower) : IEnumerator
    {
        private bool _aimed;

        public object? Current => null;

        public void Begin() => _aimed = false;

        public bool MoveNext()
        {
            if (!_aimed)
            {
                _aimed = true;
                flower.AimAndSetOff();
                return true;
            }
            flower._freeAttacks.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // The bubble hit at the end of the flight, and the flight's end made once as a delegate.
    private Bubble? _flightTarget;
    private Action? _hitFlightTarget;

    private void HitFlightTarget()
    {
        var target = _flightTarget!;
        _flightTarget = null;
        HitStep(target);
    }

    private void AimAndSetOff()
    {
        var target = BubbleInFrontOfShooter.instance is { IsAlive: true } front ? front.GetBubble() : null;
        _targetBubble = target;
        if (target is null)
        {
            // Nothing in front: hand the turn back and try again next frame.
            _isAttackStarted = false;
            FlowerOrderHandler.IsAvailable = true;
        }
        else
        {
            _isTracking = false;
            transform.DORotate(AttackSpinDegrees, _tweenDuration, RotateMode.FastBeyond360);
            transform.DOScale(AttackScale, _tweenDuration);
            Actions.FlowerShootStarted.Raise();
            var place = target.Sleeper != null ? target.Sleeper.transform : target.transform;
            _flightTarget = target;
            var hit = _hitFlightTarget ??= HitFlightTarget;
            if (CustomTweener.instance is { IsAlive: true } tweener)
                tweener.MoveToTransform(transform, place, _tweenDuration, hit);
            else
                StartRoutine(CustomTweener.MoveToTransformRoutine(transform, place, _tweenDuration, hit));
        }
    }

    // Always hands the turn back, whatever happened to the target meanwhile.
    private void HitStep(Bubble target)
    {
        try
        {
            if (IsPoppableTarget(target) && BubbleManager.Instance is { } manager)
            {
                manager.PopGroup(target, 1);
                Actions.FlowerPoppedGroup.Raise();
            }
        }
        catch (Exception e)
        {
            Log.Error(FlowerBugMessage + e.Message);
        }
        finally
        {
            FlowerOrderHandler.IsAvailable = true;
            if (IsAlive) gameObject.SetActive(false);
        }
    }

    // A target popped or dropped during the flight may be back in the pool, even reused as a
    // shot: only a bubble still in the grid and not popping is hit.
    private static bool IsPoppableTarget(Bubble target) =>
        target.IsAlive && States.IsGridState(target.CurrentStateHash) &&
        target._activeStateBehaviour?.GetType().Name != "Popping";

    public void OnLevelFinished()
    {
        transform.DOScale(0f, LevelEndShrinkSecs).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (IsAlive) GameObject.Destroy(gameObject);
        });
    }
}
