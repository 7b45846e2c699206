/*
 * Checks that a press which touches the interface does not also play the game. AddButton puts a
 * real clickable button over the middle of the fixture's screen, and the tests press on it, across
 * it or away from it. The shooter and fixture counters show what reached play, and the click
 * counter shows what reached the button.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Tests.Input;

public sealed class UIPressTests
{
    // A button in the middle of the screen on a canvas that takes input.
    private static Button AddButton(out Func<int> clicks)
    {
        var canvasObject = new GameObject("Pause Canvas");
        canvasObject.AddComponent<Canvas>().sortingOrder = 10;
        // Makes the canvas answer pointer hits; without it the button would not be found under the
        // finger.
        canvasObject.AddComponent<GraphicRaycaster>();
        var go = new GameObject("Pause Button");
        go.transform.SetParent(canvasObject.transform, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int count = 0;
        button.onClick.AddListener(() => count++);
        // Returns a function and not a number, so the caller reads the count as it stands after
        // its presses.
        clicks = () => count;
        return button;
    }

    public static TheoryData<string> Presses => new(["tap on the button", "hold on the button", "press on the button, drag off, release",
        "press off the button, drag over it, release", "flick up from the button"]);

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_that_touches_the_interface_never_fires_nor_swaps(string press)
    {
        using var f = new InputFixture();
        AddButton(out _);
        var on = InputFixture.Middle;
        // 500 px below the centre, well clear of the 200 by 200 button. The drags between the two
        // points are longer than the swipe threshold, so they would count as swaps if the button
        // did not block them.
        var off = on + new Vector2(0, -500);
        switch (press)
        {
            case "tap on the button": f.Down(on).Up(on); break;
            case "hold on the button": f.Down(on).Run(1f).Up(on); break;
            case "press on the button, drag off, release": f.Down(on).Move(off).Run(0.5f).Up(off); break;
            // The press starts outside and is past the guide line delay when it crosses the
            // button, so touching the interface on the way is enough to end it.
            case "press off the button, drag over it, release": f.Down(off).Run(0.3f).Move(on).Run(0.1f).Move(off).Up(off); break;
            default: f.Down(on).Move(on + new Vector2(0, 300)).Run(0.1f).Up(on + new Vector2(0, 300)); break;
        }
        f.Run(0.1f);
        Assert.Equal(0, f.Shooter.Shots);
        Assert.Equal(0, f.Swaps);
        Assert.Equal(0, f.Cancels);
    }

    [Fact]
    public void The_button_still_clicks_and_a_press_elsewhere_still_fires()
    {
        using var f = new InputFixture();
        AddButton(out var clicks);
        f.Down(InputFixture.Middle).Up(InputFixture.Middle);
        Assert.Equal(1, clicks());
        // 660 px below the button's centre, so this press belongs to play and fires.
        f.Down(new Vector2(540, 300)).Up(new Vector2(540, 300));
        Assert.Equal(1, f.Shooter.Shots);
    }

    [Fact]
    public void The_press_indicator_and_icons_are_not_interface()
    {
        using var f = new InputFixture();
        var at = InputFixture.Middle;
        // The indicator is centred on the tap. While it is shown the icons rise from its targets
        // and not from the point passed in, so the indicator is what lies under the finger.
        f.Indicator.EnableIndicator(at);
        f.Indicator.SpawnSwap(at);
        f.Indicator.SpawnCancel(at);
        f.Down(at).Up(at);
        Assert.Equal(1, f.Shooter.Shots);
    }
}
