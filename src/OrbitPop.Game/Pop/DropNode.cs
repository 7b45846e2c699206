namespace OrbitPop.Game.Pop;

/// <summary>Shared by every bubble dropped by one pop: bubbles with the same instance fell together.</summary>
public sealed class DropNode
{
}
