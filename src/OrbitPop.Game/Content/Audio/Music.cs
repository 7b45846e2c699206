/*
 * Composes two looping tunes in code and renders each to a one-channel clip. MenuTune and GameTune
 * follow the same path: a chord table drives a bar-by-bar loop that adds the backing to a Score,
 * then written melody lines are laid over it from beat 0 and from the ninth bar. The Score holds
 * everything as synthesiser notes in seconds, in no particular order, since mixing places each by
 * its delay. Render must come last, because it reads those notes to build the samples, then adds
 * echo and sets the level. No state is kept between calls, so each call does the whole synthesis
 * again.
 */
using OrbitPop.Engine;
using static OrbitPop.Game.Content.Audio.Instruments;

namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// The two tunes: a calm one for the menus and a bouncy one for play. Each is 16 bars that loop
/// seamlessly: notes and echoes that ring past the end carry on at the start.
/// </summary>
public static class Music
{
    /// <summary>Peak level of a finished tune; under the effects, which play over it.</summary>
    public const float TunePeak = 0.5f;

    private const int BeatsPerBar = 4;

    // A chord as its root (for the bass) and its tones in the middle register.
    private readonly record struct Chord(string Root, string Tones);

    /// <summary>Menu tune: C major, 92 beats a minute, mallets and a bell tune over a pad.</summary>
    public static AudioClip MenuTune(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(92f);
        // One chord per bar. The table must stay at 16 entries to match the length passed to
        // Render: notes of a 17th bar would wrap round and sound over the first.
        Chord[] chords =
        [
            new("C3", "C4+E4+G4"), new("A2", "A3+C4+E4"), new("F2", "F3+A3+C4"), new("G2", "G3+B3+D4"),
            new("C3", "C4+E4+G4"), new("A2", "A3+C4+E4"), new("D3", "D4+F4+A4+C5"), new("G2", "G3+B3+D4+F4"),
            new("F2", "F3+A3+C4"), new("G2", "G3+B3+D4"), new("E2", "E3+G3+B3"), new("A2", "A3+C4+E4"),
            new("D3", "D4+F4+A4"), new("G2", "G3+B3+D4"), new("C3", "C4+E4+G4"), new("G2", "G3+C4+D4"),
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * BeatsPerBar;
            var chord = chords[bar];
            // The tones and a length form one token, such as "C4+E4+G4 4", which Line splits into
            // three notes of four beats each.
            s.Line(Pad, at, $"{chord.Tones} 4", velocity: 0.8f);
            int root = Score.Midi(chord.Root);
            s.Play(Bass, root, at, 1.5f, 0.8f, 0.95f);
            s.Play(Bass, root, at + 1.5f, 0.5f, 0.6f, 0.9f);
            // Seven semitones up is the fifth: over C3 (48) this plays G3 (55), and the last half
            // beat plays C4 (60).
            s.Play(Bass, root + 7, at + 2f, 1.5f, 0.7f, 0.95f);
            s.Play(Bass, root + 12, at + 3.5f, 0.5f, 0.6f, 0.9f);
            // Broken chord on the keys, up and back down in eighths.
            var tones = chord.Tones.Split('+').Select(Score.Midi).ToArray();
            // Indexes stop at 2, so the fourth tone of a four-note chord is heard only in the pad.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int i = 0; i < order.Length; i++)
                s.Play(Keys, tones[order[i] % tones.Length] + 12, at + i * 0.5f, 0.5f, i % 2 == 0 ? 0.55f : 0.4f, 0.9f);
            for (int i = 0; i < 8; i++) s.Play(Shaker, 0, at + i * 0.5f, 0.5f, i % 2 == 0 ? 0.5f : 0.9f);
            s.Play(Kick, 0, at, 1f, 0.35f);
            if (bar >= 8) s.Play(Kick, 0, at + 2f, 1f, 0.28f);
        }

        // Verse and chorus must each add up to 32 beats, eight bars, or the melody drifts off the
        // chords; rests count too.
        const string verse =
            "E5 1, G5 1, C6 1.5, B5 .5, A5 2, E5 1, G5 1, F5 1, A5 1, C6 1, A5 1, G5 3, r 1, " +
            "E5 1, G5 1, C6 1, E6 1, D6 1, C6 1, A5 2, F5 1, A5 1, C6 1, D6 1, B5 2, D6 1, r 1";
        const string chorus =
            "C6 1.5, A5 .5, F5 2, D6 1.5, B5 .5, G5 2, E5 1, G5 1, B5 1, E6 1, C6 2, A5 2, " +
            "F5 1, A5 1, D6 1, C6 1, B5 1, D6 1, G6 1, F6 1, E6 2, D6 1, C6 1, D6 2, B5 1, G5 1";
        s.Line(Bell, 0f, verse, velocity: 0.8f);
        s.Line(Bell, 8f * BeatsPerBar, chorus, velocity: 0.8f);
        s.Line(Marimba, 8f * BeatsPerBar, chorus, velocity: 0.5f, transpose: -12);
        // 64 beats at 92 a minute last about 41.7 seconds, and the echo repeats every 0.49 seconds
        // or so.
        return Render("menu music", s, 16 * BeatsPerBar, sampleRate, echoBeats: 0.75f, feedback: 0.3f, wet: 0.28f);
    }

    /// <summary>Play tune: G major, 120 beats a minute, marimba and a plucked lead over a light kit.</summary>
    public static AudioClip GameTune(int sampleRate = Synth.DefaultSampleRate)
    {
        var s = new Score(120f);
        Chord[] chords =
        [
            new("G2", "G3+B3+D4"), new("D2", "D4+F#4+A4"), new("E2", "E4+G4+B4"), new("C2", "C4+E4+G4"),
            new("G2", "G3+B3+D4"), new("D2", "D4+F#4+A4"), new("C2", "C4+E4+G4"), new("D2", "D4+F#4+A4"),
            new("E2", "E4+G4+B4"), new("C2", "C4+E4+G4"), new("G2", "G3+B3+D4"), new("D2", "D4+F#4+A4"),
            new("E2", "E4+G4+B4"), new("C2", "C4+E4+G4"), new("A2", "A3+C4+E4"), new("D2", "D4+F#4+A4"),
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * BeatsPerBar;
            var chord = chords[bar];
            s.Line(Pad, at, $"{chord.Tones} 4", velocity: 0.55f);
            int root = Score.Midi(chord.Root);
            // Bouncing octave bass in eighths.
            for (int i = 0; i < 8; i++) s.Play(Bass, root + (i % 2 == 1 ? 12 : 0), at + i * 0.5f, 0.5f, i % 2 == 0 ? 0.85f : 0.6f, 0.7f);
            var tones = chord.Tones.Split('+').Select(Score.Midi).ToArray();
            // Used below without a modulo, so each chord here needs at least three tones.
            int[] order = [0, 2, 1, 2, 0, 2, 1, 2];
            for (int i = 0; i < order.Length; i++)
                s.Play(Marimba, tones[order[i]] + 12, at + i * 0.5f, 0.5f, i % 2 == 0 ? 0.55f : 0.4f);
            s.Play(Kick, 0, at, 1f, 0.6f);
            s.Play(Kick, 0, at + 2f, 1f, 0.5f);
            if (bar >= 8) s.Play(Kick, 0, at + 2.5f, 1f, 0.45f);
            s.Play(Snare, 0, at + 1f, 1f, 0.6f);
            s.Play(Snare, 0, at + 3f, 1f, 0.6f);
            for (int i = 0; i < 8; i++) s.Play(Hat, 0, at + i * 0.5f, 0.5f, i % 2 == 1 ? 0.9f : 0.45f);
        }

        const string verse =
            "B4 .5, D5 .5, G5 1, F#5 .5, G5 .5, A5 1, F#5 1.5, E5 .5, D5 2, " +
            "E5 .5, G5 .5, B5 1, A5 .5, G5 .5, E5 1, G5 2, r 1, D5 .5, E5 .5, " +
            "D5 .5, G5 .5, B5 1, A5 .5, B5 .5, D6 1, A5 1.5, F#5 .5, D5 2, " +
            "E5 .5, G5 .5, C6 1, B5 .5, A5 .5, G5 1, A5 2, r 1, F#5 .5, A5 .5";
        const string chorus =
            "B5 1, G5 .5, E5 .5, G5 1, B5 1, C6 1.5, B5 .5, G5 2, " +
            "D6 1, B5 .5, G5 .5, B5 1, D6 1, A5 1.5, G5 .5, F#5 2, " +
            "E5 .5, F#5 .5, G5 .5, B5 .5, E6 2, E6 1, D6 .5, C6 .5, G5 2, " +
            "A5 1, C6 1, E6 1, D6 1, D6 2, A5 1, F#5 1";
        s.Line(Pluck, 0f, verse, velocity: 0.9f, gate: 0.85f);
        // The gate shortens the sound, not the spacing: a one-beat note lasts 0.425 seconds, yet
        // the next still starts after 0.5.
        s.Line(Pluck, 8f * BeatsPerBar, chorus, velocity: 0.9f, gate: 0.85f);
        s.Line(Bell, 8f * BeatsPerBar, chorus, velocity: 0.35f, transpose: 12);
        return Render("game music", s, 16 * BeatsPerBar, sampleRate, echoBeats: 0.75f, feedback: 0.25f, wet: 0.2f);
    }

    private static AudioClip Render(string name, Score score, float beats, int sampleRate, float echoBeats, float feedback, float wet)
    {
        // MixLoop does not limit the sum, so samples may pass 1 until Normalize scales them.
        var data = Synth.MixLoop(sampleRate, score.Seconds(beats), score.Notes);
        // Echo has to wrap as the mix does, or the repeats of the last bar would be cut at the
        // loop point. It runs before Normalize because it raises the level.
        Synth.Echo(data, sampleRate, score.Seconds(echoBeats), feedback, wet, lowPassHz: 2500f, wrap: true);
        Synth.Normalize(data, TunePeak);
        return AudioClip.Create(name, data, 1, sampleRate);
    }
}
