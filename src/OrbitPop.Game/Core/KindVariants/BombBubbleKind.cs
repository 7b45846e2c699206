namespace OrbitPop.Game.Core;

/// <summary>Matches like a rainbow; the bomb's blast is handled by the pop search.</summary>
public class BombBubbleKind : RainbowBubbleKind
{
}
