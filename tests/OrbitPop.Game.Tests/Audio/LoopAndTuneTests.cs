/*
 * Checks the synthesiser's looping functions on small buffers, then the finished game clips, then
 * the score notation that places notes in time. The buffer tests use a rate of 8000 frames per
 * second so that times turn into round frame numbers. A loop has to carry sound across its end,
 * while a one-shot has to start and end near silence, and the clip tests treat the two kinds
 * differently for that reason.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;

namespace OrbitPop.Game.Tests.Audio;

/// <summary>Loops that join without a click, and the tunes and jingles made with them.</summary>
public class LoopAndTuneTests
{
    private static readonly Note Ringing = new(Waveform.Triangle, 330f, 0.5f) { Envelope = Envelope.Soft, Amplitude = 0.5f };

    [Fact]
    public void ANoteRingingPastALoopsEndCarriesOnAtItsStart()
    {
        const int rate = 8000;
        var alone = Synth.Render(Ringing, rate);                               // 4000 frames
        var loop = Synth.MixLoop(rate, 0.6f, [Ringing with { Delay = 0.3f }]); // 4800 frames, starts at 2400

        // The note starts at frame 2400 and lasts 4000, so it ends at 6400, which wraps to 1600 in
        // the 4800-frame loop. Frames 1600 to 2399 therefore stay silent, and frame 1700 is one of
        // them.
        for (int i = 0; i < alone.Length; i++) Assert.Equal(alone[i], loop[(2400 + i) % loop.Length], 6);
        Assert.Equal(0f, loop[1700]); // between the tail and the start
    }

    [Fact]
    public void AnEchoOnALoopRingsOnAcrossTheJoin()
    {
        const int rate = 8000;
        // A click of sound just before the end: its echo lands after the join, at the start.
        var data = new float[4000];
        // An echo of 0.05 s is 400 frames, so it is due at frame 4300, which wraps to 300. The
        // low-pass filter spreads the click over later frames, hence the search through a window
        // of 100.
        data[3900] = 1f;
        var looped = (float[])data.Clone();
        Synth.Echo(looped, rate, 0.05f, 0.5f, 1f, lowPassHz: 4000f, wrap: true);
        var straight = (float[])data.Clone();
        Synth.Echo(straight, rate, 0.05f, 0.5f, 1f, lowPassHz: 4000f);

        Assert.True(looped.AsSpan(300, 100).ToArray().Max() > 0.2f);  // 400 frames after the click, past the join
        // Without wrapping, nothing may appear before the click itself.
        Assert.Equal(0f, straight.AsSpan(0, 3900).ToArray().Max());
    }

    public static TheoryData<string> Tunes => new() { "menu music", "game music", "clock tick" };

    [Theory]
    [MemberData(nameof(Tunes))]
    public void LoopingClipsJoinNoHarderThanTheyMoveInside(string name)
    {
        var clip = name switch
        {
            "menu music" => GameClips.MenuMusic,
            "game music" => GameClips.GameMusic,
            _ => GameClips.ClockTick,
        };
        var data = clip.Data;
        float largestStep = 0f;
        for (int i = 1; i < data.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(data[i] - data[i - 1]));
        float seam = Math.Abs(data[0] - data[^1]);
        // A jump between neighbouring samples is heard as a click, so the join may be at most half
        // as large as the biggest step the clip already makes.
        Assert.True(seam <= largestStep * 0.5f, $"{name}: the join jumps {seam}, the largest step inside is {largestStep}");
        Assert.InRange(data.ToArray().Max(Math.Abs), 0.3f, 0.9f);
    }

    [Fact]
    public void EveryClipIsAudibleWithinFullScaleAndTheOneShotsEndInSilence()
    {
        foreach (var clip in GameClips.All())
        {
            var data = clip.Data;
            float peak = 0f;
            foreach (var s in data) peak = Math.Max(peak, Math.Abs(s));
            Assert.InRange(peak, 0.3f, 1f);
            // The loops are left out here because they may be in mid-sound at their ends.
            if (clip.name is "menu music" or "game music" or "clock tick") continue;
            Assert.True(Math.Abs(data[^1]) < 1e-3f, $"{clip.name} ends at {data[^1]}");
            Assert.True(Math.Abs(data[0]) < 1e-3f, $"{clip.name} starts at {data[0]}");
        }
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    public void NoteNamesGiveTheirNumbers(string name, int midi)
    {
        Assert.Equal(midi, Score.Midi(name));
        // Note 69 is A at 440 Hz and each 12 steps double the frequency. Number 82 is 13 steps up,
        // about 932.3 Hz.
        Assert.Equal(440f * MathF.Pow(2f, (midi - 69) / 12f), Score.Hz(midi), 3);
    }

    [Fact]
    public void AWrittenLinePlacesItsNotesOnTheBeat()
    {
        var score = new Score(120f);
        // At 120 beats a minute a beat lasts 0.5 s. The line starts at beat 1, so A4 falls at 0.5
        // s; it takes one beat and the rest half a beat, which puts both chord notes at beat 2.5,
        // or 1.25 s. The returned end is in beats: 1 + 1 + 0.5 + 0.5 = 3.
        float end = score.Line((f, start, length, v) => [new Note(Waveform.Sine, f, length) { Delay = start, Amplitude = v }],
            1f, "A4 1, r .5, C5+E5 .5", velocity: 0.5f);
        Assert.Equal(3f, end);
        Assert.Equal([0.5f, 1.25f, 1.25f], score.Notes.Select(n => n.Delay));
        Assert.Equal(440f, score.Notes[0].Frequency, 2);
        Assert.Throws<FormatException>(() => score.Line(Instruments.Keys, 0f, "H4 1"));
    }
}
