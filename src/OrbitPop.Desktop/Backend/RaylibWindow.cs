using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// The desktop window. The game lays itself out in a portrait view of a fixed size (its view
/// pixels); each frame draws that view straight into the window at the window's own size,
/// scaled to fit and centred between bars, so resizing or going full screen never changes the
/// layout the game sees and no pixel is drawn twice for scaling. Only a screenshot draws the
/// view at its full size into an image of its own.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "OrbitPop";
    public const int MinWidth = 200;
    public const int MinHeight = 200;

    private static readonly RColor BarColor = new(10, 10, 16, 255);

    private RenderTexture2D _offscreen;
    private bool _disposed;

    /// <summary>The open window, for helpers that have no other way to reach it (screenshots).</summary>
    public static RaylibWindow? Current { get; private set; }

    /// <summary>The game's view size in view pixels (its layout), whatever the window's size.</summary>
    public int ViewWidth { get; private set; } = 1;
    public int ViewHeight { get; private set; } = 1;

    /// <summary>The last view drawn at full size for a screenshot (upside down in GL's convention, like every render texture).</summary>
    public RenderTexture2D GameView => _offscreen;

    /// <summary>Where the view sits in the window now.</summary>
    public Letterbox Letterbox => LetterboxMath.Fit(ViewWidth, ViewHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Framebuffer pixels per window point (above 1 on a high-density screen).</summary>
    public static float PixelsPerPoint => Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;

    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private RaylibWindow() { }

    /// <summary>Opens the window for a game view of the given size. Needs a display (or Xvfb).</summary>
    public static RaylibWindow Open(int width, int height, int viewWidth, int viewHeight, bool fullscreen = false, int targetFps = 60)
    {
        if (Current != null) throw new InvalidOperationException("A window is already open");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(MinWidth, width), Math.Max(MinHeight, height), Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?)");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(targetFps);
        // Esc is a game key (pause, back), not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Flips and the y-up view projection change the winding; 2D needs no culling.
        Rlgl.DisableBackfaceCulling();
        var w = new RaylibWindow();
        w.SetViewSize(viewWidth, viewHeight);
        Current = w;
        if (fullscreen) w.ToggleFullscreen();
        return w;
    }

    /// <summary>
    /// Full screen as a borderless window over the monitor: unlike exclusive full screen it leaves
    /// the monitor's video mode alone (a portrait window would otherwise switch the monitor to it).
    /// </summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void SetViewSize(int width, int height)
    {
        ViewWidth = Math.Max(1, width);
        ViewHeight = Math.Max(1, height);
    }

    /// <summary>Whether the view leaves part of the window uncovered (bars to paint).</summary>
    public static bool HasBars(Letterbox box) =>
        box.offsetX >= 1f || box.offsetY >= 1f || box.width < Raylib.GetScreenWidth() - 0.5f || box.height < Raylib.GetScreenHeight() - 0.5f;

    /// <summary>
    /// Starts a frame in the window: <paramref name="paintWindow"/> paints what lies under the view
    /// and in the bars (window pixels, y down), then drawing is pointed at the view's place in
    /// the window with a y-up projection in view pixels and premultiplied-alpha blending.
    /// Returns that place.
    /// </summary>
    public PixelRect BeginWindowView(Action<Letterbox> paintWindow)
    {
        Raylib.BeginDrawing();
        var box = Letterbox;
        paintWindow(box);
        Rlgl.DrawRenderBatchActive();
        var viewport = box.Viewport(Raylib.GetScreenHeight(), PixelsPerPoint);
        Rlgl.Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        BeginViewProjection();
        return viewport;
    }

    /// <summary>Clears the window to the bars' own dark colour.</summary>
    public static void ClearToBarColor() => Raylib.ClearBackground(BarColor);

    /// <summary>Ends the view's drawing and gives the window its own viewport back (the swap is <see cref="Present"/>).</summary>
    public void EndWindowView()
    {
        Raylib.EndBlendMode();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Shows the frame drawn since <see cref="BeginWindowView"/> (also polls the OS events and keeps the frame rate).</summary>
    public static void Present() => Raylib.EndDrawing();

    /// <summary>Starts drawing the view at its full size into <see cref="GameView"/> (screenshots).</summary>
    public PixelRect BeginOffscreenView()
    {
        if (_offscreen.Id == 0 || _offscreen.Texture.Width != ViewWidth || _offscreen.Texture.Height != ViewHeight)
        {
            if (_offscreen.Id != 0) Raylib.UnloadRenderTexture(_offscreen);
            _offscreen = Raylib.LoadRenderTexture(ViewWidth, ViewHeight);
        }
        Raylib.BeginTextureMode(_offscreen);
        BeginViewProjection();
        return new PixelRect(0, 0, ViewWidth, ViewHeight);
    }

    public static void EndOffscreenView()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void BeginViewProjection()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, ViewWidth, 0, ViewHeight, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public Vector2 WindowToView(Vector2 window) => Letterbox.WindowToView(window);
    public Vector2 ViewToWindow(Vector2 view) => Letterbox.ViewToWindow(view);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_offscreen.Id != 0) Raylib.UnloadRenderTexture(_offscreen);
        _offscreen = default;
        if (ReferenceEquals(Current, this)) Current = null;
        Raylib.CloseWindow();
    }
}
