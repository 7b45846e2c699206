namespace OrbitPop.Engine;

/// <summary>
/// Text resources by path, e.g. <c>LoadText("Procedural Maps 1-300/7")</c> reads
/// <c>&lt;root&gt;/Resources/Procedural Maps 1-300/7.txt</c>. The root is the <c>assets</c> folder
/// shipped next to the app or, when running from the source tree, the repository's.
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";
    public const string TextExtension = ".txt";

    private static string? _root;

    /// <summary>The assets folder; found on first use unless set.</summary>
    public static string Root => _root ??= FindDefaultRoot();

    public static void SetRoot(string? root) => _root = string.IsNullOrWhiteSpace(root) ? null : Path.GetFullPath(root);

    /// <summary>The text of the resource, or null when it is missing, unreadable or outside the resources folder.</summary>
    public static string? LoadText(string path)
    {
        var file = ResolveTextPath(path);
        if (file is null || !File.Exists(file)) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The file a resource path names, or null (with a warning) when the path would leave the resources folder.</summary>
    internal static string? ResolveTextPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
        {
            Log.Warning($"Resource path '{path}' is empty or invalid.");
            return null;
        }

        // Resource paths use '/', but a '\' must not sneak a parent step past the check on Windows.
        var segments = path.Split('/', '\\');
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || segments.Contains(".."))
        {
            Log.Warning($"Resource path '{path}' points outside the resources folder; refused.");
            return null;
        }

        var folder = Path.GetFullPath(Path.Combine(Root, FolderName));
        var file = Path.GetFullPath(Path.Combine(folder, Path.Combine(segments) + TextExtension));
        if (!file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning($"Resource path '{path}' points outside the resources folder; refused.");
            return null;
        }
        return file;
    }

    private static string FindDefaultRoot()
    {
        var besideApp = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(besideApp)) return besideApp;

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OrbitPop.sln"))) return Path.Combine(dir.FullName, "assets");
        }
        return besideApp;
    }
}
