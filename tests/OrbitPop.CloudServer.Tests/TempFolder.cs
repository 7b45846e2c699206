/*
 * Creates a uniquely named temporary folder and deletes it with its contents on dispose.
 */
namespace OrbitPop.CloudServer.Tests;

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("orbitpop-cloud-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, as from a file still open, leaves the folder behind instead of failing
        // the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
