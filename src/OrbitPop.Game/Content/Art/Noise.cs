namespace OrbitPop.Game.Content.Art;

/// <summary>
/// Our own deterministic randomness for the art: a seeded generator for placements and a
/// periodic value noise for textures (so tiles wrap). Nothing here depends on the runtime's Random.
/// </summary>
internal sealed class ArtRandom
{
    private ulong _state;

    public ArtRandom(ulong seed) => _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>SplitMix64 step.</summary>
    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int maxExclusive) => (int)(Next() * maxExclusive) % Math.Max(1, maxExclusive);
}

internal static class Noise
{
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>Value noise in [0, 1] on a cells x cells lattice that wraps at u, v = 1.</summary>
    public static float Periodic(float u, float v, int cells, int seed)
    {
        var x = u * cells;
        var y = v * cells;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = Wrap(x0, cells), xb = Wrap(x0 + 1, cells), ya = Wrap(y0, cells), yb = Wrap(y0 + 1, cells);
        var a = Hash(xa, ya, seed);
        var b = Hash(xb, ya, seed);
        var c = Hash(xa, yb, seed);
        var d = Hash(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of periodic noise, normalised to [0, 1].</summary>
    public static float Fbm(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * Periodic(u, v, cells << o, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
