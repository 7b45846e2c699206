using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Publishes the play field's world-space canvas, for effects that place labels over bubbles.</summary>
public sealed class WorldCanvas : Behaviour
{
    public static Canvas? instance;

    protected override void Awake()
    {
        if (instance is { IsAlive: true }) return;
        instance = GetComponent<Canvas>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, GetComponent<Canvas>())) instance = null;
    }
}
