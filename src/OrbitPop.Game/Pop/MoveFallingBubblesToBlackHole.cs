using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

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

    protected override void OnEnable() => Actions.BubbleDropping.Subscribe(MoveBubble);

    protected override void OnDisable() => Actions.BubbleDropping.Unsubscribe(MoveBubble);

    public void MoveBubble(Bubble bubble) => StartRoutine(MoveBubbleRoutine(bubble));

    private IEnumerator MoveBubbleRoutine(Bubble bubble)
    {
        yield return null;
        if (blackHoleTransform is null)
        {
            Log.Error($"{name}: no black hole to pull {bubble.NameOrGone()} into");
            yield break;
        }
        StartSpinIfNeeded();

        float stagger = _delay + delayAmount;
        _delay = stagger;
        var target = blackHoleTransform.position;
        var dropNode = bubble.GetDropNode();
        var collider = bubble.GetComponent<CircleCollider2D>();
        bool frozen = false;
        bool ended = false;

        void EndPull()
        {
            if (ended) return;
            ended = true;
            _delay -= delayAmount;
            if (_delay <= StaggerDoneBelow) _isRotateStarted = false;
        }

        void Release()
        {
            if (!frozen) return;
            frozen = false;
            if (collider is not null) collider.enabled = true;
            bubble.UnfreezeRigidbody();
        }

        float duration = Parameters.FallingBubbleMoveToBlackHoleDurationInSec;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(stagger);
        sequence.AppendCallback(() =>
        {
            if (collider is not null) collider.enabled = false;
            bubble.FreezeRigidbody();
            frozen = true;
        });
        sequence.Append(bubble.transform.DOMove(target, duration).SetEase(Ease.InOutSine));
        sequence.Join(bubble.transform.DOScale(PulledInScale, duration).SetEase(Ease.InCirc));
        sequence.AppendCallback(() =>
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
            bubble.BubbleManager.Pop(new PopNode(bubble.Attachable, bubble.BubbleKind));
            EndPull();
        });
        // A destroyer may pop the bubble first; the pooled object must not be moved, shrunk or popped again.
        sequence.OnUpdate(() =>
        {
            if (ended || StillFalling(bubble, dropNode)) return;
            Release();
            EndPull();
            sequence.Kill();
        });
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
        _isRotateStarted = true;
        var hole = blackHoleTransform;
        if (hole is null) yield break;
        // The hide of the previous burst must not fight this show.
        _holeScale.Kill();
        _holeScale = hole.DOScale(1f, BlackHoleScaleSecs).SetEase(Ease.InSine);
        while (_isRotateStarted)
        {
            hole.RotateZ(BlackHoleSpinDegreesPerSec * Time.deltaTime);
            yield return null;
        }
        _holeScale = hole.DOScale(0f, BlackHoleScaleSecs).SetEase(Ease.InSine);
    }
}
