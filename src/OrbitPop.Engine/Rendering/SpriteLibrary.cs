namespace OrbitPop.Engine;

/// <summary>
/// Sprites by name, filled by the game's art generator at start-up. Sprites are plain data, so the
/// library outlives runs (tests reuse what one run generated).
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public static int Count => _sprites.Count;
    public static IEnumerable<string> Names => _sprites.Keys;

    /// <summary>Adds or replaces a sprite under its own name.</summary>
    public static Sprite Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.name] = sprite;
        return sprite;
    }

    public static Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}' in the library");

    public static bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public static bool Contains(string name) => _sprites.ContainsKey(name);

    public static bool Remove(string name) => _sprites.Remove(name);

    public static void Clear() => _sprites.Clear();
}
