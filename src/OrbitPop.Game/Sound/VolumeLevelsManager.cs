using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Sound;

/// <summary>
/// Keeps the music and effects volumes: read from the key-value store on the first frame (1,
/// written back, when a key is absent) and applied to the mixer's "MusicVolume" and "SFXVolume"
/// parameters in decibels. The first copy survives scene changes; a later one removes itself.
/// </summary>
public sealed class VolumeLevelsManager : Behaviour
{
    public static VolumeLevelsManager? Instance;

    public float MusicVolume = 1f;
    public float SFXVolume = 1f;

    /// <summary>The mixer with the two exposed parameters; the run's mixer when not set.</summary>
    public AudioMixer? mixer;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        DontDestroyParentManager.Ensure().MakeChild(gameObject);
        mixer ??= Runtime.Current.Audio.Mixer;
        ExposeParameters(mixer);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        MusicVolume = Load(VolumeLevels.MusicVolumeKey);
        SFXVolume = Load(VolumeLevels.SFXVolumeKey);
        Apply(VolumeLevels.MusicVolumeKey, MusicVolume);
        Apply(VolumeLevels.SFXVolumeKey, SFXVolume);
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = VolumeLevels.Sanitize(volume, out _);
        Apply(VolumeLevels.MusicVolumeKey, MusicVolume);
    }

    public void SetSFXVolume(float volume)
    {
        SFXVolume = VolumeLevels.Sanitize(volume, out _);
        Apply(VolumeLevels.SFXVolumeKey, SFXVolume);
    }

    /// <summary>Routes the two parameters to the mixer's music and effects groups.</summary>
    public static void ExposeParameters(AudioMixer mixer)
    {
        mixer.ExposeParameter(VolumeLevels.MusicVolumeKey, mixer.music);
        mixer.ExposeParameter(VolumeLevels.SFXVolumeKey, mixer.sfx);
    }

    private static float Load(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetFloat(key, 1f);
            return 1f;
        }
        float stored = PlayerPrefs.GetFloat(key, 1f);
        float volume = VolumeLevels.Sanitize(stored, out bool changed);
        if (changed)
        {
            Log.Warning($"Volume \"{key}\" was {stored}; using {volume}");
            PlayerPrefs.SetFloat(key, volume);
        }
        return volume;
    }

    private void Apply(string parameter, float volume) => mixer?.SetFloat(parameter, VolumeLevels.ToDecibels(volume));
}
