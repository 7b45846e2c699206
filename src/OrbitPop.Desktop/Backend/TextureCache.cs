using OrbitPop.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// GPU textures for sprites, uploaded on first use and again when a sprite's pixels change.
/// Pixels are premultiplied on upload: filtering and mipmaps then never pull the colour of
/// transparent pixels into an edge (no dark fringes), and blending uses (1, 1 - srcAlpha).
/// Textures of sprites nobody holds any more are freed now and then.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 300;

    private sealed class Entry
    {
        public required WeakReference<Sprite> Sprite;
        public Texture2D Texture;
        public int Version;
    }

    // Sampling past the edge must clamp for sprites but repeat for tiled lines: two textures.
    private readonly Dictionary<int, Entry> _clamped = new();
    private readonly Dictionary<int, Entry> _repeated = new();
    private readonly List<int> _dead = new();
    private byte[] _scratch = [];
    private int _frames;

    public int Count => _clamped.Count + _repeated.Count;

    /// <summary>The texture for a sprite, uploading it first if needed.</summary>
    public Texture2D Get(Sprite sprite, bool repeat = false)
    {
        var map = repeat ? _repeated : _clamped;
        if (map.TryGetValue(sprite.Id, out var e))
        {
            if (e.Version != sprite.Version) Update(e, sprite);
            return e.Texture;
        }
        e = new Entry { Sprite = new WeakReference<Sprite>(sprite), Texture = Upload(sprite, repeat), Version = sprite.Version };
        map[sprite.Id] = e;
        return e.Texture;
    }

    /// <summary>Once a frame: frees, every few seconds, the textures of collected sprites.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepEveryFrames != 0) return;
        Sweep(_clamped);
        Sweep(_repeated);
    }

    private void Sweep(Dictionary<int, Entry> map)
    {
        _dead.Clear();
        foreach (var (id, e) in map)
            if (!e.Sprite.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            Raylib.UnloadTexture(map[id].Texture);
            map.Remove(id);
        }
    }

    private Texture2D Upload(Sprite sprite, bool repeat)
    {
        var pixels = Premultiply(sprite);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private void Update(Entry e, Sprite sprite)
    {
        var pixels = Premultiply(sprite);
        fixed (byte* p = pixels) Raylib.UpdateTexture(e.Texture, p);
        var tex = e.Texture;
        Raylib.GenTextureMipmaps(&tex);
        e.Texture = tex;
        e.Version = sprite.Version;
    }

    private byte[] Premultiply(Sprite sprite)
    {
        var src = sprite.pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
        return dst;
    }

    public void Dispose()
    {
        foreach (var e in _clamped.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in _repeated.Values) Raylib.UnloadTexture(e.Texture);
        _clamped.Clear();
        _repeated.Clear();
    }
}
