namespace OrbitPop.Game.Sound;

/// <summary>The players' volume settings as the mixer takes them.</summary>
public static class VolumeLevels
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SFXVolumeKey = "SFXVolume";

    /// <summary>20·log10(v) decibels: 1 is 0 dB, 0.5 about −6 dB, 0 minus infinity (silence).</summary>
    public static float ToDecibels(float volume) => 20f * MathF.Log10(volume);

    /// <summary>A stored volume made usable: within 0..1, and 1 for a value that is not a number.</summary>
    public static float Sanitize(float volume, out bool changed)
    {
        float clean = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        changed = clean != volume || float.IsNaN(volume);
        return clean;
    }
}
