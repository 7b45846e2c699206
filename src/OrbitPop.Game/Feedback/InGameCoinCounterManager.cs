using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// The coin counter of the play screen: it pops in while coins fly to it and leaves when the last
/// flight is over. The level end waits until it has left completely.
/// </summary>
public sealed class InGameCoinCounterManager : Behaviour
{
    public static InGameCoinCounterManager? Instance;

    private const float LevelFinishedHideSeconds = 0.3f;
    private const float ReshowSeconds = 0.2f;

    public GameObject? coinCounter;
    /// <summary>
    /// Starts true, so a level without coin flights has nothing to wait for; it goes false with the
    /// first flight and true again only when the hide has run to its end.
    /// </summary>
    public bool IsCoinCounterDisabledCompletely { get; private set; } = true;

    private bool _isCoinCounterActive;
    private TweenHandle _deactivateSequence;
    private TweenHandle _showTween;
    private RoutineHandle _waitToDisable;
    private int _activeCount;

    public int ActiveCount => _activeCount;
    public bool IsCoinCounterActive => _isCoinCounterActive;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_onLevelFinished is not null) Actions.LevelFinished.Unsubscribe(_onLevelFinished);
        _onLevelFinished = null;
    }

    // The counter hides by switching its own object off, so a subscription at every enable (and a
    // new subscriber list each time) was garbage in play: it subscribes once, at its first enable,
    // and a level end while it is off is let pass, as when it was not subscribed then.
    private Action? _onLevelFinished;

    protected override void OnEnable()
    {
        if (_onLevelFinished is not null) return;
        _onLevelFinished = OnLevelFinished;
        Actions.LevelFinished.Subscribe(_onLevelFinished);
    }

    protected override void Start()
    {
        _waitThenHide ??= new WaitThenHideBody(this);
        if (coinCounter is null) return;
        coinCounter.SetActive(true);
        _isCoinCounterActive = true;
    }

    private void OnLevelFinished()
    {
        if (!isActiveAndEnabled || coinCounter is null) return;
        _showTween.Kill();
        coinCounter.transform.DOScale(0f, LevelFinishedHideSeconds);
    }

    public void ActivateCoinCounter(float tweenDuration)
    {
        _activeCount++;
        // Coins are on their way to it: the level end must wait, even when the counter was already up.
        IsCoinCounterDisabledCompletely = false;
        if (coinCounter is null) return;
        // During the shrink the counter still counts as active, so this case comes first. Killing
        // the shrink keeps its completion from switching the counter off under the new flight.
        if (_deactivateSequence is { IsActive: true })
        {
            // A new flight during the hide: bring the counter back from where it is.
            _deactivateSequence.Kill();
            _deactivateSequence = default;
            Show(ReshowSeconds, fromZero: false);
            return;
        }
        // A counter that is up, or only waiting to hide, needs no tween: the raised count alone
        // makes the waiting routine give up.
        if (!_isCoinCounterActive) Show(tweenDuration, fromZero: true);
    }

    public void DisableCoinCounter(float tweenDuration, float disappearDelay)
    {
        _activeCount = Math.Max(0, _activeCount - 1);
        if (_activeCount > 0 || !isActiveAndEnabled) return;
        if (_waitToDisable is { IsRunning: true }) StopRoutine(_waitToDisable);
        _waitThenHide ??= new WaitThenHideBody(this);
        _waitToDisable = _waitThenHide.Begin(tweenDuration, disappearDelay).StartOn(this);
    }

    // The wait before the hide, kept and started again (the compiler's body was garbage at each
    // hide); one at a time, since a new one stops the last first.
    private WaitThenHideBody? _waitThenHide;
    private readonly Spares<HideEnd> _hideEnds = new(static () => new HideEnd(), ready: 1);

    private sealed class WaitThenHideBody(InGameCoinCounterManager manager) : RoutineBody
    {
        private float _tweenDuration, _disappearDelay;
        private bool _waited;

        public WaitThenHideBody Begin(float tweenDuration, float disappearDelay)
        {
            _tweenDuration = tweenDuration;
            _disappearDelay = disappearDelay;
            _waited = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = WaitForSeconds.Of(_disappearDelay);
                return true;
            }
            Current = null;
            var m = manager;
            if (m._activeCount != 0 || m.coinCounter is null) return false;
            var counter = m.coinCounter;
            m._showTween.Kill();
            var hide = counter.transform.DOScale(0f, _tweenDuration);
            m._deactivateSequence = hide.OnComplete(m._hideEnds.Take().For(hide, m, counter));
            return false;
        }
    }

    /// <summary>The end of a hide: the counter off and the level end free to go on.</summary>
    private sealed class HideEnd : TweenEndCallback
    {
        private InGameCoinCounterManager? _manager;
        private GameObject? _counter;

        public Action For(Tween hide, InGameCoinCounterManager manager, GameObject counter)
        {
            For(hide);
            _manager = manager;
            _counter = counter;
            return Call;
        }

        protected override void Run()
        {
            var m = _manager!;
            _counter!.SetActive(false);
            m._isCoinCounterActive = false;
            m.IsCoinCounterDisabledCompletely = true;
            m._deactivateSequence = default;
        }
    }

    private void Show(float tweenDuration, bool fromZero)
    {
        if (coinCounter is null) return;
        _isCoinCounterActive = true;
        IsCoinCounterDisabledCompletely = false;
        coinCounter.SetActive(true);
        var t = coinCounter.transform;
        _showTween.Kill();
        // A reshow keeps the present scale, so a half-shrunk counter grows on from there without a
        // jump.
        if (fromZero) t.localScale = Vector3.Zero;
        _showTween = t.DOScale(1f, tweenDuration);
    }
}
