namespace OrbitPop.Engine;

/// <summary>Frame times gathered over a stretch of a run: count, mean, slowest, and the slowest in CPU time.</summary>
public struct FrameTally
{
    public int Frames { get; private set; }
    public double TotalSeconds { get; private set; }
    public double MaxSeconds { get; private set; }
    public double MaxCpuSeconds { get; private set; }

    public readonly double MeanSeconds => Frames == 0 ? 0 : TotalSeconds / Frames;

    public void Add(double seconds, double cpuSeconds)
    {
        Frames++;
        TotalSeconds += seconds;
        if (seconds > MaxSeconds) MaxSeconds = seconds;
        if (cpuSeconds > MaxCpuSeconds) MaxCpuSeconds = cpuSeconds;
    }

    /// <summary>Takes in the frames of another stretch, as if they had been added here.</summary>
    public void Add(in FrameTally other)
    {
        Frames += other.Frames;
        TotalSeconds += other.TotalSeconds;
        MaxSeconds = Math.Max(MaxSeconds, other.MaxSeconds);
        MaxCpuSeconds = Math.Max(MaxCpuSeconds, other.MaxCpuSeconds);
    }
}
