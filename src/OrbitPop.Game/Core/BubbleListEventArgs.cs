namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>
/// The bubbles of one decided pop, then the ones it dropped. The manager reuses its args and the
/// pop's lists once the raise is over: they are valid only during the call, so a listener that
/// keeps them past it copies the lists.
/// </summary>
public class BubbleListEventArgs : EventArgs
{
    public IReadOnlyList<Bubble> pop { get; private set; }
    public IReadOnlyList<Bubble> drop { get; private set; }

    public BubbleListEventArgs(IReadOnlyList<Bubble> pop, IReadOnlyList<Bubble> drop)
    {
        this.pop = pop;
        this.drop = drop;
    }

    // For the manager's kept args: set before a raise, emptied after it so no bubble stays held.
    internal BubbleListEventArgs Set(IReadOnlyList<Bubble> pop, IReadOnlyList<Bubble> drop)
    {
        this.pop = pop;
        this.drop = drop;
        return this;
    }

    /// <summary>Popped bubbles in order, then dropped ones; lazy, so it sees the lists as they are when walked.</summary>
    public IEnumerable<Bubble> GetBubbles()
    {
        foreach (var b in pop) yield return b;
        foreach (var b in drop) yield return b;
    }
}
