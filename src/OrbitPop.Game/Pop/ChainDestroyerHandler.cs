using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Pop;

/// <summary>Runs the staggered chain breaks, so they outlive the overlays and bubbles they belong to.</summary>
public sealed class ChainDestroyerHandler : Behaviour
{
    /// <summary>Seconds between two chains broken by one search (order 0, 1, 2, ...).</summary>
    public const float SecsPerOrder = 0.05f;

    public static ChainDestroyerHandler? instance;

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Breaks <paramref name="chainDestroyer"/>'s overlay after <paramref name="delay"/> x 0.05 s.</summary>
    public void Destroy(float delay, ChainDestroyer chainDestroyer) => StartRoutine(destroy(delay, chainDestroyer));

    private IEnumerator destroy(float delay, ChainDestroyer chainDestroyer)
    {
        // A zero delay still waits for the next frame, like every order after it.
        yield return WaitForSeconds.Of(delay * SecsPerOrder);
        if (chainDestroyer.IsAlive) chainDestroyer.DestroyChainAndPlayParticles();
    }
}
