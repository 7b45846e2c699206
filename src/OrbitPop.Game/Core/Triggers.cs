/*
 * Gives triggers integer ids hashed from their names, and fills a table in the static constructor
 * that turns those ids back into names. The hash is the one States uses, so a trigger and a state
 * with identical text would get equal ids; only the separate tables tell them apart.
 */
namespace OrbitPop.Game.Core;

/// <summary>The triggers that move a bubble between states, each an id derived from its display name.</summary>
public static class Triggers
{
    public static readonly int ToShootQueue = NameHash.Of("To shoot queue");
    public static readonly int StartInGrid = NameHash.Of("Start in grid");
    public static readonly int ToShooter = NameHash.Of("To shooter");
    public static readonly int Shoot = NameHash.Of("Shoot");
    public static readonly int CollidedWithAttachable = NameHash.Of("Collided with attachable");
    public static readonly int MoveToGrid = NameHash.Of("Move to grid");
    public static readonly int WakeUpForIncoming = NameHash.Of("Wake up for incoming");
    public static readonly int ReachedGridLocation = NameHash.Of("Reached grid location");
    public static readonly int Pop = NameHash.Of("Pop");
    public static readonly int FallToDeath = NameHash.Of("Fall to death");
    public static readonly int Disappear = NameHash.Of("Disappear");

    /// <summary>
    /// Each entry must repeat its id field's text exactly, or that id reads as unknown in
    /// GetTriggerName.
    /// </summary>
    private static readonly string[] _names =
    {
        "To shoot queue", "Start in grid", "To shooter", "Shoot", "Collided with attachable",
        "Move to grid", "Wake up for incoming", "Reached grid location", "Pop", "Fall to death", "Disappear",
    };

    private static readonly Dictionary<int, string> _idToName = new();

    static Triggers() => Initialize();

    /// <summary>
    /// Exposes the live table rather than a copy, so a reference kept by a caller sees Initialize
    /// empty and refill it.
    /// </summary>
    public static IReadOnlyDictionary<int, string> IdToName => _idToName;

    public static void Initialize() => NameHash.Fill(_idToName, _names);

    public static string GetTriggerName(int id) =>
        _idToName.TryGetValue(id, out var name) ? name : "unknownTrigger " + id;
}
