namespace OrbitPop.Engine;

/// <summary>
/// Process-wide application facts and events: where the player's files live, whether we run
/// without a window, and the pause, focus and quit signals the host forwards to the game.
/// </summary>
public static class Application
{
    /// <summary>Folder name under the platform's per-user data folder.</summary>
    public const string AppFolderName = "OrbitPop";

    /// <summary>Environment variable that moves the data folder (tests, portable installs).</summary>
    public const string DataDirEnvironmentVariable = "ORBITPOP_DATA_DIR";

    private static string? _explicitDataDirectory;

    /// <summary>
    /// The per-player data folder: the <c>--data-dir</c> setting, else <c>ORBITPOP_DATA_DIR</c>,
    /// else the platform's usual place. Reading it never creates the folder; writers call
    /// <see cref="EnsurePersistentDataPath"/>.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (_explicitDataDirectory is not null) return _explicitDataDirectory;
            var fromEnvironment = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
            return DefaultDataDirectory();
        }
    }

    /// <summary>
    /// Sets the data folder explicitly (the <c>--data-dir</c> option); it wins over the environment
    /// variable. Null or blank clears it again.
    /// </summary>
    public static void SetDataDirectory(string? directory)
    {
        _explicitDataDirectory = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);
    }

    /// <summary>Creates the data folder if needed and returns it; called just before a write.</summary>
    public static string EnsurePersistentDataPath()
    {
        var path = persistentDataPath;
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>True when running without a window (tests, the CLI's batch modes).</summary>
    public static bool isHeadless { get; set; }

    /// <summary>Raised by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static event Action? QuitRequested;

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public static event Action<bool>? Paused;

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The app is about to end; last chance to write the player's files.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to end the run.</summary>
    public static void Quit() => RaiseEach(QuitRequested, nameof(QuitRequested), static h => h());

    public static void RaisePaused(bool paused) => RaiseEach(Paused, nameof(Paused), h => h(paused));

    public static void RaiseFocusChanged(bool hasFocus) => RaiseEach(FocusChanged, nameof(FocusChanged), h => h(hasFocus));

    public static void RaiseQuitting() => RaiseEach(Quitting, nameof(Quitting), static h => h());

    // One failing handler must not keep the others (say, the one that saves) from running.
    private static void RaiseEach<T>(T? handlers, string name, Action<T> invoke) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { invoke((T)handler); }
            catch (Exception e) { Log.Error($"Application.{name}: a handler failed: {e}"); }
        }
    }

    private static string DefaultDataDirectory()
    {
        string baseDirectory;
        if (OperatingSystem.IsWindows())
        {
            baseDirectory = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseDirectory = Path.Combine(HomeDirectory(), "Library", "Application Support");
        }
        else
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDirectory = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(HomeDirectory(), ".local", "share");
        }
        return Path.Combine(baseDirectory, AppFolderName);
    }

    private static string HomeDirectory()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): fall back to the working folder rather than "/".
        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }
}
