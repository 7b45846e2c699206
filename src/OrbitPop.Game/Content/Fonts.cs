using SkiaSharp;

namespace OrbitPop.Game.Content;

/// <summary>
/// The game's one font: Quicksand Bold (SIL Open Font License 1.1, from Debian's fonts-quicksand),
/// committed as assets/fonts/GameFont.ttf with its licence beside it.
/// </summary>
public static class Fonts
{
    public const string RelativePath = "assets/fonts/GameFont.ttf";

    private static readonly Lazy<string> _path = new(Find);
    private static readonly Lazy<SKTypeface> _typeface = new(() =>
        SKTypeface.FromFile(FontPath) ?? throw new InvalidOperationException($"The game font at {FontPath} could not be read."));

    /// <summary>
    /// Full path of the game font: next to the running app (the game project copies assets/ into
    /// its output), else in the repository's assets folder found by walking up from the current folder.
    /// </summary>
    public static string FontPath => _path.Value;

    /// <summary>The font as a Skia typeface, loaded once and shared (typefaces are immutable).</summary>
    internal static SKTypeface Typeface => _typeface.Value;

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, RelativePath);
        if (File.Exists(beside)) return Path.GetFullPath(beside);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RelativePath);
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new FileNotFoundException(
            $"Game font not found: looked for {RelativePath} next to the app ({AppContext.BaseDirectory}) and above {Directory.GetCurrentDirectory()}.");
    }
}
