namespace OrbitPop.Game.Sound;

/// <summary>The rising pitch of a run of pops or coins.</summary>
public static class SoundPitch
{
    /// <summary>One step up from <paramref name="current"/>, kept within 1..<paramref name="max"/>.</summary>
    public static float Next(float current, float step, float max) => Math.Clamp(current + step, 1f, Math.Max(1f, max));
}
