/*
 * Turns bubble state names into integer ids that compare cheaply, and ids back into text. NameHash
 * computes each id from its name; the static constructor then hashes the names again to fill the
 * table that GetStateName reads. Each name is written twice, in its id field and in _names, and
 * the two spellings must match exactly for the lookup to find it.
 */
namespace OrbitPop.Game.Core;

/// <summary>The bubble states, each an id derived from its display name.</summary>
public static class States
{
    public static readonly int NotInLevel = NameHash.Of("Not in level");
    public static readonly int InShootQueue = NameHash.Of("In shoot queue");
    public static readonly int InShooter = NameHash.Of("In shooter");
    public static readonly int WasShotInFlight = NameHash.Of("Was shot, in flight");
    public static readonly int NewcomerHitTheGridAndSpringing = NameHash.Of("Newcomer, hit the grid and springing");
    public static readonly int NewcomerMovingBackToGrid = NameHash.Of("Newcomer, moving back to grid");
    public static readonly int InGridMovingBackToGrid = NameHash.Of("In grid, moving back to grid");
    public static readonly int InGridSpringing = NameHash.Of("In grid, springing");
    public static readonly int InGridSleeping = NameHash.Of("In grid, sleeping");
    public static readonly int Popping = NameHash.Of("Popping");
    public static readonly int FallingToDeath = NameHash.Of("Falling to death");

    /// <summary>
    /// A state left out here still compares correctly, but GetStateName falls back to "unknownState
    /// " and its number.
    /// </summary>
    private static readonly string[] _names =
    {
        "Not in level", "In shoot queue", "In shooter", "Was shot, in flight",
        "Newcomer, hit the grid and springing", "Newcomer, moving back to grid",
        "In grid, moving back to grid", "In grid, springing", "In grid, sleeping",
        "Popping", "Falling to death",
    };

    private static readonly Dictionary<int, string> _idToName = new();

    /// <summary>
    /// Static field initializers run before this body, so _names and _idToName already exist when
    /// Fill needs them.
    /// </summary>
    static States() => Initialize();

    public static IReadOnlyDictionary<int, string> IdToName => _idToName;

    /// <summary>Fills the id-to-name table (again); safe to call more than once.</summary>
    public static void Initialize() => NameHash.Fill(_idToName, _names);

    public static string GetStateName(int id) =>
        _idToName.TryGetValue(id, out var name) ? name : "unknownState " + id;

    /// <summary>The two newcomer states and the three "In grid" states.</summary>
    public static bool IsGridState(int id) =>
        id == NewcomerHitTheGridAndSpringing || id == NewcomerMovingBackToGrid ||
        id == InGridSpringing || id == InGridMovingBackToGrid || id == InGridSleeping;
}

/// <summary>Stable ids for state and trigger names (FNV-1a), the same on every run and machine.</summary>
internal static class NameHash
{
    public static int Of(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // A hash of 2^31 or more becomes a negative id, so the sign says nothing about validity.
        return unchecked((int)h);
    }

    public static void Fill(Dictionary<int, string> table, IEnumerable<string> names)
    {
        // Without this a refill would throw, since Add rejects a key already present; that also
        // exposes repeated names or two names with one hash.
        table.Clear();
        foreach (var n in names) table.Add(Of(n), n);
    }
}
