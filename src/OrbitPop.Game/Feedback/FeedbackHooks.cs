namespace OrbitPop.Game.Feedback;

/// <summary>
/// What the feedback components read from the level end and the panels, as delegates, so they
/// work before and without those parts (tests, side scenes). The scene wiring sets them.
/// </summary>
public static class FeedbackHooks
{
    /// <summary>An end sequence is running (the level end's flag). Unset: only the latched LevelFinished counts.</summary>
    public static Func<bool>? IsLevelFinished;

    /// <summary>The revive has not been used in this play (3 stars); unset counts as unused.</summary>
    public static Func<bool>? IsReviveValid;

    /// <summary>Level, score and level id of a won level, for analytics.</summary>
    public static Action<int, int, string?>? ReportLevelEnded;

    /// <summary>Lives left and the reason, for analytics.</summary>
    public static Action<int, string>? ReportLifeCount;

    /// <summary>Sends the cloud copy of the save record when the player is signed in.</summary>
    public static Action? WriteCloudIfAuthenticated;

    /// <summary>Puts every hook back to unset (tests, a new run).</summary>
    public static void Reset()
    {
        IsLevelFinished = null;
        IsReviveValid = null;
        ReportLevelEnded = null;
        ReportLifeCount = null;
        WriteCloudIfAuthenticated = null;
    }

    /// <summary>True once <paramref name="latched"/> saw LevelFinished, or while the level end says so.</summary>
    internal static bool Finished(bool latched) => latched || IsLevelFinished?.Invoke() == true;
}
