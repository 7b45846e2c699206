namespace OrbitPop.Engine;

/// <summary>Clips the drawing of its children to its rect, and their hits too (a scroll view's viewport).</summary>
public sealed class RectMask2D : Behaviour
{
}
