using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// The camera's backdrop tile laid over its background colour once, into an opaque tile of its
/// own, so the backdrop fills the screen in one pass without blending instead of a clear plus a
/// blended full-screen layer. Baked again only when the tile, its tint or the colour change.
/// </summary>
internal sealed class BackdropBaker : IDisposable
{
    private readonly TextureCache _textures;
    private RenderTexture2D _baked;
    private (int sprite, int version, Engine.Color background, Engine.Color tint) _key;
    private bool _ready;

    /// <summary>Counts bakes, so pictures made from the baked tile know when to follow.</summary>
    public int Generation { get; private set; }

    public BackdropBaker(TextureCache textures) => _textures = textures;

    /// <summary>Bakes the camera's backdrop if it changed. Call outside any other drawing target.</summary>
    public void Prepare(Camera? cam)
    {
        if (cam?.backdrop is not { } sprite || !cam.clearBackground)
        {
            _ready = false;
            return;
        }
        var key = (sprite.Id, sprite.Version, cam.backgroundColor.WithAlpha(1f), cam.backdropTint);
        if (_ready && key == _key) return;
        _key = key;
        Bake(sprite, key.Item3, cam.backdropTint);
        _ready = true;
        Generation++;
    }

    /// <summary>Whether this frame's backdrop is baked and stands for the camera's clear plus its tiles.</summary>
    public bool IsBaked(Camera cam, float tile) =>
        _ready && tile > 0f && cam.clearBackground && cam.backdrop is { } s && s.Id == _key.sprite && s.Version == _key.version;

    /// <summary>Draws the baked tiles over <paramref name="area"/> as <see cref="RaylibRenderer"/> lays out the plain ones.</summary>
    public void DrawBaked(Rect area, Vector2 centre, float tile, bool yDown)
    {
        if (area.width <= 0f || area.height <= 0f) return;
        // Opaque: no blending, so the fill does not read the pixels it covers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RaylibRenderer.BackdropQuad(_baked.Texture.Id, area, centre, tile, yDown, new PremulColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private unsafe void Bake(Sprite sprite, Engine.Color background, Engine.Color tint)
    {
        int w = Math.Max(1, sprite.width), h = Math.Max(1, sprite.height);
        if (_baked.Id == 0 || _baked.Texture.Width != w || _baked.Texture.Height != h)
        {
            if (_baked.Id != 0) Raylib.UnloadRenderTexture(_baked);
            _baked = Raylib.LoadRenderTexture(w, h);
        }
        uint tile = _textures.Get(sprite, repeat: true).Id;
        Raylib.BeginTextureMode(_baked);
        // y up with v = 0 at the bottom row of the target: the baked texture's rows then run as
        // the sprite's own do, and it samples exactly like the plain tile.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, 0, h, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Quads.Clear(background);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Quads.Draw(tile, new Vector2(0, 0), new Vector2(0, h), new Vector2(w, h), new Vector2(w, 0),
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), PremulColor.From(tint));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var tex = _baked.Texture;
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
    }

    public void Dispose()
    {
        if (_baked.Id != 0) Raylib.UnloadRenderTexture(_baked);
        _baked = default;
        _ready = false;
    }
}
