using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// The run's analytics sinks and the sequence number they share. The local files are opened in
/// the data folder on the first event; the backend sink hands events to the cloud when there is
/// one. With the <c>Analytics</c> setting off nothing is built or sent.
/// </summary>
public static class AnalyticsServices
{
    private static List<IAnalyticsSink>? _sinks;
    private static long _seq;
    private static bool? _enabled;

    /// <summary>The number the next call gets; counts across all sinks.</summary>
    public static long NextSeq => _seq + 1;

    /// <summary>Read once from the settings; tests and the settings panel may set it.</summary>
    public static bool Enabled
    {
        get => _enabled ??= GameSettings.Analytics;
        set => _enabled = value;
    }

    /// <summary>The sinks in use; the defaults (two files and the backend) unless a test put its own.</summary>
    public static IReadOnlyList<IAnalyticsSink> Sinks => _sinks ??= DefaultSinks();

    /// <summary>Builds the sinks now, at start-up, so the first event (in a level's set-up frame) does not start their writer threads.</summary>
    public static void Open()
    {
        if (Enabled) _ = Sinks;
    }

    public static void Use(params IAnalyticsSink[] sinks)
    {
        DisposeSinks();
        _sinks = sinks.ToList();
    }

    /// <summary>Sends each call to the sinks of its kind, in the order given. Game thread only.</summary>
    public static void Record(AnalyticsCall[] calls)
    {
        if (!Enabled) return;
        var sinks = Sinks;
        var now = DateTime.UtcNow;
        foreach (ref readonly var call in calls.AsSpan())
        {
            long seq = ++_seq;
            for (int i = 0; i < sinks.Count; i++)
            {
                if (sinks[i].Kind != call.Sink) continue;
                try { sinks[i].Send(seq, now, call); }
                catch (Exception e) { Log.Warning($"Analytics sink {sinks[i].Kind} failed: {e.Message}"); }
            }
        }
    }

    /// <summary>Waits until the sinks have handed on everything (quitting, tests).</summary>
    public static void Flush()
    {
        if (_sinks is null) return;
        foreach (var sink in _sinks) sink.Flush();
    }

    public static void Reset()
    {
        DisposeSinks();
        _sinks = null;
        _seq = 0;
        _enabled = null;
    }

    private static List<IAnalyticsSink> DefaultSinks()
    {
        var root = Application.persistentDataPath;
        return
        [
            new EngineEventsFileSink(Path.Combine(root, EngineEventsFileSink.RelativePath)),
            new BackendAnalyticsSink(() => CloudServices.Backend),
            new GameAnalyticsFileSink(Path.Combine(root, GameAnalyticsFileSink.RelativePath)),
        ];
    }

    private static void DisposeSinks()
    {
        if (_sinks is null) return;
        foreach (var sink in _sinks) (sink as IDisposable)?.Dispose();
    }
}
