/*
 * Records analytics calls on the device as JSON lines, one object per call, with one sink for
 * engine events and one for game-analytics events. Send puts the call on the file's queue, and the
 * writer thread later runs Format, which writes the shared fields and then lets the subclass's
 * WriteBody add its own. WriteBody therefore runs away from the sending thread and should read
 * only the call it is given.
 */
using System.Globalization;
using System.Text.Json;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>A call as it waits for the writer thread.</summary>
public readonly record struct AnalyticsLine(long Seq, DateTime UtcTime, AnalyticsCall Call);

/// <summary>Shared by the two local sinks: queue the line, let the writer format it.</summary>
public abstract class AnalyticsFileSink : IAnalyticsSink, IDisposable
{
    private readonly JsonLinesFile<AnalyticsLine> _file;

    protected AnalyticsFileSink(string path) => _file = new JsonLinesFile<AnalyticsLine>(path, Format);

    public abstract AnalyticsSink Kind { get; }

    public string FilePath => _file.FilePath;

    /// <summary>
    /// The queued copy still shares the call's parameter array, so that array must not change after
    /// sending.
    /// </summary>
    public void Send(long seq, DateTime utcTime, in AnalyticsCall item) => _file.Enqueue(new AnalyticsLine(seq, utcTime, item));

    public void Flush() => _file.Flush();

    public void Dispose()
    {
        _file.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Format(Utf8JsonWriter json, AnalyticsLine line)
    {
        json.WriteStartObject();
        json.WriteNumber("seq", line.Seq);
        // Formatted in place: a text per line was the writer thread's garbage at every event.
        Span<char> time = stackalloc char[32];
        // The pattern yields 24 characters, 10 for the date and 14 from the T to the Z, so 32 are
        // enough. The Z is literal and nothing is converted: the time must already be UTC.
        line.UtcTime.TryFormat(time, out int length, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        json.WriteString("time", time[..length]);
        WriteBody(json, line.Call);
        json.WriteEndObject();
    }

    protected abstract void WriteBody(Utf8JsonWriter json, in AnalyticsCall item);

    protected static void WriteValue(Utf8JsonWriter json, string name, object value)
    {
        // Only an int stays a JSON number; a long, float or bool becomes text, in the invariant
        // culture so the decimal sign does not follow the device's language.
        if (value is int i) json.WriteNumber(name, i);
        else json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
    }
}

/// <summary>The engine's custom events: <c>{"seq","time","name","params":{...}}</c>, parameters in order.</summary>
public sealed class EngineEventsFileSink(string path) : AnalyticsFileSink(path)
{
    public const string RelativePath = "Analytics/events.jsonl";

    public override AnalyticsSink Kind => AnalyticsSink.Engine;

    protected override void WriteBody(Utf8JsonWriter json, in AnalyticsCall item)
    {
        json.WriteString("name", item.Name);
        json.WriteStartObject("params");
        foreach (var p in item.Parameters) WriteValue(json, p.Name, p.Value);
        json.WriteEndObject();
    }
}

/// <summary>Game-analytics events: <c>{"seq","time","type","id",...}</c> with the type's own fields.</summary>
public sealed class GameAnalyticsFileSink(string path) : AnalyticsFileSink(path)
{
    public const string RelativePath = "Analytics/game-analytics.jsonl";

    public override AnalyticsSink Kind => AnalyticsSink.GameAnalytics;

    protected override void WriteBody(Utf8JsonWriter json, in AnalyticsCall item)
    {
        // Engine and Backend calls carry a null Game, so this sink must be given only calls made
        // by ForGame.
        var e = item.Game!;
        json.WriteString("type", e.Type switch { GameAnalyticsType.Design => "design", GameAnalyticsType.Progression => "progression", _ => "ad" });
        json.WriteString("id", e.Id);
        switch (e.Type)
        {
            case GameAnalyticsType.Progression:
                json.WriteString("status", e.Status);
                json.WriteString("progression01", e.Progression01);
                json.WriteString("progression02", e.Progression02);
                // Start and fail events have no score and omit the member; a score of 0 is still
                // written.
                if (e.Score is int score) json.WriteNumber("score", score);
                break;
            case GameAnalyticsType.Ad:
                json.WriteString("action", e.AdAction);
                json.WriteString("adType", e.AdType);
                json.WriteString("network", e.AdNetwork);
                json.WriteString("placement", e.AdPlacement);
                break;
        }
    }
}
