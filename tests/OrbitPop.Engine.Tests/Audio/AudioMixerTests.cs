/*
 * Checks how mixer group gains, set in decibels through named parameters, reach the volume of the
 * voices in the backend. Make exposes the parameters, starts a looping music clip and an effects
 * clip, and runs one frame so that both voices are live. Tests then change a parameter, step the
 * host so the change takes effect, and read the result with VolumeOf. Each test that calls Make
 * has to dispose the host it returns.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Ten seconds long, so neither clip ends within a test.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[10000], 1, 1000);

    private static (HeadlessHost host, NullAudioBackend backend, AudioSource music, AudioSource sfx, AudioMixer mixer) Make()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var mixer = host.Runtime.Audio.Mixer;
        mixer.ExposeParameter("MusicVolume", mixer.music);
        // The parameter's group is looked up by name while the source below uses the sfx property.
        // For music it is the other way round, so both ways must lead to the same group.
        mixer.ExposeParameter("SFXVolume", mixer.FindGroup("Effects")!);
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.outputGroup = mixer.FindGroup("Music");
        music.clip = Clip("theme");
        music.loop = true;
        var sfx = new GameObject("sfx").AddComponent<AudioSource>();
        sfx.outputGroup = mixer.sfx;
        sfx.clip = Clip("pop");
        music.Play();
        sfx.Play();
        host.Step();
        return (host, (NullAudioBackend)host.Runtime.Audio.Backend, music, sfx, mixer);
    }

    /// <summary>
    /// Single makes the test fail if the clip has no live voice or more than one.
    /// </summary>
    private static float VolumeOf(NullAudioBackend backend, string clip) =>
        backend.ActiveVoices.Single(v => v.Clip.name == clip).Volume;

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(-6f, 0f, 0.501f, 1f)]
    [InlineData(0f, -6f, 1f, 0.501f)]
    [InlineData(-80f, -20f, 0f, 0.1f)]
    [InlineData(float.NegativeInfinity, 0f, 0f, 1f)] // a zero slider arrives as minus infinity
    [InlineData(-120f, 6f, 0f, 1.995f)]
    public void DecibelParametersScaleMusicAndEffectsSeparately(float musicDb, float sfxDb, float musicGain, float sfxGain)
    {
        var (host, backend, _, _, mixer) = Make();
        using var ownedHost = host;
        Assert.True(mixer.SetFloat("MusicVolume", musicDb));
        Assert.True(mixer.SetFloat("SFXVolume", sfxDb));
        host.Step();
        // The gain is 10^(dB/20): -6 dB gives 0.501, -20 dB gives 0.1 and +6 dB gives 1.995.
        Assert.Equal(musicGain, VolumeOf(backend, "theme"), 3);
        Assert.Equal(sfxGain, VolumeOf(backend, "pop"), 3);
        Assert.True(mixer.GetFloat("MusicVolume", out var stored));
        // The stored value is the clamped one, so minus infinity reads back as MinDecibels.
        Assert.Equal(Math.Clamp(musicDb, AudioMixer.MinDecibels, AudioMixer.MaxDecibels), stored);
    }

    [Fact]
    public void GainsMultiplyDownTheGroupChainAndWithTheSourceVolume()
    {
        var (host, backend, music, sfx, mixer) = Make();
        using var ownedHost = host;
        mixer.ExposeParameter("MasterVolume", mixer.master);
        mixer.SetFloat("MasterVolume", -6f);
        mixer.SetFloat("MusicVolume", -6f);
        music.volume = 0.5f;
        host.Step();
        // Source volume, music group and master multiply to about 0.126. The effects voice passes
        // only through the lowered master and gets 0.501.
        Assert.Equal(0.5f * 0.501f * 0.501f, VolumeOf(backend, "theme"), 3);
        Assert.Equal(0.501f, VolumeOf(backend, "pop"), 3);

        // Silenced voices keep playing, so the music is where it should be when it is turned up.
        mixer.SetFloat("MasterVolume", -80f);
        host.Step(4);
        Assert.True(music.isPlaying && sfx.isPlaying);
        // One frame before the silence and four during it have advanced the music. The frame in
        // Make only started it at 0.
        Assert.Equal(5 * 0.02f, music.time, 4);
        Assert.All(backend.ActiveVoices, v => Assert.Equal(0f, v.Volume));
        Assert.True(mixer.ClearFloat("MasterVolume"));
        host.Step();
        // Clearing gives the master full gain again, not the -6 dB it had before -80.
        Assert.Equal(1f, VolumeOf(backend, "pop"), 3);
    }

    [Fact]
    public void UnknownOrNotANumberParametersAreRefusedWithAWarning()
    {
        var (host, backend, _, _, mixer) = Make();
        using var ownedHost = host;
        // A known value set first shows that the refused NaN leaves it in place.
        mixer.SetFloat("MusicVolume", -6f);
        Assert.False(mixer.SetFloat("Volume", -6f));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.False(mixer.GetFloat("Volume", out _));
        host.Step();
        Assert.Equal(0.501f, VolumeOf(backend, "theme"), 3);
        // Three calls are refused, yet exactly two warnings are expected.
        Assert.Equal(2, host.LogEntries.Count(e => e.Level == LogLevel.Warning));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(1e-6f, -80f)]
    public void LinearToDecibel(float linear, float decibels)
    {
        // Half gain is 20·log10(0.5) = -6.0206 dB. A gain of 1e-6 would be -120 dB and is held at
        // -80, as are zero and negative gains.
        Assert.Equal(decibels, AudioMixer.LinearToDecibel(linear), 3);
        float back = AudioMixer.DecibelToLinear(decibels);
        // At the floor the way back gives exactly 0 and not 0.0001, which four decimals can tell
        // apart.
        Assert.Equal(decibels <= AudioMixer.MinDecibels ? 0f : linear, back, 4);
    }
}
