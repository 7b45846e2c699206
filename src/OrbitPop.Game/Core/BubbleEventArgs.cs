namespace OrbitPop.Game.Core;

using OrbitPop.Game.Bubble;

/// <summary>Carries the bubble that has just entered the grid.</summary>
public class BubbleEventArgs : EventArgs
{
    private readonly Bubble _bubble;

    public BubbleEventArgs(Bubble bubble) => _bubble = bubble;

    public Bubble GetBubble() => _bubble;
}
