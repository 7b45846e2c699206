namespace OrbitPop.Engine;

/// <summary>What the player does, apart from the key or button that does it.</summary>
public enum GameAction
{
    // Play: the key stands in for the finger (hold aims, release fires).
    Aim, SwapUp, SwapDown, Cancel, Pause, PowerUp1, PowerUp2, PowerUp3, PowerUp4,
    // Menus: the focus ring.
    NavigateUp, NavigateDown, NavigateLeft, NavigateRight, Submit, Back, Tab,
}

/// <summary>
/// One key and one gamepad button per action. Play and menu actions are never live at the same
/// moment, so a key may serve one of each (Esc pauses and backs out), but two actions of the same
/// group on one key would make one of them unreachable: such a binding is refused.
/// </summary>
public sealed class InputBindings
{
    public const string PrefsKey = "Controls";

    private readonly KeyCode[] _keys = new KeyCode[ActionCount];
    private readonly PadButton[] _pads = new PadButton[ActionCount];

    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    public static bool IsMenuAction(GameAction a) => a >= GameAction.NavigateUp;

    public static string DisplayName(GameAction a) => a switch
    {
        GameAction.Aim => "Aim and fire",
        GameAction.SwapUp => "Swap (up)",
        GameAction.SwapDown => "Swap (down)",
        GameAction.Cancel => "Cancel shot",
        GameAction.Pause => "Pause",
        GameAction.PowerUp1 => "Power-up 1",
        GameAction.PowerUp2 => "Power-up 2",
        GameAction.PowerUp3 => "Power-up 3",
        GameAction.PowerUp4 => "Power-up 4",
        GameAction.NavigateUp => "Menu up",
        GameAction.NavigateDown => "Menu down",
        GameAction.NavigateLeft => "Menu left",
        GameAction.NavigateRight => "Menu right",
        GameAction.Submit => "Choose",
        GameAction.Back => "Back",
        _ => "Next button",
    };

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        void Set(GameAction a, KeyCode k, PadButton p) { b._keys[(int)a] = k; b._pads[(int)a] = p; }
        Set(GameAction.Aim, KeyCode.Space, PadButton.A);
        Set(GameAction.SwapUp, KeyCode.Up, PadButton.DPadUp);
        Set(GameAction.SwapDown, KeyCode.Down, PadButton.DPadDown);
        Set(GameAction.Cancel, KeyCode.Left, PadButton.B);
        Set(GameAction.Pause, KeyCode.Escape, PadButton.Start);
        Set(GameAction.PowerUp1, KeyCode.Alpha1, PadButton.X);
        Set(GameAction.PowerUp2, KeyCode.Alpha2, PadButton.Y);
        Set(GameAction.PowerUp3, KeyCode.Alpha3, PadButton.LeftBumper);
        Set(GameAction.PowerUp4, KeyCode.Alpha4, PadButton.RightBumper);
        Set(GameAction.NavigateUp, KeyCode.Up, PadButton.DPadUp);
        Set(GameAction.NavigateDown, KeyCode.Down, PadButton.DPadDown);
        Set(GameAction.NavigateLeft, KeyCode.Left, PadButton.DPadLeft);
        Set(GameAction.NavigateRight, KeyCode.Right, PadButton.DPadRight);
        Set(GameAction.Submit, KeyCode.Enter, PadButton.A);
        Set(GameAction.Back, KeyCode.Escape, PadButton.B);
        Set(GameAction.Tab, KeyCode.Tab, PadButton.Select);
        return b;
    }

    public KeyCode Key(GameAction a) => _keys[(int)a];
    public PadButton Pad(GameAction a) => _pads[(int)a];

    /// <summary>Binds a key; false with the reason when another action of the same group has it.</summary>
    public bool TryBindKey(GameAction action, KeyCode key, out string? refusal)
    {
        refusal = null;
        if (key == KeyCode.None) { refusal = "Press a key to bind."; return false; }
        // The full-screen key belongs to the window.
        if (key == KeyCode.F11) { refusal = "F11 is kept for full screen."; return false; }
        for (int i = 0; i < ActionCount; i++)
        {
            var other = (GameAction)i;
            if (other == action || _keys[i] != key || IsMenuAction(other) != IsMenuAction(action)) continue;
            refusal = $"{key} is already used for {DisplayName(other)}.";
            return false;
        }
        _keys[(int)action] = key;
        return true;
    }

    /// <summary>Binds a gamepad button; false with the reason when another action of the same group has it.</summary>
    public bool TryBindPad(GameAction action, PadButton button, out string? refusal)
    {
        refusal = null;
        if (button == PadButton.None) { refusal = "Press a button to bind."; return false; }
        for (int i = 0; i < ActionCount; i++)
        {
            var other = (GameAction)i;
            if (other == action || IsMenuAction(other) != IsMenuAction(action)) continue;
            if (!SamePlace(_pads[i], button)) continue;
            refusal = $"{button} is already used for {DisplayName(other)}.";
            return false;
        }
        _pads[(int)action] = button;
        return true;
    }

    // The stick and the cross answer for each other, so they clash as one.
    private static bool SamePlace(PadButton a, PadButton b) => a == b || (a != PadButton.None && StickTwin(a) == b);

    /// <summary>The stick direction that also presses a cross direction, and back; None for the rest.</summary>
    public static PadButton StickTwin(PadButton b) => b switch
    {
        PadButton.DPadUp => PadButton.StickUp,
        PadButton.DPadDown => PadButton.StickDown,
        PadButton.DPadLeft => PadButton.StickLeft,
        PadButton.DPadRight => PadButton.StickRight,
        PadButton.StickUp => PadButton.DPadUp,
        PadButton.StickDown => PadButton.DPadDown,
        PadButton.StickLeft => PadButton.DPadLeft,
        PadButton.StickRight => PadButton.DPadRight,
        _ => PadButton.None,
    };

    /// <summary>"Aim=Space/A;SwapUp=Up/DPadUp;..." as kept in the prefs.</summary>
    public string Serialize()
    {
        var parts = new string[ActionCount];
        for (int i = 0; i < ActionCount; i++) parts[i] = $"{(GameAction)i}={_keys[i]}/{_pads[i]}";
        return string.Join(';', parts);
    }

    /// <summary>
    /// Reads <see cref="Serialize"/>'s text over the defaults. Entries that are unknown, malformed or
    /// that would clash keep their default and are named in <paramref name="problems"/>; nothing throws.
    /// </summary>
    public static InputBindings Parse(string? text, List<string> problems)
    {
        var b = Defaults();
        if (string.IsNullOrWhiteSpace(text)) return b;
        var wanted = new List<(GameAction, KeyCode, PadButton)>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = raw.IndexOf('=');
            var slash = raw.IndexOf('/');
            if (eq <= 0 || slash < eq
                || !Enum.TryParse(raw[..eq], out GameAction action) || !Enum.IsDefined(action)
                || !Enum.TryParse(raw[(eq + 1)..slash], out KeyCode key) || !Enum.IsDefined(key)
                || !Enum.TryParse(raw[(slash + 1)..], out PadButton pad) || !Enum.IsDefined(pad)
                || int.TryParse(raw[..eq], out _))
            {
                problems.Add($"unreadable binding \"{raw}\"");
                continue;
            }
            wanted.Add((action, key, pad));
        }
        // Clear the wanted actions first, so a swap of two keys reads back whatever the order.
        foreach (var (a, _, _) in wanted) { b._keys[(int)a] = KeyCode.None; b._pads[(int)a] = PadButton.None; }
        var defaults = Defaults();
        foreach (var (a, k, p) in wanted)
        {
            if (!b.TryBindKey(a, k, out var why)) { problems.Add($"{a}: {why}"); b.TryBindKey(a, defaults.Key(a), out _); }
            if (!b.TryBindPad(a, p, out why)) { problems.Add($"{a}: {why}"); b.TryBindPad(a, defaults.Pad(a), out _); }
        }
        return b;
    }

    /// <summary>Whether any key or button bound to the action went down this frame.</summary>
    public bool Down(InputState s, GameAction a)
    {
        var p = _pads[(int)a];
        return s.GetKeyDown(_keys[(int)a]) || (p != PadButton.None && (s.GetButtonDown(p) || s.GetButtonDown(StickTwin(p))));
    }

    public bool Held(InputState s, GameAction a)
    {
        var p = _pads[(int)a];
        return s.GetKey(_keys[(int)a]) || (p != PadButton.None && (s.GetButton(p) || s.GetButton(StickTwin(p))));
    }

    public bool Up(InputState s, GameAction a)
    {
        var p = _pads[(int)a];
        return s.GetKeyUp(_keys[(int)a]) || (p != PadButton.None && (s.GetButtonUp(p) || s.GetButtonUp(StickTwin(p))));
    }

    /// <summary>Takes the action's press away from the rest of the frame.</summary>
    public void Consume(InputState s, GameAction a)
    {
        s.ConsumeKeyDown(_keys[(int)a]);
        var p = _pads[(int)a];
        if (p == PadButton.None) return;
        s.ConsumeButtonDown(p);
        s.ConsumeButtonDown(StickTwin(p));
    }
}

/// <summary>The player's bindings, loaded from the prefs on first use; the queries game code makes.</summary>
public static class Controls
{
    private static InputBindings? _bindings;

    public static InputBindings Bindings
    {
        get
        {
            if (_bindings != null) return _bindings;
            var problems = new List<string>();
            _bindings = InputBindings.Parse(PlayerPrefs.GetString(InputBindings.PrefsKey, ""), problems);
            foreach (var p in problems) Log.Warning($"Controls: {p}; the default is kept.");
            return _bindings;
        }
    }

    /// <summary>Keeps the bindings in the prefs file.</summary>
    public static void Save()
    {
        PlayerPrefs.SetString(InputBindings.PrefsKey, Bindings.Serialize());
        PlayerPrefs.Save();
    }

    /// <summary>Forget the loaded bindings (a new data folder, a test).</summary>
    public static void Reset() => _bindings = null;

    public static bool GetDown(GameAction a) => Bindings.Down(Runtime.Current.Input, a);
    public static bool Get(GameAction a) => Bindings.Held(Runtime.Current.Input, a);
    public static bool GetUp(GameAction a) => Bindings.Up(Runtime.Current.Input, a);
}
