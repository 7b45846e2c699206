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

    /// <summary>A bomb going off: a deep thump, a burst of rumble and a crackle of sparks.</summary>
    public static AudioClip BombPop(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("bomb pop", sampleRate,
        new Note(Waveform.Sine, 120f, 0.75f)
        {
            EndFrequency = 32f,
            Envelope = new Envelope(0.002f, 0.2f, 0.4f, 0.45f),
            Amplitude = 0.9f,
        },
        new Note(Waveform.Noise, 2500f, 0.6f)
        {
            Envelope = new Envelope(0.002f, 0.15f, 0.3f, 0.4f),
            Amplitude = 0.55f,
            LowPassHz = 900f,
            Seed = 17,
        },
        new Note(Waveform.Noise, 9000f, 0.35f)
        {
            Delay = 0.02f,
            Envelope = new Envelope(0.001f, 0.08f, 0.2f, 0.2f),
            Amplitude = 0.25f,
            HighPassHz = 2500f,
            Seed = 19,
        },
        new Note(Waveform.Triangle, 70f, 0.3f)
        {
            EndFrequency = 45f,
            Envelope = new Envelope(0.002f, 0.1f, 0.3f, 0.15f),
            Amplitude = 0.4f,
        });

    /// <summary>A chain snapping: bright metal clinks, one after another, over a rattle.</summary>
    public static AudioClip Chain(int sampleRate = Synth.DefaultSampleRate)
    {
        var notes = new List<Note>();
        float[] pitches = [2100f, 2750f, 1750f, 2400f];
        for (int i = 0; i < pitches.Length; i++)
            notes.Add(new Note(Waveform.Sine, pitches[i], 0.3f)
            {
                Delay = i * 0.045f,
                ModRatio = 2.76f, ModIndex = 2.5f, ModDecay = 0.04f,
                Envelope = new Envelope(0.001f, 0.22f, 0f, 0.08f),
                Amplitude = 0.3f - 0.04f * i,
            });
        notes.Add(new Note(Waveform.Noise, 11000f, 0.2f)
        {
            Envelope = new Envelope(0.001f, 0.05f, 0.25f, 0.12f),
            Amplitude = 0.18f, HighPassHz = 2000f, Seed = 23,
        });
        return Synth.Clip("chain", sampleRate, [.. notes]);
    }

    /// <summary>A flower appears: three soft bell notes climbing (C6, E6, G6) over a breath of air.</summary>
    public static AudioClip FlowerAppear(int sampleRate = Synth.DefaultSampleRate)
    {
        var notes = new List<Note>();
        float[] pitches = [1046.5f, 1318.51f, 1567.98f];
        for (int i = 0; i < pitches.Length; i++)
            notes.Add(new Note(Waveform.Sine, pitches[i], 0.55f)
            {
                Delay = i * 0.07f,
                ModRatio = 3.5f, ModIndex = 1.2f, ModDecay = 0.1f,
                Envelope = new Envelope(0.002f, 0.35f, 0.05f, 0.18f),
                Amplitude = 0.3f,
            });
        notes.Add(new Note(Waveform.Noise, 14000f, 0.4f)
        {
            Envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f),
            Amplitude = 0.05f, HighPassHz = 5000f, Seed = 29,
        });
        return Synth.Clip("flower appear", sampleRate, [.. notes]);
    }

    /// <summary>A flower flying off: a rising whistle inside a whoosh.</summary>
    public static AudioClip FlowerShoot(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("flower shoot", sampleRate,
        new Note(Waveform.Sine, 520f, 0.28f)
        {
            EndFrequency = 1500f,
            Envelope = new Envelope(0.02f, 0.08f, 0.5f, 0.12f),
            Amplitude = 0.35f,
        },
        new Note(Waveform.Noise, 7000f, 0.3f)
        {
            Envelope = new Envelope(0.05f, 0.05f, 0.5f, 0.15f),
            Amplitude = 0.2f, LowPassHz = 2500f, HighPassHz = 400f, Seed = 31,
        });

    /// <summary>A coin setting off towards the counter: a light, high ting.</summary>
    public static AudioClip CoinMoveStart(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("coin move start", sampleRate,
        new Note(Waveform.Sine, 1567.98f, 0.2f)
        {
            ModRatio = 2f, ModIndex = 0.8f, ModDecay = 0.05f,
            Envelope = new Envelope(0.001f, 0.12f, 0.1f, 0.07f),
            Amplitude = 0.4f,
        });

    /// <summary>The shot touching the cluster: a soft, rubbery bop.</summary>
    public static AudioClip BubbleCollision(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("bubble collision", sampleRate,
        new Note(Waveform.Sine, 330f, 0.1f)
        {
            EndFrequency = 190f,
            Envelope = new Envelope(0.002f, 0.04f, 0.3f, 0.05f),
            Amplitude = 0.6f,
        },
        new Note(Waveform.Noise, 3000f, 0.03f)
        {
            Envelope = new Envelope(0.001f, 0.01f, 0.2f, 0.015f),
            Amplitude = 0.15f, LowPassHz = 1500f, Seed = 37,
        });

    /// <summary>Swapping the shooter's bubbles: a quick two-note swish up.</summary>
    public static AudioClip Swap(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("swap", sampleRate,
        new Note(Waveform.Triangle, 660f, 0.09f)
        {
            EndFrequency = 990f,
            Envelope = new Envelope(0.004f, 0.03f, 0.5f, 0.04f),
            Amplitude = 0.4f,
        },
        new Note(Waveform.Triangle, 880f, 0.11f)
        {
            Delay = 0.06f,
            EndFrequency = 1320f,
            Envelope = new Envelope(0.004f, 0.04f, 0.5f, 0.05f),
            Amplitude = 0.4f,
        },
        new Note(Waveform.Noise, 8000f, 0.15f)
        {
            Envelope = new Envelope(0.03f, 0.03f, 0.4f, 0.07f),
            Amplitude = 0.08f, HighPassHz = 2000f, LowPassHz = 6000f, Seed = 41,
        });

    /// <summary>A power-up used: a filtered sweep rising into a sparkle of bells.</summary>
    public static AudioClip PowerUp(int sampleRate = Synth.DefaultSampleRate)
    {
        var notes = new List<Note>
        {
            new(Waveform.Saw, 220f, 0.45f)
            {
                EndFrequency = 880f, LowPassHz = 1600f,
                Envelope = new Envelope(0.02f, 0.1f, 0.6f, 0.15f),
                Amplitude = 0.3f,
            },
        };
        float[] pitches = [1174.66f, 1567.98f, 1975.53f, 2349.32f];
        for (int i = 0; i < pitches.Length; i++)
            notes.Add(new Note(Waveform.Sine, pitches[i], 0.4f)
            {
                Delay = 0.25f + i * 0.05f,
                ModRatio = 3.5f, ModIndex = 1.2f, ModDecay = 0.08f,
                Envelope = new Envelope(0.001f, 0.25f, 0.05f, 0.12f),
                Amplitude = 0.25f,
            });
        return Synth.Clip("power up", sampleRate, [.. notes]);
    }

    /// <summary>The freeze: an icy shimmer of glassy bells over a falling hiss.</summary>
    public static AudioClip Freeze(int sampleRate = Synth.DefaultSampleRate)
    {
        var notes = new List<Note>();
        float[] pitches = [3136f, 2637f, 3520f, 2349.32f, 4186f];
        for (int i = 0; i < pitches.Length; i++)
            notes.Add(new Note(Waveform.Sine, pitches[i], 0.7f)
            {
                Delay = i * 0.06f,
                ModRatio = 1.41f, ModIndex = 1.8f, ModDecay = 0.2f,
                Envelope = new Envelope(0.002f, 0.4f, 0.1f, 0.25f),
                Amplitude = 0.18f,
            });
        notes.Add(new Note(Waveform.Noise, 20000f, 1f)
        {
            EndFrequency = 6000f,
            Envelope = new Envelope(0.05f, 0.3f, 0.4f, 0.5f),
            Amplitude = 0.12f, HighPassHz = 4000f, Seed = 43,
        });
        notes.Add(new Note(Waveform.Sine, 1046.5f, 0.9f)
        {
            EndFrequency = 523.25f,
            Envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.4f),
            Amplitude = 0.12f,
        });
        return Synth.Clip("freeze", sampleRate, [.. notes]);
    }

    /// <summary>A button pressed: a soft, round blip with a glint on top.</summary>
    public static AudioClip ButtonTap(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("button tap", sampleRate,
        new Note(Waveform.Sine, 620f, 0.08f)
        {
            EndFrequency = 1040f,
            Envelope = new Envelope(0.002f, 0.03f, 0.3f, 0.04f),
            Amplitude = 0.5f,
        },
        new Note(Waveform.Sine, 2080f, 0.05f)
        {
            Delay = 0.01f,
            Envelope = new Envelope(0.001f, 0.02f, 0.2f, 0.025f),
            Amplitude = 0.1f,
        });
}
