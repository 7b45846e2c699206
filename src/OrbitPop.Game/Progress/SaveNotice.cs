namespace OrbitPop.Game.Progress;

/// <summary>
/// The one short line about the save file the player should read (restored from the backup,
/// exported, imported, refused). Posted by the save code, shown and taken by the screen's notice.
/// </summary>
public static class SaveNotice
{
    private static readonly object _gate = new();
    private static string? _pending;

    public const string RestoredFromBackup = "Your save was damaged and has been restored from its backup.";

    public static void Post(string text)
    {
        lock (_gate) _pending = text;
    }

    /// <summary>The waiting line, cleared; null when there is none.</summary>
    public static string? Take()
    {
        lock (_gate)
        {
            var text = _pending;
            _pending = null;
            return text;
        }
    }

    public static string? Peek()
    {
        lock (_gate) return _pending;
    }

    public static void Reset()
    {
        lock (_gate) _pending = null;
    }
}
