using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;

namespace OrbitPop.Game.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>
/// Animates the two queued bubbles: the new bubble gliding into the firing slot, the swap (the
/// holder this sits on turns half a turn while the sprites stay upright) and the power-up bubble
/// growing in. Any running animation is finished at once before a shot or a new one starts.
/// </summary>
public sealed class ShooterBubbleAnimationsHandler : Behaviour
{
    public const string ScaleSequenceKilledMessage = "scale sequence killed";

    public RevolvingShooter? _shooter;
    public float scaleAmount = 0.9f;
    /// <summary>Seconds.</summary>
    public float tweenLength = 1f;
    /// <summary>The queued bubbles copy its world rotation while the holder turns.</summary>
    public Transform? targetRotationTransform;
    /// <summary>
    /// Scale of the waiting bubble, computed once in Awake; changing scaleAmount later has no
    /// effect on it. The default 0.9 gives (0.9, 0.9, 0.9).
    /// </summary>
    public Vector3 initScale;

    private TweenHandle placeSequence;
    private TweenHandle swapSequence;
    private TweenHandle specialBubbleScaleSequence;

    public bool isSwapping;
    /// <summary>
    /// True from a placement until the next shot starts, so no swap can begin while the firing slot
    /// is empty.
    /// </summary>
    public bool isReadyToSwap;

    /// <summary>The shrink power-up is in force; swaps are refused meanwhile. The power-ups set it.</summary>
    public static Func<bool>? IsShrinkInForce;

    public bool IsPlacing => placeSequence is { IsActive: true };

    protected override void Awake()
    {
        initScale = new Vector3(scaleAmount);
        SwapSpares();
        isSwapping = false;
        isReadyToSwap = false;
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.ShootStarted.SetSubscribed(OnShootStarted, on);
        Actions.ShootFinished.SetSubscribed(OnShootFinished, on);
        Actions.ShooterBubbleChanged.SetSubscribed(PlaceAnimation, on);
        Actions.BubbleSwapStarted.SetSubscribed(OnSwapStarted, on);
        Actions.OnSpecialBubblePlaceStarted.SetSubscribed(ScaleUpSpecialBubble, on);
    }

    /// <summary>
    /// With no IsShrinkInForce delegate set, the power-up counts as not in force and only the gate
    /// decides.
    /// </summary>
    public bool IsSwapPossible() => isReadyToSwap && !(IsShrinkInForce?.Invoke() ?? false);

    private void OnShootStarted()
    {
        // ShootTheBubbleOnShooter reads its bubble right after raising ShootStarted. Completing a
        // swap here lets SwapBubbles run first, so the shot launches the bubble that was turning
        // into the slot.
        FinishRunningAnimations();
        isReadyToSwap = false;
    }

    /// <summary>
    /// PlaceOnShooter raises this event once the next bubble is in the queue, not when the shot
    /// bubble lands.
    /// </summary>
    private void OnShootFinished() => isReadyToSwap = true;

    private void OnSwapStarted()
    {
        // A swap still turning is completed first, so the queue read below is already exchanged
        // and a second request swaps the pair back.
        FinishRunningAnimations();
        if (IsSwapPossible() && RevolvingShooter.BubbleToShoot != null && RevolvingShooter.NextBubbleToShoot != null)
            StartSwap(RevolvingShooter.BubbleToShoot, RevolvingShooter.NextBubbleToShoot);
    }

    /// <summary>Ends any running placement, swap or grow at its end pose (before a power-up changes the bubble).</summary>
    public void FinishRunningAnimations()
    {
        Finish(ref placeSequence);
        Finish(ref swapSequence);
        FinishScaleUp();
    }

    private void FinishScaleUp()
    {
        if (specialBubbleScaleSequence.IsActive) Log.Info(ScaleSequenceKilledMessage);
        Finish(ref specialBubbleScaleSequence);
    }

    private static void Finish(ref TweenHandle sequence)
    {
        // The field is cleared before the kill because completion runs callbacks; code reached
        // from them then finds no running sequence here and cannot finish it twice.
        var s = sequence;
        sequence = default;
        if (s.IsActive) s.Kill(complete: true);
    }

    private Vector3 TargetLocal => _shooter?.target?.localPosition ?? Vector3.Zero;

    private Vector3 StartLocal => _shooter?.start?.localPosition ?? Vector3.Zero;

    private void PlaceAnimation()
    {
        if (RevolvingShooter.NextBubbleToShoot is { } next)
        {
            next.transform.localScale = initScale;
            next.transform.localPosition = StartLocal;
        }
        if (RevolvingShooter.BubbleToShoot is not { } current) return;
        var t = current.transform;
        t.localScale = initScale;
        var to = TargetLocal;
        var sequence = Tweens.Sequence();
        sequence.Append(t.DOLocalMove(to, tweenLength));
        sequence.Join(t.DOScale(1f, tweenLength));
        sequence.OnComplete(_placeEnds.Take().For(sequence, t, to));
        sequence.SetTarget(this);
        placeSequence = sequence;
    }

    // The animations' end callbacks and what they touch, kept and used again once their sequence
    // is over: a closure per placement, swap and grow was garbage.
    private readonly Spares<PlaceEnd> _placeEnds = new(static () => new PlaceEnd(), ready: 2);
    private Spares<SwapCallbacks>? _swapCallbacks;

    private Spares<SwapCallbacks> SwapSpares() => _swapCallbacks ??= new Spares<SwapCallbacks>(() => new SwapCallbacks(this), ready: 1);
    private readonly Spares<GrowEnd> _growEnds = new(static () => new GrowEnd());

    /// <summary>The placement's end: the bubble exactly in the firing slot at full size.</summary>
    private sealed class PlaceEnd : TweenEndCallback
    {
        private Transform? _t;
        private Vector3 _to;

        public Action For(Sequence sequence, Transform t, Vector3 to)
        {
            For(sequence);
            _t = t;
            _to = to;
            return Call;
        }

        protected override void Run()
        {
            var t = _t!;
            _t = null;
            if (!t.IsAlive) return;
            t.localScale = Vector3.One;
            t.localPosition = _to;
        }
    }

    /// <summary>The swap's frame and end: the queued bubbles kept upright, then put at rest.</summary>
    private sealed class SwapCallbacks : TweenCallbacks
    {
        private readonly ShooterBubbleAnimationsHandler _handler;
        private Transform? _current, _next;

        public SwapCallbacks(ShooterBubbleAnimationsHandler handler)
        {
            _handler = handler;
            Update = KeepUpright;
            Complete = Done;
        }

        public Action Update { get; }
        public Action Complete { get; }

        public SwapCallbacks For(Sequence sequence, Transform current, Transform next)
        {
            For(sequence);
            _current = current;
            _next = next;
            return this;
        }

        private void KeepUpright()
        {
            if (_handler.targetRotationTransform is null) return;
            var upright = _handler.targetRotationTransform.rotation;
            if (_current!.IsAlive) _current.rotation = upright;
            if (_next!.IsAlive) _next.rotation = upright;
        }

        private void Done()
        {
            var ct = _current!;
            var nt = _next!;
            _current = _next = null;
            _handler.transform.localRotation = Quaternion.Identity;
            if (ct.IsAlive)
            {
                ct.localScale = _handler.initScale;
                ct.localRotation = Quaternion.Identity;
            }
            if (nt.IsAlive)
            {
                nt.localScale = Vector3.One;
                nt.localRotation = Quaternion.Identity;
            }
            Actions.BubbleSwapFinished.Raise();
            _handler.isSwapping = false;
        }
    }

    /// <summary>The power-up bubble's grow end: at full size.</summary>
    private sealed class GrowEnd : TweenEndCallback
    {
        private Transform? _t;

        public Action For(Sequence sequence, Transform t)
        {
            For(sequence);
            _t = t;
            return Call;
        }

        protected override void Run()
        {
            var t = _t!;
            _t = null;
            if (t.IsAlive) t.localScale = Vector3.One;
        }
    }

    private void StartSwap(Bubble current, Bubble next)
    {
        isSwapping = true;
        Shooter.SetSortingOrder(current, Shooter.NextBubbleSortingOrder);
        Shooter.SetSortingOrder(next, Shooter.CurrentBubbleSortingOrder);
        var holder = transform;
        var ct = current.transform;
        var nt = next.transform;
        var sequence = Tweens.Sequence();
        sequence.Append(holder.DOLocalRotate(180f, tweenLength, RotateMode.FastBeyond360));
        sequence.Join(ct.DOScale(initScale, tweenLength));
        sequence.Join(nt.DOScale(1f, tweenLength));
        var callbacks = SwapSpares().Take().For(sequence, ct, nt);
        sequence.OnUpdate(callbacks.Update);
        sequence.OnComplete(callbacks.Complete);
        sequence.SetTarget(this);
        swapSequence = sequence;
    }

    private void ScaleUpSpecialBubble()
    {
        Finish(ref placeSequence);
        Finish(ref swapSequence);
        FinishScaleUp();
        if (RevolvingShooter.BubbleToShoot is not { } current) return;
        var t = current.transform;
        t.localScale = Vector3.Zero;
        var sequence = Tweens.Sequence();
        sequence.Append(t.DOScale(1f, tweenLength));
        sequence.OnComplete(_growEnds.Take().For(sequence, t));
        sequence.SetTarget(this);
        specialBubbleScaleSequence = sequence;
    }
}
