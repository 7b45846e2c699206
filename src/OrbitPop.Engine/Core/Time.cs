namespace OrbitPop.Engine;

/// <summary>The engine clock of the current run.</summary>
public sealed class TimeState
{
    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public int frameCount;
    public float fixedDeltaTime = 0.02f;
    public float fixedTime;
    public float maximumDeltaTime = 0.1f;
    public bool inFixedStep;
    public double realtimeSinceStartup;
}

/// <summary>Static view of the current run's clock, as game code expects it.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.TimeState;

    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static int frameCount => S.frameCount;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedTime => S.fixedTime;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;

    /// <summary>0 stops game time and the physics steps; 1 is normal speed.</summary>
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }
}
