/*
 * Drives the title, the map and its pop-ups by key or pad presses and checks where the focus lands
 * and what the presses do. Press sends whatever key or button is bound to an action, and TabTo
 * repeats Tab until a wanted control has the focus. Tests chain the two, with waits between them
 * for scenes and pop-ups to settle. The bindings, the save record and the time scale are static,
 * so the constructor and Dispose put them in order around each test.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Map;

/// <summary>The title, the map and its pop-ups driven by keyboard or gamepad alone, on the real scenes.</summary>
public sealed class FocusInScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);
    private readonly string _data;

    public FocusInScenesTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("focus");
        // The record is in place before a scene loads, and with level 3 as the highest the map has
        // unlocked levels to focus on.
        LoadedData.Data = new SaveData { currentLevel = 3, maxLevel = 3 };
        SceneCatalog.RegisterAll(_host.Runtime);
    }

    public void Dispose()
    {
        // An open pop-up holds game time at 0, and a test may end with one open, so time is set
        // going again for the next test.
        Time.timeScale = 1f;
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_data);
    }

    public enum Device { Keyboard, Pad }

    /// <summary>
    /// The binding is looked up at each press, so after a rebind the new key is sent. Two frames
    /// pass so that callers can check the outcome straight away.
    /// </summary>
    private void Press(Device d, GameAction a)
    {
        var b = Controls.Bindings;
        if (d == Device.Keyboard) _host.PressKey(b.Key(a)); else _host.PressPad(b.Pad(a));
        _host.Step(2);
    }

    private Selectable? Focused => _host.Runtime.UI.focused;

    /// <summary>
    /// Gives null when no active pop-up is open. If several are open, it gives the first one found.
    /// </summary>
    private static Popup? OpenPopup() => GameObject.FindObjectsOfType<Popup>().FirstOrDefault(p => p.IsOpen);

    /// <summary>
    /// Climbs from the control through its parents, so the root itself also counts as under the
    /// root.
    /// </summary>
    private static bool Under(Component c, Component root)
    {
        for (var t = c.transform; t != null; t = t.parent) if (t == root.transform) return true;
        return false;
    }

    // Tabs on until the focus rests on a control the predicate wants; at most once round.
    private bool TabTo(Device d, Func<Selectable, bool> wanted)
    {
        // The limit ends the search when no control fits, and the caller gets false. The press
        // comes before the check, so a control that already has the focus counts only once Tab
        // returns to it.
        for (int i = 0; i < 40; i++)
        {
            Press(d, GameAction.Tab);
            if (Focused is { } f && wanted(f)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void The_title_opens_the_map_at_a_press(Device d)
    {
        _host.LoadScene(SceneNames.Start);
        _host.Step(3);
        Press(d, GameAction.Submit);
        // The map comes up through a change of scene, so the test waits up to ten seconds for it.
        Assert.True(_host.RunUntil(() => _host.Runtime.Scenes.ActiveScene.name == SceneNames.Map, 10f));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void On_the_map_the_focus_reaches_a_level_whose_panel_holds_the_focus_until_backed_out_of(Device d)
    {
        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1.5f);
        Assert.True(TabTo(d, f => f.GetComponent<LevelButtonsClickHandler>() is not null),
            "no level button took the focus");
        var ring = Focused!.transform.Find(UISystem.FocusRingName)!.gameObject;
        Assert.True(ring.activeInHierarchy);
        Assert.Equal(Content.Art.UiArt.RoundFocusRingName, ring.GetComponent<Image>()!.sprite!.name); // round on the round level button
        Press(d, GameAction.Submit);
        _host.RunFor(0.6f);
        var popup = OpenPopup();
        Assert.NotNull(popup);

        // Tab and down take turns, three of each, so both ways of moving the focus get a chance to
        // leave the pop-up.
        for (int i = 0; i < 6; i++)
        {
            Press(d, i % 2 == 0 ? GameAction.Tab : GameAction.NavigateDown);
            Assert.NotNull(Focused);
            Assert.True(Under(Focused!, popup!), $"{Focused!.name} is outside the open pop-up");
        }
        Press(d, GameAction.Back);
        _host.RunFor(0.6f);
        Assert.False(popup!.IsOpen);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void The_settings_open_and_a_focused_slider_moves_with_the_sideways_keys(Device d)
    {
        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1.5f);
        Assert.True(TabTo(d, f => f.name == "Settings Button"));
        Press(d, GameAction.Submit);
        _host.RunFor(0.6f);
        Assert.True(OpenPopup() is { name: SettingsControls.SettingsPanelName });
        Assert.True(TabTo(d, f => f is Slider), "no slider took the focus");
        var slider = (Slider)Focused!;
        float before = slider.value;
        Press(d, GameAction.NavigateLeft);
        // A slider already at its minimum cannot go lower, so staying there passes too.
        Assert.True(slider.value < before || before == slider.minValue);
    }

    [Fact]
    public void The_controls_screen_rebinds_by_keyboard_refuses_a_clash_with_its_reason_and_keeps_the_binding()
    {
        const Device d = Device.Keyboard;
        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1.5f);
        Assert.True(TabTo(d, f => f.name == "Settings Button"));
        Press(d, GameAction.Submit);
        _host.RunFor(0.6f);
        Assert.True(TabTo(d, f => f.name == ControlsPanel.ControlsButtonName));
        Press(d, GameAction.Submit);
        _host.RunFor(0.6f);
        Assert.Contains(GameObject.FindObjectsOfType<Popup>(), p => p.IsOpen && p.name == ControlsPanel.ControlsPanelName);
        var message = GameObject.Find(ControlsPanel.MessageName)!.GetComponent<Label>()!;

        Assert.True(TabTo(d, f => f.name == ControlsPanel.KeyButtonName(GameAction.Aim)));
        Press(d, GameAction.Submit);
        Assert.Equal(Rebinding.ControlsScreen.ListeningText, GameObject.Find(ControlsPanel.KeyButtonName(GameAction.Aim))!.GetComponentInChildren<Label>()!.text);
        // The raw key is sent because Press could only send a key that is already bound to an
        // action.
        _host.PressKey(KeyCode.F).Step(2);
        Assert.Equal("Aim and fire saved.", message.text);
        Assert.Equal(KeyCode.F, Controls.Bindings.Key(GameAction.Aim));

        // F now belongs to Aim, so giving it to SwapUp must be refused, with SwapUp still on Up.
        Assert.True(TabTo(d, f => f.name == ControlsPanel.KeyButtonName(GameAction.SwapUp)));
        Press(d, GameAction.Submit);
        _host.PressKey(KeyCode.F).Step(2);
        Assert.Equal("F is already used for Aim and fire.", message.text);
        Assert.Equal(KeyCode.Up, Controls.Bindings.Key(GameAction.SwapUp));

        // Reloading the preferences and resetting the controls drops what is in memory, so the
        // last checks read the stored bindings.
        PlayerPrefs.Reload();
        Controls.Reset();
        Assert.Equal(KeyCode.F, Controls.Bindings.Key(GameAction.Aim));
        Assert.Equal(KeyCode.Up, Controls.Bindings.Key(GameAction.SwapUp));
    }

    [Fact]
    public void While_listening_Esc_becomes_the_binding_and_the_pop_up_stays_open()
    {
        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1.5f);
        // The panel is still shut, so inactive objects are searched too. Single throws unless
        // there is exactly one.
        var screen = GameObject.FindObjectsOfType<Rebinding.ControlsScreen>(includeInactive: true).Single();
        var popup = screen.GetComponent<Popup>()!;
        popup.Open();
        _host.RunFor(0.6f);
        screen.Listen(GameAction.Pause, pad: false);
        _host.Step();
        // Pause goes to P first, so finding Escape there later proves that the second listen
        // changed it.
        _host.PressKey(KeyCode.P).Step();
        Assert.Equal(KeyCode.P, Controls.Bindings.Key(GameAction.Pause));
        screen.Listen(GameAction.Pause, pad: false);
        _host.Step();
        _host.PressKey(KeyCode.Escape).Step();
        Assert.Equal(KeyCode.Escape, Controls.Bindings.Key(GameAction.Pause));
        // Escape must count only as the new binding here. Taken as a step back as well, it would
        // have shut the pop-up.
        Assert.True(popup.IsOpen);
    }
}
