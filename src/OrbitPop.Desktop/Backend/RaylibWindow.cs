using System.Numerics;
using OrbitPop.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// The desktop window. The game draws into a portrait render texture of the game view's size;
/// <see cref="Present"/> scales it to fit the window, centred between dark bars, so resizing or
/// going full screen never changes the layout the game sees.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "OrbitPop";
    public const int MinWidth = 200;
    public const int MinHeight = 200;

    private static readonly RColor BarColor = new(10, 10, 16, 255);

    // Below this scale the view is shrunk enough to shimmer without mipmaps.
    private const float MipmapBelowScale = 0.75f;

    private RenderTexture2D _view;
    private bool _disposed;

    /// <summary>The open window, for helpers that have no other way to reach it (screenshots).</summary>
    public static RaylibWindow? Current { get; private set; }

    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }

    /// <summary>The last drawn game view (upside down in GL's convention, like every render texture).</summary>
    public RenderTexture2D GameView => _view;

    /// <summary>Where the view sits in the window now.</summary>
    public Letterbox Letterbox => LetterboxMath.Fit(ViewWidth, ViewHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private RaylibWindow() { }

    /// <summary>Opens the window and the game view's render texture. Needs a display (or Xvfb).</summary>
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
        w.EnsureViewSize(viewWidth, viewHeight);
        Current = w;
        if (fullscreen) w.ToggleFullscreen();
        return w;
    }

    /// <summary>
    /// Full screen as a borderless window over the monitor: unlike exclusive full screen it leaves
    /// the monitor's video mode alone (a portrait window would otherwise switch the monitor to it).
    /// </summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>(Re)creates the render texture when the game view's size changes.</summary>
    public void EnsureViewSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_view.Id != 0 && width == ViewWidth && height == ViewHeight) return;
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        _view = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_view.Texture, TextureWrap.Clamp);
        ViewWidth = width;
        ViewHeight = height;
    }

    /// <summary>
    /// Starts drawing into the game view with a y-up projection in view pixels (origin bottom-left,
    /// the engine's screen space) and premultiplied-alpha blending.
    /// </summary>
    public void BeginGameView()
    {
        Raylib.BeginTextureMode(_view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, ViewWidth, 0, ViewHeight, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndGameView()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the game view letterboxed into the window and swaps (also polls the OS events).
    /// <paramref name="fillBars"/> draws into the bars first, in window pixels; dark bars without it.
    /// </summary>
    public unsafe void Present(Action<Letterbox>? fillBars = null)
    {
        var box = Letterbox;
        var tex = _view.Texture;
        bool mip = box.scale < MipmapBelowScale;
        if (mip)
        {
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        fillBars?.Invoke(box);
        // Render textures are stored bottom row first: a negative source height turns it upright.
        var src = new Rectangle(0, 0, ViewWidth, -ViewHeight);
        var dst = new Rectangle(box.offsetX, box.offsetY, box.width, box.height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RColor.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
        if (mip) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
    }

    public Vector2 WindowToView(Vector2 window) => Letterbox.WindowToView(window);
    public Vector2 ViewToWindow(Vector2 view) => Letterbox.ViewToWindow(view);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        _view = default;
        if (ReferenceEquals(Current, this)) Current = null;
        Raylib.CloseWindow();
    }
}
