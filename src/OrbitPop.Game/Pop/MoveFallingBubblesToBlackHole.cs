using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>
/// Lets each dropped bubble fall for a moment, then freezes it and pulls it into the black hole,
/// shrinking, where it pops. Pulls of one drop are staggered; the hole spins while any runs.
/// </summary>
public sealed class MoveFallingBubblesToBlackHole : Behaviour
{
    private const float BlackHoleSpinDegreesPerSec = -720f;
    private const float BlackHoleScaleSecs = 0.1f;
    private const float PulledInScale = 0.1f;
    private const float NotifyAfterSecs = 0.4f;
    private const float StaggerDoneBelow = 0.001f;

    /// <summary>Where bubbles are pulled; scaled and spun. Set by the scene builder.</summary>
    public Transform? blackHoleTransform;

    /// <summary>Seconds added to the stagger for each pull started.</summary>
    public float delayAmount = 0.05f;

    private static float _currTime = float.NegativeInfinity;
    private bool _isRotateStarted;
    private float _delay;
    private RoutineHandle _spin;
    private TweenHandle _holeScale;

    public float CurrentDelay => _delay;

    public bool IsRotateStarted => _isRotateStarted;

    public static void ResetStatics() => _currTime = float.NegativeInfinity;

    protected override void OnEnable()
    {
        Actions.BubbleDropping.Subscribe(MoveBubble);
        Actions.LevelCreated.Subscribe(PrepareForLevel);
    }

    protected override void OnDisable()
    {
        Actions.BubbleDropping.Unsubscribe(MoveBubble);
        Actions.LevelCreated.Unsubscribe(PrepareForLevel);
    }

    // At set-up, pulls and pops for every bubble of the level: any of them may fall in one wave.
    private void PrepareForLevel()
    {
        if (BubbleManager.Instance is not { IsAlive: true } manager) return;
        int count = manager.bubblesInGrid.Count;
        while (_freePulls.Count < count) _freePulls.Push(new Pull(this));
        _spinBody ??= new SpinBody(this);
        manager.PrepareForPops(count);
    }

    public void MoveBubble(Bubble bubble) => StartRoutine(RentPull(bubble));

    // Pulls kept between drops: a routine and its closures made per falling bubble were most of
    // a big wave's garbage. A pull comes back when its sequence dies; one stopped on the way (the
    // mover disabled before its first frame) is simply not reused.
    private readonly Stack<Pull> _freePulls = new();

    private Pull RentPull(Bubble bubble)
    {
        var pull = _freePulls.Count > 0 ? _freePulls.Pop() : new Pull(this);
        pull.Begin(bubble);
        return pull;
    }

    /// <summary>
    /// One bubble's pull by hand: a frame's wait, then a sequence that freezes it after the
    /// stagger, moves and shrinks it into the hole and pops it there.
    /// </summary>
    private sealed class Pull : IEnumerator
    {
        private readonly MoveFallingBubblesToBlackHole _mover;
        private readonly Action _freeze, _arrive, _watch, _died;
        private Bubble _bubble = null!;
        private DropNode? _dropNode;
        private CircleCollider2D? _collider;
        private Sequence? _sequence;
        private bool _waited, _frozen, _ended;

        public Pull(MoveFallingBubblesToBlackHole mover)
        {
            _mover = mover;
            _freeze = Freeze;
            _arrive = Arrive;
            _watch = Watch;
            _died = Died;
        }

        public object? Current => null;

        public void Begin(Bubble bubble)
        {
            _bubble = bubble;
            _dropNode = null;
            _collider = null;
            _sequence = null;
            _waited = _frozen = _ended = false;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            var mover = _mover;
            if (mover.blackHoleTransform is null)
            {
                Log.Error($"{mover.name}: no black hole to pull {_bubble.NameOrGone()} into");
                Recycle();
                return false;
            }
            mover.StartSpinIfNeeded();

            float stagger = mover._delay + mover.delayAmount;
            mover._delay = stagger;
            var target = mover.blackHoleTransform.position;
            _dropNode = _bubble.GetDropNode();
            _collider = _bubble.GetComponent<CircleCollider2D>();

            float duration = Parameters.FallingBubbleMoveToBlackHoleDurationInSec;
            var sequence = Tweens.Sequence();
            _sequence = sequence;
            sequence.AppendInterval(stagger);
            sequence.AppendCallback(_freeze);
            sequence.Append(_bubble.transform.DOMove(target, duration).SetEase(Ease.InOutSine));
            sequence.Join(_bubble.transform.DOScale(PulledInScale, duration).SetEase(Ease.InCirc));
            sequence.AppendCallback(_arrive);
            // A destroyer may pop the bubble first; the pooled object must not be moved, shrunk or popped again.
            sequence.OnUpdate(_watch);
            sequence.OnKill(_died);
            return false;
        }

        private void Freeze()
        {
            if (_collider is not null) _collider.enabled = false;
            _bubble.FreezeRigidbody();
            _frozen = true;
        }

        private void Arrive()
        {
            float now = Time.time;
            float elapsed = now - _currTime;
            // Time restarts with a new run; a stamp from the future never silences the hole.
            if (elapsed > NotifyAfterSecs || elapsed < 0f)
            {
                _currTime = now;
                Actions.FallingBubblesPopped.Raise();
            }
            else
            {
                Log.Info($"time passed {elapsed}");
            }
            Release();
            _bubble.BubbleManager.Pop(BubblePopSearch.RentNode(_bubble.Attachable, _bubble.BubbleKind), giveBack: true);
            EndPull();
        }

        private void Watch()
        {
            if (_ended || StillFalling(_bubble, _dropNode)) return;
            Release();
            EndPull();
            _sequence?.Kill();
        }

        // The sequence is over (done, killed or its target gone): nothing of it calls back any more.
        private void Died()
        {
            _sequence = null;
            Recycle();
        }

        private void EndPull()
        {
            if (_ended) return;
            _ended = true;
            var mover = _mover;
            mover._delay -= mover.delayAmount;
            if (mover._delay <= StaggerDoneBelow) mover._isRotateStarted = false;
        }

        private void Release()
        {
            if (!_frozen) return;
            _frozen = false;
            if (_collider is not null) _collider.enabled = true;
            _bubble.UnfreezeRigidbody();
        }

        // Lets go of the bubble so a pull waiting in the pool keeps nothing of a level alive.
        private void Recycle()
        {
            _bubble = null!;
            _dropNode = null;
            _collider = null;
            _mover._freePulls.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static bool StillFalling(Bubble bubble, DropNode? dropNode) =>
        bubble.IsAlive && bubble.IsState(States.FallingToDeath) && ReferenceEquals(bubble.GetDropNode(), dropNode);

    private void StartSpinIfNeeded()
    {
        if (_isRotateStarted) return;
        // A spin told to stop that has not yet looked at its flag just carries on.
        if (_spin is { IsRunning: true }) _isRotateStarted = true;
        else _spin = StartRoutine(RotateBlackHole());
    }

    /// <summary>Shows the hole and spins it until the last pull has ended, then hides it.</summary>
    public IEnumerator RotateBlackHole()
    {
        // One spin runs at a time; a spin stopped on the way (the mover disabled) is left alone.
        var body = _spinBody is { IsRunning: false } spare ? spare : (_spinBody = new SpinBody(this));
        body.Begin();
        return body;
    }

    private SpinBody? _spinBody;

    /// <summary>The spin by hand, made once and used again at each wave.</summary>
    private sealed class SpinBody(MoveFallingBubblesToBlackHole mover) : IEnumerator
    {
        private Transform? _hole;
        private int _step = Done;
        private const int Start = 0, Spinning = 1, Done = 2;

        public bool IsRunning => _step != Done;

        public object? Current => null;

        public void Begin() => _step = Start;

        public bool MoveNext()
        {
            switch (_step)
            {
                case Start:
                    mover._isRotateStarted = true;
                    _hole = mover.blackHoleTransform;
                    if (_hole is null) return Finish();
                    // The hide of the previous burst must not fight this show.
                    mover._holeScale.Kill();
                    mover._holeScale = _hole.DOScale(1f, BlackHoleScaleSecs).SetEase(Ease.InSine);
                    _step = Spinning;
                    return Spin();
                case Spinning:
                    return Spin();
                default:
                    return false;
            }
        }

        private bool Spin()
        {
            var hole = _hole!;
            if (mover._isRotateStarted)
            {
                hole.RotateZ(BlackHoleSpinDegreesPerSec * Time.deltaTime);
                return true;
            }
            mover._holeScale = hole.DOScale(0f, BlackHoleScaleSecs).SetEase(Ease.InSine);
            return Finish();
        }

        private bool Finish()
        {
            _step = Done;
            _hole = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
