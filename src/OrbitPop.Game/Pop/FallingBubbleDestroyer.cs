/*
 * Pops its bubble once it sinks below a fixed world height while falling or shot; the pop happens
 * each time, but the notification is throttled across all bubbles.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>On every bubble: a falling bubble or a stray shot that gets far below the cluster pops there.</summary>
public sealed class FallingBubbleDestroyer : Behaviour
{
    private const float NotifyAfterSecs = 0.2f;

    /// <summary>
    /// Static, so bubbles share one throttle; negative infinity makes the first elapsed time
    /// infinite, so the first pop notifies.
    /// </summary>
    private static float _currTime = float.NegativeInfinity;

    private Vector3 _positionToDestroy;
    private Transform? _transform;
    private Bubble? _bubble;

    /// <summary>World y below which the bubble pops.</summary>
    public float DestroyBelowY => _positionToDestroy.Y;

    public static void ResetStatics() => _currTime = float.NegativeInfinity;

    protected override void Awake()
    {
        _positionToDestroy = new Vector3(0.3f, -36.3f, 0f);
        _transform = transform;
        _bubble = GetComponent<Bubble>();
    }

    protected override void Update()
    {
        if (_bubble is null || _transform is null || _transform.position.Y >= _positionToDestroy.Y) return;
        if (!_bubble.IsState(States.FallingToDeath) && !_bubble.IsState(States.WasShotInFlight)) return;
        float now = Time.time;
        float elapsed = now - _currTime;
        // The stamp moves only on a raise: pops at 0, 0.1 and 0.25 s notify at 0 and 0.25. A
        // negative elapsed time means the clock restarted, and waiting would mute notifications
        // until it caught up.
        if (elapsed > NotifyAfterSecs || elapsed < 0f)
        {
            _currTime = now;
            Actions.FallingBubblesPopped.Raise();
        }
        else
        {
            Log.Info($"time passed {elapsed}");
        }
        BubbleDestroyer.PopOnItsOwn(_bubble);
    }
}
