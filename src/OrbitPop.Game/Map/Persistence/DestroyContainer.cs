using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Publishes its object so others can park things under it.</summary>
public sealed class DestroyContainer : Behaviour
{
    public static GameObject? Container;

    protected override void Awake() => Container = gameObject;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Container, gameObject)) Container = null;
    }
}
