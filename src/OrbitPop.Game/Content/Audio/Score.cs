using System.Globalization;

namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// An instrument: turns a pitch (Hz), a start and a length (seconds) and a loudness (0..1) into
/// the notes that sound it.
/// </summary>
public delegate IEnumerable<Note> Instrument(float frequency, float start, float length, float velocity);

/// <summary>
/// A piece written in beats: lines of notes for instruments, kept as synthesiser notes in
/// seconds. Lines are written as text, for example <c>"E5 1, G5 .5, r .5, C6 2"</c>: a note name
/// (or <c>r</c> for a rest, or several names joined by <c>+</c> for a chord) and its length in beats.
/// </summary>
public sealed class Score
{
    private readonly List<Note> _notes = new();

    public Score(float beatsPerMinute)
    {
        if (!(beatsPerMinute > 0f)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        BeatSeconds = 60f / beatsPerMinute;
    }

    public float BeatSeconds { get; }

    public IReadOnlyList<Note> Notes => _notes;

    /// <summary>Seconds of a number of beats.</summary>
    public float Seconds(float beats) => beats * BeatSeconds;

    /// <summary>One note at a beat; <paramref name="gate"/> is the share of its length it sounds (under 1 detaches it).</summary>
    public void Play(Instrument instrument, float midi, float beat, float beats, float velocity = 1f, float gate = 1f)
    {
        foreach (var note in instrument(Hz(midi), Seconds(beat), Seconds(beats) * gate, velocity)) _notes.Add(note);
    }

    /// <summary>A written line from <paramref name="beat"/>; returns the beat after its last note.</summary>
    public float Line(Instrument instrument, float beat, string line, float velocity = 1f, float gate = 1f, int transpose = 0)
    {
        foreach (var token in line.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = token.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) throw new FormatException($"\"{token}\" is not a note and a length");
            float beats = float.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r")
                foreach (var name in parts[0].Split('+'))
                    Play(instrument, Midi(name) + transpose, beat, beats, velocity, gate);
            beat += beats;
        }
        return beat;
    }

    /// <summary>Adds a note as it stands, moved to a beat.</summary>
    public void Add(Note note, float beat) => _notes.Add(note with { Delay = note.Delay + Seconds(beat) });

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>MIDI number of a name such as C4 (60), F#3, Bb5.</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2) throw new FormatException($"\"{name}\" is not a note name");
        int step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note name"),
        };
        int i = 1;
        if (name[i] == '#') { step++; i++; }
        else if (name[i] == 'b') { step--; i++; }
        int octave = int.Parse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + step;
    }
}
