using OrbitPop.Engine;
using OrbitPop.Game.Content.Art;

namespace OrbitPop.Game.Content;

/// <summary>Renders the procedural art once per process and registers it as sprites by name.</summary>
public static class GameSprites
{
    private static readonly object Gate = new();
    private static bool _loaded;

    /// <summary>Art quality: 1 renders bubbles at 128 px, plenty for a 1080 x 1920 view.</summary>
    public const float Quality = 1f;

    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (_loaded) return;
            foreach (var image in ArtLibrary.RenderAll(Quality))
            {
                var slice = ArtLibrary.NineSlice(image.Name, Quality);
                var border = slice is { } s ? new System.Numerics.Vector4(s.Left, s.Bottom, s.Right, s.Top) : System.Numerics.Vector4.Zero;
                SpriteLibrary.Add(Sprite.Create(image.Name, image.Width, image.Height, image.Rgba, image.PixelsPerUnit, null, border));
            }
            _loaded = true;
        }
    }

    public static Sprite Get(string name)
    {
        EnsureLoaded();
        return SpriteLibrary.Get(name);
    }
}
