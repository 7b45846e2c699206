/*
 * Checks that keys and the pad move a focus among controls, press the focused one, and show a ring
 * on it. The test class owns one HeadlessHost, and xUnit makes a new instance for each test, so
 * the constructor and Dispose bracket every case. Tests build controls, step a frame, then send
 * keys and read the focus from the runtime's UI. The first navigation key only brings the focus up
 * on the first control; later ones move it.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Kept in a field so that a test can check by reference that the ring shown uses this very
    /// sprite.
    /// </summary>
    private readonly Sprite _ring = Sprite.Create("ring", 4, 4, new byte[64]);

    public FocusNavigationTests()
    {
        // Controls is static and outlives the host, so it is reset before and after each test to
        // keep one case from affecting the next.
        Controls.Reset();
        _host.Runtime.UI.focusRingSprite = _ => _ring;
    }

    public void Dispose()
    {
        _host.Dispose();
        Controls.Reset();
    }

    /// <summary>
    /// Read from the runtime on each use, so it follows the latest key press; null means nothing
    /// has the focus.
    /// </summary>
    private Selectable? Focused => _host.Runtime.UI.focused;

    // A 2 x 2 grid of buttons:  a b / c d
    private (Button a, Button b, Button c, Button d) Grid(Canvas canvas) => (
        UIKit.Button(canvas, "a", new Vector2(-200, 200)), UIKit.Button(canvas, "b", new Vector2(200, 200)),
        UIKit.Button(canvas, "c", new Vector2(-200, -200)), UIKit.Button(canvas, "d", new Vector2(200, -200)));

    /// <summary>
    /// Tab walks a, b, c, d and wraps, so the fifth Tab is back on a. Arrows go to the neighbour on
    /// that side: Down Right Down Left visits a, b, d, c. With no neighbour that way, as for Left
    /// from a, the focus stays put.
    /// </summary>
    [Theory]
    [InlineData("Tab", "a")]
    [InlineData("Tab Tab", "b")]
    [InlineData("Tab Tab Tab Tab Tab", "a")]
    [InlineData("Down", "a")]
    [InlineData("Down Down", "c")]
    [InlineData("Down Right", "b")]
    [InlineData("Down Right Down Left", "c")]
    [InlineData("Down Left", "a")]
    public void Keys_move_the_focus_the_way_they_point(string keys, string expected)
    {
        Grid(UIKit.Canvas());
        _host.Step();
        foreach (var k in keys.Split(' ')) _host.PressKey(Enum.Parse<KeyCode>(k));
        Assert.Equal(expected, Focused?.name);
    }

    [Theory]
    [InlineData(PadButton.DPadDown)]
    [InlineData(PadButton.StickDown)]
    public void The_pad_moves_the_focus_and_A_clicks_once(PadButton down)
    {
        var (_, _, c, _) = Grid(UIKit.Canvas());
        var clicks = UIKit.CountClicks(c);
        _host.Step();
        // The first press only brings the focus to a, and the second moves it to c.
        _host.PressPad(down).PressPad(down).PressPad(PadButton.A);
        Assert.Equal("c", Focused?.name);
        Assert.Equal(1, clicks.Value);
    }

    [Fact]
    public void Enter_clicks_the_focused_button_and_is_taken_from_the_rest_of_the_frame()
    {
        var (a, _, _, _) = Grid(UIKit.Canvas());
        var clicks = UIKit.CountClicks(a);
        bool seenByGame = false;
        // The probe runs in Update and ORs its readings, because GetKeyDown is true only in the
        // frame of the press and a later frame would otherwise wipe it out.
        _host.Build(() => new GameObject("panel shortcut").AddComponent(new OrbitPop.Engine.Tests.Bindings.UpdateProbe(() => seenByGame |= Input.GetKeyDown(KeyCode.Enter))));
        _host.Step();
        // No ring yet: Enter is the panel's own.
        _host.PressKey(KeyCode.Enter);
        Assert.True(seenByGame);
        Assert.Equal(0, clicks.Value);

        seenByGame = false;
        // With a focused, the same Enter clicks the button and is hidden from the probe's Update.
        _host.PressKey(KeyCode.Tab).PressKey(KeyCode.Enter);
        Assert.Equal(1, clicks.Value);
        Assert.False(seenByGame);
    }

    [Fact]
    public void A_pop_up_over_the_canvas_holds_the_focus_and_its_ring_is_shown()
    {
        var canvas = UIKit.Canvas();
        Grid(canvas);
        // The pop-up: a screen-wide dimmer that takes presses, and two buttons on it.
        var dim = UIKit.Image(canvas, "dim", Vector2.Zero, new Vector2(1080, 1920));
        var yes = UIKit.Button(dim, "yes", new Vector2(0, 100));
        UIKit.Button(dim, "no", new Vector2(0, -100));
        _host.Step();
        _host.PressKey(KeyCode.Tab);
        Assert.Same(yes, Focused);
        // Five more Tabs are enough to go round both pop-up buttons more than once, so a leak to
        // the grid underneath would show.
        for (int i = 0; i < 5; i++)
        {
            _host.PressKey(KeyCode.Tab);
            Assert.Contains(Focused!.name, new[] { "yes", "no" });
        }
        // The ring is a child of the focused control, found by name, so it has to be looked up
        // again whenever the focus moves.
        var ring = Focused!.transform.Find(UISystem.FocusRingName)!;
        Assert.True(ring.gameObject.activeInHierarchy);
        Assert.Same(_ring, ring.gameObject.GetComponent<Image>()!.sprite);

        // Closed: the focus falls back on the canvas.
        dim.gameObject.SetActive(false);
        _host.Step().PressKey(KeyCode.Tab);
        Assert.Contains(Focused!.name, new[] { "a", "b", "c", "d" });
    }

    // A sliced ring stands a fixed margin out on any control; an unsliced (round) one is stretched
    // over its control grown by a share of the control's size, each control its own picture.
    [Fact]
    public void The_ring_takes_the_shape_the_game_gives_each_control()
    {
        var round = Sprite.Create("round ring", 4, 4, new byte[64]);
        var sliced = Sprite.Create("sliced ring", 4, 4, new byte[64], border: new Vector4(1, 1, 1, 1));
        var ui = _host.Runtime.UI;
        // The callback receives the control about to be ringed and picks the sprite; the sprite's
        // border then decides between Sliced and Simple.
        ui.focusRingSprite = s => s.name == "disc" ? round : sliced;
        ui.roundRingGrowth = 0.25f;
        var canvas = UIKit.Canvas();
        UIKit.Button(canvas, "disc", new Vector2(0, 300), new Vector2(200, 160));
        UIKit.Button(canvas, "bar", new Vector2(0, -300), new Vector2(400, 100));
        _host.Step();

        _host.PressKey(KeyCode.Tab);
        Assert.Equal("disc", Focused!.name);
        var ring = Ring();
        Assert.Same(round, ring.sprite);
        Assert.Equal(ImageType.Simple, ring.type);
        // The growth is a share of each side: 200 x 1.25 = 250 and 160 x 1.25 = 200.
        Assert.Equal(new Vector2(250, 200), ring.rectTransform.rect.size);

        _host.PressKey(KeyCode.Tab);
        Assert.Equal("bar", Focused!.name);
        ring = Ring();
        Assert.Same(sliced, ring.sprite);
        Assert.Equal(ImageType.Sliced, ring.type);
        // The sliced margin does not depend on the control's size: 400 x 100 gains 28 on both
        // axes, 14 on each side.
        Assert.Equal(new Vector2(428, 128), ring.rectTransform.rect.size);

        Image Ring() => Focused!.transform.Find(UISystem.FocusRingName)!.gameObject.GetComponent<Image>()!;
    }

    [Fact]
    public void A_finger_hides_the_ring_and_a_closed_gate_keeps_the_keys_for_the_game()
    {
        var (a, _, _, _) = Grid(UIKit.Canvas());
        _host.Step();
        _host.PressKey(KeyCode.Tab);
        Assert.Same(a, Focused);
        _host.Tap(UIKit.Screen(0, -700));
        Assert.Null(Focused);
        // The ring is switched off rather than removed, so Find still returns it.
        Assert.False(a.transform.Find(UISystem.FocusRingName)!.gameObject.activeSelf);

        // With the gate closed, Tab gives no focus, and Enter therefore has nothing to click.
        _host.Runtime.UI.navigationAllowed = () => false;
        var clicks = UIKit.CountClicks(a);
        _host.PressKey(KeyCode.Tab).PressKey(KeyCode.Enter);
        Assert.Null(Focused);
        Assert.Equal(0, clicks.Value);
    }

    [Fact]
    public void Sideways_keys_move_a_focused_slider()
    {
        var canvas = UIKit.Canvas();
        var slider = UIKit.Rect(canvas, "slider", Vector2.Zero, new Vector2(400, 60)).gameObject.AddComponent<Slider>();
        slider.gameObject.AddComponent<Image>();
        slider.value = 0.5f;
        _host.Step();
        _host.PressKey(KeyCode.Tab).PressKey(KeyCode.Right).PressKey(KeyCode.Right);
        // Each sideways press moves the value by 0.1, so two to the right take 0.5 to 0.7.
        Assert.Equal(0.7f, slider.value, 3);
        _host.PressKey(KeyCode.Left);
        Assert.Equal(0.6f, slider.value, 3);
    }
}
