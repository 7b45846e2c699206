/*
 * Checks that Resources.LoadText reads text under the Resources folder and refuses paths that lead
 * out of it. xUnit builds a new instance for each test, so the constructor lays out a fresh asset
 * tree and points Resources at it, and Dispose resets that static root through TempDataDirectory.
 */
namespace OrbitPop.Engine.Tests.Platform;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly string _assets;

    public ResourcesTests()
    {
        _assets = Path.Combine(_dir.Root, "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "Resources", "Procedural Maps 1-300"));
        File.WriteAllText(Path.Combine(_assets, "Resources", "Procedural Maps 1-300", "7.txt"), "map seven");
        // Files just outside the resources folder that an escaping path would reach.
        File.WriteAllText(Path.Combine(_assets, "outside.txt"), "secret");
        File.WriteAllText(Path.Combine(_dir.Root, "secret.txt"), "secret");
        Resources.SetRoot(_assets);
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Loads_text_by_path_and_gives_null_for_a_missing_one()
    {
        Assert.Equal("map seven", Resources.LoadText("Procedural Maps 1-300/7"));
        Assert.Null(Resources.LoadText("Procedural Maps 1-300/8"));
        // A missing file is an ordinary result: null, with nothing logged.
        Assert.Empty(_dir.Warnings);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../../secret")]
    [InlineData("Procedural Maps 1-300/../../outside")]
    [InlineData("..\\outside")]
    [InlineData("/etc/passwd")]
    [InlineData("\\outside")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Paths_that_leave_the_resources_folder_are_refused_with_a_warning(string path)
    {
        // The outside files exist, so null for a path such as "../outside" shows a refusal and not
        // just a missing file.
        Assert.Null(Resources.LoadText(path));
        Assert.Single(_dir.Warnings);
    }

    [Fact]
    public void Without_a_set_root_the_source_trees_assets_folder_is_found()
    {
        // Undoes the constructor's SetRoot, so Root has to be found by searching.
        Resources.SetRoot(null);
        Assert.Equal("assets", Path.GetFileName(Resources.Root));
        Assert.True(Directory.Exists(Resources.Root), Resources.Root);
    }
}
