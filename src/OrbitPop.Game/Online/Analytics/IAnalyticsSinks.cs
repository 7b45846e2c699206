namespace OrbitPop.Game.Online.Analytics;

/// <summary>One analytics destination. Called on the game thread; must return at once (no I/O there).</summary>
public interface IAnalyticsSink
{
    /// <summary>Which calls of an event this sink takes.</summary>
    AnalyticsSink Kind { get; }

    /// <summary><paramref name="seq"/> counts every call to every sink of the run, so their order can be checked.</summary>
    void Send(long seq, DateTime utcTime, in AnalyticsCall item);

    /// <summary>Waits until everything sent so far has been handed on (tests, quitting).</summary>
    void Flush();
}
