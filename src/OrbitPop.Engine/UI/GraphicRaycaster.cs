namespace OrbitPop.Engine;

/// <summary>
/// Lets a canvas receive pointers. A canvas without an enabled raycaster is only drawn: its
/// graphics swallow nothing, click nothing and do not count as "pointer over UI".
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}
