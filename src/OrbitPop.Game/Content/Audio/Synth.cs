using OrbitPop.Engine;

namespace OrbitPop.Game.Content.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay and release in seconds, sustain as a level 0..1. The release ends with the note,
/// so every note starts and ends at exactly 0 and never clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick rise, falls away: plucks, pops, blips.</summary>
    public static Envelope Pluck => new(0.004f, 0.06f, 0.35f, 0.08f);

    /// <summary>Soft on and off, holds in between: pads and held tones.</summary>
    public static Envelope Soft => new(0.02f, 0.05f, 0.8f, 0.06f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Gain(float t, float duration)
    {
        if (t <= 0f || t >= duration) return 0f;
        // Short notes squeeze the stages in proportion rather than cutting them off.
        float total = Attack + Decay + Release;
        float squeeze = total > duration ? duration / total : 1f;
        float a = Attack * squeeze, d = Decay * squeeze, r = Release * squeeze;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f + (Sustain - 1f) * ((t - a) / d);
        else level = Sustain;
        float releaseStart = duration - r;
        if (t > releaseStart && r > 0f) level *= (duration - t) / r;
        return Math.Clamp(level, 0f, 1f);
    }
}

/// <summary>One synthesised sound: an oscillator with a pitch sweep, an envelope and an optional low-pass.</summary>
public sealed record Note(Waveform Wave, float Frequency, float Duration)
{
    /// <summary>Pitch at the end of the note; the sweep is exponential, so it sounds even. NaN: no sweep.</summary>
    public float EndFrequency { get; init; } = float.NaN;
    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Peak level before mixing, 0..1.</summary>
    public float Amplitude { get; init; } = 0.5f;

    /// <summary>Cut-off of a one-pole low-pass in hertz; 0 leaves the tone as it is.</summary>
    public float LowPassHz { get; init; }

    /// <summary>Where the note starts when mixed with others, in seconds.</summary>
    public float Delay { get; init; }

    /// <summary>Share of the period a square wave spends high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Seed of the noise, so a noisy sound is the same every run.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>Cut-off of a one-pole high-pass in hertz (thins noise into hiss for hats); 0 leaves it.</summary>
    public float HighPassHz { get; init; }

    /// <summary>
    /// Phase modulation of a sine by a second sine at this multiple of the pitch (bells, mallets,
    /// electric piano); 0 is a plain sine. Whole ratios sound tuned, odd fractions metallic.
    /// </summary>
    public float ModRatio { get; init; }

    /// <summary>Depth of the modulation at the note's start, in radians.</summary>
    public float ModIndex { get; init; }

    /// <summary>Seconds for the modulation depth to fall to a third, so the tone mellows as it rings; 0 keeps it.</summary>
    public float ModDecay { get; init; }
}

/// <summary>
/// Our small synthesiser: makes the game's sounds at start-up from oscillators, envelopes,
/// sweeps and a gentle filter. Pure arithmetic, no randomness from outside, so every run
/// produces the same samples.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Mixes are scaled down to this peak so nothing clips.</summary>
    public const float Headroom = 0.9f;

    /// <summary>A plain sine at half level, for checks and tests.</summary>
    public static AudioClip Tone(float frequencyHz, float seconds, int sampleRate = DefaultSampleRate)
    {
        if (!(frequencyHz > 0f)) throw new ArgumentOutOfRangeException(nameof(frequencyHz));
        int n = Frames(seconds, sampleRate);
        var data = new float[n];
        double step = 2.0 * Math.PI * frequencyHz / sampleRate;
        for (int i = 0; i < n; i++) data[i] = (float)(0.5 * Math.Sin(step * i));
        return AudioClip.Create($"tone {frequencyHz:0.##} Hz", data, 1, sampleRate);
    }

    /// <summary>Renders one note on its own, from time 0 (its delay is ignored).</summary>
    public static float[] Render(Note note, int sampleRate = DefaultSampleRate)
    {
        int n = Frames(note.Duration, sampleRate);
        var data = new float[n];
        RenderInto(note, data, 0, sampleRate, wrap: false);
        return data;
    }

    /// <summary>Renders notes at their delays onto one track, kept under <see cref="Headroom"/>.</summary>
    public static float[] Mix(int sampleRate, params Note[] notes)
    {
        float end = 0f;
        foreach (var note in notes) end = Math.Max(end, note.Delay + note.Duration);
        var data = new float[Frames(end, sampleRate)];
        foreach (var note in notes) RenderInto(note, data, Frames(note.Delay, sampleRate), sampleRate, wrap: false);
        Limit(data, Headroom);
        return data;
    }

    /// <summary>
    /// Renders notes onto a loop of exactly <paramref name="seconds"/>: whatever rings past the end
    /// goes on from the start, so the loop joins without a gap or a click.
    /// </summary>
    public static float[] MixLoop(int sampleRate, float seconds, IEnumerable<Note> notes)
    {
        var data = new float[Frames(seconds, sampleRate)];
        if (data.Length == 0) return data;
        foreach (var note in notes) RenderInto(note, data, Frames(note.Delay, sampleRate) % data.Length, sampleRate, wrap: true);
        return data;
    }

    /// <summary>Renders notes at their delays onto a track <paramref name="tail"/> seconds longer than the last note (room for echoes).</summary>
    public static float[] MixWithTail(int sampleRate, float tail, IEnumerable<Note> notes)
    {
        var list = notes as IReadOnlyCollection<Note> ?? notes.ToList();
        float end = 0f;
        foreach (var note in list) end = Math.Max(end, note.Delay + note.Duration);
        var data = new float[Frames(end + Math.Max(0f, tail), sampleRate)];
        foreach (var note in list) RenderInto(note, data, Frames(note.Delay, sampleRate), sampleRate, wrap: false);
        return data;
    }

    /// <summary>
    /// A feedback echo with a darkening repeat, in place: adds <paramref name="wet"/> of the echoes
    /// to the dry sound. On a loop (<paramref name="wrap"/>) the echoes of the end ring on at the start.
    /// </summary>
    public static void Echo(float[] data, int sampleRate, float delaySeconds, float feedback, float wet, float lowPassHz = 3000f, bool wrap = false)
    {
        int d = Frames(delaySeconds, sampleRate);
        int n = data.Length;
        if (d <= 0 || d >= n || !(wet > 0f)) return;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        float a = LowPassCoefficient(lowPassHz, sampleRate);
        var echo = new float[n];
        // A loop goes round twice, so the echoes built up at its end are in place at its start.
        int passes = wrap ? 2 : 1;
        float y = 0f;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                float back = j >= 0 ? data[j] + feedback * echo[j] : wrap ? data[j + n] + feedback * echo[j + n] : 0f;
                y += a * (back - y);
                echo[i] = y;
            }
        for (int i = 0; i < n; i++) data[i] += wet * echo[i];
    }

    /// <summary>Mixes notes into a mono clip.</summary>
    public static AudioClip Clip(string name, int sampleRate, params Note[] notes) =>
        AudioClip.Create(name, Mix(sampleRate, notes), 1, sampleRate);

    /// <summary>Scales the whole buffer down (never up) so its peak is at most <paramref name="peak"/>.</summary>
    public static void Limit(float[] data, float peak)
    {
        float max = 0f;
        foreach (var s in data) max = Math.Max(max, Math.Abs(s));
        if (max <= peak || max == 0f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>Scales the whole buffer so its peak is exactly <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        foreach (var s in data) max = Math.Max(max, Math.Abs(s));
        if (max == 0f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>One-pole low-pass in place: rounds off the edges of square, saw and noise.</summary>
    public static void LowPass(float[] data, float cutoffHz, int sampleRate, int start = 0, int count = -1)
    {
        if (count < 0) count = data.Length - start;
        float a = LowPassCoefficient(cutoffHz, sampleRate);
        float y = 0f;
        for (int i = start; i < start + count; i++)
        {
            y += a * (data[i] - y);
            data[i] = y;
        }
    }

    /// <summary>One period-normalised oscillator value; <paramref name="phase"/> in [0, 1).</summary>
    public static float Oscillator(Waveform wave, double phase, float duty = 0.5f) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * phase),
        Waveform.Square => phase < duty ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        Waveform.Saw => (float)(2.0 * phase - 1.0),
        _ => 0f,
    };

    private static void RenderInto(Note note, float[] data, int offset, int sampleRate, bool wrap)
    {
        int n = Frames(note.Duration, sampleRate);
        if (!wrap) n = Math.Min(n, data.Length - offset);
        else n = Math.Min(n, data.Length); // a note longer than the loop would ring over itself
        if (n <= 0) return;
        float start = note.Frequency;
        float end = float.IsNaN(note.EndFrequency) ? start : note.EndFrequency;
        bool sweep = end != start && start > 0f && end > 0f;
        double ratio = sweep ? Math.Log(end / start) : 0.0;
        float a = note.LowPassHz > 0f ? LowPassCoefficient(note.LowPassHz, sampleRate) : 1f;
        float hp = note.HighPassHz > 0f ? LowPassCoefficient(note.HighPassHz, sampleRate) : 0f;
        bool fm = note.Wave == Waveform.Sine && note.ModRatio > 0f && note.ModIndex > 0f;
        uint noise = note.Seed == 0 ? 0x9E3779B9u : note.Seed;
        double phase = 0.0, modPhase = 0.0;
        float filtered = 0f, held = 0f, lowForHigh = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            double freq = sweep ? start * Math.Exp(ratio * t / note.Duration) : start;
            float raw;
            if (note.Wave == Waveform.Noise)
            {
                // Noise is re-drawn at the note's frequency, so a lower note is a darker rumble.
                double before = phase;
                phase += freq / sampleRate;
                if (i == 0 || Math.Floor(phase) != Math.Floor(before)) held = NextNoise(ref noise);
                phase -= Math.Floor(phase);
                raw = held;
            }
            else if (fm)
            {
                double depth = note.ModDecay > 0f ? note.ModIndex * Math.Exp(-t / note.ModDecay) : note.ModIndex;
                raw = (float)Math.Sin(2.0 * Math.PI * phase + depth * Math.Sin(2.0 * Math.PI * modPhase));
                phase += freq / sampleRate;
                phase -= Math.Floor(phase);
                modPhase += freq * note.ModRatio / sampleRate;
                modPhase -= Math.Floor(modPhase);
            }
            else
            {
                raw = Oscillator(note.Wave, phase, note.Duty);
                phase += freq / sampleRate;
                phase -= Math.Floor(phase);
            }
            filtered += a * (raw - filtered);
            float value = filtered;
            if (hp > 0f)
            {
                lowForHigh += hp * (value - lowForHigh);
                value -= lowForHigh;
            }
            int at = offset + i;
            if (wrap && at >= data.Length) at -= data.Length;
            data[at] += value * note.Amplitude * note.Envelope.Gain(t, note.Duration);
        }
    }

    private static float LowPassCoefficient(float cutoffHz, int sampleRate) =>
        cutoffHz <= 0f ? 1f : (float)(1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, sampleRate / 2f) / sampleRate));

    // xorshift32: tiny, fast and the same on every machine.
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 8388608f - 1f;
    }

    private static int Frames(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (!(seconds > 0f)) return 0;
        return (int)Math.Round(seconds * (double)sampleRate);
    }
}
