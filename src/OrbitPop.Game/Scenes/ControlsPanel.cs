using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Rebinding;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using static OrbitPop.Game.Scenes.GameMainLevelEndWiring;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The controls pop-up the settings open (the map's settings pop-up, the pause panel): a row per
/// action with its key and its gamepad button, each a button that rebinds it, and a line for the
/// outcome. It always opens over something that holds game time, so closing it leaves the time
/// as it is. Sizes are canvas units of the 1080 x 1920 reference.
/// </summary>
public static class ControlsPanel
{
    // ---- tuning, all in one place ----
    private const float PanelHeight = 1720f;
    private const float RowHeight = 76f;
    private const float RowsTop = 640f;          // centre of the first row, from the panel's centre
    private const float CaptionX = -205f;
    private const float CaptionWidth = 380f;
    private const float KeyX = 110f;
    private const float PadX = 320f;
    private const float BindWidth = 200f;
    private const float BindHeight = 68f;
    private const float CaptionFontSize = 36f;
    private const float BindFontSize = 32f;
    private const float MessageY = -600f;
    private const float DoneY = -730f;
    private const float CloseButtonSize = 130f;

    public const string ControlsPanelName = "Controls Panel";
    public const string ControlsButtonName = "Controls Button";
    public const string MessageName = "Controls Message";

    public static string KeyButtonName(GameAction a) => $"{a} Key";
    public static string PadButtonName(GameAction a) => $"{a} Pad";

    private static readonly Color RowInk = new(0.23f, 0.16f, 0.35f, 1f);

    public static Popup Build(Transform canvas, string theme)
    {
        var (panel, popup) = Panel(ControlsPanelName, canvas, theme, PanelHeight);
        if (PanelParts.Find<Label>(panel, PanelParts.TitleTextName) is { } title) title.text = "Controls";
        var screen = panel.gameObject.AddComponent<ControlsScreen>();

        var head = RowsTop + RowHeight * 0.9f;
        Text("Keyboard Caption", panel, new Vector2(KeyX, head), new Vector2(BindWidth, RowHeight), "Keyboard", CaptionFontSize, RowInk);
        Text("Gamepad Caption", panel, new Vector2(PadX, head), new Vector2(BindWidth, RowHeight), "Gamepad", CaptionFontSize, RowInk);
        for (int i = 0; i < InputBindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            float y = RowsTop - i * RowHeight;
            var caption = Text(action + " Caption", panel, new Vector2(CaptionX, y), new Vector2(CaptionWidth, RowHeight), InputBindings.DisplayName(action), CaptionFontSize, RowInk);
            caption.alignment = TextAnchor.MiddleLeft;
            screen.keyLabels[i] = BindButton(KeyButtonName(action), panel, new Vector2(KeyX, y), theme, () => screen.Listen(action, pad: false));
            screen.padLabels[i] = BindButton(PadButtonName(action), panel, new Vector2(PadX, y), theme, () => screen.Listen(action, pad: true));
        }
        screen.message = Text(MessageName, panel, new Vector2(0, MessageY), new Vector2(820, 90), "", CaptionFontSize, RowInk);

        var done = RectButton("Done Button", panel, new Vector2(0, DoneY), theme, "Done");
        done.onClick.AddListener(popup.CloseWithoutChangingTimeScale);
        var close = SettingsControls.CircleButton(PausePanelButtons.CloseButtonName, panel, new Vector2(900f / 2 - 60, PanelHeight / 2 - 40), theme, "icon_cancel", CloseButtonSize);
        close.onClick.AddListener(popup.CloseWithoutChangingTimeScale);
        return popup;
    }

    // A small themed button whose label shows the binding.
    private static Label BindButton(string name, Transform parent, Vector2 position, string theme, Action onClick)
    {
        var button = RectButton(name, parent, position, theme, "", BindWidth, BindHeight);
        button.onClick.AddListener(() => onClick());
        var label = Text("Label", button.transform, new Vector2(0, 3), new Vector2(BindWidth - 24, BindHeight - 10), "", BindFontSize, Color.white);
        label.outlineColor = new Color(0.2f, 0.12f, 0.3f, 1f);
        label.outlineWidth = 3f;
        return label;
    }
}
