/*
 * Checks the synthesizer by the numbers in its samples: pitch, peak level, step size,
 * repeatability and envelope gain. Most tests render a Note or a ready effect and measure the
 * float data directly; one also plays a tone through an AudioSource on the headless host to check
 * the playback position. Where a frequency is needed, MeasureFrequency derives it from the
 * waveform, so the checks do not rely on what the synthesizer reports about itself.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;

namespace OrbitPop.Game.Tests.Audio;

public class SynthTests
{
    /// <summary>Frequency from rising zero crossings over whole periods.</summary>
    private static double MeasureFrequency(ReadOnlySpan<float> samples, int sampleRate)
    {
        // The first crossing only opens the measurement, so crossings counts whole periods between
        // first and last. Crossings at samples 100, 200 and 300 give 2 periods over 200 samples,
        // which at 44100 Hz is 2 * 44100 / 200 = 441 Hz.
        int first = -1, last = -1, crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // Strictly below zero before and at or above it now, so a sample of exactly zero is
            // not counted twice.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        }
        // With fewer than two rising crossings, last equals first and the division below would be
        // by zero.
        Assert.True(crossings > 0, "no periods found");
        return crossings * (double)sampleRate / (last - first);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a label and the clip is made
    /// here.
    /// </summary>
    private static AudioClip MakeEffect(string label) => label switch
    {
        "pop" => SoundEffects.Pop(),
        "shoot" => SoundEffects.Shoot(),
        "coin" => SoundEffects.Coin(),
        "click" => SoundEffects.Click(),
        "pop at 22050 Hz" => SoundEffects.Pop(22050),
        _ => throw new ArgumentException(label),
    };

    [Theory]
    [InlineData(440f, 1f)]
    [InlineData(261.63f, 1.5f)]
    [InlineData(1000f, 0.5f)]
    public void TestTonePlaysThroughASourceAtTheGivenPitch(float hz, float pitch)
    {
        var tone = Synth.Tone(hz, 2f);
        // Zero decimals: both values are rounded to whole hertz before they are compared.
        Assert.Equal(hz, MeasureFrequency(tone.Data, tone.sampleRate), 0);
        Assert.Equal(2f, tone.length, 4);

        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var backend = (NullAudioBackend)host.Runtime.Audio.Backend;
        var source = new GameObject("tone").AddComponent<AudioSource>();
        source.clip = tone;
        source.pitch = pitch;
        source.Play();
        host.Step(); // reaches the device at its start
        const int frames = 45;
        host.Step(frames);

        var voice = Assert.Single(backend.ActiveVoices);
        Assert.Same(tone, voice.Clip);
        Assert.Equal(pitch, voice.Pitch);
        Assert.Equal(1f, voice.Volume);
        // 45 frames of 1/60 s are 0.75 s, so at pitch 1.5 the source stands at 1.125 s, still
        // inside the 2 s tone.
        Assert.Equal(frames * host.FrameTime * pitch, source.time, 3);
    }

    [Theory]
    [InlineData("pop")]
    [InlineData("shoot")]
    [InlineData("coin")]
    [InlineData("click")]
    [InlineData("pop at 22050 Hz")]
    public void EffectsAreDeterministicSoftAndClickFree(string label)
    {
        var a = MakeEffect(label);
        var b = MakeEffect(label);
        Assert.True(a.Data.SequenceEqual(b.Data), $"{label} differs between runs");
        Assert.InRange(a.length, 0.01f, 1f);

        float peak = 0f;
        foreach (var s in a.Data)
        {
            Assert.True(float.IsFinite(s), label);
            peak = Math.Max(peak, Math.Abs(s));
        }
        // The lower bound rules out a silent clip; the small addition to the upper one allows for
        // float rounding.
        Assert.InRange(peak, 0.05f, Synth.Headroom + 1e-6f);
        // Starting or stopping away from zero is an audible click.
        Assert.True(Math.Abs(a.Data[0]) < 0.01f && Math.Abs(a.Data[^1]) < 0.02f, $"{label} starts or ends with a jump");
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void FullScaleNotesStayWithinRangeAndLoudMixesAreLimited(Waveform wave)
    {
        // A sustain of 1 with 1 ms attack and release keeps the note at full level for nearly its
        // whole length, the hardest case for the range check.
        var note = new Note(wave, 300f, 0.3f) { EndFrequency = 1200f, Amplitude = 1f, Envelope = new Envelope(0.001f, 0f, 1f, 0.001f) };
        var alone = Synth.Render(note);
        Assert.All(alone, s => Assert.InRange(s, -1f, 1f));

        // Three full-scale copies overlap for most of their length, so a plain sum could go well
        // beyond 1; the mix must stay within Headroom.
        var mix = Synth.Mix(Synth.DefaultSampleRate, note, note with { Delay = 0.05f }, note with { LowPassHz = 800f, Seed = 9 });
        Assert.True(mix.Max(Math.Abs) <= Synth.Headroom + 1e-6f);
    }

    [Fact]
    public void SweepsEndAtTheirTargetPitchAndTheLowPassSoftensEdges()
    {
        const int rate = 44100;
        // The last 0.1 s of a slow sweep 200 → 800 Hz runs close to 800 Hz.
        var sweep = Synth.Render(new Note(Waveform.Sine, 200f, 2f) { EndFrequency = 800f, Amplitude = 1f, Envelope = new Envelope(0.01f, 0f, 1f, 0.001f) }, rate);
        // Takes the last 4410 samples without the final 100. The 1 ms release lasts about 44
        // samples, so the fade-out is left out of the measurement.
        double tail = MeasureFrequency(sweep.AsSpan(sweep.Length - rate / 10, rate / 10 - 100), rate);
        Assert.InRange(tail, 740, 805);

        // A square's jumps are one sample wide; filtered at 500 Hz, no step is larger than a sixth of it.
        var square = new Note(Waveform.Square, 110f, 0.2f) { Amplitude = 1f, Envelope = new Envelope(0.001f, 0f, 1f, 0.001f) };
        // Pairs each sample with the next one and returns the largest jump between neighbours.
        static float MaxStep(float[] d) => d.Zip(d.Skip(1), (x, y) => Math.Abs(y - x)).Max();
        // An unfiltered full-scale square jumps by about 2, from -1 to 1; this guards the next
        // check against passing on a quiet note.
        Assert.True(MaxStep(Synth.Render(square, rate)) > 1.5f);
        Assert.True(MaxStep(Synth.Render(square with { LowPassHz = 500f }, rate)) < 2f / 6f);
    }

    [Fact]
    public void NoiseFollowsItsSeed()
    {
        var note = new Note(Waveform.Noise, 8000f, 0.05f) { Seed = 5 };
        Assert.Equal(Synth.Render(note), Synth.Render(note));
        Assert.NotEqual(Synth.Render(note), Synth.Render(note with { Seed = 6 }));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 1f)]      // top of the attack
    [InlineData(0.005f, 0.5f)]   // half-way up
    [InlineData(0.03f, 0.6f)]    // half-way down the decay to 0.2
    [InlineData(0.5f, 0.2f)]     // sustain
    [InlineData(0.95f, 0.1f)]    // half-way through the release
    [InlineData(1f, 0f)]
    public void EnvelopeShape(float t, float gain)
    {
        // On a 1 s note the decay ends at 0.05 s and the release starts at 0.9 s. At 0.03 s half
        // the decay is done: 1 - 0.5 * 0.8 = 0.6. At 0.95 s half the release is done: 0.2 * 0.5 =
        // 0.1.
        var env = new Envelope(0.01f, 0.04f, 0.2f, 0.1f);
        Assert.Equal(gain, env.Gain(t, 1f), 4);
    }

    [Fact]
    public void EnvelopeOfANoteShorterThanItsStagesStillRisesAndFalls()
    {
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f); // 0.4 s of stages on a 0.1 s note
        // One gain per millisecond from 0 to 0.1 s, both ends included, hence 101 values.
        var gains = Enumerable.Range(0, 101).Select(i => env.Gain(i / 1000f, 0.1f)).ToArray();
        Assert.Equal(0f, gains[0]);
        Assert.Equal(0f, gains[^1]);
        Assert.True(gains.Max() > 0.5f);
    }
}
