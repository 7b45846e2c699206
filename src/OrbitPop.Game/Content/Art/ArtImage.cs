namespace OrbitPop.Game.Content.Art;

/// <summary>
/// One generated sprite: straight (non-premultiplied) RGBA8 pixels, row-major, top row first.
/// <paramref name="PixelsPerUnit"/> is how many pixels make one world unit (a bubble is one unit across).
/// </summary>
public sealed record ArtImage(string Name, int Width, int Height, byte[] Rgba, float PixelsPerUnit)
{
    /// <summary>Size of the sprite in world units.</summary>
    public float WorldWidth => Width / PixelsPerUnit;

    public float WorldHeight => Height / PixelsPerUnit;
}

/// <summary>Border insets in pixels of a 9-slice sprite: the corners keep their size, the edges and the centre stretch.</summary>
public readonly record struct NineSliceInsets(int Left, int Top, int Right, int Bottom);
