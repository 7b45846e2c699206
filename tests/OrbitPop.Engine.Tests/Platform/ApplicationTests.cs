/*
 * Checks how Application picks its data folder and how it raises Quitting. The folder is a value
 * given to SetDataDirectory, else the environment variable, else a platform default, and it is
 * worked out afresh after each change, with no reset call. All of this is process-wide state, so
 * each test runs inside a TempDataDirectory and Dispose undoes what was changed.
 */
namespace OrbitPop.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    /// <summary>
    /// Read before a test body can change it. Null means it was not set, and writing null back
    /// removes it again.
    /// </summary>
    private readonly string? _previousXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _previousXdg);
        _dir.Dispose();
    }

    [Fact]
    public void The_explicit_folder_wins_over_the_environment_which_wins_over_the_default()
    {
        var explicitDir = Path.Combine(_dir.Root, "explicit");
        var envDir = Path.Combine(_dir.Root, "env");
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, envDir);

        Application.SetDataDirectory(explicitDir);
        Assert.Equal(explicitDir, Application.persistentDataPath);

        Application.SetDataDirectory(null);
        Assert.Equal(envDir, Application.persistentDataPath);

        // With no explicit folder and the variable removed, only the default is left.
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, null);
        Assert.EndsWith(Application.AppFolderName, Application.persistentDataPath);
        Assert.NotEqual(envDir, Application.persistentDataPath);
    }

    [Fact]
    public void Relative_settings_are_made_absolute()
    {
        Application.SetDataDirectory("rel/dir");
        Assert.Equal(Path.GetFullPath("rel/dir"), Application.persistentDataPath);

        // The explicit folder has to be cleared first, or it would hide the environment value.
        Application.SetDataDirectory(null);
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, "env-rel");
        Assert.Equal(Path.GetFullPath("env-rel"), Application.persistentDataPath);
    }

    [Fact]
    public void On_Linux_the_default_follows_an_absolute_XDG_DATA_HOME_and_ignores_a_relative_one()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Application.SetDataDirectory(null);
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, null);

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir.Root);
        Assert.Equal(Path.Combine(_dir.Root, "OrbitPop"), Application.persistentDataPath);

        // A relative value counts as not set, so the path falls back to .local/share under the
        // home folder.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/share");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "share", "OrbitPop"), Application.persistentDataPath);
    }

    [Fact]
    public void Reading_the_folder_does_not_create_it_but_a_writer_does()
    {
        _ = Application.persistentDataPath;
        Assert.False(Directory.Exists(_dir.DataPath));
        Assert.Equal(_dir.DataPath, Application.EnsurePersistentDataPath());
        Assert.True(Directory.Exists(_dir.DataPath));
    }

    [Fact]
    public void A_failing_quit_handler_is_logged_and_the_others_still_run()
    {
        var ran = new List<string>();
        Action first = () => ran.Add("first");
        Action failing = () => throw new InvalidOperationException("boom");
        Action last = () => ran.Add("last");
        // The failing handler sits between the other two, so "last" is only recorded if the raise
        // goes on after the exception.
        Application.Quitting += first;
        Application.Quitting += failing;
        Application.Quitting += last;
        try
        {
            Application.RaiseQuitting();
        }
        finally
        {
            // Quitting outlives the test, so handlers left on it would run again in later raises.
            Application.Quitting -= first;
            Application.Quitting -= failing;
            Application.Quitting -= last;
        }

        Assert.Equal(["first", "last"], ran);
        Assert.Contains(Log.Errors, e => e.Contains("boom") && e.Contains("Quitting"));
    }
}
