using OrbitPop.Engine;
using static OrbitPop.Game.Content.Audio.Instruments;
using static OrbitPop.Game.Content.Audio.Voices;

namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// Short tunes for the moments of a level's end and the map: in G major like the play tune, so
/// they sit well against it. All but the clock tick play once and fade out on their own echo.
/// </summary>
public static class Jingles
{
    /// <summary>Peak level of a jingle: a little over the tunes, which stop for it.</summary>
    public const float JinglePeak = 0.75f;

    /// <summary>The level is cleared and the coin finale starts: a quick run up and a bright chord.</summary>
    public static AudioClip Success(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(132f);
        s.Line(Marimba, 0f, "G4 .25, B4 .25, D5 .25, G5 .25, B5 .25, D6 .25, G6 1.5", velocity: 0.9f);
        s.Line(Bell, 1.5f, "G5+B5+D6 2", velocity: 0.8f);
        s.Line(Pad, 1.5f, "G3+D4+B4 2.5", velocity: 0.9f);
        s.Line(Bass, 1.5f, "G2 2", velocity: 0.8f);
        return Render("success music", s, sampleRate);
    }

    /// <summary>The level-complete panel opens: a full fanfare with the band.</summary>
    public static AudioClip Complete(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(126f);
        s.Line(Pluck, 0f, "D5 .5, G5 .5, B5 .5, D6 1, B5 .5, D6 1, C6+E6 1, D6+F#6 1, D6+G6 3", velocity: 1f, gate: 0.9f);
        s.Line(Bell, 0f, "r 4, G6 1, A6 1, B6 3", velocity: 0.6f);
        s.Line(Pad, 0f, "G3+B3+D4 3, C4+E4+G4 1, D4+F#4+A4 1, G3+B3+D4 4", velocity: 1f);
        s.Line(Bass, 0f, "G2 .5, G2 .5, G2 .5, G2 1, G2 .5, G2 1, C3 1, D3 1, G2 3", velocity: 0.9f, gate: 0.85f);
        s.Line(Kick, 0f, "r 4, r 1, r 1, C1 1", velocity: 0.9f);
        for (int i = 0; i < 8; i++) s.Play(Snare, 0, 2f + i * 0.25f, 0.25f, 0.25f + 0.07f * i);
        s.Line(Snare, 6f, "C1 1", velocity: 0.9f);
        return Render("complete music", s, sampleRate);
    }

    /// <summary>The level is lost: a soft falling "wah, wah, wah, waah".</summary>
    public static AudioClip Fail(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(100f);
        s.Line(Keys, 0f, "G4 .75, F#4 .75, F4 .75, E4 2.5", velocity: 1f, gate: 0.85f);
        s.Line(Pad, 0f, "C4+E4+G4 2.25, C4+Eb4+G4 2.5", velocity: 0.7f);
        s.Line(Bass, 0f, "C3 2.25, C2 2.5", velocity: 0.7f);
        // A slow droop on the last note.
        Sigh(s, 2.25f, 2.5f, 64f, 62.5f, 0.16f, 1800f);
        return Render("fail music", s, sampleRate);
    }

    /// <summary>The earn-moves offer's clock: tick and tock each half second, a seamless one-second loop.</summary>
    public static AudioClip ClockTick(int sampleRate = Synth.DefaultSampleRate)
    {
        var notes = new List<Note>();
        foreach (var (at, pitch) in new[] { (0f, 1900f), (0.5f, 1350f) })
        {
            notes.Add(Bell(pitch, 0.09f, new(0.0008f, 0.05f, 0f, 0.035f), 0.5f, ratio: 2.3f, index: 1.5f, modDecay: 0.01f, delay: at));
            notes.Add(Air(16000f, 0.02f, new(0.0005f, 0.008f, 0.1f, 0.01f), 0.18f, seed: 5, highPass: 3000f, delay: at));
        }
        var data = Synth.MixLoop(sampleRate, 1f, notes);
        Synth.Normalize(data, JinglePeak * 0.8f);
        return AudioClip.Create("clock tick", data, 1, sampleRate);
    }

    /// <summary>Extra moves bought: a sparkling run up.</summary>
    public static AudioClip MovesEarned(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(140f);
        s.Line(Bell, 0f, "D6 .25, G6 .25, B6 .25, D7 1.5", velocity: 0.8f);
        s.Line(Marimba, 0f, "D5 .25, G5 .25, B5 .25, D6+G6 1.5", velocity: 0.9f);
        s.Line(Pad, 0.5f, "G4+B4+D5 1.5", velocity: 0.8f);
        return Render("moves earned", s, sampleRate);
    }

    /// <summary>A life breaks: a glassy crack, then a sinking sigh.</summary>
    public static AudioClip HealthBreak(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(110f);
        s.Add(Air(12000f, 0.22f, new(0.001f, 0.05f, 0.2f, 0.15f), 0.45f, seed: 77, lowPass: 8000f, highPass: 1500f), 0f);
        foreach (var note in Run(Bell(0f, 0.4f, new(0.001f, 0.3f, 0f, 0.1f), 0.2f, ratio: 1.73f, index: 2f, modDecay: 0.05f),
            step: 0.03f, [2900f, 3700f, 2300f]))
            s.Add(note, 0f);
        s.Line(Keys, 0.5f, "E5 .75, C5 2", velocity: 0.9f);
        Sigh(s, 1.25f, 2f, 60f, 57f, 0.14f, 1500f);
        return Render("health break", s, sampleRate);
    }

    /// <summary>A new level opens on the map: a magic glissando up to a ringing chord.</summary>
    public static AudioClip LevelUnlock(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(120f);
        s.Line(Bell, 0f, "G5 .125, B5 .125, D6 .125, G6 .125, B6 .125, D7 1.5", velocity: 0.75f);
        s.Line(Marimba, 0.625f, "G5+B5+D6 1.5", velocity: 0.7f);
        s.Line(Pad, 0.5f, "G4+B4+D5 1.5", velocity: 0.9f);
        s.Add(Air(16000f, 1.2f, new(0.3f, 0.3f, 0.5f, 0.5f), 0.06f, seed: 91, highPass: 6000f), 0f);
        return Render("level unlock", s, sampleRate);
    }

    /// <summary>A star lands on the level-complete panel: one high, shimmering bell.</summary>
    public static AudioClip Twinkle(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(120f);
        s.Line(Bell, 0f, "G6 1", velocity: 0.8f);
        s.Line(Bell, 0.125f, "D7 1", velocity: 0.35f);
        s.Add(Air(18000f, 0.35f, new(0.01f, 0.1f, 0.4f, 0.2f), 0.05f, seed: 13, highPass: 8000f), 0f);
        return Render("star twinkle", s, sampleRate);
    }

    // A low triangle sinking from one pitch to another (MIDI numbers) under a sad ending.
    private static void Sigh(Score s, float beat, float beats, float fromMidi, float toMidi, float amplitude, float lowPass) =>
        s.Add(Tone(Waveform.Triangle, Score.Hz(fromMidi), s.Seconds(beats), new(0.02f, 0.3f, 0.6f, 0.5f), amplitude,
            to: Score.Hz(toMidi), lowPass: lowPass), beat);

    private static AudioClip Render(string name, Score score, int sampleRate)
    {
        var data = Synth.MixWithTail(sampleRate, 0.6f, score.Notes);
        Synth.Echo(data, sampleRate, score.Seconds(0.75f), 0.3f, 0.25f, lowPassHz: 3000f);
        FadeOutTail(data, sampleRate, 0.3f);
        Synth.Normalize(data, JinglePeak);
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    // The echo's last repeats are cut at the clip's end: fade them so it ends on silence.
    internal static void FadeOutTail(float[] data, int sampleRate, float seconds)
    {
        int n = Math.Min(data.Length, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++) data[data.Length - 1 - i] *= i / (float)n;
    }
}
