using OrbitPop.Desktop.Audio;
using OrbitPop.Desktop.Backend;
using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>Runs the game in a raylib window until it closes or the frame limit is reached.</summary>
public static class WindowRunner
{
    /// <summary>The frames run and whether the asked-for screenshot was saved.</summary>
    public static (int Frames, bool ScreenshotSaved) Run(Runtime runtime, CliOptions o, DrawStats? stats = null)
    {
        // Declared before the window so the audio device closes after the last frame.
        using var audio = RaylibAudioBackend.TryCreate();
        if (audio != null) runtime.Audio.Backend = audio;
        OrbitPop.Game.Content.Shaders.FireShader.Register(ShaderLibrary.Register);
        var shell = new ShellOptions
        {
            WindowWidth = o.WindowWidth,
            WindowHeight = o.WindowHeight,
            Fullscreen = o.Fullscreen,
            Frames = o.Frames,
            ScreenshotPath = o.ScreenshotPath,
            // A run with a frame limit is a recording: same steps as headless, as fast as it draws.
            FixedFrameTime = o.Frames != null ? 1f / 60f : null,
            TargetFps = o.Frames != null ? 0 : 60,
            Stats = stats,
        };
        try
        {
            return DesktopShell.Run(runtime, shell);
        }
        finally
        {
            runtime.Audio.Backend = new NullAudioBackend();
        }
    }
}
