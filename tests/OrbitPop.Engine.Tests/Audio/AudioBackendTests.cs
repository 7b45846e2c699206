/*
 * Checks what an audio backend is told about voices: when they start, seek, stop, move to another
 * backend or are reused. Tests drive a HeadlessHost frame by frame and look either at a Recorder's
 * call log or at the lists of the NullAudioBackend that the host starts with. Playing or stopping
 * a source changes the engine's model at once, while a new voice reaches the backend only during a
 * step.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Audio;

public class AudioBackendTests
{
    /// <summary>
    /// Silent mono at 1000 samples a second, so one sample lasts a millisecond.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 10f) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Logs calls as text in the order they arrive. Ordinary updates leave no entry, only those
    /// with Seeked set, so a test can compare the whole log.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public bool FailOnUpdate;
        public string Name => "recorder";
        public void StartVoice(AudioVoice voice) => Calls.Add($"start {voice.Clip.name} @{voice.Position:0.00}");
        public void UpdateVoice(AudioVoice voice)
        {
            if (FailOnUpdate) throw new InvalidOperationException("device lost");
            if (voice.Seeked) Calls.Add($"seek {voice.Clip.name} @{voice.Position:0.00}");
        }
        public void StopVoice(AudioVoice voice) => Calls.Add($"stop {voice.Clip.name}");
        public void EndFrame() { }
    }

    [Fact]
    public void VoicesReachTheBackendOnceAndStopOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rec = new Recorder();
        host.Runtime.Audio.Backend = rec;
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = Clip("music");
        source.Play();
        source.PlayOneShot(Clip("blip", 0.05f));
        source.PlayOneShot(Clip("never")); // stopped before any frame: the backend never hears of it
        // Drops all three voices requested so far, so only the second Play and the second blip
        // show up in the log.
        source.Stop();
        source.Play();
        source.PlayOneShot(Clip("blip", 0.05f));
        // The blip is handed over at 0 and then stands at 0.02, 0.04 and 0.06 s, so the fourth
        // frame passes its 0.05 s end and stops it.
        host.Step(4);
        source.time = 1f;
        host.Step();
        source.Stop();
        host.Step();
        Assert.Equal(new[] { "start music @0.00", "start blip @0.00", "stop blip", "seek music @1.00", "stop music" }, rec.Calls);
    }

    [Fact]
    public void SwappingTheBackendMovesLiveVoicesAtTheirPosition()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var first = (NullAudioBackend)host.Runtime.Audio.Backend;
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = Clip("music");
        source.loop = true;
        source.Play();
        host.Step(10);

        var second = new NullAudioBackend();
        host.Runtime.Audio.Backend = second;
        // The old backend is emptied by the assignment itself, before another frame runs.
        Assert.Empty(first.ActiveVoices);
        host.Step();
        var start = Assert.Single(second.Started);
        Assert.Equal(("music", true), (start.ClipName, start.Loop));
        // Of the ten frames, the first hands the voice over at 0 and nine advance it by 0.02 s.
        // The new backend gets it at 0.18, not at 0.
        Assert.Equal(0.18, start.Position, 4);
    }

    [Fact]
    public void AFailingBackendIsReportedAndTheGameGoesOn()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rec = new Recorder { FailOnUpdate = true };
        host.Runtime.Audio.Backend = rec;
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = Clip("music", 0.1f);
        source.Play();
        host.Step(10);
        Assert.True(host.Runtime.ExceptionCount > 0);
        Assert.False(source.isPlaying); // the model still ended the clip on time
        // Only UpdateVoice throws here, so the stop at the clip's end still reaches the recorder.
        Assert.Equal("stop music", rec.Calls[^1]);
    }

    [Fact]
    public void DisposingTheRunStopsEveryVoice()
    {
        // Not in a using statement, because the disposal is the step under test. The source's
        // object is marked to outlive scene loads, so its voice must be stopped by the end of the
        // run itself.
        var host = new HeadlessHost();
        var backend = (NullAudioBackend)host.Runtime.Audio.Backend;
        var keep = new GameObject("kept").AddComponent<AudioSource>();
        GameObject.DontDestroyOnLoad(keep.gameObject);
        keep.clip = Clip("music");
        keep.Play();
        host.Step();
        Assert.Single(backend.ActiveVoices);
        host.Dispose();
        Assert.Empty(backend.ActiveVoices);
    }

    [Fact]
    public void EndedVoicesAreReusedUnderANewIdAndSteadyOneShotsAllocateNothing()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var heard = (NullAudioBackend)host.Runtime.Audio.Backend;
        var source = new GameObject("s").AddComponent<AudioSource>();
        var blip = Clip("blip", 0.01f);
        source.PlayOneShot(blip);
        host.Step(3);
        var first = Assert.Single(heard.Started);
        source.PlayOneShot(blip, 0.5f);
        host.Step();
        var voice = Assert.Single(heard.ActiveVoices);
        Assert.Equal(0.5f, voice.Volume, 4); // the reused voice took the new start's settings
        host.Step(3);

        // Counting starts after two complete plays, which keeps first-use costs out of the figure.
        // Only this thread's allocations count, and the asserts stay outside the loop because they
        // may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            source.PlayOneShot(blip);
            // One frame starts the 0.01 s blip and the next, 0.02 s on, ends it, so each pass
            // begins with no live voice.
            host.Step(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(heard.ActiveVoices);
        // Two plays before the loop and 50 within it.
        Assert.Equal(52, heard.Started.Count);
        // The first start's record must keep its values although later plays reused the voice.
        Assert.Equal(first, heard.Started[0]);
    }

    [Fact]
    public void TheHeadlessHistoryKeepsTheLatestStartsInOrder()
    {
        // With room for three, five adds drop c1 and c2. Index 0 is then the oldest kept, and
        // index 3 is out of range although five were added.
        var history = new AudioStartHistory(3);
        for (int i = 1; i <= 5; i++) history.Add(new AudioVoiceStart($"c{i}", true, false, 1f, 1f, 0d, i));
        Assert.Equal(new[] { "c3", "c4", "c5" }, history.Select(s => s.ClipName));
        Assert.Equal("c4", history[1].ClipName);
        Assert.Throws<ArgumentOutOfRangeException>(() => history[3]);
        // Clearing after an overflow must also reset the reading order, or the next entry would
        // not come first.
        history.Clear();
        history.Add(new AudioVoiceStart("d", true, false, 1f, 1f, 0d, 9));
        Assert.Equal(new[] { "d" }, history.Select(s => s.ClipName));
    }
}
