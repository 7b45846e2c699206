using System.Runtime.InteropServices;
using OrbitPop.Engine;
using Raylib_cs;

namespace OrbitPop.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Each clip becomes one raylib sound (cached); each
/// voice that starts at the beginning plays on a sound alias, so one-shots overlap freely.
/// Voices that loop or start part-way (music resumed where it stopped) play on a music stream
/// read from an in-memory WAV of the clip, which raylib can loop and seek.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Below this a sound alias can't start late enough to matter; above it we need a seekable stream.
    private const double StartTolerance = 0.002;

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    // Room for the voices of a big pop wave from the start, so play makes no records or buckets.
    private const int ExpectedVoices = 96;
    private const int ExpectedAliasesPerClip = 48;

    private readonly Dictionary<int, Playing> _playing = new(ExpectedVoices);
    // A voice's record goes back here when it stops, so a one-shot in play makes nothing new.
    private readonly Stack<Playing> _spare = new(ExpectedVoices);
    private bool _disposed;

    private RaylibAudioBackend()
    {
        for (int i = 0; i < ExpectedVoices; i++) _spare.Push(new Playing());
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default audio device. Null, after one info line, when there is none (a CI
    /// machine under Xvfb, a server): the game then keeps the silent null backend.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: no audio device could be opened; sound is off for this run");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Audio: the native audio library could not be loaded ({e.GetType().Name}); sound is off for this run");
            return null;
        }
        return new RaylibAudioBackend();
    }

    public void StartVoice(AudioVoice voice)
    {
        if (_disposed) return;
        var clip = GetClip(voice.Clip);
        var p = _spare.Count > 0 ? _spare.Pop() : new Playing();
        p.Clip = clip;
        _playing[voice.Id] = p;
        if (voice.Loop || voice.Position > StartTolerance) StartMusic(p, voice);
        else StartSound(p, voice);
    }

    public void UpdateVoice(AudioVoice voice)
    {
        if (_disposed || !_playing.TryGetValue(voice.Id, out var p)) return;
        if (!p.IsMusic && (voice.Seeked || voice.Loop))
        {
            // A sound alias can neither seek nor loop seamlessly: carry on as a stream from here.
            ReleaseSound(p);
            StartMusic(p, voice);
            return;
        }
        if (p.IsMusic)
        {
            p.Music.Looping = voice.Loop;
            if (voice.Seeked) Raylib.SeekMusicStream(p.Music, (float)voice.Position);
        }
        Apply(p, voice);
    }

    public void StopVoice(AudioVoice voice)
    {
        if (!_playing.Remove(voice.Id, out var p)) return;
        if (p.IsMusic) ReleaseMusic(p);
        else ReleaseSound(p);
        p.Clip = null!;
        _spare.Push(p);
    }

    public void EndFrame()
    {
        if (_disposed) return;
        foreach (var p in _playing.Values)
            if (p.IsMusic && !p.Paused) Raylib.UpdateMusicStream(p.Music);
    }

    private void StartSound(Playing p, AudioVoice voice)
    {
        p.IsMusic = false;
        p.Sound = p.Clip.FreeAliases.Count > 0 ? p.Clip.FreeAliases.Pop() : Raylib.LoadSoundAlias(p.Clip.Sound);
        p.Volume = p.Pitch = -1f;
        p.Paused = false;
        Apply(p, voice);
        Raylib.PlaySound(p.Sound);
        if (p.Paused) Raylib.PauseSound(p.Sound);
    }

    private void StartMusic(Playing p, AudioVoice voice)
    {
        var wav = p.Clip.Wav(out int wavLength);
        p.IsMusic = true;
        fixed (byte* ext = ".wav\0"u8)
            p.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, wav, wavLength);
        p.Music.Looping = voice.Loop;
        p.Volume = p.Pitch = -1f;
        p.Paused = false;
        Apply(p, voice);
        Raylib.PlayMusicStream(p.Music);
        if (voice.Position > StartTolerance) Raylib.SeekMusicStream(p.Music, (float)voice.Position);
        if (p.Paused) Raylib.PauseMusicStream(p.Music);
        else Raylib.UpdateMusicStream(p.Music);
    }

    private static void Apply(Playing p, AudioVoice voice)
    {
        // Each voice stays within full scale; the device adds them in float.
        float volume = Math.Clamp(voice.Volume, 0f, 1f);
        if (volume != p.Volume)
        {
            p.Volume = volume;
            if (p.IsMusic) Raylib.SetMusicVolume(p.Music, volume);
            else Raylib.SetSoundVolume(p.Sound, volume);
        }
        // Pitch 0 means standing still, which raylib can't do: pause instead.
        bool paused = voice.Paused || voice.Pitch < 0.001f;
        if (!paused && voice.Pitch != p.Pitch)
        {
            p.Pitch = voice.Pitch;
            if (p.IsMusic) Raylib.SetMusicPitch(p.Music, voice.Pitch);
            else Raylib.SetSoundPitch(p.Sound, voice.Pitch);
        }
        if (paused == p.Paused) return;
        p.Paused = paused;
        if (p.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(p.Music);
            else Raylib.ResumeMusicStream(p.Music);
        }
        else
        {
            if (paused) Raylib.PauseSound(p.Sound);
            else Raylib.ResumeSound(p.Sound);
        }
    }

    private static void ReleaseSound(Playing p)
    {
        Raylib.StopSound(p.Sound);
        p.Clip.FreeAliases.Push(p.Sound);
        p.Sound = default;
    }

    private static void ReleaseMusic(Playing p)
    {
        Raylib.StopMusicStream(p.Music);
        Raylib.UnloadMusicStream(p.Music);
        p.Music = default;
        p.IsMusic = false;
    }

    private ClipData GetClip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data)) return data;
        Sound sound;
        fixed (float* samples = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // frames, as raylib 5 counts them
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            // raylib converts the samples into its own buffer here, so pinning for the call is enough.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        data = new ClipData(clip, sound);
        _clips[clip] = data;
        return data;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _playing.Values)
        {
            if (p.IsMusic) ReleaseMusic(p);
            else ReleaseSound(p);
        }
        _playing.Clear();
        foreach (var c in _clips.Values) c.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Playing
    {
        public ClipData Clip = null!;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public bool Paused;
        public float Volume = -1f;
        public float Pitch = -1f;
    }

    private sealed class ClipData(AudioClip clip, Sound sound)
    {
        private byte* _wav;
        private int _wavLength;

        public readonly Sound Sound = sound;
        public readonly Stack<Sound> FreeAliases = new(ExpectedAliasesPerClip);

        /// <summary>
        /// The clip as a 16-bit WAV file in native memory, made on first use. raylib's music
        /// stream reads from it while playing, so it lives as long as the clip data.
        /// </summary>
        public byte* Wav(out int length)
        {
            if (_wav == null)
            {
                var bytes = WavFile.Encode16(clip);
                _wavLength = bytes.Length;
                _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
            }
            length = _wavLength;
            return _wav;
        }

        public void Unload()
        {
            while (FreeAliases.Count > 0) Raylib.UnloadSoundAlias(FreeAliases.Pop());
            Raylib.UnloadSound(Sound);
            if (_wav != null) NativeMemory.Free(_wav);
            _wav = null;
        }
    }
}
