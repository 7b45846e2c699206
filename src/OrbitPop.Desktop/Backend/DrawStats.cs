namespace OrbitPop.Desktop.Backend;

/// <summary>
/// Drawing time and frame rate of a window run, for the report. A frame's drawing is the scene
/// drawn into the window plus the buffer swap (a software renderer does most of its work there);
/// the frame rate counts frames between the end of the first frame and the end of the last, so
/// the window's opening is left out.
/// </summary>
public sealed class DrawStats
{
    private double _drawSum;
    private double _firstEnd = double.NaN;
    private double _lastEnd;

    public int Frames { get; private set; }
    public double MaxDrawSeconds { get; private set; }
    public double MeanDrawSeconds => Frames == 0 ? 0 : _drawSum / Frames;

    /// <summary>Frames per second over the run; 0 until two frames have ended.</summary>
    public double Fps => Frames < 2 || !(_lastEnd > _firstEnd) ? 0 : (Frames - 1) / (_lastEnd - _firstEnd);

    /// <param name="drawSeconds">This frame's drawing and swap.</param>
    /// <param name="frameEnd">When the frame ended, in seconds on any steady clock.</param>
    public void Add(double drawSeconds, double frameEnd)
    {
        Frames++;
        _drawSum += drawSeconds;
        if (drawSeconds > MaxDrawSeconds) MaxDrawSeconds = drawSeconds;
        if (double.IsNaN(_firstEnd)) _firstEnd = frameEnd;
        _lastEnd = frameEnd;
    }

    public IReadOnlyList<KeyValuePair<string, object?>> Fields() =>
    [
        new("drawMeanMs", Math.Round(MeanDrawSeconds * 1000, 3)),
        new("drawMaxMs", Math.Round(MaxDrawSeconds * 1000, 3)),
        new("fps", Math.Round(Fps, 1)),
    ];
}
