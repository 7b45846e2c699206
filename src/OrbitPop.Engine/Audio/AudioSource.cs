namespace OrbitPop.Engine;

/// <summary>
/// Plays a clip (and one-shots layered over it) through a mixer group. Audio runs on real time,
/// so it goes on while the game's time scale is 0 (pause panels keep their music).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private double? _startAt;

    internal AudioVoice? MainVoice;
    internal int VoiceCount;

    /// <summary>Highest playback rate; a source can play at most three times faster.</summary>
    public const float MaxPitch = 3f;

    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool playOnAwake;

    /// <summary>Silences the source without stopping it (time still runs).</summary>
    public bool mute;

    /// <summary>Where the source is heard; null means straight to the run mixer's master.</summary>
    public AudioMixerGroup? outputGroup;

    private static AudioSystem Audio => Runtime.Current.Audio;

    /// <summary>The clip <see cref="Play"/> starts. Setting another clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (MainVoice != null) Audio.StopVoice(MainVoice);
            _clip = value;
            _startAt = null;
        }
    }

    public float volume
    {
        get => _volume;
        set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate, 0 to <see cref="MaxPitch"/>; it applies to the one-shots playing too.</summary>
    public float pitch
    {
        get => _pitch;
        set { if (!float.IsNaN(value)) _pitch = Math.Clamp(value, 0f, MaxPitch); }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (MainVoice != null) MainVoice.Loop = value;
        }
    }

    /// <summary>True while the clip or any one-shot plays and the source is not paused.</summary>
    public bool isPlaying
    {
        get => VoiceCount > 0 && Audio.HasUnpausedVoice(this);
    }

    /// <summary>
    /// The clip's playback position in seconds. Setting it seeks the playing clip and also sets
    /// where the next <see cref="Play"/> starts, until the clip ends or is stopped.
    /// </summary>
    public float time
    {
        get => MainVoice != null ? (float)MainVoice.Position : (float)(_startAt ?? 0d);
        set
        {
            if (float.IsNaN(value)) return;
            double length = _clip?.length ?? 0f;
            double t = Math.Clamp((double)value, 0d, length);
            if (MainVoice != null && _loop && t >= length) t = 0d;
            _startAt = t;
            if (MainVoice != null)
            {
                MainVoice.Position = t;
                MainVoice.Seeked = true;
            }
        }
    }

    /// <summary>Starts the clip from its start (or from a <see cref="time"/> set before), replacing the clip playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip == null)
        {
            Log.Warning($"AudioSource on {name}: Play without a clip");
            return;
        }
        double start = _startAt ?? 0d;
        if (MainVoice != null) Audio.StopVoice(MainVoice);
        _startAt = null;
        if (_clip.samples == 0) return;
        if (start >= _clip.length) start = 0d;
        MainVoice = Audio.StartVoice(this, _clip, oneShot: false, _loop, 1f, start);
    }

    /// <summary>Plays a clip once over whatever this source plays, without stopping it.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot == null)
        {
            Log.Warning($"AudioSource on {name}: PlayOneShot without a clip");
            return;
        }
        if (oneShot.samples == 0) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        Audio.StartVoice(this, oneShot, oneShot: true, loop: false, scale, 0d);
    }

    /// <summary>Stops the clip and every one-shot of this source; the position goes back to 0.</summary>
    public void Stop()
    {
        _startAt = null;
        if (VoiceCount > 0) Audio.StopSource(this);
    }

    public void Pause()
    {
        if (VoiceCount > 0) Audio.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (VoiceCount > 0) Audio.SetPaused(this, false);
    }

    /// <summary>The clip ended or was stopped: a position set while it played no longer applies.</summary>
    internal void MainVoiceEnded()
    {
        MainVoice = null;
        _startAt = null;
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Log.Warning($"AudioSource on {(IsAlive ? name : "a destroyed object")}: {what} on an inactive or disabled source");
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
