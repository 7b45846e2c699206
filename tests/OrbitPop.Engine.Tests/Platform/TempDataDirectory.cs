namespace OrbitPop.Engine.Tests.Platform;

/// <summary>
/// Gives a test its own empty data folder and puts the platform statics back afterwards, so no
/// test sees another's files or settings.
/// </summary>
internal sealed class TempDataDirectory : IDisposable
{
    private readonly string? _previousEnvironment = Environment.GetEnvironmentVariable(Application.DataDirEnvironmentVariable);

    public TempDataDirectory()
    {
        Root = Path.Combine(Path.GetTempPath(), "orbitpop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataPath = Path.Combine(Root, "data");
        Application.SetDataDirectory(DataPath);
        Log.Clear();
    }

    /// <summary>A scratch folder owned by the test; the data folder sits inside it.</summary>
    public string Root { get; }

    /// <summary>The data folder; not created until something writes.</summary>
    public string DataPath { get; }

    public IEnumerable<LogEntry> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning);

    public void Dispose()
    {
        Application.SetDataDirectory(null);
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, _previousEnvironment);
        Resources.SetRoot(null);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
