using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>A bubble held by a chain: the first match breaks the chain instead of popping it.</summary>
public class ChainedBubbleKind : BubbleKind
{
    public int chainCount;

    private ChainDestroyer? _chainDestroyer;

    protected override void Start()
    {
        chainCount = 1;
        _chainDestroyer = GetComponentInChildren<ChainDestroyer>(includeInactive: true);
    }

    public override bool CanPopWith(BubbleKind other) => LikesToPopWith(other) || other.LikesToPopWith(this);

    public override bool IsChained() => chainCount > 0;

    /// <summary>
    /// A match reached this bubble: its overlay goes after <paramref name="order"/> steps of the
    /// break stagger, while the count drops at once so the next search already sees it plain.
    /// </summary>
    public void breakChain(float order)
    {
        if (chainCount <= 0) return;
        if (_chainDestroyer is { IsAlive: true } destroyer)
        {
            // Handed over once: the overlay is gone by the time a second break could ask for it.
            _chainDestroyer = null;
            destroyer.DestroyChain(order);
        }
        chainCount--;
    }

    /// <summary>The overlay still waiting to break, if any.</summary>
    public ChainDestroyer? GetChainDestroyer() => _chainDestroyer;
}
