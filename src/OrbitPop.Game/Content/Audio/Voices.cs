namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// The few voices the effects and jingles are built from, so each sound reads as its figures
/// alone. Every parameter left out keeps the <see cref="Note"/> default.
/// </summary>
internal static class Voices
{
    /// <summary>A plain oscillator, gliding to <paramref name="to"/> when one is given.</summary>
    public static Note Tone(Waveform wave, float from, float seconds, Envelope envelope, float amplitude,
        float to = float.NaN, float lowPass = 0f, float delay = 0f) =>
        new(wave, from, seconds)
        {
            EndFrequency = to, Envelope = envelope, Amplitude = amplitude, LowPassHz = lowPass, Delay = delay,
        };

    /// <summary>Filtered noise for texture: a puff of air, a rattle, a hiss.</summary>
    public static Note Air(float frequency, float seconds, Envelope envelope, float amplitude, uint seed,
        float lowPass = 0f, float highPass = 0f, float delay = 0f, float to = float.NaN) =>
        new(Waveform.Noise, frequency, seconds)
        {
            EndFrequency = to, Envelope = envelope, Amplitude = amplitude, Seed = seed,
            LowPassHz = lowPass, HighPassHz = highPass, Delay = delay,
        };

    /// <summary>
    /// A struck bell: a sine phase-modulated at <paramref name="ratio"/> times its pitch, the
    /// modulation <paramref name="index"/> mellowing over <paramref name="modDecay"/> seconds.
    /// </summary>
    public static Note Bell(float pitch, float seconds, Envelope envelope, float amplitude,
        float ratio, float index, float modDecay, float delay = 0f) =>
        new(Waveform.Sine, pitch, seconds)
        {
            ModRatio = ratio, ModIndex = index, ModDecay = modDecay,
            Envelope = envelope, Amplitude = amplitude, Delay = delay,
        };

    /// <summary>
    /// The voice struck once a pitch, <paramref name="step"/> seconds apart from its own delay on,
    /// each strike <paramref name="fade"/> softer than the one before.
    /// </summary>
    public static IEnumerable<Note> Run(Note voice, float step, float[] pitches, float fade = 0f)
    {
        for (int i = 0; i < pitches.Length; i++)
            yield return voice with { Frequency = pitches[i], Delay = voice.Delay + i * step, Amplitude = voice.Amplitude - fade * i };
    }
}
