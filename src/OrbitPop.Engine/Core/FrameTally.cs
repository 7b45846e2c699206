namespace OrbitPop.Engine;

/// <summary>
/// Frame times gathered over a stretch of a run: count, mean, slowest, and the slowest in CPU time;
/// apart from those, the slowest of the play frames and of the loading frames (a scene load or a
/// level's build, behind the loading screen), so a play budget is judged on play.
/// </summary>
public struct FrameTally
{
    public int Frames { get; private set; }
    public double TotalSeconds { get; private set; }
    public double MaxSeconds { get; private set; }
    public double MaxCpuSeconds { get; private set; }

    public int LoadFrames { get; private set; }
    public double MaxPlayCpuSeconds { get; private set; }
    public double MaxLoadSeconds { get; private set; }
    public double MaxLoadCpuSeconds { get; private set; }

    public readonly double MeanSeconds => Frames == 0 ? 0 : TotalSeconds / Frames;

    public void Add(double seconds, double cpuSeconds, bool loading = false)
    {
        Frames++;
        TotalSeconds += seconds;
        if (seconds > MaxSeconds) MaxSeconds = seconds;
        if (cpuSeconds > MaxCpuSeconds) MaxCpuSeconds = cpuSeconds;
        if (loading)
        {
            LoadFrames++;
            if (seconds > MaxLoadSeconds) MaxLoadSeconds = seconds;
            if (cpuSeconds > MaxLoadCpuSeconds) MaxLoadCpuSeconds = cpuSeconds;
        }
        else if (cpuSeconds > MaxPlayCpuSeconds) MaxPlayCpuSeconds = cpuSeconds;
    }

    /// <summary>Takes in the frames of another stretch, as if they had been added here.</summary>
    public void Add(in FrameTally other)
    {
        Frames += other.Frames;
        TotalSeconds += other.TotalSeconds;
        MaxSeconds = Math.Max(MaxSeconds, other.MaxSeconds);
        MaxCpuSeconds = Math.Max(MaxCpuSeconds, other.MaxCpuSeconds);
        LoadFrames += other.LoadFrames;
        MaxPlayCpuSeconds = Math.Max(MaxPlayCpuSeconds, other.MaxPlayCpuSeconds);
        MaxLoadSeconds = Math.Max(MaxLoadSeconds, other.MaxLoadSeconds);
        MaxLoadCpuSeconds = Math.Max(MaxLoadCpuSeconds, other.MaxLoadCpuSeconds);
    }
}
