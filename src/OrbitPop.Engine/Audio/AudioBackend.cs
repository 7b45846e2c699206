namespace OrbitPop.Engine;

/// <summary>
/// One sound being played: a source's clip, or a one-shot layered on a source. The audio system
/// owns the voice and keeps its position, volume and pitch; backends only read them.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    // The audio system reuses a voice once it ended: a new id, so backends never mix two lives.
    internal void Begin(int id, AudioSource source, AudioClip clip, bool isOneShot, bool loop, float volumeScale, double position)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        Loop = loop;
        VolumeScale = volumeScale;
        Position = position;
        Volume = 0f;
        Pitch = 1f;
        Paused = false;
        Seeked = false;
        OnBackend = false;
    }

    public int Id { get; private set; }
    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    public bool IsOneShot { get; private set; }

    /// <summary>Follows the source's loop flag (one-shots never loop).</summary>
    public bool Loop { get; internal set; }

    /// <summary>The one-shot's own volume factor (1 for a source's clip).</summary>
    public float VolumeScale { get; private set; }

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
    /// <summary>How many of the latest starts <see cref="Started"/> keeps: a long headless session must not grow it for ever.</summary>
    public const int HistoryLength = 4096;

    private readonly List<AudioVoice> _active = new(2 * AudioSystem.ExpectedVoices);
    private readonly AudioStartHistory _started = new(HistoryLength);

    public string Name => "null";

    /// <summary>Voices playing now, with their live clip, volume, pitch and position.</summary>
    public IReadOnlyList<AudioVoice> ActiveVoices => _active;

    /// <summary>The voice starts so far (the latest <see cref="HistoryLength"/>), oldest first.</summary>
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

/// <summary>The latest voice starts in a ring of fixed size, oldest first.</summary>
internal sealed class AudioStartHistory(int capacity) : IReadOnlyList<AudioVoiceStart>
{
    private readonly AudioVoiceStart[] _ring = new AudioVoiceStart[capacity];
    private int _first;

    public int Count { get; private set; }

    public AudioVoiceStart this[int index] =>
        (uint)index < (uint)Count ? _ring[(_first + index) % _ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(AudioVoiceStart start)
    {
        if (Count < _ring.Length) _ring[(_first + Count++) % _ring.Length] = start;
        else
        {
            _ring[_first] = start;
            _first = (_first + 1) % _ring.Length;
        }
    }

    public void Clear()
    {
        _first = 0;
        Count = 0;
    }

    public IEnumerator<AudioVoiceStart> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
