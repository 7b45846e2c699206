using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;
using Material = OrbitPop.Engine.Material;
using Image = Raylib_cs.Image;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// Draws the engine's drawing data into the window (or, for a screenshot, a full-size image): the
/// main camera's background, its world items back to front, then the screen canvases bottom to
/// top. Everything is drawn in view pixels with y up and premultiplied alpha.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly TextureCache _textures = new();
    private readonly TextRenderer _text;
    private readonly List<WorldDrawItem> _world = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _ui = new();
    private readonly Texture2D _lineEdge;
    private readonly Texture2D _dot;
    private readonly BackdropBaker _backdrop;
    private readonly Action<Letterbox> _paintWindow;
    private float _time;
    private bool _clipOn;
    private Rect _clip;
    // Where the view is drawn this frame, in the target's framebuffer pixels.
    private PixelRect _viewport;

    public TextureCache Textures => _textures;
    public bool HasFont => _text.IsReady;

    /// <param name="window">The open window whose game view is drawn into.</param>
    /// <param name="fontPath">The game's TTF; when missing, an error is logged and no text is drawn.</param>
    public RaylibRenderer(RaylibWindow window, string? fontPath)
    {
        _window = window;
        _text = TextRenderer.Load(fontPath);
        _lineEdge = MakeLineEdge();
        _dot = MakeDot();
        _backdrop = new BackdropBaker(_textures);
        _paintWindow = PaintWindow;
    }

    /// <summary>Draws one frame into the window; pass it to <see cref="Runtime.Frame"/> as its draw step, then <see cref="RaylibWindow.Present"/>.</summary>
    public void Draw(Runtime runtime)
    {
        Prepare(runtime);
        _viewport = _window.BeginWindowView(_paintWindow);
        try { DrawScene(); }
        finally
        {
            SetClip(false, default);
            _window.EndWindowView();
            _textures.EndFrame();
        }
    }

    /// <summary>Draws the current frame again at the view's full size into the window's <see cref="RaylibWindow.GameView"/> (screenshots).</summary>
    public void DrawOffscreen(Runtime runtime)
    {
        Prepare(runtime);
        _backdropDrawn = false;
        _viewport = _window.BeginOffscreenView();
        try { DrawScene(); }
        finally
        {
            SetClip(false, default);
            RaylibWindow.EndOffscreenView();
        }
    }

    private void Prepare(Runtime runtime)
    {
        _window.SetViewSize(runtime.ScreenWidth, runtime.ScreenHeight);
        _time = runtime.TimeState.time;
        // Baking draws into a texture of its own, so it goes before the frame's target is set.
        _backdrop.Prepare(Camera.main);
    }

    private void DrawScene()
    {
        var reg = RenderRegistry.Current;
        var cam = Camera.main;
        if (cam == null) ClearView(Engine.Color.black);
        else
        {
            if (!_backdropDrawn) DrawViewBackdrop(cam);
            DrawWorld(reg, WorldView.Of(cam, _window.ViewWidth, _window.ViewHeight));
        }
        reg.CollectOverlayCanvases(_canvases);
        foreach (var canvas in _canvases) DrawCanvas(canvas);
    }

    /// <summary>The camera's clear and backdrop over the view, in one opaque pass when the backdrop is baked.</summary>
    private void DrawViewBackdrop(Camera cam)
    {
        var view = new Rect(0, 0, _window.ViewWidth, _window.ViewHeight);
        float tile = cam.backdropTileHeight * _window.ViewHeight;
        if (_backdrop.IsBaked(cam, tile))
        {
            _backdrop.DrawBaked(view, view.center, tile, yDown: false);
            return;
        }
        if (cam.clearBackground) ClearView(cam.backgroundColor.WithAlpha(1f));
        DrawBackdrop(cam, view, view.center, tile, yDown: false);
    }

    /// <summary>Fills the view (only the view, not the window's bars) with one colour.</summary>
    private void ClearView(Engine.Color c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_viewport.x, _viewport.y, _viewport.width, _viewport.height);
        Quads.Clear(c);
        Rlgl.DisableScissorTest();
    }

    // ---- backdrop ----

    /// <summary>
    /// Fills the window's bars beside (or above and below) the letterboxed view with the main
    /// camera's background colour and backdrop, continuing the view's own tiles, so a window of
    /// another shape shows the scene's background instead of black. Window pixels, y down.
    /// </summary>
    public void FillBars(Letterbox box)
    {
        var cam = Camera.main;
        if (cam == null) return;
        float w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var centre = new Vector2(box.offsetX + box.width * 0.5f, box.offsetY + box.height * 0.5f);
        float tile = cam.backdropTileHeight * box.height;
        var bg = PremulColor.From(cam.backgroundColor.WithAlpha(1f));
        Span<Rect> bars = stackalloc Rect[2];
        if (box.offsetX >= 1f)
        {
            bars[0] = Rect.MinMaxRect(0, 0, box.offsetX, h);
            bars[1] = Rect.MinMaxRect(box.offsetX + box.width, 0, w, h);
        }
        else if (box.offsetY >= 1f)
        {
            bars[0] = Rect.MinMaxRect(0, 0, w, box.offsetY);
            bars[1] = Rect.MinMaxRect(0, box.offsetY + box.height, w, h);
        }
        else return;
        bool baked = _backdrop.IsBaked(cam, tile);
        foreach (var bar in bars)
        {
            if (baked)
            {
                _backdrop.DrawBaked(bar, centre, tile, yDown: true);
                continue;
            }
            Quads.Draw(Quads.White, new Vector2(bar.xMin, bar.yMax), new Vector2(bar.xMin, bar.yMin), new Vector2(bar.xMax, bar.yMin), new Vector2(bar.xMax, bar.yMax),
                Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, bg);
            DrawBackdrop(cam, bar, centre, tile, yDown: true);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// One repeating quad of the camera's backdrop over <paramref name="area"/>, its tiles of
    /// <paramref name="tile"/> pixels laid out from <paramref name="centre"/>, upright either way up.
    /// </summary>
    private void DrawBackdrop(Camera cam, Rect area, Vector2 centre, float tile, bool yDown)
    {
        if (cam.backdrop is not { } sprite || tile <= 0f || area.width <= 0f || area.height <= 0f) return;
        uint tex = _textures.Get(sprite, repeat: true).Id;
        BackdropQuad(tex, area, centre, tile, yDown, PremulColor.From(cam.backdropTint));
    }

    /// <summary>The quad of <see cref="DrawBackdrop"/> with any repeating texture.</summary>
    internal static void BackdropQuad(uint tex, Rect area, Vector2 centre, float tile, bool yDown, PremulColor color)
    {
        // Texture rows run down the screen: v grows downwards in both spaces.
        float sign = yDown ? 1f : -1f;
        Vector2 Uv(float x, float y) => new((x - centre.X) / tile, sign * (y - centre.Y) / tile);
        float x0 = area.xMin, x1 = area.xMax, y0 = area.yMin, y1 = area.yMax;
        var bl = new Vector2(x0, yDown ? y1 : y0);
        var tl = new Vector2(x0, yDown ? y0 : y1);
        var tr = new Vector2(x1, tl.Y);
        var br = new Vector2(x1, bl.Y);
        Quads.Draw(tex, bl, tl, tr, br, Uv(bl.X, bl.Y), Uv(tl.X, tl.Y), Uv(tr.X, tr.Y), Uv(br.X, br.Y), color);
    }

    // ---- clipping (RectMask2D) ----

    private void SetClip(bool on, Rect r)
    {
        if (on == _clipOn && (!on || r == _clip)) return;
        Rlgl.DrawRenderBatchActive();
        _clipOn = on;
        _clip = r;
        if (!on)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // Scissor boxes are in framebuffer pixels: the view's rect goes through its place in the target.
        var box = Letterbox.Scissor(_viewport, _window.ViewWidth, _window.ViewHeight, r);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.x, box.y, box.width, box.height);
    }

    // ---- materials ----

    /// <summary>Switches to the material's shader and sets its parameters; false draws plainly.</summary>
    private bool BeginMaterial(Material? m)
    {
        if (m?.shaderName is not { } name) return false;
        if (!ShaderLibrary.TryGet(name, out var shader, out var locs)) return false;
        // Uniforms apply at once, so earlier items still waiting in the batch must go first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        var floats = m.Floats;
        while (floats.MoveNext())
        {
            var (key, value) = floats.Current;
            int loc = ShaderLibrary.Location(shader, locs, key);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        }
        var colors = m.Colors;
        while (colors.MoveNext())
        {
            var (key, c) = colors.Current;
            int loc = ShaderLibrary.Location(shader, locs, key);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        }
        int t = ShaderLibrary.Location(shader, locs, ShaderLibrary.TimeUniform);
        if (t >= 0) Raylib.SetShaderValue(shader, t, _time, ShaderUniformDataType.Float);
        return true;
    }

    private static void EndMaterial()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static Engine.Color Tint(Engine.Color c, Material? m) => m == null ? c : c * m.color;

    // ---- generated helper textures ----

    /// <summary>White with alpha falling off at the top and bottom rows: lines drawn across it get soft edges.</summary>
    private static unsafe Texture2D MakeLineEdge()
    {
        const int w = 4, h = 64, fade = 3;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float a = Math.Clamp((Math.Min(y, h - 1 - y) + 0.5f) / fade, 0f, 1f);
            byte b = (byte)(a * 255f + 0.5f);
            for (int x = 0; x < w; x++) px[(y * w + x) * 4] = px[(y * w + x) * 4 + 1] = px[(y * w + x) * 4 + 2] = px[(y * w + x) * 4 + 3] = b;
        }
        return Load(px, w, h);
    }

    /// <summary>A soft round dot for particles that have no sprite of their own.</summary>
    private static unsafe Texture2D MakeDot()
    {
        const int s = 64;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2f - 1f, dy = (y + 0.5f) / s * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
                a = a * a * (3f - 2f * a);
                byte b = (byte)(a * 255f + 0.5f);
                int i = (y * s + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = b;
            }
        return Load(px, s, s);
    }

    private static unsafe Texture2D Load(byte[] premultiplied, int w, int h)
    {
        Texture2D tex;
        fixed (byte* p = premultiplied)
            tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _text.Dispose();
        DisposeWindowBackground();
        _backdrop.Dispose();
        _textures.Dispose();
        Raylib.UnloadTexture(_lineEdge);
        Raylib.UnloadTexture(_dot);
        ShaderLibrary.Unload();
    }
}
