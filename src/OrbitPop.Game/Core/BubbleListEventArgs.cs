namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>The bubbles of one decided pop, then the ones it dropped.</summary>
public class BubbleListEventArgs : EventArgs
{
    public readonly IReadOnlyList<Bubble> pop;
    public readonly IReadOnlyList<Bubble> drop;

    public BubbleListEventArgs(IReadOnlyList<Bubble> pop, IReadOnlyList<Bubble> drop)
    {
        this.pop = pop;
        this.drop = drop;
    }

    /// <summary>Popped bubbles in order, then dropped ones; lazy, so it sees the lists as they are when walked.</summary>
    public IEnumerable<Bubble> GetBubbles()
    {
        foreach (var b in pop) yield return b;
        foreach (var b in drop) yield return b;
    }
}
