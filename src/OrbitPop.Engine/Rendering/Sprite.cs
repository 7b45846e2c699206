using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// An image the backend uploads as a texture: RGBA8 pixels, straight alpha, top row first
/// (the order Skia and image files use).
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Width * height * 4 bytes, RGBA, straight alpha, top row first.</summary>
    public byte[] pixels { get; private set; }

    /// <summary>Pixels per world unit: a 100 px sprite at 100 ppu is 1 world unit wide.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Pivot in 0..1 of the sprite's size, from the bottom-left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top (X, Y, Z, W). Zero when not sliced.</summary>
    public Vector4 border { get; }

    /// <summary>Unique per sprite for the life of the process; the backend keys its texture cache on it.</summary>
    public int Id { get; }

    /// <summary>Bumped whenever the pixels change, so the backend re-uploads.</summary>
    public int Version { get; private set; }

    private Sprite(string name, int width, int height, byte[] rgba, float ppu, Vector2 pivot, Vector4 border)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = rgba;
        pixelsPerUnit = ppu;
        this.pivot = pivot;
        this.border = border;
        Id = Interlocked.Increment(ref _nextId);
    }

    public static Sprite Create(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, got {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}' needs positive pixels per unit");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > width || border.Y + border.W > height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite '{name}' border {border} does not fit {width}x{height}");
        return new Sprite(name, width, height, rgba, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), border);
    }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>Replaces the pixels (same size); the backend re-uploads on the next draw.</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes", nameof(rgba));
        pixels = rgba;
        Version++;
    }

    /// <summary>Call after writing into <see cref="pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"Sprite({name}, {width}x{height})";
}
