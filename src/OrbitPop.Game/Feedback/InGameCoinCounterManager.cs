/*
 * Shows the coin counter while coin flights are under way, by counting them. Each
 * ActivateCoinCounter needs one DisableCoinCounter; when the count returns to zero, a routine
 * waits and then shrinks the counter away. A flight that starts during the wait or the shrink
 * keeps the counter up or brings it back.
 */
using System.Collections;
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
    }

    protected override void OnEnable() => Actions.LevelFinished.Subscribe(OnLevelFinished);

    protected override void OnDisable() => Actions.LevelFinished.Unsubscribe(OnLevelFinished);

    protected override void Start()
    {
        if (coinCounter is null) return;
        coinCounter.SetActive(true);
        _isCoinCounterActive = true;
    }

    private void OnLevelFinished()
    {
        if (coinCounter is null) return;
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
        // Only the last flight to end starts the hide: with two under way, the first call brings
        // the count to 1 and returns.
        if (_activeCount > 0 || !isActiveAndEnabled) return;
        // An older wait is dropped so that the delay runs in full from the latest landing.
        if (_waitToDisable is { IsRunning: true }) StopRoutine(_waitToDisable);
        _waitToDisable = StartRoutine(WaitThenHide(tweenDuration, disappearDelay));
    }

    private IEnumerator WaitThenHide(float tweenDuration, float disappearDelay)
    {
        yield return WaitForSeconds.Of(disappearDelay);
        // Checked again because a flight may have started during the delay.
        if (_activeCount != 0 || coinCounter is null) yield break;
        var counter = coinCounter;
        _showTween.Kill();
        _deactivateSequence = counter.transform.DOScale(0f, tweenDuration)
            .OnComplete(() =>
            {
                counter.SetActive(false);
                _isCoinCounterActive = false;
                IsCoinCounterDisabledCompletely = true;
                _deactivateSequence = default;
            });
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
