using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Pop;

/// <summary>The area just below the camera's view: a bubble that leaves the view downwards pops and pays a coin.</summary>
public sealed class CameraBottomBubbleDestroyer : Behaviour
{
    /// <summary>Where the coin flies. Set by the scene builder.</summary>
    public Transform? shooter;

    private bool _levelFinished;

    public int CoinsSent { get; private set; }

    protected override void OnEnable() => Actions.LevelFinished.Subscribe(OnLevelFinished);

    protected override void OnDisable() => Actions.LevelFinished.Unsubscribe(OnLevelFinished);

    private void OnLevelFinished() => _levelFinished = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!BubbleDestroyer.IsStray(other, out var bubble)) return;
        if (!_levelFinished) SendCoin(bubble.transform.position);
        BubbleDestroyer.PopOnItsOwn(bubble);
    }

    // A bubble leaving through the bottom of the view pays a coin that flies to the counter.
    private void SendCoin(Vector3 from)
    {
        CoinsSent++;
        OrbitPop.Game.Feedback.LevelCompleteCoinTweens.Instance?.CoinMoveToCounter(from, shooter?.position ?? Vector3.Zero);
    }
}
