using OrbitPop.Engine;
using Raylib_cs;

namespace OrbitPop.Desktop.Backend;

/// <summary>What the desktop shell needs from the command line.</summary>
public sealed record ShellOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>Stop after this many frames (then save <see cref="ScreenshotPath"/> if set).</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>The game's TTF; null asks the game's content for its font path.</summary>
    public string? FontPath { get; init; }
    public int TargetFps { get; init; } = 60;
    /// <summary>Step the game by this many seconds a frame instead of the real frame time (repeatable screenshots).</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Gets each frame's drawing time and the frame rate, when given.</summary>
    public DrawStats? Stats { get; init; }
}

/// <summary>
/// The desktop main loop: window, input, one engine frame drawn through raylib, present. Ends when
/// the window closes, the game calls <see cref="Application.Quit"/>, or the frame limit is reached.
/// </summary>
public static class DesktopShell
{
    /// <summary>
    /// Runs until done; returns the number of frames run and, when a screenshot was asked for,
    /// whether it was saved (a failure is logged).
    /// </summary>
    public static (int Frames, bool ScreenshotSaved) Run(Runtime runtime, ShellOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        // The shell keeps the frame rate itself, so the swap's time is drawing and not waiting.
        using var window = RaylibWindow.Open(options.WindowWidth, options.WindowHeight, runtime.ScreenWidth, runtime.ScreenHeight, options.Fullscreen, targetFps: 0);
        using var renderer = new RaylibRenderer(window, options.FontPath ?? GameFontPath());
        var input = new RaylibInput(window);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double drawStart = 0, frameStart = 0;
        double frameBudget = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        Action draw = () =>
        {
            drawStart = clock.Elapsed.TotalSeconds;
            renderer.Draw(runtime);
        };

        bool quit = false;
        void OnQuit() => quit = true;
        Application.QuitRequested += OnQuit;
        int frames = 0;
        bool screenshotSaved = false;
        bool? focused = null;
        bool? paused = null;
        try
        {
            while (!quit && !window.ShouldClose && !QuitSignals.Requested)
            {
                TrackFocus(runtime, window, input, ref focused);
                TrackPause(runtime, window, focused, ref paused);
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) window.ToggleFullscreen();
                input.Poll(runtime.Input);
                runtime.Frame(options.FixedFrameTime ?? Raylib.GetFrameTime(), draw);
                RaylibWindow.Present();
                double end = clock.Elapsed.TotalSeconds;
                options.Stats?.Add(end - drawStart, end);
                frames++;
                if (options.Frames is { } max && frames >= max) break;
                if (frameBudget > 0 && end - frameStart < frameBudget) Raylib.WaitTime(frameBudget - (end - frameStart));
                frameStart = clock.Elapsed.TotalSeconds;
            }
            if (options.ScreenshotPath != null)
            {
                // The window shows the view at the window's size; the picture is the view at its full size.
                if (frames > 0) renderer.DrawOffscreen(runtime);
                if (frames > 0) screenshotSaved = Screenshot.Save(options.ScreenshotPath);
                else Log.Error($"Screenshot {ShortText.Of(options.ScreenshotPath)}: the window closed before the first frame");
            }
        }
        finally
        {
            Application.QuitRequested -= OnQuit;
            runtime.SendApplicationQuit();
            Application.RaiseQuitting();
        }
        return (frames, screenshotSaved);
    }

    /// <summary>
    /// Forwards focus changes only. The first state seen is taken as it is, so a window that starts
    /// unfocused (Xvfb has no window manager to focus it) does not pause the game at once.
    /// </summary>
    private static void TrackFocus(Runtime runtime, RaylibWindow window, RaylibInput input, ref bool? focused)
    {
        bool now = window.IsFocused;
        if (focused == null) { focused = now; return; }
        if (now == focused) return;
        focused = now;
        if (!now) input.ReleaseAll(runtime.Input);
        runtime.SendApplicationFocus(now);
        Application.RaiseFocusChanged(now);
    }

    /// <summary>
    /// The application pause: raised when the window loses the focus or is minimised, lifted when it
    /// is back, as a phone raises it when the game goes to the background. Changes only, like the focus.
    /// </summary>
    private static void TrackPause(Runtime runtime, RaylibWindow window, bool? focused, ref bool? paused)
    {
        bool now = ShouldPause(focused ?? true, window.IsMinimized);
        if (paused == null) { paused = now; return; }
        if (now == paused) return;
        paused = now;
        runtime.SendApplicationPause(now);
        Application.RaisePaused(now);
    }

    /// <summary>Away from the player: not focused, or minimised.</summary>
    public static bool ShouldPause(bool focused, bool minimized) => !focused || minimized;

    private static string? GameFontPath()
    {
        try { return OrbitPop.Game.Content.Fonts.FontPath; }
        catch (FileNotFoundException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
