namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// The game's band, all from <see cref="Synth"/> notes: soft mallets and bells for tunes, a round
/// bass, a warm pad and a light kit. Loudness (velocity) scales each note's level.
/// </summary>
public static class Instruments
{
    /// <summary>Electric piano: a sine with a gentle, fading bite on the attack.</summary>
    public static IEnumerable<Note> Keys(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Sine, f, length + 0.25f)
        {
            Delay = start, Amplitude = 0.32f * v, ModRatio = 1f, ModIndex = 1.3f, ModDecay = 0.35f,
            Envelope = new Envelope(0.004f, 0.35f, 0.45f, 0.25f),
        };
        yield return new Note(Waveform.Sine, f * 2f, length * 0.6f + 0.1f)
        {
            Delay = start, Amplitude = 0.05f * v, Envelope = new Envelope(0.003f, 0.1f, 0.3f, 0.1f),
        };
    }

    /// <summary>Marimba: a woody strike that dies away on its own.</summary>
    public static IEnumerable<Note> Marimba(float f, float start, float length, float v)
    {
        float ring = Math.Clamp(0.9f - f / 3000f, 0.25f, 0.9f);
        yield return new Note(Waveform.Sine, f, ring)
        {
            Delay = start, Amplitude = 0.42f * v, ModRatio = 4f, ModIndex = 1.4f, ModDecay = 0.03f,
            Envelope = new Envelope(0.002f, ring * 0.7f, 0f, ring * 0.3f),
        };
    }

    /// <summary>Glockenspiel: a bright, long-ringing bell for tunes' tops and sparkles.</summary>
    public static IEnumerable<Note> Bell(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Sine, f, 1.2f)
        {
            Delay = start, Amplitude = 0.26f * v, ModRatio = 3.5f, ModIndex = 1.6f, ModDecay = 0.12f,
            Envelope = new Envelope(0.001f, 0.8f, 0.05f, 0.4f),
        };
        yield return new Note(Waveform.Sine, f * 2f, 0.4f)
        {
            Delay = start, Amplitude = 0.06f * v, Envelope = new Envelope(0.001f, 0.25f, 0f, 0.15f),
        };
    }

    /// <summary>A soft square pluck for lively lead lines.</summary>
    public static IEnumerable<Note> Pluck(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Square, f, length + 0.08f)
        {
            Delay = start, Amplitude = 0.13f * v, Duty = 0.3f, LowPassHz = 2600f,
            Envelope = new Envelope(0.003f, 0.12f, 0.35f, 0.08f),
        };
        yield return new Note(Waveform.Triangle, f, length + 0.08f)
        {
            Delay = start, Amplitude = 0.14f * v, Envelope = new Envelope(0.003f, 0.15f, 0.4f, 0.08f),
        };
    }

    /// <summary>Round bass: a triangle with a sine under it, rounded off.</summary>
    public static IEnumerable<Note> Bass(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Triangle, f, length)
        {
            Delay = start, Amplitude = 0.42f * v, LowPassHz = 700f,
            Envelope = new Envelope(0.006f, 0.12f, 0.7f, 0.06f),
        };
        yield return new Note(Waveform.Sine, f, length)
        {
            Delay = start, Amplitude = 0.22f * v, Envelope = new Envelope(0.006f, 0.12f, 0.8f, 0.06f),
        };
    }

    /// <summary>Warm pad: two slightly detuned, darkened saws that swell in and fade out.</summary>
    public static IEnumerable<Note> Pad(float f, float start, float length, float v)
    {
        var envelope = new Envelope(Math.Min(0.35f, length * 0.3f), 0.2f, 0.85f, Math.Min(0.4f, length * 0.3f));
        yield return new Note(Waveform.Saw, f * 0.997f, length) { Delay = start, Amplitude = 0.07f * v, LowPassHz = 900f, Envelope = envelope };
        yield return new Note(Waveform.Saw, f * 1.003f, length) { Delay = start, Amplitude = 0.07f * v, LowPassHz = 900f, Envelope = envelope };
    }

    /// <summary>Kick: a sine thump sweeping down.</summary>
    public static IEnumerable<Note> Kick(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Sine, 150f, 0.28f)
        {
            Delay = start, EndFrequency = 42f, Amplitude = 0.75f * v, Envelope = new Envelope(0.001f, 0.12f, 0.35f, 0.12f),
        };
    }

    /// <summary>Clap-snare: a burst of band-passed noise over a short body.</summary>
    public static IEnumerable<Note> Snare(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Noise, 14000f, 0.18f)
        {
            Delay = start, Amplitude = 0.32f * v, LowPassHz = 5500f, HighPassHz = 900f, Seed = 21,
            Envelope = new Envelope(0.001f, 0.06f, 0.15f, 0.1f),
        };
        yield return new Note(Waveform.Sine, 210f, 0.08f)
        {
            Delay = start, EndFrequency = 160f, Amplitude = 0.2f * v, Envelope = new Envelope(0.001f, 0.03f, 0.2f, 0.04f),
        };
    }

    /// <summary>Closed hi-hat: a tick of hiss.</summary>
    public static IEnumerable<Note> Hat(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Noise, 20000f, 0.05f)
        {
            Delay = start, Amplitude = 0.16f * v, HighPassHz = 7000f, Seed = 33,
            Envelope = new Envelope(0.0005f, 0.02f, 0.1f, 0.025f),
        };
    }

    /// <summary>Shaker: a softer, longer brush of hiss.</summary>
    public static IEnumerable<Note> Shaker(float f, float start, float length, float v)
    {
        yield return new Note(Waveform.Noise, 18000f, 0.09f)
        {
            Delay = start, Amplitude = 0.1f * v, HighPassHz = 5000f, LowPassHz = 11000f, Seed = 45,
            Envelope = new Envelope(0.02f, 0.03f, 0.3f, 0.04f),
        };
    }
}
