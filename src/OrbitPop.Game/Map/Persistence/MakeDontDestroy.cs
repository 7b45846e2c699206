using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>On its first frame, moves its object under the persistent container.</summary>
public sealed class MakeDontDestroy : Behaviour
{
    protected override void Start() => DontDestroyParentManager.Ensure().MakeChild(gameObject);
}
