/*
 * Builds the rows for volume, colour symbols and save files, and puts them together as the map's
 * settings pop-up. AddMapSettings is the map's way in: it calls BuildSettingsPanel, gives some
 * parts a theme that follows the map, and joins the pop-up to the settings button. The rows take a
 * parent and a position, so another panel can use them too. Values live elsewhere: the volume rows
 * leave theirs to a handler component, the switch writes to GameSettings, and the save buttons go
 * through SaveTransfer and report by SaveNotice.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Content;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Sound;
using static OrbitPop.Game.Scenes.GameMainLevelEndWiring;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The settings controls the pause panel and the map's settings panel share: a volume slider
/// row for music and for effects, and the colour-symbol switch; plus the map's settings pop-up
/// built from them. Sizes are canvas units of the 1080 x 1920 reference.
/// </summary>
public static class SettingsControls
{
    // ---- tuning, all in one place ----
    public const float RowWidth = 760f;
    public const float RowHeight = 120f;
    private const float IconSize = 96f;
    private const float SliderWidth = 470f;
    private const float SliderHeight = 44f;
    private const float KnobSize = 92f;
    /// <summary>
    /// The rim of track left around the fill on each side: a track 44 high holds a fill 30 high.
    /// </summary>
    private const float TrackInset = 7f;
    private const float CaptionFontSize = 44f;
    private const float CheckSize = 96f;
    private const float SettingsPanelHeight = 1060f;
    private const float SaveButtonWidth = 340f;
    private const float SaveButtonHeight = 130f;
    private const float CloseButtonSize = 130f;

    public const string MusicSliderName = "Music Slider";
    public const string EffectsSliderName = "Effects Slider";
    public const string SymbolToggleName = "Color Symbols Toggle";
    public const string SettingsPanelName = "Settings Panel";
    public const string ExportSaveButtonName = "Export Save Button";
    public const string ImportSaveButtonName = "Import Save Button";
    public const string SaveNoticeName = "Save Notice";

    private static readonly Color TrackColor = new(0.16f, 0.1f, 0.28f, 0.35f);
    private static readonly Color FillColor = new(1f, 0.76f, 0.1f, 1f);

    /// <summary>A row with the music icon and a slider that shows, applies and stores the music volume.</summary>
    public static Slider MusicRow(Transform parent, Vector2 position)
    {
        // VolumeRow returns a slider standing at 1 that knows nothing of music. The handler is
        // added afterwards, on the same object, and given the slider to work with.
        var slider = VolumeRow(MusicSliderName, parent, position, "icon_music", "Music");
        slider.gameObject.AddComponent<MusicSliderHandler>().slider = slider;
        return slider;
    }

    /// <summary>A row with the speaker icon and a slider for the effects volume.</summary>
    public static Slider EffectsRow(Transform parent, Vector2 position)
    {
        // Built like the music row; the handler type is what makes this slider one for effects.
        var slider = VolumeRow(EffectsSliderName, parent, position, "icon_sound", "Effects");
        slider.gameObject.AddComponent<SFXSliderHandler>().slider = slider;
        return slider;
    }

    /// <summary>A check box that switches the symbols on plain colour bubbles (kept in the settings).</summary>
    public static Toggle ColorSymbolsRow(Transform parent, Vector2 position)
    {
        var row = UiBuild.Rect("Color Symbols Row", parent, position, new Vector2(RowWidth, RowHeight));
        // The slider and toggle names go on the control itself and not on its row, so a search by
        // name finds the part that can be pressed. The box's left edge is 10 units inside the row.
        var box = UiBuild.Rect(SymbolToggleName, row.transform, new Vector2(-RowWidth / 2 + CheckSize / 2 + 10, 0), new Vector2(CheckSize, CheckSize));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.sprite = GameSprites.Get("check_box");
        var mark = UiBuild.Rect("Check Mark", box.transform, Vector2.Zero, new Vector2(CheckSize, CheckSize));
        Icon(mark.gameObject, "check_mark");
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        // Works because Icon has just put an Image on the mark. The toggle shows or hides this
        // graphic, while the box stays visible as the target.
        toggle.graphic = mark.gameObject.GetComponent<Image>();
        // Sets the stored state without raising onValueChanged, so building the row does not count
        // as a change by the player.
        toggle.SetIsOnWithoutNotify(GameSettings.ColorSymbols);
        toggle.onValueChanged.AddListener(on =>
        {
            // The setting must be stored before LoadSetting, which takes no argument and has to
            // pick the new value up from there.
            GameSettings.ColorSymbols = on;
            ColorSymbol.LoadSetting();
        });
        // The text runs from -234 to 370: 40 units right of the box, which ends at -274, and 10
        // short of the row's right edge.
        var caption = Text("Caption", row.transform, new Vector2(CheckSize / 2 + 20, 0), new Vector2(RowWidth - CheckSize - 60, RowHeight), "Symbols on bubbles", CaptionFontSize, Ink);
        caption.alignment = TextAnchor.MiddleLeft;
        return toggle;
    }

    /// <summary>
    /// The map's settings pop-up: both volume sliders and the symbol switch on a themed card
    /// with a close button. Hidden until opened; returns its pop-up.
    /// </summary>
    public static Popup BuildSettingsPanel(Transform canvas, string theme)
    {
        var (panel, popup) = Panel(SettingsPanelName, canvas, theme, SettingsPanelHeight);
        // A panel without a title label is accepted and simply gets no new title.
        if (PanelParts.Find<Label>(panel, PanelParts.TitleTextName) is { } title) title.text = "Settings";
        MusicRow(panel, new Vector2(0, 290));
        EffectsRow(panel, new Vector2(0, 140));
        ColorSymbolsRow(panel, new Vector2(0, -10));
        SaveFileRow(panel, new Vector2(0, -180), theme);
        // Built on the canvas and not inside this panel, so the controls pop-up is not hidden
        // along with the settings. It has to exist before the button below can refer to its Open.
        var controls = ControlsPanel.Build(canvas, theme);
        var rebind = RectButton(ControlsPanel.ControlsButtonName, panel, new Vector2(-SaveButtonWidth / 2 - 20, -380), theme, "Controls", SaveButtonWidth);
        rebind.onClick.AddListener(controls.Open);
        var done = RectButton("Done Button", panel, new Vector2(SaveButtonWidth / 2 + 20, -380), theme, "Done", SaveButtonWidth);
        // Done and the round close button do the same thing. Neither stores or reverts anything
        // here, so a row has to apply its own changes as they happen.
        done.onClick.AddListener(popup.Close);
        // The centre is 60 in from the right edge and 40 below the top. With a radius of 65 the
        // button overhangs the card by 5 at the side and 25 at the top.
        var close = CircleButton(PausePanelButtons.CloseButtonName, panel, new Vector2(PanelWidthOf(panel) / 2 - 60, SettingsPanelHeight / 2 - 40), theme, "icon_cancel", CloseButtonSize);
        close.onClick.AddListener(popup.Close);
        return popup;
    }

    /// <summary>
    /// The map's settings: the pop-up on the map's canvas, opened by the map's settings button,
    /// in the theme of the part of the map in view each time it opens.
    /// </summary>
    public static Popup AddMapSettings(Transform mapCanvas, RectTransform settingsButton)
    {
        // The theme the parts are built with; the adjusters added below are what lets some of them
        // change with the map.
        var popup = BuildSettingsPanel(mapCanvas, "cloud");
        var panel = popup.transform;
        void Themed(Transform? t, ThemeAdjuster.Part part)
        {
            // A part that was not found is skipped, so a renamed button keeps its first theme
            // without any message.
            if (t is null) return;
            var adjuster = t.gameObject.AddComponent<ThemeAdjuster>();
            adjuster.part = part;
            adjuster.functionName = ThemeFindFunctions.FunctionName.ScrollCenter;
        }
        Themed(panel, ThemeAdjuster.Part.PopupBackground);
        // These lookups go by object name and have to match the names used when the panel was
        // built.
        Themed(PanelParts.Find(panel, PanelParts.HeadlineName), ThemeAdjuster.Part.HeadlineFlag);
        Themed(PanelParts.Find(panel, "Done Button"), ThemeAdjuster.Part.RectangleButton);
        Themed(PanelParts.Find(panel, PausePanelButtons.CloseButtonName), ThemeAdjuster.Part.CircleButton);
        // Without a Button on the given rect the pop-up is still built and returned, but this
        // method connects nothing that opens it; the warning is the trace of that.
        if (settingsButton.gameObject.GetComponent<Button>() is { } button) button.onClick.AddListener(popup.Open);
        else Log.Warning("Map settings: the settings button has no button to press");
        return popup;
    }

    /// <summary>
    /// Export and import of the save, to and from the data folder's Exports folder; the outcome
    /// shows on the screen's save notice. An import that was taken reloads the map to show it.
    /// </summary>
    public static void SaveFileRow(Transform parent, Vector2 position, string theme)
    {
        // The space left over is (760 - 680) / 2 = 40. Half of it goes to each side of the middle,
        // so the buttons' centres are at -190 and 190 and their outer edges 20 inside the row.
        var gap = (RowWidth - 2 * SaveButtonWidth) / 2;
        var export = RectButton(ExportSaveButtonName, parent, position + new Vector2(-SaveButtonWidth / 2 - gap / 2, 0), theme, "Export save", SaveButtonWidth, SaveButtonHeight);
        export.onClick.AddListener(() =>
        {
            // The path is made at the moment of the press, so each export takes the time of its
            // own press and not that of building the panel.
            var path = SaveTransfer.NewExportPath(GameClock.Now);
            // With no save loaded, a new SaveData is exported, so the button also works then.
            var outcome = SaveTransfer.Export(LoadedData.Data ?? new SaveData(), path);
            // The player sees the file name or a short failure text; the detailed message goes to
            // the log.
            SaveNotice.Post(outcome.Ok ? $"Save exported to Exports/{Path.GetFileName(path)}." : "The save could not be exported.");
            if (!outcome.Ok) Log.Error(outcome.Message);
        });
        var import = RectButton(ImportSaveButtonName, parent, position + new Vector2(SaveButtonWidth / 2 + gap / 2, 0), theme, "Import save", SaveButtonWidth, SaveButtonHeight);
        import.onClick.AddListener(() =>
        {
            // There is no file chooser: the newest export is taken, and with none present the
            // press ends here with a notice.
            if (SaveTransfer.NewestExport() is not { } file)
            {
                SaveNotice.Post("No save file in Exports/ to import.");
                return;
            }
            var outcome = SaveTransfer.Import(file);
            // Posted before the scene is loaded, and through SaveNotice rather than to a label,
            // since the reload replaces the labels on this screen.
            SaveNotice.Post(outcome.Ok ? $"Save imported from {Path.GetFileName(file)}." : $"{Path.GetFileName(file)} is not a good save; nothing was changed.");
            // Reloading builds the map anew from the imported save. After a failed import the
            // scene is left as it is.
            if (outcome.Ok) Runtime.Current.Scenes.LoadScene(LevelDesignNewScene.Name);
            else Log.Error(outcome.Message);
        });
    }

    /// <summary>The card at the foot of the screen that shows the save notices.</summary>
    public static SaveNoticeLabel AddSaveNotice(Transform canvas)
    {
        // An invisible holder over the whole canvas. It carries the SaveNoticeLabel while the card
        // is a child, so hiding the card does not switch off the component that has to show it
        // again.
        var holder = UiBuild.Rect(SaveNoticeName, canvas, Vector2.Zero, Vector2.Zero);
        holder.StretchToParent();
        var rt = UiBuild.Rect("Card", holder.transform, new Vector2(0, 260), new Vector2(900, 150), bottom: true);
        var card = rt.gameObject.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = GameSprites.Get("bar_capsule");
        card.color = new Color(1f, 0.97f, 0.88f, 0.97f);
        // The card lies over the map, so it must not catch presses meant for what is below it.
        card.raycastTarget = false;
        var label = Text("Text", rt.transform, Vector2.Zero, new Vector2(820, 110), "", 40f, Ink);
        var notice = holder.gameObject.AddComponent<SaveNoticeLabel>();
        notice.card = rt.gameObject;
        notice.label = label;
        return notice;
    }

    /// <summary>A round themed button with a glyph.</summary>
    public static Button CircleButton(string name, Transform parent, Vector2 position, string theme, string icon, float size)
    {
        var rt = UiBuild.Rect(name, parent, position, new Vector2(size, size));
        // The sprite name is put together from the theme, so "cloud" gives button_circle_cloud; a
        // theme passed here needs a sprite of that pattern. The caller adds the listener.
        rt.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_" + theme);
        var glyph = UiBuild.Rect("Icon", rt.transform, new Vector2(0, 4), new Vector2(size * 0.55f, size * 0.55f));
        Icon(glyph.gameObject, icon);
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Takes the width the panel really has, because Panel chooses it and not this class; without a
    /// RectTransform the row width of 760 stands in.
    /// </summary>
    private static float PanelWidthOf(Transform panel) => panel.gameObject.GetComponent<RectTransform>()?.sizeDelta.X ?? RowWidth;

    private static Slider VolumeRow(string name, Transform parent, Vector2 position, string icon, string caption)
    {
        var row = UiBuild.Rect(name + " Row", parent, position, new Vector2(RowWidth, RowHeight));
        var iconRect = UiBuild.Rect("Icon", row.transform, new Vector2(-RowWidth / 2 + IconSize / 2, 0), new Vector2(IconSize, IconSize));
        Icon(iconRect.gameObject, icon);
        // The icon ends at -284, the caption covers -279 to -99 and the slider starts at -100, so
        // a longer caption or a wider slider needs these numbers changed together.
        var label = Text("Caption", row.transform, new Vector2(-RowWidth / 2 + IconSize + 95, 0), new Vector2(180, RowHeight), caption, CaptionFontSize, Ink);
        label.alignment = TextAnchor.MiddleLeft;

        var sliderRect = UiBuild.Rect(name, row.transform, new Vector2(RowWidth / 2 - SliderWidth / 2 - 10, 0), new Vector2(SliderWidth, SliderHeight));
        var track = sliderRect.gameObject.AddComponent<Image>();
        track.sprite = GameSprites.Get("bar_capsule");
        track.type = ImageType.Sliced;
        track.color = TrackColor;
        var fillArea = UiBuild.Rect("Fill Area", sliderRect.transform, Vector2.Zero, Vector2.Zero);
        fillArea.StretchToParent();
        // The inset is on the fill's parent, not on the fill, because the slider itself sets the
        // fill's anchors within that area.
        fillArea.offsetMin = new Vector2(TrackInset, TrackInset);
        fillArea.offsetMax = new Vector2(-TrackInset, -TrackInset);
        var fill = UiBuild.Rect("Fill", fillArea.transform, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = GameSprites.Get("bar_capsule");
        fillImage.type = ImageType.Sliced;
        fillImage.color = FillColor;
        fillImage.raycastTarget = false;
        // Has no inset, unlike the fill's area, so the knob's centre can reach both ends of the
        // track.
        var handleArea = UiBuild.Rect("Handle Slide Area", sliderRect.transform, Vector2.Zero, Vector2.Zero);
        handleArea.StretchToParent();
        var handle = UiBuild.Rect("Handle", handleArea.transform, Vector2.Zero, new Vector2(KnobSize, KnobSize));
        Icon(handle.gameObject, "slider_knob");

        // Sits on the track's own object, whose image takes the pointer; the fill's image is kept
        // out of hits so it does not get in the way.
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Set after the rects and the range, so the fill and knob are placed for a full slider. No
        // event is raised; a caller's handler comes later.
        slider.SetValueWithoutNotify(1f);
        // The fill's anchors are the value; it keeps no size of its own.
        fill.sizeDelta = Vector2.Zero;
        // Cleared after the value is set, since an offset left from building would shift the fill
        // away from its anchors.
        fill.anchoredPosition = Vector2.Zero;
        // The knob has its position cleared but keeps its size of 92; clearing that as for the
        // fill would make it vanish.
        handle.anchoredPosition = Vector2.Zero;
        return slider;
    }
}
