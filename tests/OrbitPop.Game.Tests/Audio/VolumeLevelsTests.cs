/*
 * Checks the way of a volume from PlayerPrefs through VolumeLevelsManager to the mixer's decibels
 * and the volume of a playing voice, and back from a slider into storage. Each test works in a
 * data folder of its own, so stored values must be written before StartManager is called. The
 * folder is dropped only after the host is disposed and the statics are reset.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Tests.Audio;

/// <summary>The stored music and effects volumes, as the mixer and the listener get them.</summary>
public sealed class VolumeLevelsTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;

    public VolumeLevelsTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("volumes");
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    private AudioMixer Mixer => _host.Runtime.Audio.Mixer;

    /// <summary>
    /// Creates the manager and runs one frame, after which the stored values are expected to be in
    /// the mixer.
    /// </summary>
    private VolumeLevelsManager StartManager()
    {
        var manager = new GameObject("Volume Levels Manager").AddComponent<VolumeLevelsManager>();
        _host.Step();
        return manager;
    }

    private float Decibels(string parameter)
    {
        // Fails on a parameter the mixer does not know, so a missing one cannot pass as a level of
        // 0 dB.
        Assert.True(Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void WithNothingStoredBothVolumesAreFullAndBothKeysAreWritten()
    {
        Assert.False(PlayerPrefs.HasKey("MusicVolume"));
        var manager = StartManager();

        Assert.Equal((1f, 1f), (manager.MusicVolume, manager.SFXVolume));
        Assert.Equal(0f, Decibels("MusicVolume"));
        Assert.Equal(0f, Decibels("SFXVolume"));
        PlayerPrefs.Reload(); // from the file, not the memory
        // The default of -1 is no valid volume, so a key that was never written fails here.
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume", -1f));
        Assert.Equal(1f, PlayerPrefs.GetFloat("SFXVolume", -1f));
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(0.1f, -20f, 0.1f)]
    [InlineData(0f, AudioMixer.MinDecibels, 0f)]   // minus infinity: silence
    [InlineData(2f, 0f, 1f)]                      // a bad stored value is mended to the nearest sound one
    [InlineData(-1f, AudioMixer.MinDecibels, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void AStoredVolumeIsAppliedInDecibelsAndHeardAtThatLevel(float stored, float decibels, float heard)
    {
        PlayerPrefs.SetFloat("MusicVolume", stored);
        PlayerPrefs.SetFloat("SFXVolume", 0.5f);
        StartManager();
        // The level is 20 * log10(volume): 0.1 gives -20 dB. Zero has no finite logarithm and is
        // expected at the mixer's lowest level.
        Assert.Equal(decibels, Decibels("MusicVolume"), 3);
        Assert.Equal(-6.0206f, Decibels("SFXVolume"), 3);

        var source = new GameObject("tune").AddComponent<AudioSource>();
        source.outputGroup = Mixer.music;
        source.clip = AudioClip.Create("tone", new float[800], 1, 8000);
        // The clip is only 800 samples at 8000 Hz, 0.1 s; looping keeps its voice active. The
        // samples are all zero, which does not matter, as the voice's volume is read and not its
        // signal.
        source.loop = true;
        source.Play();
        _host.Step();
        Assert.Equal(heard, ((NullAudioBackend)_host.Runtime.Audio.Backend).ActiveVoices.Single().Volume, 3);
        // NaN fails every comparison, so the range pattern alone would miss it.
        if (float.IsNaN(stored) || stored is < 0f or > 1f)
        {
            Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Volume \"MusicVolume\""));
            // The mended value also replaces the bad one in storage.
            Assert.Equal(heard, PlayerPrefs.GetFloat("MusicVolume", -1f));
        }
    }

    [Fact]
    public void ASliderShowsTheVolumeAndStoresAndAppliesEachChange()
    {
        PlayerPrefs.SetFloat("SFXVolume", 0.25f);
        var manager = StartManager();
        var sliderObject = new GameObject("Effects Slider");
        sliderObject.AddComponent<RectTransform>();
        var slider = sliderObject.AddComponent<Slider>();
        // The slider is assigned before the step, so the handler has it when its first frame runs.
        sliderObject.AddComponent<SFXSliderHandler>().slider = slider;
        _host.Step();
        Assert.Equal(0.25f, slider.value);

        slider.value = 0.8f;
        // No step lies between the change and these checks: the slider's change must reach the
        // manager, the mixer and the store at once.
        Assert.Equal(0.8f, manager.SFXVolume);
        Assert.Equal(20f * MathF.Log10(0.8f), Decibels("SFXVolume"), 4);
        Assert.Equal(0.8f, PlayerPrefs.GetFloat("SFXVolume"));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume")); // the other one untouched
    }
}
