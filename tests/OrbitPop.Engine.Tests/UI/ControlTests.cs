/*
 * Checks the value rules and touch handling of Slider, Toggle and ToggleGroup. Tests either set a
 * property directly or send touches through the HeadlessHost, then compare the control's state.
 * Listeners that append to a list record the change events, so both their number and their order
 * are checked. The host has to exist before the canvas and controls are built.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public class ControlTests
{
    private static Slider MakeSlider(Canvas canvas)
    {
        var img = UIKit.Image(canvas, "volume", Vector2.Zero, new Vector2(400, 40));
        return img.gameObject.AddComponent<Slider>();
    }

    /// <summary>
    /// Assignments are clamped first and compared with the current value afterwards, and an event
    /// is raised only on a difference. NaN leaves the value as it was. The five assignments after
    /// the first limits give 10, 10, 0, 0 and 5, hence the three events 10, 0, 5.
    /// </summary>
    [Fact]
    public void SliderValueClampsAndRaisesOnlyOnChange()
    {
        using var host = new HeadlessHost();
        var s = MakeSlider(UIKit.Canvas());
        s.minValue = 0f;
        s.maxValue = 10f;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        s.value = 12f;
        Assert.Equal(10f, s.value);
        s.value = 15f; // still 10: no event
        s.value = -3f;
        Assert.Equal(0f, s.value);
        s.value = float.NaN;
        Assert.Equal(0f, s.value);
        s.maxValue = 5f;
        s.value = 7.5f;
        Assert.Equal(5f, s.value);
        Assert.Equal(new[] { 10f, 0f, 5f }, seen);
    }

    /// <summary>
    /// Halves round up here: 2.5 gives 3, where .NET's default rounding to even would give 2.
    /// Rounding must not leave the range either: 9.9 is clamped to 9.5, which would round to 10,
    /// above the maximum.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.5f, 3f)]
    [InlineData(2.6f, 3f)]
    [InlineData(9.9f, 9f)]   // max 9.5: the highest whole number inside the range
    public void WholeNumbersRound(float set, float expected)
    {
        using var host = new HeadlessHost();
        var s = MakeSlider(UIKit.Canvas());
        s.maxValue = 9.5f;
        s.wholeNumbers = true;
        s.value = set;
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueAlongTheRectAndMoveTheFill()
    {
        using var host = new HeadlessHost();
        var s = MakeSlider(UIKit.Canvas());
        var fill = UIKit.Rect(s, "fill", Vector2.Zero, Vector2.Zero);
        s.fillRect = fill;

        // The slider spans x -200 to 200, so a press at -100 gives (-100 + 200) / 400 = 0.25.
        host.TouchDown(0, UIKit.Screen(-100, 0)).Step(); // a quarter of the way along
        Assert.Equal(0.25f, s.value, 3);
        host.TouchMove(0, UIKit.Screen(100, 300)).Step(); // off the rect vertically still drags
        Assert.Equal(0.75f, s.value, 3);
        host.TouchMove(0, UIKit.Screen(900, 0)).Step();
        Assert.Equal(1f, s.value, 3);
        // The fill is moved through its anchors, so its right edge follows the value as a fraction
        // of its parent.
        Assert.Equal(new Vector2(1f, 1f), fill.anchorMax);
        host.TouchUp(0, UIKit.Screen(900, 0)).Step();

        s.interactable = false;
        // This press is at the left end and would set 0 if the slider still took input.
        UIKit.Gesture(host, UIKit.Screen(-200, 0));
        Assert.Equal(1f, s.value, 3);
    }

    [Fact]
    public void ToggleFlipsOnClickAndRaisesOnce()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var toggle = UIKit.Image(canvas, "music", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var check = UIKit.Image(toggle, "check", Vector2.Zero, new Vector2(80, 80));
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        host.Tap(UIKit.Screen(0, 0));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        host.Tap(UIKit.Screen(0, 0));
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Assert.Equal(new[] { true, false }, seen);

        // The silent setter turns the toggle on without an event; assigning true again is then no
        // change, so the count stays at two.
        toggle.SetIsOnWithoutNotify(true);
        toggle.isOn = true;
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UIKit.Image(canvas, "a", new Vector2(-200, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var b = UIKit.Image(canvas, "b", new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        a.group = group;
        b.group = group;
        // Set after both toggles have joined the group, so the tap on b has a member to switch
        // off.
        a.isOn = true;

        host.Tap(UIKit.Screen(200, 0));
        Assert.Equal((false, true), (a.isOn, b.isOn));
        host.Tap(UIKit.Screen(200, 0)); // the one that is on cannot be clicked off
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // With switching off allowed, the same tap that was refused above now leaves the group
        // with none on.
        group.allowSwitchOff = true;
        host.Tap(UIKit.Screen(200, 0));
        Assert.False(group.AnyTogglesOn());
    }
}
