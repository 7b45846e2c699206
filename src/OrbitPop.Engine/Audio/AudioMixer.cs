namespace OrbitPop.Engine;

/// <summary>
/// A node of the mixer's group tree. Its volume is an attenuation in decibels; what a source
/// routed here hears is the product of the gains of this group and all its parents.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDecibels;

    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    /// <summary>The group's own attenuation, clamped to the mixer's range; −80 dB is silence.</summary>
    public float volumeDecibels
    {
        get => _volumeDecibels;
        set
        {
            if (float.IsNaN(value)) return;
            _volumeDecibels = Math.Clamp(value, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
        }
    }

    /// <summary>Linear gain of this group and its parents together.</summary>
    public float effectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null; g = g.parent) gain *= AudioMixer.DecibelToLinear(g._volumeDecibels);
            return gain;
        }
    }

    public override string ToString() => name;
}

/// <summary>
/// The mixer: a "Master" group with "Music" and "SFX" under it, plus named decibel parameters
/// that scenes expose to drive a group's volume (the volume sliders use "MusicVolume" and "SFXVolume").
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this the mixer is silent.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public string name { get; }
    public AudioMixerGroup master { get; }
    public AudioMixerGroup music { get; }
    public AudioMixerGroup sfx { get; }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = AddGroup("Master", null);
        music = AddGroup("Music", master);
        sfx = AddGroup("SFX", master);
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("parent belongs to another mixer", nameof(parent));
        return AddGroup(groupName, parent ?? master);
    }

    private AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(this, groupName, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>The group with that name; "Effects" also finds the effects group.</summary>
    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups)
            if (g.name == groupName) return g;
        return groupName == "Effects" ? sfx : null;
    }

    /// <summary>Makes <paramref name="parameterName"/> drive the volume of <paramref name="group"/>; a second call rebinds it.</summary>
    public void ExposeParameter(string parameterName, AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != this) throw new ArgumentException("group belongs to another mixer", nameof(group));
        _exposed[parameterName] = group;
    }

    public bool HasParameter(string parameterName) => _exposed.ContainsKey(parameterName);

    /// <summary>
    /// Sets an exposed parameter in decibels, clamped to −80..20 (so minus infinity, from a zero
    /// volume, is silence). False, with a warning, for an unknown name or a value that is not a number.
    /// </summary>
    public bool SetFloat(string parameterName, float decibels)
    {
        if (!_exposed.TryGetValue(parameterName, out var group))
        {
            Log.Warning($"AudioMixer {name}: no exposed parameter \"{parameterName}\"");
            return false;
        }
        if (float.IsNaN(decibels))
        {
            Log.Warning($"AudioMixer {name}: \"{parameterName}\" was set to NaN; kept {group.volumeDecibels} dB");
            return false;
        }
        group.volumeDecibels = decibels;
        return true;
    }

    public bool GetFloat(string parameterName, out float decibels)
    {
        if (_exposed.TryGetValue(parameterName, out var group))
        {
            decibels = group.volumeDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to 0 dB.</summary>
    public bool ClearFloat(string parameterName)
    {
        if (!_exposed.TryGetValue(parameterName, out var group)) return false;
        group.volumeDecibels = 0f;
        return true;
    }

    /// <summary>20·log10(linear), with 0 (or less) giving −80 dB; clamped to the mixer's range.</summary>
    public static float LinearToDecibel(float linear)
    {
        if (!(linear > 0f)) return MinDecibels;
        return Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);
    }

    /// <summary>10^(dB/20), with −80 dB or less giving exactly 0.</summary>
    public static float DecibelToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MinDecibels) return 0f;
        return MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);
    }
}
