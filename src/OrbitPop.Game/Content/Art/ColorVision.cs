namespace OrbitPop.Game.Content.Art;

public enum ColorVisionDeficiency { Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// Colour-vision simulation (Machado, Oliveira and Fernandes 2009, severity 1.0, applied in linear
/// RGB) and the CIELAB distance the art uses to check that bubble colours stay apart.
/// </summary>
public static class ColorVision
{
    // Rows map linear (r, g, b) to the simulated linear (r, g, b).
    private static readonly float[] Protan =
    {
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    };

    private static readonly float[] Deutan =
    {
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    };

    private static readonly float[] Tritan =
    {
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f,
    };

    private static readonly float[] ToLinearTable = BuildToLinear();

    private static float[] BuildToLinear()
    {
        var t = new float[256];
        for (var i = 0; i < 256; i++) t[i] = SrgbToLinear(i / 255f);
        return t;
    }

    public static float SrgbToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float LinearToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    private static float[] Matrix(ColorVisionDeficiency d) => d switch
    {
        ColorVisionDeficiency.Protanopia => Protan,
        ColorVisionDeficiency.Deuteranopia => Deutan,
        _ => Tritan,
    };

    /// <summary>Simulates one linear-RGB colour; the result is clamped to the displayable range.</summary>
    public static (float R, float G, float B) SimulateLinear((float R, float G, float B) c, ColorVisionDeficiency d)
    {
        var m = Matrix(d);
        return (
            Math.Clamp(m[0] * c.R + m[1] * c.G + m[2] * c.B, 0f, 1f),
            Math.Clamp(m[3] * c.R + m[4] * c.G + m[5] * c.B, 0f, 1f),
            Math.Clamp(m[6] * c.R + m[7] * c.G + m[8] * c.B, 0f, 1f));
    }

    /// <summary>Simulates straight RGBA8 pixels; alpha is kept.</summary>
    public static byte[] SimulateRgba(ReadOnlySpan<byte> rgba, ColorVisionDeficiency d)
    {
        var m = Matrix(d);
        var outBytes = new byte[rgba.Length];
        // sRGB bytes -> simulated bytes depends only on the colour: cache per pixel value run.
        var lut = new byte[4096];
        for (var i = 0; i < 4096; i++) lut[i] = (byte)MathF.Round(LinearToSrgb(i / 4095f) * 255f);
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            float r = ToLinearTable[rgba[i]], g = ToLinearTable[rgba[i + 1]], b = ToLinearTable[rgba[i + 2]];
            outBytes[i] = lut[(int)(Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f) * 4095f + 0.5f)];
            outBytes[i + 1] = lut[(int)(Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f) * 4095f + 0.5f)];
            outBytes[i + 2] = lut[(int)(Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f) * 4095f + 0.5f)];
            outBytes[i + 3] = rgba[i + 3];
        }
        return outBytes;
    }

    public static ArtImage Simulate(ArtImage image, ColorVisionDeficiency d) =>
        image with { Name = image.Name + "_" + d.ToString().ToLowerInvariant(), Rgba = SimulateRgba(image.Rgba, d) };

    /// <summary>Alpha-weighted mean colour of an image in linear RGB (what the eye averages over a sprite).</summary>
    public static (float R, float G, float B) MeanLinear(ArtImage image)
    {
        double r = 0, g = 0, b = 0, w = 0;
        var px = image.Rgba;
        for (var i = 0; i + 3 < px.Length; i += 4)
        {
            var a = px[i + 3] / 255.0;
            if (a <= 0) continue;
            r += ToLinearTable[px[i]] * a;
            g += ToLinearTable[px[i + 1]] * a;
            b += ToLinearTable[px[i + 2]] * a;
            w += a;
        }
        return w <= 0 ? (0f, 0f, 0f) : ((float)(r / w), (float)(g / w), (float)(b / w));
    }

    /// <summary>CIELAB (D65) of a linear sRGB colour.</summary>
    public static (float L, float A, float B) LinearToLab((float R, float G, float B) c)
    {
        var x = (0.4124564f * c.R + 0.3575761f * c.G + 0.1804375f * c.B) / 0.95047f;
        var y = 0.2126729f * c.R + 0.7151522f * c.G + 0.0721750f * c.B;
        var z = (0.0193339f * c.R + 0.1191920f * c.G + 0.9503041f * c.B) / 1.08883f;
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>CIE76 colour difference (Euclidean distance in CIELAB).</summary>
    public static float DeltaE((float L, float A, float B) p, (float L, float A, float B) q)
    {
        float dl = p.L - q.L, da = p.A - q.A, db = p.B - q.B;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }
}
