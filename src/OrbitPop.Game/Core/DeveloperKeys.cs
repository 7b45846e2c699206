using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>
/// Keys that exist for developers (the tutorial's demonstration swipes on the arrows) and would
/// clash with the play keys: live in a debug build, or with "DeveloperKeys": 1 in prefs.json.
/// </summary>
public static class DeveloperKeys
{
    public const string PrefsKey = "DeveloperKeys";

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>Tests set it; null reads the build and the prefs.</summary>
    public static bool? Override;

    public static bool Enabled => Override ?? (DebugBuild || PlayerPrefs.GetInt(PrefsKey, 0) == 1);

    public static void ResetStatics() => Override = null;
}
