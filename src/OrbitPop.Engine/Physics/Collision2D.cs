namespace OrbitPop.Engine;

/// <summary>What a contact callback receives.</summary>
public sealed partial class Collision2D
{
}
