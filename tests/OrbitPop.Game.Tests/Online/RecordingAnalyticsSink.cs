using OrbitPop.Game.Online.Analytics;

namespace OrbitPop.Game.Tests.Online;

/// <summary>Keeps every call it gets, with its sequence number.</summary>
internal sealed class RecordingAnalyticsSink(AnalyticsSink kind, List<(long Seq, AnalyticsCall Call)> into) : IAnalyticsSink
{
    public AnalyticsSink Kind => kind;

    public void Send(long seq, DateTime utcTime, in AnalyticsCall item) => into.Add((seq, item));

    public void Flush() { }

    /// <summary>Three recording sinks sharing one list, made current; analytics switched on.</summary>
    public static List<(long Seq, AnalyticsCall Call)> UseAll()
    {
        var calls = new List<(long, AnalyticsCall)>();
        AnalyticsServices.Use(
            new RecordingAnalyticsSink(AnalyticsSink.Engine, calls),
            new RecordingAnalyticsSink(AnalyticsSink.Backend, calls),
            new RecordingAnalyticsSink(AnalyticsSink.GameAnalytics, calls));
        AnalyticsServices.Enabled = true;
        return calls;
    }

    /// <summary>A call as one comparable line: sink, name and parameters, or the game-analytics id.</summary>
    public static string Show(AnalyticsCall c) => c.Sink switch
    {
        AnalyticsSink.GameAnalytics => $"GA {c.Game!.Type} {c.Game.Id}",
        _ => $"{c.Sink} {c.Name}(" + string.Join(", ", c.Parameters.Select(p => p.Value is int i ? $"{p.Name}={i}" : $"{p.Name}='{p.Value}'")) + ")",
    };
}
