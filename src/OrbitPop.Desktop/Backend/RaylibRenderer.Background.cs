using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;

namespace OrbitPop.Desktop.Backend;

public sealed partial class RaylibRenderer
{
    // Everything under the world in the window (bars, backdrop) as one window-sized picture,
    // painted again only when the window, the view's place or the backdrop change. A frame then
    // starts with one opaque copy at 1:1 instead of clearing, tiling and blending layers.
    private RenderTexture2D _windowBackground;
    private (int w, int h, Letterbox box, int viewW, int viewH, float tile) _windowBackgroundKey;
    private bool _windowBackgroundReady;
    private int _windowBackgroundGeneration;
    // Whether this frame's backdrop is already in the window.
    private bool _backdropDrawn;

    private void PaintWindow(Letterbox box)
    {
        _backdropDrawn = false;
        var cam = Camera.main;
        if (cam != null && PrepareWindowBackground(cam, box))
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // Render textures keep GL's bottom row first, as the window does: v runs up.
            Quads.Draw(_windowBackground.Texture.Id, new Vector2(0, h), Vector2.Zero, new Vector2(w, 0), new Vector2(w, h),
                Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0), new PremulColor(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _backdropDrawn = true;
            return;
        }
        if (!RaylibWindow.HasBars(box)) return;
        RaylibWindow.ClearToBarColor();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        FillBars(box);
        Raylib.EndBlendMode();
    }

    /// <summary>Paints the window's background picture if it is out of date; false when it cannot stand for this frame's.</summary>
    private bool PrepareWindowBackground(Camera cam, Letterbox box)
    {
        float tile = cam.backdropTileHeight * _window.ViewHeight;
        // On a high-density screen window points and framebuffer pixels differ: draw directly there.
        if (!_backdrop.IsBaked(cam, tile) || MathF.Abs(RaylibWindow.PixelsPerPoint - 1f) > 1e-3f) return false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // A minimised window has no pixels to keep a picture of.
        if (w < 1 || h < 1) return false;
        var key = (w, h, box, _window.ViewWidth, _window.ViewHeight, tile);
        if (_windowBackgroundReady && key == _windowBackgroundKey && _backdrop.Generation == _windowBackgroundGeneration) return true;

        if (_windowBackground.Id == 0 || _windowBackground.Texture.Width != w || _windowBackground.Texture.Height != h)
        {
            if (_windowBackground.Id != 0) Raylib.UnloadRenderTexture(_windowBackground);
            _windowBackground = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_windowBackground.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(_windowBackground.Texture, TextureWrap.Clamp);
        }
        // Drawn inside the window's frame: the target is switched and given back to the window.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_windowBackground);
        RaylibWindow.ClearToBarColor();
        if (RaylibWindow.HasBars(box))
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            FillBars(box);
            Raylib.EndBlendMode();
        }
        var viewport = box.Viewport(h);
        Rlgl.Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _window.ViewWidth, 0, _window.ViewHeight, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = new Rect(0, 0, _window.ViewWidth, _window.ViewHeight);
        _backdrop.DrawBaked(view, view.center, tile, yDown: false);
        Raylib.EndTextureMode();

        _windowBackgroundKey = key;
        _windowBackgroundGeneration = _backdrop.Generation;
        _windowBackgroundReady = true;
        return true;
    }

    private void DisposeWindowBackground()
    {
        if (_windowBackground.Id != 0) Raylib.UnloadRenderTexture(_windowBackground);
        _windowBackground = default;
        _windowBackgroundReady = false;
    }
}
