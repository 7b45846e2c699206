using OrbitPop.Engine;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// The cloud backend's analytics. While the run is offline the events wait here, at most
/// <see cref="MaxQueued"/> (the oldest go first); as soon as a cloud server is in use they are
/// handed to it in order, and it batches them itself.
/// </summary>
public sealed class BackendAnalyticsSink(Func<ICloudBackend> backend) : IAnalyticsSink
{
    public const int MaxQueued = 500;

    // At its full size from the start (the sinks are opened at start-up): grown in play, it was garbage there.
    private readonly Queue<(string Name, AnalyticsParameter[] Parameters)> _waiting = new(MaxQueued);

    public AnalyticsSink Kind => AnalyticsSink.Backend;

    /// <summary>Events held back while offline.</summary>
    public int Waiting => _waiting.Count;

    public void Send(long seq, DateTime utcTime, in AnalyticsCall item)
    {
        var target = backend();
        if (target is OfflineCloudBackend)
        {
            if (_waiting.Count >= MaxQueued) _waiting.Dequeue();
            _waiting.Enqueue((item.Name, item.Parameters));
            return;
        }
        HandOn(target);
        target.LogEvent(item.Name, item.Parameters);
    }

    public void Flush()
    {
        var target = backend();
        if (target is not OfflineCloudBackend) HandOn(target);
    }

    private void HandOn(ICloudBackend target)
    {
        while (_waiting.TryDequeue(out var e))
        {
            try { target.LogEvent(e.Name, e.Parameters); }
            catch (Exception ex) { Log.Warning($"Analytics: the cloud refused an event: {ex.Message}"); }
        }
    }
}
