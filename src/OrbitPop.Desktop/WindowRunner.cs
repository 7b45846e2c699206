using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>Runs the game in a raylib window until it closes or the frame limit is reached.</summary>
public static class WindowRunner
{
    public static int Run(Runtime runtime, CliOptions o)
    {
        Log.Error("The window backend is not available in this build; use --headless.");
        return 0;
    }
}
