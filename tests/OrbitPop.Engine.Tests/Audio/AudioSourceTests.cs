/*
 * Checks an AudioSource's playback model together with the voices it gives the backend: position,
 * looping, one-shots, pausing, seeking and what stops a sound. Make supplies a host, its
 * NullAudioBackend and an idle source, and each test advances time only by stepping the host. The
 * frame that hands a voice to the backend leaves it at its start position, so after N steps a clip
 * started at 0 has advanced N - 1 frames. Most expected times below follow from that rule.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second, clip lengths in milliseconds equal their sample counts.
    /// </summary>
    private const int Rate = 1000;
    private const float Frame = 0.02f;

    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * Rate)], 1, Rate);

    /// <summary>
    /// Runs one frame before returning, so the source's object is already set up when the test
    /// begins. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, NullAudioBackend backend, AudioSource source) Make(float frameTime = Frame)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var backend = (NullAudioBackend)host.Runtime.Audio.Backend;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, backend, source);
    }

    /// <summary>
    /// Calls Play from within a frame's Update instead of between steps. Fire is cleared first, so
    /// the clip is started once and not restarted in each frame.
    /// </summary>
    private sealed class PlaysInUpdate : Behaviour
    {
        public AudioSource? Source;
        public bool Fire;
        protected internal override void Update()
        {
            if (!Fire) return;
            Fire = false;
            Source!.Play();
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0f)] // audio keeps real time while the game is paused
    public void PositionAdvancesByRealFrameTimeTimesPitch(float pitch, float timeScale)
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.clip = Clip("long", 10f);
        source.pitch = pitch;
        Time.timeScale = timeScale;
        source.Play();
        host.Step();
        Assert.Equal(0f, source.time); // handed to the device at its start
        host.Step(30);

        // At pitch 1.5 this is 30 × 0.02 × 1.5 = 0.9 s. The time scale has no part in it, so 0
        // gives the same progress as 1.
        Assert.Equal(30 * Frame * pitch, source.time, 3);
        var voice = Assert.Single(backend.ActiveVoices);
        Assert.Equal("long", voice.Clip.name);
        Assert.Equal(pitch, voice.Pitch);
        Assert.Equal(source.time, (float)voice.Position, 5);
    }

    [Fact]
    public void PlayDuringAFrameStartsCountingOnTheNextFrame()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.clip = Clip("long", 10f);
        var caller = source.gameObject.AddComponent<PlaysInUpdate>();
        caller.Source = source;
        caller.Fire = true;
        host.Step();
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Single(backend.ActiveVoices); // already handed to the device in that frame
        host.Step(5);
        // The frame in which Play was called adds nothing, and the five after it give 0.1 s.
        Assert.Equal(5 * Frame, source.time, 4);
    }

    [Fact]
    public void OneShotsLayerOverThePlayingClipWithoutDisturbingIt()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.clip = Clip("music", 10f);
        source.loop = true;
        source.Play();
        host.Step(11);

        source.PlayOneShot(Clip("pop", 0.09f), 0.5f);
        source.PlayOneShot(Clip("pop", 0.09f));
        host.Step();
        Assert.Equal(3, backend.ActiveVoices.Count);
        // The first 11 steps advanced the music 10 frames, and the step with the pops adds one
        // more.
        Assert.Equal(11 * Frame, source.time, 4); // the music was not restarted
        // The clip's own voice comes first, then the one-shots in call order, each with its own
        // volume scale.
        Assert.Equal(new[] { 1f, 0.5f, 1f }, backend.ActiveVoices.Select(v => v.Volume));
        Assert.Equal(new[] { false, true, true }, backend.ActiveVoices.Select(v => v.IsOneShot));

        host.Step(5); // the pops have run their 0.1 s
        Assert.Equal("music", Assert.Single(backend.ActiveVoices).Clip.name);
        Assert.True(source.isPlaying);

        // This pop is stopped before a frame has run, so the source must also drop voices still
        // waiting to be handed over.
        source.PlayOneShot(Clip("pop", 0.1f));
        source.Stop(); // stops the one-shots too
        host.Step();
        Assert.Empty(backend.ActiveVoices);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void OneShotOnAnIdleSourceMakesItPlayingUntilItEnds()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.PlayOneShot(Clip("coin", 0.09f));
        // Already true before any frame has handed the voice over.
        Assert.True(source.isPlaying);
        host.Step(5); // 0, 0.02 .. 0.08 s
        Assert.True(source.isPlaying);
        // The sixth frame brings the coin to 0.10 s, past its 0.09 s length.
        host.Step(1);
        Assert.False(source.isPlaying);
        Assert.Empty(backend.ActiveVoices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoopingWrapsAndNonLoopingStopsAtTheEnd(bool loop)
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.clip = Clip("jingle", 0.5f);
        source.loop = loop;
        source.Play();
        host.Step(25);
        Assert.True(source.isPlaying);
        // 24 advancing frames of 0.02 s, just short of the end.
        Assert.Equal(0.48f, source.time, 4);

        host.Step(10); // 0.68 s of a 0.5 s clip
        if (loop)
        {
            Assert.True(source.isPlaying);
            // Looping keeps the overshoot: 0.68 - 0.5 = 0.18 s. Restarting at 0 would drift from
            // real time.
            Assert.Equal(0.18f, source.time, 3);
            Assert.Single(backend.ActiveVoices);
        }
        else
        {
            Assert.False(source.isPlaying);
            Assert.Equal(0f, source.time);
            Assert.Empty(backend.ActiveVoices);
            // Several frames run after the end, and none of them may stop the voice a second time.
            Assert.Equal(1, backend.StopCount);
        }
    }

    [Fact]
    public void DeactivatingOrDestroyingTheObjectStopsItsSources()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        var go = source.gameObject;
        source.clip = Clip("music", 10f);
        source.Play();
        source.PlayOneShot(Clip("pop", 1f));
        host.Step();
        Assert.Equal(2, backend.ActiveVoices.Count);

        go.SetActive(false);
        // Checked before the next step, because deactivation has to silence the backend at once.
        Assert.Empty(backend.ActiveVoices);
        Assert.False(source.isPlaying);

        source.Play(); // refused while inactive
        host.Step();
        Assert.Empty(backend.ActiveVoices);
        Assert.True(host.LoggedContaining("inactive or disabled source"));

        go.SetActive(true);
        host.Step();
        Assert.False(source.isPlaying); // coming back does not resume

        source.Play();
        // Disabling only the component stops playback just as deactivating the whole object does.
        source.enabled = false;
        Assert.False(source.isPlaying);
        source.enabled = true;
        source.Play();
        host.Step();
        GameObject.Destroy(go);
        // Destruction is checked after a step. Both the engine's own voice list and the backend's
        // must then be empty, or a voice would outlive its source.
        host.Step();
        Assert.Empty(host.Runtime.Audio.Voices);
        Assert.Empty(backend.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipEachTimeTheSourceIsEnabled()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var clip = Clip("theme", 10f);
        // The clip and the flag are set while the prefab builds the object, so they are in place
        // when the instance becomes enabled. That is why it plays without a step or a call to
        // Play.
        var prefab = new Prefab("speaker", go =>
        {
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.playOnAwake = true;
        });
        var source = prefab.Instantiate().GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        host.Step(10);
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        // Ten frames had moved the position on, so 0 shows a fresh start and not a resumed clip.
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.clip = Clip("music", 10f);
        source.Play();
        source.PlayOneShot(Clip("pop", 1f));
        host.Step(11);
        source.Pause();
        host.Step(10);
        Assert.False(source.isPlaying);
        // The ten paused frames add nothing to the ten advancing ones before them. The voices stay
        // in the backend marked as paused, the one-shot included.
        Assert.Equal(10 * Frame, source.time, 4);
        Assert.All(backend.ActiveVoices, v => Assert.True(v.Paused));

        source.UnPause();
        host.Step(5);
        Assert.True(source.isPlaying);
        // Ten frames before the pause and five after it give 0.3 s, still within the 1 s pop, so
        // both voices are there to check.
        Assert.Equal(15 * Frame, source.time, 4);
        Assert.All(backend.ActiveVoices, v => Assert.False(v.Paused));
    }

    [Fact]
    public void TimeSetBeforePlayIsWhereTheClipStarts()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        var music = Clip("music", 10f);
        source.clip = music;
        source.Play();
        host.Step(50);
        // Has to be read before Stop, which puts the position back to 0. Here it is 49 × 0.02 =
        // 0.98 s.
        float stoppedAt = source.time;
        source.Stop();
        Assert.Equal(0f, source.time);

        // Bring the music back where it was stopped, as a cross-fade does.
        source.clip = music;
        source.time = stoppedAt;
        source.Play();
        host.Step(2);
        // The first of the two frames hands the clip over at 0.98 s and the second advances it by
        // one frame.
        Assert.Equal(stoppedAt, backend.Started[^1].Position, 4);
        Assert.Equal(stoppedAt + Frame, source.time, 4);

        // Seeking while playing moves the live voice and tells the backend once.
        source.time = 3f;
        Assert.True(host.Runtime.Audio.Voices[0].Seeked);
        // The first frame passes on the seek at 3 s without advancing. The second clears the flag
        // and moves to 3.02 s, so a backend that acts on Seeked jumps once.
        host.Step(2);
        Assert.False(host.Runtime.Audio.Voices[0].Seeked);
        Assert.Equal(3f + Frame, source.time, 4);

        // A new clip stops the old one and starts from 0 the next time.
        source.clip = Clip("other", 10f);
        Assert.False(source.isPlaying);
        source.Play();
        // Neither the old clip's position nor the earlier seek carries over to the new clip.
        Assert.Equal(0f, source.time);

        // A jump made while playing is forgotten once the clip has ended.
        source.time = 9.95f;
        // The clip stands at 9.95, 9.97, 9.99 and then 10.01 s, so the fourth frame ends it.
        host.Step(4);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void PlayWithoutAClipOrWithAnEmptyClipPlaysNothing()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        // The three calls cover no clip assigned, a null one-shot and a clip with zero samples.
        // Each has to be ignored without starting a voice or logging an error.
        source.Play();
        source.PlayOneShot(null);
        source.PlayOneShot(AudioClip.Create("empty", Array.Empty<float>(), 1, Rate));
        host.Step();
        Assert.Empty(backend.Started);
        Assert.False(source.isPlaying);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void VolumePitchAndMuteShapeWhatTheBackendGets()
    {
        var (host, backend, source) = Make();
        using var _ = host;
        source.clip = Clip("music", 10f);
        source.volume = 1.7f;
        source.pitch = 9f;
        // Values are clamped when set, so reading them back already gives the limit.
        Assert.Equal(1f, source.volume);
        Assert.Equal(AudioSource.MaxPitch, source.pitch);
        source.volume = 0.4f;
        source.pitch = 1.25f;
        source.Play();
        source.PlayOneShot(Clip("pop", 5f), 0.5f);
        host.Step();
        // A one-shot's scale multiplies the source's volume: 0.4 × 0.5 = 0.2.
        Assert.Equal(new[] { 0.4f, 0.2f }, backend.ActiveVoices.Select(v => v.Volume));

        // Pitch changes reach the one-shots already playing, as a rising run of pops needs.
        source.pitch = 1.5f;
        source.mute = true;
        host.Step();
        Assert.All(backend.ActiveVoices, v => Assert.Equal(1.5f, v.Pitch));
        Assert.All(backend.ActiveVoices, v => Assert.Equal(0f, v.Volume));
        Assert.True(source.isPlaying); // muted, not stopped
        // The first step only started the clip, so the one advancing frame runs wholly at the new
        // pitch: 0.02 × 1.5 = 0.03 s.
        Assert.Equal(Frame * 1.5f, source.time, 4);
    }

    [Fact]
    public void ClipRejectsSamplesThatDoNotFormWholeFrames()
    {
        // Three samples over two channels would be one and a half frames. A sample rate of zero is
        // refused with a different exception type.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", new float[4], 1, 0));
        var stereo = AudioClip.Create("stereo", new float[2000], 2, Rate);
        // The count is per channel: 2000 values over two channels are 1000 frames, or 1 s at this
        // rate.
        Assert.Equal(1000, stereo.samples);
        Assert.Equal(1f, stereo.length);
    }
}
