using OrbitPop.Engine;

namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// A few of the game's effects, made with <see cref="Synth"/>: soft and round, mostly sines and
/// triangles, with filtered noise only for texture. Each call renders a new clip.
/// </summary>
public static class SoundEffects
{
    /// <summary>A bubble popping: a quick upward blip over a tiny puff of air.</summary>
    public static AudioClip Pop(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("pop", sampleRate,
        new Note(Waveform.Sine, 420f, 0.11f)
        {
            EndFrequency = 980f,
            Envelope = new Envelope(0.003f, 0.04f, 0.25f, 0.06f),
            Amplitude = 0.55f,
        },
        new Note(Waveform.Noise, 6000f, 0.04f)
        {
            Envelope = new Envelope(0.001f, 0.015f, 0.2f, 0.02f),
            Amplitude = 0.2f,
            LowPassHz = 2500f,
            Seed = 7,
        });

    /// <summary>The shooter firing: a soft falling whoosh.</summary>
    public static AudioClip Shoot(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("shoot", sampleRate,
        new Note(Waveform.Triangle, 620f, 0.18f)
        {
            EndFrequency = 240f,
            Envelope = new Envelope(0.006f, 0.05f, 0.5f, 0.1f),
            Amplitude = 0.55f,
            LowPassHz = 3000f,
        },
        new Note(Waveform.Noise, 9000f, 0.16f)
        {
            Envelope = new Envelope(0.02f, 0.04f, 0.4f, 0.1f),
            Amplitude = 0.2f,
            LowPassHz = 1400f,
            Seed = 11,
        });

    /// <summary>A coin: two bright bell-like notes, the second a fourth above (B5, E6).</summary>
    public static AudioClip Coin(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("coin", sampleRate,
        new Note(Waveform.Square, 987.77f, 0.08f)
        {
            Envelope = new Envelope(0.002f, 0.03f, 0.6f, 0.02f),
            Amplitude = 0.3f,
            LowPassHz = 2800f,
        },
        new Note(Waveform.Square, 1318.51f, 0.3f)
        {
            Delay = 0.07f,
            Envelope = new Envelope(0.002f, 0.08f, 0.35f, 0.2f),
            Amplitude = 0.3f,
            LowPassHz = 2800f,
        },
        new Note(Waveform.Sine, 2637.02f, 0.22f)
        {
            Delay = 0.07f,
            Envelope = new Envelope(0.002f, 0.05f, 0.2f, 0.15f),
            Amplitude = 0.12f,
        });

    /// <summary>A button click: a short wooden tick.</summary>
    public static AudioClip Click(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("click", sampleRate,
        new Note(Waveform.Sine, 1500f, 0.035f)
        {
            EndFrequency = 900f,
            Envelope = new Envelope(0.001f, 0.012f, 0.2f, 0.02f),
            Amplitude = 0.5f,
        },
        new Note(Waveform.Noise, 12000f, 0.012f)
        {
            Envelope = new Envelope(0.0005f, 0.004f, 0.3f, 0.006f),
            Amplitude = 0.15f,
            LowPassHz = 4000f,
            Seed = 3,
        });
}
