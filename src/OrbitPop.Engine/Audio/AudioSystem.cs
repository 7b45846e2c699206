namespace OrbitPop.Engine;

/// <summary>The audio model of a run: sources, the mixer, and the backend that plays them.</summary>
public sealed partial class AudioSystem : IDisposable
{
    private readonly Runtime _runtime;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    internal void Update() { }

    public void Dispose() { }
}
