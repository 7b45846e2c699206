namespace OrbitPop.Engine;

/// <summary>Runs the tweens of a run, on game time or real time.</summary>
public sealed partial class TweenManager
{
    private readonly Runtime _runtime;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
