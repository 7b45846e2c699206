namespace OrbitPop.Game.Online.Analytics;

/// <summary>The three places an analytics event goes.</summary>
public enum AnalyticsSink { Engine, Backend, GameAnalytics }

/// <summary>The game-analytics service's three event types.</summary>
public enum GameAnalyticsType { Design, Progression, Ad }

/// <summary>
/// One game-analytics event. <see cref="Id"/> is the identifier text (for a design event the
/// colon-separated id; for the others the fields joined with ':'); the rest depends on the type.
/// </summary>
public sealed record GameAnalyticsEvent(
    GameAnalyticsType Type,
    string Id,
    string? Status = null,
    string? Progression01 = null,
    string? Progression02 = null,
    int? Score = null,
    string? AdAction = null,
    string? AdType = null,
    string? AdNetwork = null,
    string? AdPlacement = null);

/// <summary>
/// One call to one sink: the engine and backend sinks take <see cref="Name"/> with
/// <see cref="Parameters"/> in order; the game-analytics sink takes <see cref="Game"/>.
/// </summary>
public readonly record struct AnalyticsCall(AnalyticsSink Sink, string Name, AnalyticsParameter[] Parameters, GameAnalyticsEvent? Game)
{
    public static AnalyticsCall Engine(string name, params AnalyticsParameter[] parameters) => new(AnalyticsSink.Engine, name, parameters, null);

    public static AnalyticsCall Backend(string name, params AnalyticsParameter[] parameters) => new(AnalyticsSink.Backend, name, parameters, null);

    public static AnalyticsCall ForGame(GameAnalyticsEvent game) => new(AnalyticsSink.GameAnalytics, game.Id, [], game);
}
