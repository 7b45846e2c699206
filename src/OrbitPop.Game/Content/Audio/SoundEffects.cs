using OrbitPop.Engine;
using static OrbitPop.Game.Content.Audio.Voices;

namespace OrbitPop.Game.Content.Audio;

/// <summary>
/// A few of the game's effects, made with <see cref="Synth"/>: soft and round, mostly sines and
/// triangles, with filtered noise only for texture. Each call renders a new clip.
/// </summary>
public static class SoundEffects
{
    /// <summary>A bubble popping: a quick upward blip over a tiny puff of air.</summary>
    public static AudioClip Pop(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("pop", sampleRate,
        Tone(Waveform.Sine, 420f, 0.11f, new(0.003f, 0.04f, 0.25f, 0.06f), 0.55f, to: 980f),
        Air(6000f, 0.04f, new(0.001f, 0.015f, 0.2f, 0.02f), 0.2f, seed: 7, lowPass: 2500f));

    /// <summary>The shooter firing: a soft falling whoosh.</summary>
    public static AudioClip Shoot(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("shoot", sampleRate,
        Tone(Waveform.Triangle, 620f, 0.18f, new(0.006f, 0.05f, 0.5f, 0.1f), 0.55f, to: 240f, lowPass: 3000f),
        Air(9000f, 0.16f, new(0.02f, 0.04f, 0.4f, 0.1f), 0.2f, seed: 11, lowPass: 1400f));

    /// <summary>A coin: two bright bell-like notes, the second a fourth above (B5, E6).</summary>
    public static AudioClip Coin(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("coin", sampleRate,
        Tone(Waveform.Square, 987.77f, 0.08f, new(0.002f, 0.03f, 0.6f, 0.02f), 0.3f, lowPass: 2800f),
        Tone(Waveform.Square, 1318.51f, 0.3f, new(0.002f, 0.08f, 0.35f, 0.2f), 0.3f, lowPass: 2800f, delay: 0.07f),
        Tone(Waveform.Sine, 2637.02f, 0.22f, new(0.002f, 0.05f, 0.2f, 0.15f), 0.12f, delay: 0.07f));

    /// <summary>A button click: a short wooden tick.</summary>
    public static AudioClip Click(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("click", sampleRate,
        Tone(Waveform.Sine, 1500f, 0.035f, new(0.001f, 0.012f, 0.2f, 0.02f), 0.5f, to: 900f),
        Air(12000f, 0.012f, new(0.0005f, 0.004f, 0.3f, 0.006f), 0.15f, seed: 3, lowPass: 4000f));

    /// <summary>A bomb going off: a deep thump, a burst of rumble and a crackle of sparks.</summary>
    public static AudioClip BombPop(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("bomb pop", sampleRate,
        Tone(Waveform.Sine, 120f, 0.75f, new(0.002f, 0.2f, 0.4f, 0.45f), 0.9f, to: 32f),
        Air(2500f, 0.6f, new(0.002f, 0.15f, 0.3f, 0.4f), 0.55f, seed: 17, lowPass: 900f),
        Air(9000f, 0.35f, new(0.001f, 0.08f, 0.2f, 0.2f), 0.25f, seed: 19, highPass: 2500f, delay: 0.02f),
        Tone(Waveform.Triangle, 70f, 0.3f, new(0.002f, 0.1f, 0.3f, 0.15f), 0.4f, to: 45f));

    /// <summary>A chain snapping: bright metal clinks, one after another, over a rattle.</summary>
    public static AudioClip Chain(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("chain", sampleRate,
    [
        .. Run(Bell(0f, 0.3f, new(0.001f, 0.22f, 0f, 0.08f), 0.3f, ratio: 2.76f, index: 2.5f, modDecay: 0.04f),
            step: 0.045f, [2100f, 2750f, 1750f, 2400f], fade: 0.04f),
        Air(11000f, 0.2f, new(0.001f, 0.05f, 0.25f, 0.12f), 0.18f, seed: 23, highPass: 2000f),
    ]);

    /// <summary>A flower appears: three soft bell notes climbing (C6, E6, G6) over a breath of air.</summary>
    public static AudioClip FlowerAppear(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("flower appear", sampleRate,
    [
        .. Run(Bell(0f, 0.55f, new(0.002f, 0.35f, 0.05f, 0.18f), 0.3f, ratio: 3.5f, index: 1.2f, modDecay: 0.1f),
            step: 0.07f, [1046.5f, 1318.51f, 1567.98f]),
        Air(14000f, 0.4f, new(0.1f, 0.1f, 0.5f, 0.2f), 0.05f, seed: 29, highPass: 5000f),
    ]);

    /// <summary>A flower flying off: a rising whistle inside a whoosh.</summary>
    public static AudioClip FlowerShoot(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("flower shoot", sampleRate,
        Tone(Waveform.Sine, 520f, 0.28f, new(0.02f, 0.08f, 0.5f, 0.12f), 0.35f, to: 1500f),
        Air(7000f, 0.3f, new(0.05f, 0.05f, 0.5f, 0.15f), 0.2f, seed: 31, lowPass: 2500f, highPass: 400f));

    /// <summary>A coin setting off towards the counter: a light, high ting.</summary>
    public static AudioClip CoinMoveStart(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("coin move start", sampleRate,
        Bell(1567.98f, 0.2f, new(0.001f, 0.12f, 0.1f, 0.07f), 0.4f, ratio: 2f, index: 0.8f, modDecay: 0.05f));

    /// <summary>The shot touching the cluster: a soft, rubbery bop.</summary>
    public static AudioClip BubbleCollision(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("bubble collision", sampleRate,
        Tone(Waveform.Sine, 330f, 0.1f, new(0.002f, 0.04f, 0.3f, 0.05f), 0.6f, to: 190f),
        Air(3000f, 0.03f, new(0.001f, 0.01f, 0.2f, 0.015f), 0.15f, seed: 37, lowPass: 1500f));

    /// <summary>Swapping the shooter's bubbles: a quick two-note swish up.</summary>
    public static AudioClip Swap(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("swap", sampleRate,
        Tone(Waveform.Triangle, 660f, 0.09f, new(0.004f, 0.03f, 0.5f, 0.04f), 0.4f, to: 990f),
        Tone(Waveform.Triangle, 880f, 0.11f, new(0.004f, 0.04f, 0.5f, 0.05f), 0.4f, to: 1320f, delay: 0.06f),
        Air(8000f, 0.15f, new(0.03f, 0.03f, 0.4f, 0.07f), 0.08f, seed: 41, lowPass: 6000f, highPass: 2000f));

    /// <summary>A power-up used: a filtered sweep rising into a sparkle of bells.</summary>
    public static AudioClip PowerUp(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("power up", sampleRate,
    [
        Tone(Waveform.Saw, 220f, 0.45f, new(0.02f, 0.1f, 0.6f, 0.15f), 0.3f, to: 880f, lowPass: 1600f),
        .. Run(Bell(0f, 0.4f, new(0.001f, 0.25f, 0.05f, 0.12f), 0.25f, ratio: 3.5f, index: 1.2f, modDecay: 0.08f, delay: 0.25f),
            step: 0.05f, [1174.66f, 1567.98f, 1975.53f, 2349.32f]),
    ]);

    /// <summary>The freeze: an icy shimmer of glassy bells over a falling hiss.</summary>
    public static AudioClip Freeze(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("freeze", sampleRate,
    [
        .. Run(Bell(0f, 0.7f, new(0.002f, 0.4f, 0.1f, 0.25f), 0.18f, ratio: 1.41f, index: 1.8f, modDecay: 0.2f),
            step: 0.06f, [3136f, 2637f, 3520f, 2349.32f, 4186f]),
        Air(20000f, 1f, new(0.05f, 0.3f, 0.4f, 0.5f), 0.12f, seed: 43, highPass: 4000f, to: 6000f),
        Tone(Waveform.Sine, 1046.5f, 0.9f, new(0.1f, 0.2f, 0.5f, 0.4f), 0.12f, to: 523.25f),
    ]);

    /// <summary>A button pressed: a soft, round blip with a glint on top.</summary>
    public static AudioClip ButtonTap(int sampleRate = Synth.DefaultSampleRate) => Synth.Clip("button tap", sampleRate,
        Tone(Waveform.Sine, 620f, 0.08f, new(0.002f, 0.03f, 0.3f, 0.04f), 0.5f, to: 1040f),
        Tone(Waveform.Sine, 2080f, 0.05f, new(0.001f, 0.02f, 0.2f, 0.025f), 0.1f, delay: 0.01f));
}
