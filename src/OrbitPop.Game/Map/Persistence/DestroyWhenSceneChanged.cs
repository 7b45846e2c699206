using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Destroys its object at the next scene load (for things parked under persistent parents).</summary>
public sealed class DestroyWhenSceneChanged : Behaviour
{
    private Action<Scene>? _handler;
    private Scene? _bornIn;

    protected override void OnEnable()
    {
        // The load that is building the scene right now is not the next one.
        _bornIn = Runtime.Current.ActiveScene;
        _handler ??= scene => { if (IsAlive && !ReferenceEquals(scene, _bornIn)) Destroy(gameObject); };
        Runtime.Current.Scenes.SceneLoaded += _handler;
    }

    protected override void OnDisable()
    {
        if (_handler != null && Runtime.HasCurrent) Runtime.Current.Scenes.SceneLoaded -= _handler;
    }
}
