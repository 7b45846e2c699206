using System.Collections;
using BenchmarkDotNet.Attributes;
using OrbitPop.Engine;

namespace OrbitPop.Benchmarks;

/// <summary>
/// One engine frame with 200 objects, each running an endless routine and a forever-looping tween:
/// the steady state of a busy board. Bytes per frame should read 0.
/// </summary>
[MemoryDiagnoser]
public class RoutineTweenFrameBenchmark
{
    private const int Objects = 200;
    private const float FrameSeconds = 1f / 60f;

    private HeadlessHost? _host;

    /// <summary>False: routines yield null (every frame). True: they yield one cached WaitForSeconds.</summary>
    [Params(false, true)]
    public bool CachedWait;

    private sealed class Ticker : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.05f); // 3 frames at 60 Hz
        public bool UseWait;

        protected internal override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true) yield return UseWait ? Wait : null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, frameTime: FrameSeconds);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject($"ticker {i}");
            go.AddComponent<Ticker>().UseWait = CachedWait;
            go.transform.DOMoveX(5f, 1f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        _host.Step(120); // starts run, lists settle, loops turn over
    }

    [Benchmark]
    public void Frame() => _host!.Runtime.Frame(FrameSeconds);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
