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
    public void Destroy(float delay, ChainDestroyer chainDestroyer)
    {
        var body = _freeBreaks.Count > 0 ? _freeBreaks.Pop() : new BreakBody(this);
        body.Begin(delay, chainDestroyer);
        StartRoutine(body);
    }

    // Breaks kept for the next chains: the compiler's routine was made at every break. A break
    // stopped on the way (the handler disabled) is not reused.
    private readonly Stack<BreakBody> _freeBreaks = new();

    /// <summary>One staggered break by hand: the wait, then the overlay breaks if it is still there.</summary>
    private sealed class BreakBody(ChainDestroyerHandler handler) : IEnumerator
    {
        private ChainDestroyer? _chainDestroyer;
        private float _delay;
        private bool _waited;

        public object? Current { get; private set; }

        public void Begin(float delay, ChainDestroyer chainDestroyer)
        {
            _delay = delay;
            _chainDestroyer = chainDestroyer;
            _waited = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_chainDestroyer is not { } chainDestroyer) return false;
            if (!_waited)
            {
                _waited = true;
                // A zero delay still waits for the next frame, like every order after it.
                Current = WaitForSeconds.Of(_delay * SecsPerOrder);
                return true;
            }
            Current = null;
            _chainDestroyer = null;
            if (chainDestroyer.IsAlive) chainDestroyer.DestroyChainAndPlayParticles();
            handler._freeBreaks.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
