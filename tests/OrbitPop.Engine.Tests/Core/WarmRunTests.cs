using System.Collections;
using System.Numerics;

namespace OrbitPop.Engine.Tests.Core;

/// <summary>
/// A run starts with its pools filled: the first big wave of a level (a bomb's pops, each with its
/// routine, tweens, timeline callback and sound) makes nothing, though nothing was played before it.
/// </summary>
public class WarmRunTests
{
    private const int Wave = 100;

    private sealed class Owner : Behaviour { }

    // A hand-made body, so the routine's own cost is all that is measured.
    private sealed class TwoFrames : IEnumerator
    {
        private int _step;
        public object? Current => null;
        public bool MoveNext() => ++_step <= 2;
        public void Reset() => _step = 0;
    }

    private sealed class Scene
    {
        public readonly Owner Owner;
        public readonly AudioSource Source;
        public readonly AudioClip Clip = AudioClip.Create("pop", new float[100], 1, 1000);
        public readonly Transform[] Bubbles = new Transform[Wave];
        public readonly TwoFrames[] Bodies = new TwoFrames[Wave];
        public readonly Action Done;
        public int Calls;

        public Scene()
        {
            Owner = new GameObject("owner").AddComponent<Owner>();
            Source = Owner.gameObject.AddComponent<AudioSource>();
            for (int i = 0; i < Wave; i++)
            {
                Bubbles[i] = new GameObject("b" + i).transform;
                Bodies[i] = new TwoFrames();
            }
            Done = () => Calls++;
        }

        public void PopWave()
        {
            for (int i = 0; i < Wave; i++)
            {
                Bodies[i].Reset();
                Owner.StartRoutine(Bodies[i]);
                var t = Bubbles[i];
                Tweens.Sequence().Append(t.DOScale(0f, 0.1f)).AppendCallback(Done);
                t.DOMove(new Vector3(i, 1f, 0f), 0.1f);
                Source.PlayOneShot(Clip);
            }
        }
    }

    private static long WaveBytesInAFreshRun(out int calls)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var scene = new Scene();
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.PopWave();
        host.Step(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        calls = scene.Calls;
        Assert.Equal(0, Tweens.ActiveCount);
        return bytes;
    }

    [Fact]
    public void The_first_big_wave_of_a_run_makes_no_routine_tween_or_voice()
    {
        WaveBytesInAFreshRun(out _); // compiles the paths, in a run of its own
        // The runtime may allocate once on this thread while it swaps in recompiled code.
        long first = WaveBytesInAFreshRun(out int calls);
        long bytes = first == 0 ? 0 : WaveBytesInAFreshRun(out calls);
        Assert.True(bytes == 0, $"{first} B in the first measured run, {bytes} B in the second");
        Assert.Equal(Wave, calls);
    }
}
