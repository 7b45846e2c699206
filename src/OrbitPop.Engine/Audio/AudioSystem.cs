namespace OrbitPop.Engine;

/// <summary>
/// The audio model of a run: the voices that play, the mixer, and the backend that makes them
/// heard. Positions advance here by real time × pitch, so the model alone decides when a
/// non-looping voice ends, and headless runs behave like the desktop. A voice started (or moved)
/// during a frame reaches the backend at the end of that frame and counts time from there.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    // A big pop wave plays close to 180 one-shots at once: the voices are made ahead and the lists
    // sized for them, so a wave in play makes nothing.
    internal const int ExpectedVoices = 192;

    private readonly Runtime _runtime;
    private readonly List<AudioVoice> _voices = new(2 * ExpectedVoices);
    private readonly Stack<AudioVoice> _freeVoices = new(2 * ExpectedVoices);
    private IAudioBackend _backend = new NullAudioBackend();
    private double _lastRealtime;
    private int _nextVoiceId = 1;

    internal AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        _lastRealtime = runtime.TimeState.realtimeSinceStartup;
        Mixer = new AudioMixer("Main");
        for (int i = 0; i < ExpectedVoices; i++) _freeVoices.Push(new AudioVoice());
    }

    /// <summary>The run's mixer; sources without an output group go to its master.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>
    /// Where voices are played; a <see cref="NullAudioBackend"/> until the desktop host sets a real one.
    /// Swapping moves the live voices over. The host owns the backend and disposes it.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var v in _voices)
            {
                if (!v.OnBackend) continue;
                SafeBackend(() => _backend.StopVoice(v), "StopVoice");
                v.OnBackend = false;
                v.Seeked = true;
            }
            _backend = value;
        }
    }

    /// <summary>Voices playing or paused, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, bool loop, float volumeScale, double position)
    {
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new AudioVoice();
        voice.Begin(_nextVoiceId++, source, clip, oneShot, loop, volumeScale, position);
        Refresh(voice);
        _voices.Add(voice);
        source.VoiceCount++;
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!_voices.Remove(voice)) return;
        Release(voice);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0 && source.VoiceCount > 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source) continue;
            _voices.RemoveAt(i);
            Release(v);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
            if (v.Source == source) v.Paused = paused;
    }

    internal bool HasUnpausedVoice(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && !v.Paused) return true;
        return false;
    }

    private void Release(AudioVoice voice)
    {
        var source = voice.Source;
        source.VoiceCount--;
        if (source.MainVoice == voice) source.MainVoiceEnded();
        if (voice.OnBackend)
        {
            voice.OnBackend = false;
            try { _backend.StopVoice(voice); }
            catch (Exception e) { _runtime.ReportException(e, $"audio backend {_backend.Name}.StopVoice"); }
        }
        // Nothing holds an ended voice any more (the backend was told it will not see it again).
        _freeVoices.Push(voice);
    }

    /// <summary>Once a frame after LateUpdate: advance, end and loop voices, then hand them to the backend.</summary>
    internal void Update()
    {
        var ts = _runtime.TimeState;
        double now = ts.realtimeSinceStartup;
        double dt = Math.Max(0d, now - _lastRealtime);
        _lastRealtime = now;

        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            // A voice started or moved since the last update reaches the device only now, at the
            // position asked for; time counts from here.
            if (v.Paused || !v.OnBackend || v.Seeked) continue;
            v.Position += dt * v.Source.pitch;
            double length = v.Clip.length;
            if (v.Position < length) continue;
            if (v.Loop)
            {
                v.Position %= length;
                continue;
            }
            _voices.RemoveAt(i--);
            Release(v);
        }

        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            Refresh(v);
            bool starting = !v.OnBackend;
            v.OnBackend = true;
            try
            {
                if (starting) _backend.StartVoice(v);
                else _backend.UpdateVoice(v);
            }
            catch (Exception e) { _runtime.ReportException(e, $"audio backend {_backend.Name}.{(starting ? "StartVoice" : "UpdateVoice")}"); }
            v.Seeked = false;
        }
        try { _backend.EndFrame(); }
        catch (Exception e) { _runtime.ReportException(e, $"audio backend {_backend.Name}.EndFrame"); }
    }

    private void Refresh(AudioVoice v)
    {
        var s = v.Source;
        var group = s.outputGroup ?? Mixer.master;
        v.Volume = s.mute ? 0f : s.volume * v.VolumeScale * group.effectiveGain;
        v.Pitch = s.pitch;
    }

    // A faulty backend costs the sound, never the frame.
    private void SafeBackend(Action call, string what)
    {
        try { call(); }
        catch (Exception e) { _runtime.ReportException(e, $"audio backend {_backend.Name}.{what}"); }
    }

    public void Dispose()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            _voices.RemoveAt(i);
            Release(v);
        }
    }
}
