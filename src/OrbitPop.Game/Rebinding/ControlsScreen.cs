using OrbitPop.Engine;

namespace OrbitPop.Game.Rebinding;

/// <summary>
/// The controls screen: one row per action with its key and its gamepad button. Pressing one
/// listens for the next key (or button) and binds it; a binding another action of the same group
/// holds is refused with a message and nothing changes. Every binding taken is kept in the prefs.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public const string ListeningText = "Press a key...";
    public const string ListeningPadText = "Press a button...";

    /// <summary>Labels of each action's key and pad buttons, by action.</summary>
    public Label?[] keyLabels = new Label?[InputBindings.ActionCount];
    public Label?[] padLabels = new Label?[InputBindings.ActionCount];
    public Label? message;

    private GameAction? _listening;
    private bool _listeningForPad;
    private int _armedFrame;
    private Func<bool>? _navigationBefore;

    /// <summary>A key or button press is awaited: Back and the focus keys are the binding's, not the screen's.</summary>
    public static bool IsListening { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => StopListening();

    public void Listen(GameAction action, bool pad)
    {
        StopListening();
        _listening = action;
        _listeningForPad = pad;
        // The press that chose the button is this frame's; the binding is the next press.
        _armedFrame = Time.frameCount;
        IsListening = true;
        var ui = Runtime.Current.UI;
        _navigationBefore = ui.navigationAllowed;
        ui.navigationAllowed = static () => false;
        if (Label(action, pad) is { } l) l.text = pad ? ListeningPadText : ListeningText;
        if (message is not null) message.text = "";
    }

    protected override void Update()
    {
        if (_listening is not { } action || Time.frameCount == _armedFrame) return;
        var input = Runtime.Current.Input;
        string? refusal;
        bool bound;
        if (_listeningForPad)
        {
            var b = input.FirstButtonDown();
            if (b == PadButton.None) return;
            bound = Controls.Bindings.TryBindPad(action, b, out refusal);
            input.ConsumeButtonDown(b);
        }
        else
        {
            var k = input.FirstKeyDown();
            if (k == KeyCode.None) return;
            bound = Controls.Bindings.TryBindKey(action, k, out refusal);
            input.ConsumeKeyDown(k);
        }
        if (bound) Controls.Save();
        if (message is not null) message.text = bound ? $"{InputBindings.DisplayName(action)} saved." : refusal ?? "";
        StopListening();
        Refresh();
    }

    private void StopListening()
    {
        if (_listening is null) return;
        _listening = null;
        IsListening = false;
        Runtime.Current.UI.navigationAllowed = _navigationBefore;
        _navigationBefore = null;
        Refresh();
    }

    /// <summary>Shows every binding as it is now.</summary>
    public void Refresh()
    {
        var b = Controls.Bindings;
        for (int i = 0; i < InputBindings.ActionCount; i++)
        {
            if (keyLabels[i] is { } k) k.text = KeyName(b.Key((GameAction)i));
            if (padLabels[i] is { } p) p.text = PadName(b.Pad((GameAction)i));
        }
    }

    private Label? Label(GameAction a, bool pad) => pad ? padLabels[(int)a] : keyLabels[(int)a];

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Alpha1 => "1",
        KeyCode.Alpha2 => "2",
        KeyCode.Alpha3 => "3",
        KeyCode.Alpha4 => "4",
        KeyCode.Escape => "Esc",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        _ => k.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "Pad Up",
        PadButton.DPadDown => "Pad Down",
        PadButton.DPadLeft => "Pad Left",
        PadButton.DPadRight => "Pad Right",
        PadButton.StickUp => "Stick Up",
        PadButton.StickDown => "Stick Down",
        PadButton.StickLeft => "Stick Left",
        PadButton.StickRight => "Stick Right",
        _ => b.ToString(),
    };
}
