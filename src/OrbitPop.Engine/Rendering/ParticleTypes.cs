using System.Numerics;

namespace OrbitPop.Engine;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Circle, Cone }

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Degrees about z.</summary>
    public float rotation;
    /// <summary>Current size in world units (start size times the size-over-lifetime factor).</summary>
    public float size;
    public float startSize;
    /// <summary>Current colour (start colour times the colour-over-lifetime tint).</summary>
    public Color color;
    public Color startColor;
    /// <summary>Seconds since birth.</summary>
    public float age;
    /// <summary>Seconds it lives in total.</summary>
    public float lifetime;

    public readonly float normalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
    public readonly float remainingLifetime => MathF.Max(0f, lifetime - age);
}

/// <summary>A constant or a value picked uniformly between two constants for each particle.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public static implicit operator MinMaxFloat(float constant) => new(constant, constant);

    public float Evaluate(RandomSource random) => min == max ? min : random.Range(min, max);
}

/// <summary>A colour, or a colour picked for each particle on the way between two colours.</summary>
public readonly record struct MinMaxGradient(Color colorMin, Color colorMax)
{
    public static implicit operator MinMaxGradient(Color constant) => new(constant, constant);

    public Color Evaluate(RandomSource random) => colorMin == colorMax ? colorMin : Color.Lerp(colorMin, colorMax, random.value);
}
