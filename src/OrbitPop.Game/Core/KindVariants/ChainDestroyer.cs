using OrbitPop.Engine;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Core;

/// <summary>The chain overlay of a chained bubble; breaks with a burst of particles.</summary>
public sealed class ChainDestroyer : Behaviour
{
    /// <summary>Seconds after the last particle is born before the loose burst object goes.</summary>
    private const float ParticleCleanupMarginSecs = 0.5f;

    public ParticleSystem? _chainParticleSystem;

    private GameObject? _chainParticleObject;

    protected override void Start() => _chainParticleObject = _chainParticleSystem?.gameObject;

    /// <summary>Breaks this overlay after <paramref name="delay"/> steps of the break stagger.</summary>
    public void DestroyChain(float delay)
    {
        var handler = ChainDestroyerHandler.instance;
        if (handler is { IsAlive: true }) handler.Destroy(delay, this);
        else
        {
            // No handler in the scene: better an unstaggered break than a chain that never goes.
            Log.Warning($"{name}: no chain destroyer handler, breaking at once");
            DestroyChainAndPlayParticles();
        }
    }

    /// <summary>Drops the bubble's sprite under the lines, detaches and plays the burst, and removes the overlay.</summary>
    public void DestroyChainAndPlayParticles()
    {
        if (!IsAlive) return;
        var parentSprite = transform.parent?.GetComponent<SpriteRenderer>();
        if (parentSprite is not null) parentSprite.sortingOrder = -1;
        Actions.ChainDestroyed.Raise();

        var particles = _chainParticleObject ??= _chainParticleSystem?.gameObject;
        transform.SetParent(null, true);
        if (_chainParticleSystem is { IsAlive: true } && particles is not null)
        {
            particles.transform.SetParent(null, true);
            particles.SetActive(true);
            if (_chainParticleSystem is { } system)
            {
                system.Play();
                // The burst outlives the overlay; it goes once its particles have died.
                GameObject.Destroy(particles, system.main.duration + system.main.startLifetime.max + ParticleCleanupMarginSecs);
            }
        }
        GameObject.Destroy(gameObject);
    }
}
