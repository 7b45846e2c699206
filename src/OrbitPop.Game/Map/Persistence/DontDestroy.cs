using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Its object survives scene loads from the moment it is made.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
