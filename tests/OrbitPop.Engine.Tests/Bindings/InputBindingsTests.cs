/*
 * Checks how keys and pad buttons are bound to game actions: the defaults, the refusal of clashes,
 * the saved text and its parsing, and reading input through Controls. PlayerPrefs and Controls are
 * static, so the constructor and Dispose bring both back to a fresh state around each test. Tests
 * that work on an InputBindings of their own touch neither, while the save test goes through
 * Controls, the prefs file and back.
 */
using OrbitPop.Engine;
using OrbitPop.Engine.Tests.Platform;

namespace OrbitPop.Engine.Tests.Bindings;

public sealed class InputBindingsTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the directory is set up by the time
    /// PlayerPrefs reloads. The prefs file is written under its DataPath.
    /// </summary>
    private readonly TempDataDirectory _dir = new();

    public InputBindingsTests()
    {
        // The prefs are reloaded before Controls is reset, because the bindings are then taken
        // afresh from the prefs.
        PlayerPrefs.Reload();
        Controls.Reset();
    }

    public void Dispose()
    {
        // The reload comes last, once the directory is given up, so values saved by this test do
        // not linger in the static prefs.
        Controls.Reset();
        _dir.Dispose();
        PlayerPrefs.Reload();
    }

    [Fact]
    public void Every_default_action_has_a_key_and_a_button_and_no_two_of_a_group_share_one()
    {
        var b = InputBindings.Defaults();
        var actions = Enum.GetValues<GameAction>();
        foreach (var a in actions)
        {
            Assert.NotEqual(KeyCode.None, b.Key(a));
            Assert.NotEqual(PadButton.None, b.Pad(a));
            // Only actions of the same kind are compared, menu with menu and play with play, since
            // the two kinds may share a key.
            foreach (var o in actions.Where(o => o != a && InputBindings.IsMenuAction(o) == InputBindings.IsMenuAction(a)))
            {
                Assert.NotEqual(b.Key(a), b.Key(o));
                Assert.NotEqual(b.Pad(a), b.Pad(o));
            }
        }
    }

    /// <summary>
    /// Space is Aim's default key. SwapUp is a play action too, so it is refused, while giving Aim
    /// the key it already has is no clash with itself.
    /// </summary>
    [Theory]
    [InlineData(GameAction.SwapUp, KeyCode.Space, false, "Space is already used for Aim and fire.")]
    [InlineData(GameAction.Aim, KeyCode.F11, false, "F11 is kept for full screen.")]
    [InlineData(GameAction.Aim, KeyCode.None, false, "Press a key to bind.")]
    // A menu action may share a key with a play action: they are never live together.
    [InlineData(GameAction.Submit, KeyCode.Space, true, null)]
    [InlineData(GameAction.Aim, KeyCode.Q, true, null)]
    [InlineData(GameAction.Aim, KeyCode.Space, true, null)]
    public void A_key_that_clashes_within_its_group_is_refused_with_a_reason(GameAction action, KeyCode key, bool bound, string? reason)
    {
        var b = InputBindings.Defaults();
        // The whole set is captured as text, so a refusal that disturbed some other action would
        // show as well.
        var before = b.Serialize();
        Assert.Equal(bound, b.TryBindKey(action, key, out var why));
        Assert.Equal(reason, why);
        if (bound) Assert.Equal(key, b.Key(action));
        else Assert.Equal(before, b.Serialize());
    }

    [Theory]
    [InlineData(GameAction.Cancel, PadButton.A, false)]
    // The stick and the cross are one place: the stick's up clashes with the cross's up.
    [InlineData(GameAction.Aim, PadButton.StickUp, false)]
    [InlineData(GameAction.Back, PadButton.StickLeft, false)]
    [InlineData(GameAction.Aim, PadButton.RightTrigger, true)]
    public void A_pad_button_that_clashes_within_its_group_is_refused(GameAction action, PadButton button, bool bound)
    {
        var b = InputBindings.Defaults();
        Assert.Equal(bound, b.TryBindPad(action, button, out var why));
        Assert.Equal(bound, why is null);
        // A refused button leaves the action on its default, and a granted one replaces it.
        Assert.Equal(bound ? button : InputBindings.Defaults().Pad(action), b.Pad(action));
    }

    [Fact]
    public void A_rebinding_saved_to_the_prefs_file_comes_back_after_a_reload()
    {
        Assert.True(Controls.Bindings.TryBindKey(GameAction.Aim, KeyCode.F, out _));
        Assert.True(Controls.Bindings.TryBindPad(GameAction.Aim, PadButton.RightTrigger, out _));
        Controls.Save();
        // Reading the file itself proves that Save reached the disk and not just the prefs in
        // memory. An entry is written as action=key/button.
        Assert.Contains("Aim=F/RightTrigger", File.ReadAllText(Path.Combine(_dir.DataPath, PlayerPrefs.FileName)));

        // With both the prefs and the bindings dropped from memory, the values below can only come
        // from the file. SwapUp was never rebound and must still have its default.
        PlayerPrefs.Reload();
        Controls.Reset();
        Assert.Equal(KeyCode.F, Controls.Bindings.Key(GameAction.Aim));
        Assert.Equal(PadButton.RightTrigger, Controls.Bindings.Pad(GameAction.Aim));
        Assert.Equal(KeyCode.Up, Controls.Bindings.Key(GameAction.SwapUp));
    }

    [Fact]
    public void Two_actions_that_swapped_keys_read_back_whatever_their_order()
    {
        var problems = new List<string>();
        // Checked one by one against the defaults, SwapUp=Down would clash with the Down that
        // SwapDown still holds. Clashes have to be judged with both entries taken into account.
        var b = InputBindings.Parse("SwapUp=Down/DPadDown;SwapDown=Up/DPadUp", problems);
        Assert.Empty(problems);
        Assert.Equal((KeyCode.Down, KeyCode.Up), (b.Key(GameAction.SwapUp), b.Key(GameAction.SwapDown)));
    }

    /// <summary>
    /// The cases are an unknown key, an unknown action, a missing button half, a number in place of
    /// an action name (which Enum.TryParse alone would accept), and a clash between two readable
    /// entries.
    /// </summary>
    [Theory]
    [InlineData("Aim=Nope/A", "unreadable binding \"Aim=Nope/A\"")]
    [InlineData("Jump=Space/A", "unreadable binding \"Jump=Space/A\"")]
    [InlineData("Aim=Space", "unreadable binding \"Aim=Space\"")]
    [InlineData("0=Space/A", "unreadable binding \"0=Space/A\"")]
    [InlineData("Aim=Space/A;Cancel=Space/B", "Cancel: Space is already used for Aim and fire.")]
    public void A_damaged_entry_keeps_its_default_and_is_named(string text, string problem)
    {
        var problems = new List<string>();
        var b = InputBindings.Parse(text, problems);
        Assert.Contains(problem, problems);
        Assert.Equal(InputBindings.Defaults().Key(GameAction.Cancel), b.Key(GameAction.Cancel));
        // Aim is on Space in each case, either because its entry was dropped for the default or
        // because the entry itself says Space.
        Assert.Equal(KeyCode.Space, b.Key(GameAction.Aim));
    }

    [Fact]
    public void The_stick_answers_for_the_cross_it_stands_for()
    {
        using var host = new HeadlessHost();
        bool down = false, held = false;
        host.Build(() => new GameObject("probe").AddComponent(new UpdateProbe(() =>
        {
            // The flags latch, so one frame that sees the press is enough and a later frame cannot
            // clear it.
            down |= Controls.GetDown(GameAction.NavigateLeft);
            held |= Controls.Get(GameAction.NavigateLeft);
        })));
        host.PadDown(PadButton.StickLeft).Step();
        Assert.True(down && held);
    }
}

/// <summary>Runs a check in every frame's Update, where game code reads its input.</summary>
internal sealed class UpdateProbe(Action each) : Behaviour
{
    protected internal override void Update() => each();
}
