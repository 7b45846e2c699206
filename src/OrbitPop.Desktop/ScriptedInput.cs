using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>A key the command line presses at a frame (down in that frame, up in the next).</summary>
public readonly record struct KeyPress(KeyCode Key, int Frame)
{
    /// <summary>"esc@90", "space@10": a key name (esc for Escape) and a frame of 1 or more.</summary>
    public static bool TryParse(string text, out KeyPress press)
    {
        press = default;
        var parts = text.Split('@');
        if (parts.Length != 2 || !int.TryParse(parts[1], out int frame) || frame < 1) return false;
        var name = parts[0].Trim();
        if (name.Equals("esc", StringComparison.OrdinalIgnoreCase)) name = nameof(KeyCode.Escape);
        // The digit keys go by their digit: --press 2@90.
        if (name.Length == 1 && name[0] is >= '1' and <= '4') name = "Alpha" + name;
        if (!Enum.TryParse(name, ignoreCase: true, out KeyCode key) || key == KeyCode.None || int.TryParse(name, out _)) return false;
        press = new KeyPress(key, frame);
        return true;
    }

    /// <summary>Queues each press just before its frame, and its release before the next.</summary>
    public static void Attach(Runtime runtime, IReadOnlyList<KeyPress> presses)
    {
        if (presses.Count == 0) return;
        runtime.UpdateMeasured += _ =>
        {
            // Called at the end of a frame: what is queued now is read at the start of the next.
            int next = runtime.TimeState.frameCount + 1;
            foreach (var p in presses)
            {
                if (p.Frame == next) runtime.Input.QueueKeyDown(p.Key);
                else if (p.Frame + 1 == next) runtime.Input.QueueKeyUp(p.Key);
            }
        };
    }
}

/// <summary>A tap the command line makes at a frame: the finger goes down in that frame and up in the next.</summary>
public readonly record struct ScriptedTap(float X, float Y, int Frame)
{
    /// <summary>"0.9,0.05@120": a point as fractions of the view from its top-left corner, and a frame of 1 or more.</summary>
    public static bool TryParse(string text, out ScriptedTap tap)
    {
        tap = default;
        var at = text.Split('@');
        if (at.Length != 2 || !int.TryParse(at[1], out int frame) || frame < 1) return false;
        var xy = at[0].Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float y)
            || !(x is >= 0f and <= 1f) || !(y is >= 0f and <= 1f)) return false;
        tap = new ScriptedTap(x, y, frame);
        return true;
    }

    /// <summary>Queues each tap just before its frame, and its release before the next.</summary>
    public static void Attach(Runtime runtime, IReadOnlyList<ScriptedTap> taps)
    {
        if (taps.Count == 0) return;
        runtime.UpdateMeasured += _ =>
        {
            int next = runtime.TimeState.frameCount + 1;
            foreach (var t in taps)
            {
                // The view's y runs upwards.
                var at = new System.Numerics.Vector2(t.X * runtime.ScreenWidth, (1f - t.Y) * runtime.ScreenHeight);
                if (t.Frame == next) runtime.Input.QueueTouchDown(0, at);
                else if (t.Frame + 1 == next) runtime.Input.QueueTouchUp(0, at);
            }
        };
    }
}
