namespace OrbitPop.Engine;

/// <summary>
/// One sound being played: a source's clip, or a one-shot layered on a source. The audio system
/// owns the voice and keeps its position, volume and pitch; backends only read them.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioSource source, AudioClip clip, bool isOneShot, bool loop, float volumeScale, double position)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        Loop = loop;
        VolumeScale = volumeScale;
        Position = position;
    }

    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }

    /// <summary>Follows the source's loop flag (one-shots never loop).</summary>
    public bool Loop { get; internal set; }

    /// <summary>The one-shot's own volume factor (1 for a source's clip).</summary>
    public float VolumeScale { get; }

    /// <summary>Playback position in clip seconds.</summary>
    public double Position { get; internal set; }

    /// <summary>What the listener hears: source volume × one-shot scale × mixer gains (0 when muted).</summary>
    public float Volume { get; internal set; }

    /// <summary>Playback rate; 1 is the clip's own speed.</summary>
    public float Pitch { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>The position was set by hand since the backend last saw this voice.</summary>
    public bool Seeked { get; internal set; }

    internal bool OnBackend;

    public override string ToString() => $"{Clip.name}#{Id}{(IsOneShot ? " one-shot" : "")} @{Position:0.###}s vol {Volume:0.###} pitch {Pitch:0.###}";
}

/// <summary>
/// Plays voices for the audio system. Every frame, after game code ran, the system starts new
/// voices, updates each live one and stops finished or stopped ones, then calls <see cref="EndFrame"/>.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>A voice begins at <see cref="AudioVoice.Position"/> with its volume and pitch.</summary>
    void StartVoice(AudioVoice voice);

    /// <summary>Once a frame for each started voice: volume, pitch, pause or (when <see cref="AudioVoice.Seeked"/>) position changed.</summary>
    void UpdateVoice(AudioVoice voice);

    /// <summary>The voice ended or was stopped; it will not be seen again.</summary>
    void StopVoice(AudioVoice voice);

    /// <summary>After all voices of the frame were handled (streams refill here).</summary>
    void EndFrame();
}

/// <summary>What a backend was asked to start, as it was at that moment.</summary>
public readonly record struct AudioVoiceStart(string ClipName, bool IsOneShot, bool Loop, float Volume, float Pitch, double Position, int Frame);

/// <summary>
/// Plays nothing and remembers what it would play: used headless, in tests, and when the
/// machine has no audio device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<AudioVoice> _active = new();
    private readonly List<AudioVoiceStart> _started = new();

    public string Name => "null";

    /// <summary>Voices playing now, with their live clip, volume, pitch and position.</summary>
    public IReadOnlyList<AudioVoice> ActiveVoices => _active;

    /// <summary>Every voice start so far, oldest first.</summary>
    public IReadOnlyList<AudioVoiceStart> Started => _started;

    public int StopCount { get; private set; }

    public void StartVoice(AudioVoice voice)
    {
        _active.Add(voice);
        _started.Add(new AudioVoiceStart(voice.Clip.name, voice.IsOneShot, voice.Loop, voice.Volume, voice.Pitch, voice.Position,
            Runtime.HasCurrent ? Runtime.Current.TimeState.frameCount : 0));
    }

    public void UpdateVoice(AudioVoice voice) { }

    public void StopVoice(AudioVoice voice)
    {
        if (_active.Remove(voice)) StopCount++;
    }

    public void EndFrame() { }

    public void ClearHistory() => _started.Clear();
}
