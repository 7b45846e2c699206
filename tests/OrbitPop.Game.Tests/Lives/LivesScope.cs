using OrbitPop.Engine;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Tests.Progress;

namespace OrbitPop.Game.Tests.Lives;

/// <summary>A clean run for the lives tests: fresh statics, a data folder of its own, a headless host.</summary>
internal sealed class LivesScope : IDisposable
{
    private readonly float _frameTime;

    public LivesScope(float frameTime = 1f / 60f)
    {
        GameStatics.Reset();
        Save = new SaveTestScope();
        _frameTime = frameTime;
        Host = new HeadlessHost(frameTime: frameTime);
    }

    public SaveTestScope Save { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>Ends the run and starts another (a restart of the game), with the same data folder.</summary>
    public HeadlessHost Restart()
    {
        Host.Dispose();
        return Host = new HeadlessHost(frameTime: _frameTime);
    }

    public void Dispose()
    {
        Host.Dispose();
        LivesLinks.ResetStatics();
        GameStatics.Reset();
        Save.Dispose();
    }
}
