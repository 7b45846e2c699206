using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Winds inwards on a spiral as game time passes (a bubble drawn into the hole).</summary>
public sealed class Spiral : Behaviour
{
    /// <summary>World units at time 0.</summary>
    public float radius = 3f;
    /// <summary>Seconds per world unit of shrink.</summary>
    public float divider = 2f;

    protected override void Update()
    {
        float t = Time.time;
        transform.position = Place(t, radius, divider);
    }

    public static Vector3 Place(float t, float radius, float divider)
    {
        float r = radius - t / divider;
        return new Vector3(MathF.Cos(t) * r, MathF.Sin(t) * r, 0f);
    }
}
