using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Runs scenes without a window: fixed frame time, fake touches and keys, a captured log.
/// Every game test goes through this.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly int _logStart;

    public Runtime Runtime { get; }
    public float FrameTime { get; }

    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920)
    {
        Log.Clear();
        _logStart = 0;
        Runtime = new Runtime(seed);
        FrameTime = frameTime;
        Runtime.ScreenWidth = screenWidth;
        Runtime.ScreenHeight = screenHeight;
        Application.isHeadless = true;
    }

    /// <summary>Builds objects into the active scene with a plain function (no named scene needed).</summary>
    public HeadlessHost Build(Action build)
    {
        build();
        return this;
    }

    public HeadlessHost RegisterScene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        return this;
    }

    public HeadlessHost LoadScene(string name)
    {
        Runtime.Scenes.LoadSceneNow(name);
        return this;
    }

    /// <summary>Runs one frame, or <paramref name="frames"/> frames.</summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
        return this;
    }

    /// <summary>Runs frames until the given real (host) seconds have passed.</summary>
    public HeadlessHost RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        return Step(frames);
    }

    /// <summary>Runs until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }

    // ---- input, in screen pixels (origin bottom-left) ----

    public HeadlessHost TouchDown(int fingerId, Vector2 screen) { Runtime.Input.QueueTouchDown(fingerId, screen); return this; }
    public HeadlessHost TouchMove(int fingerId, Vector2 screen) { Runtime.Input.QueueTouchMove(fingerId, screen); return this; }
    public HeadlessHost TouchUp(int fingerId, Vector2 screen) { Runtime.Input.QueueTouchUp(fingerId, screen); return this; }
    public HeadlessHost KeyDown(KeyCode key) { Runtime.Input.QueueKeyDown(key); return this; }
    public HeadlessHost KeyUp(KeyCode key) { Runtime.Input.QueueKeyUp(key); return this; }

    /// <summary>Presses and releases a key over two frames.</summary>
    public HeadlessHost PressKey(KeyCode key)
    {
        KeyDown(key).Step();
        return KeyUp(key).Step();
    }

    public HeadlessHost PadDown(PadButton button) { Runtime.Input.QueuePadDown(button); return this; }
    public HeadlessHost PadUp(PadButton button) { Runtime.Input.QueuePadUp(button); return this; }

    /// <summary>Presses and releases a gamepad button over two frames.</summary>
    public HeadlessHost PressPad(PadButton button)
    {
        PadDown(button).Step();
        return PadUp(button).Step();
    }

    /// <summary>A tap: finger down for one frame, then up.</summary>
    public HeadlessHost Tap(Vector2 screen, int fingerId = 0)
    {
        TouchDown(fingerId, screen).Step();
        return TouchUp(fingerId, screen).Step();
    }

    // ---- log ----

    public IReadOnlyList<LogEntry> LogEntries => Log.Entries.Skip(_logStart).ToArray();
    public IReadOnlyList<string> Errors => Log.Errors;
    public bool Logged(string message) => Log.Entries.Any(e => e.Message == message);
    public bool LoggedContaining(string text) => Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Runtime.Dispose();
}
