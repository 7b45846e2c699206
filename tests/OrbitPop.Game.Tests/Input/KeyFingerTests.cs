/*
 * Checks that keyboard keys and pad buttons produce the shots, swaps and cancels that touches do.
 * Down and Up turn a GameAction into the default key or button of the chosen device and run one
 * frame; the scripts in Cases are built on them, so one script serves both devices. Further tests
 * cover the guide line delay, a rebound key and stopped game time. Bindings and Time.timeScale are
 * shared statics, and the tests that change them set them back.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

/// <summary>The play keys and pad buttons, through the same gesture path as a finger.</summary>
public sealed class KeyFingerTests
{
    private const float Hold = 0.4f;  // s, past the guide line's delay

    public enum Device { Keyboard, Pad }

    private sealed record Case(Action<InputFixture, Device> Play, int Shots, int Swaps, int Cancels);

    /// <summary>
    /// Looks the key or button up in the defaults and not in Controls.Bindings, so a rebind made by
    /// a test does not change what this sends.
    /// </summary>
    private static void Down(InputFixture f, Device d, GameAction a)
    {
        var b = InputBindings.Defaults();
        if (d == Device.Keyboard) f.Host.KeyDown(b.Key(a)); else f.Host.PadDown(b.Pad(a));
        f.Step();
    }

    private static void Up(InputFixture f, Device d, GameAction a)
    {
        var b = InputBindings.Defaults();
        if (d == Device.Keyboard) f.Host.KeyUp(b.Key(a)); else f.Host.PadUp(b.Pad(a));
        f.Step();
    }

    private static void Press(InputFixture f, Device d, GameAction a) { Down(f, d, a); Up(f, d, a); }

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a tap of aim fires"] = new((f, d) => Press(f, d, GameAction.Aim), 1, 0, 0),
        ["hold and release fires once"] = new((f, d) => { Down(f, d, GameAction.Aim); f.Run(1f); Up(f, d, GameAction.Aim); }, 1, 0, 0),
        ["swap up from rest swaps"] = new((f, d) => Press(f, d, GameAction.SwapUp), 0, 1, 0),
        ["swap down from rest swaps"] = new((f, d) => Press(f, d, GameAction.SwapDown), 0, 1, 0),
        ["swap while aiming swaps and the release fires nothing"] = new((f, d) =>
        {
            // Aim stays held while swap is tapped. The swap uses up the press, so letting go of
            // aim afterwards adds no shot.
            Down(f, d, GameAction.Aim); f.Run(Hold); Press(f, d, GameAction.SwapUp); f.Run(0.1f); Up(f, d, GameAction.Aim);
        }, 0, 1, 0),
        ["cancel after the guide line cancels once"] = new((f, d) =>
        {
            Down(f, d, GameAction.Aim); f.Run(Hold); Press(f, d, GameAction.Cancel); f.Run(0.1f); Up(f, d, GameAction.Aim);
        }, 0, 0, 1),
        ["cancel before the guide line lets go quietly"] = new((f, d) =>
        {
            // Cancel goes down one frame after aim, before the guide line shows. The press ends
            // without a cancel being counted, and the later release of aim has nothing to fire.
            Down(f, d, GameAction.Aim); Press(f, d, GameAction.Cancel); f.Run(0.1f); Up(f, d, GameAction.Aim);
        }, 0, 0, 0),
    };

    /// <summary>
    /// Pairs each of the seven cases with both devices, which makes 14 rows.
    /// </summary>
    public static TheoryData<string, Device> All()
    {
        var data = new TheoryData<string, Device>();
        foreach (var name in Cases.Keys) { data.Add(name, Device.Keyboard); data.Add(name, Device.Pad); }
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Keys_and_buttons_play_like_a_finger(string name, Device device)
    {
        var c = Cases[name];
        using var f = new InputFixture();
        c.Play(f, device);
        f.Run(0.2f);
        Assert.Equal((c.Shots, c.Swaps, c.Cancels), (f.Shooter.Shots, f.Swaps, f.Cancels));
        Assert.False(RevolvingCamera.IsUserPressing);
    }

    [Fact]
    public void Holding_aim_shows_the_guide_line_after_its_delay()
    {
        using var f = new InputFixture();
        Down(f, Device.Pad, GameAction.Aim);
        // With the frame that Down runs, this is still short of the 0.2 s delay; the next Run goes
        // past it.
        f.Run(0.1f);
        Assert.False(f.Shooter.IsGuideLineOn);
        f.Run(0.2f);
        Assert.True(f.Shooter.IsGuideLineOn);
    }

    [Fact]
    public void A_rebound_key_fires_and_the_old_one_no_longer_does()
    {
        using var f = new InputFixture();
        Assert.True(Controls.Bindings.TryBindKey(GameAction.Aim, KeyCode.F, out _));
        // The zero below only means something while Space is the default aim key. If that default
        // changes, this key has to change with it.
        f.Host.PressKey(KeyCode.Space);
        f.Run(0.1f);
        Assert.Equal(0, f.Shooter.Shots);
        f.Host.PressKey(KeyCode.F);
        f.Run(0.1f);
        Assert.Equal(1, f.Shooter.Shots);
        // InputFixture.ResetStatics does not touch Controls, so the test restores the bindings
        // itself.
        Controls.Reset();
    }

    [Fact]
    public void With_game_time_stopped_the_keys_leave_play_alone_and_drive_the_focus()
    {
        using var f = new InputFixture();
        Assert.False(f.Host.Runtime.UI.NavigationActive);
        Down(f, Device.Keyboard, GameAction.Aim);
        Time.timeScale = 0f;
        // Run works out its frames from the host's frame time and not from game time, so frames go
        // on while timeScale is 0.
        f.Run(0.5f);
        Up(f, Device.Keyboard, GameAction.Aim);
        Assert.True(f.Host.Runtime.UI.NavigationActive);
        Time.timeScale = 1f;
        // Lets time run again before the count, so a shot merely held back by the stop would show
        // up.
        f.Run(0.1f);
        Assert.Equal(0, f.Shooter.Shots);
    }
}
