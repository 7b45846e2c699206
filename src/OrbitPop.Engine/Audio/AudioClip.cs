namespace OrbitPop.Engine;

/// <summary>
/// A sound held in memory as float PCM (interleaved when stereo). Clips never change after they
/// are made, so a backend may convert and cache each one once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public string name { get; }

    /// <summary>Sample frames per second.</summary>
    public int sampleRate { get; }

    /// <summary>Same as <see cref="sampleRate"/>, the name engine code usually reaches for.</summary>
    public int frequency => sampleRate;

    public int channels { get; }

    /// <summary>Sample frames (one per channel group), not values in the buffer.</summary>
    public int samples { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => samples / (float)sampleRate;

    /// <summary>The interleaved samples, for backends.</summary>
    public ReadOnlySpan<float> Data => _data;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.sampleRate = sampleRate;
        samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip from interleaved samples (copied), nominally in [-1, 1]. Bad arguments throw:
    /// clips are made at start-up by our own code, where a mistake should surface at once.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} values do not make whole frames of {channels} channels", nameof(samples));
        return new AudioClip(name ?? "", (float[])samples.Clone(), channels, sampleRate);
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into the buffer; false if out of range.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(_data, start, buffer, 0, count);
        return true;
    }

    public override string ToString() => name;
}
