namespace OrbitPop.Game.Grid;

/// <summary>
/// How a connector line fades as the cluster springs: at rest and slightly stretched it is fully
/// drawn; pulled further it fades out, so a bubble springing away leaves no long bright wedge.
/// </summary>
public static class ConnectorLineLook
{
    public const float FullUpTo = 1.1f;    // length / rest length still drawn fully
    public const float GoneAt = 2f;        // length / rest length at which the line has faded out

    /// <summary>Alpha factor 0..1 for a line of <paramref name="length"/> whose rest length is <paramref name="restLength"/>.</summary>
    public static float StretchAlpha(float length, float restLength)
    {
        if (restLength <= 0f || float.IsNaN(length)) return 1f;
        float t = Math.Clamp((length / restLength - FullUpTo) / (GoneAt - FullUpTo), 0f, 1f);
        // Smooth at both ends, so a spring's small swings do not flicker.
        return 1f - t * t * (3f - 2f * t);
    }
}
