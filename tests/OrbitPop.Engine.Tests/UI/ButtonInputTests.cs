/*
 * Checks how touches become button clicks, from the raycast through press and release to the
 * onClick listeners. A test builds canvases and buttons with UIKit, attaches click counters, and
 * feeds touches to a HeadlessHost by gesture, by tap, or as separate down, move and up events with
 * a step after each. The outcome is read from the counters, and in some tests from EventSystem,
 * the button's selection state or the runtime's exception count. Counters are not reset, so tests
 * that tap repeatedly compare running totals.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public class ButtonInputTests
{
    /// <summary>
    /// The ways a press on the play button can go on. A click is expected only for SameButton and
    /// MovedOffAndBack; the other cases break one condition each.
    /// </summary>
    public enum Case { SameButton, MovedOffAndReleasedOff, MovedOffAndBack, Disabled, ReleasedOnAnother, GroupNotInteractable, Cancelled }

    [Theory]
    [InlineData(Case.SameButton, 1, 0)]
    [InlineData(Case.MovedOffAndReleasedOff, 0, 0)]
    [InlineData(Case.MovedOffAndBack, 1, 0)]
    [InlineData(Case.Disabled, 0, 0)]
    [InlineData(Case.ReleasedOnAnother, 0, 0)]
    [InlineData(Case.GroupNotInteractable, 0, 0)]
    [InlineData(Case.Cancelled, 0, 0)]
    public void ClicksOnlyWhenPressAndReleaseAreOnTheSameInteractableButton(Case test, int playClicks, int shopClicks)
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var play = UIKit.Button(canvas, "play", new Vector2(0, 0));
        var shop = UIKit.Button(canvas, "shop", new Vector2(0, 300));
        var playCount = UIKit.CountClicks(play);
        var shopCount = UIKit.CountClicks(shop);
        var onPlay = UIKit.Screen(0, 0);
        var onShop = UIKit.Screen(0, 300);
        // Well clear of both buttons, which sit at heights 0 and 300.
        var off = UIKit.Screen(0, -500);

        switch (test)
        {
            // The release is a little away from the press but on the same button, so small finger
            // movement must not cost the click.
            case Case.SameButton: UIKit.Gesture(host, onPlay, onPlay + new Vector2(30, 10)); break;
            case Case.MovedOffAndReleasedOff: UIKit.Gesture(host, onPlay, off); break;
            // Leaving the button does not give up the press: what counts is where the finger is on
            // release.
            case Case.MovedOffAndBack: UIKit.Gesture(host, onPlay, off, onPlay); break;
            case Case.Disabled: play.interactable = false; UIKit.Gesture(host, onPlay); break;
            case Case.ReleasedOnAnother: UIKit.Gesture(host, onPlay, onShop); break;
            case Case.GroupNotInteractable:
                // The button's own flag stays true here; the group on the canvas above it is what
                // blocks the click.
                canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
                UIKit.Gesture(host, onPlay);
                break;
            case Case.Cancelled:
                // The step delivers the press before the cancel is queued, so the button is
                // already held when the touch is withdrawn. No release follows.
                host.TouchDown(0, onPlay).Step();
                host.Runtime.Input.QueueTouchCancel(0);
                host.Step();
                break;
        }

        Assert.Equal(playClicks, playCount.Value);
        // Both counters are checked in every case, so a press on play that is released on shop may
        // click neither of them.
        Assert.Equal(shopClicks, shopCount.Value);
    }

    [Fact]
    public void APressThatMovesOnToAButtonDoesNotClickIt()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var play = UIKit.Button(canvas, "play", Vector2.Zero);
        var count = UIKit.CountClicks(play);
        // The touch goes down on empty space and is released on the button. Being over the button
        // at release is not enough; the press must have begun there.
        UIKit.Gesture(host, UIKit.Screen(0, -600), UIKit.Screen(0, 0));
        Assert.Equal(0, count.Value);
    }

    [Fact]
    public void ADisabledRaycasterSwallowsNothingAndClicksNothing()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var play = UIKit.Button(canvas, "play", Vector2.Zero);
        var count = UIKit.CountClicks(play);
        canvas.GetComponent<GraphicRaycaster>()!.enabled = false;

        host.TouchDown(0, UIKit.Screen(0, 0)).Step();
        // With the raycaster off, the touch is neither over the UI nor owned by it, although it
        // lies on the button's position.
        Assert.False(EventSystem.IsPointerOverUI(0));
        Assert.False(EventSystem.IsTouchOwnedByUI(0));
        host.TouchUp(0, UIKit.Screen(0, 0)).Step();
        Assert.Equal(0, count.Value);

        // The earlier touch has been released by now, so the tap is a complete new press, and its
        // click shows that the raycaster was the only obstacle.
        canvas.GetComponent<GraphicRaycaster>()!.enabled = true;
        host.Tap(UIKit.Screen(0, 0));
        Assert.Equal(1, count.Value);
    }

    [Fact]
    public void TheTopMostCanvasAndTheLaterSiblingTakeThePress()
    {
        using var host = new HeadlessHost();
        var low = UIKit.Canvas("low", sortingOrder: 0);
        var lowButton = UIKit.Button(low, "low", Vector2.Zero);
        var high = UIKit.Canvas("high", sortingOrder: 10);
        var under = UIKit.Button(high, "under", Vector2.Zero);
        // Same place and same canvas as the previous button, so only sibling order separates them,
        // and the later one wins.
        var over = UIKit.Button(high, "over", Vector2.Zero);
        var lowCount = UIKit.CountClicks(lowButton);
        var underCount = UIKit.CountClicks(under);
        var overCount = UIKit.CountClicks(over);
        // Sorting order beats root order.
        high.transform.SetAsFirstSibling();

        host.Tap(UIKit.Screen(0, 0));
        // The high canvas now comes first among the roots, so hierarchy order alone would favour
        // the low one. The click still goes to the high canvas, and there to the later sibling.
        Assert.Equal((0, 0, 1), (lowCount.Value, underCount.Value, overCount.Value));

        // A group that lets rays through exposes the canvas below.
        high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Tap(UIKit.Screen(0, 0));
        // Totals carry over: the 1 for the upper button is from the first tap, and only the low
        // button has gained a click.
        Assert.Equal((1, 0, 1), (lowCount.Value, underCount.Value, overCount.Value));

        // A hidden object takes nothing.
        high.gameObject.SetActive(false);
        host.Tap(UIKit.Screen(0, 0));
        Assert.Equal((2, 0, 1), (lowCount.Value, underCount.Value, overCount.Value));
    }

    [Fact]
    public void ALabelOnAButtonPassesThePressToTheButton()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var play = UIKit.Button(canvas, "play", Vector2.Zero);
        // The label is a child of the button and covers its centre, exactly where the tap lands.
        var text = UIKit.Rect(play, "text", Vector2.Zero, new Vector2(180, 80)).gameObject.AddComponent<Label>();
        text.text = "Play";
        var count = UIKit.CountClicks(play);
        host.Tap(UIKit.Screen(0, 0));
        Assert.Equal(1, count.Value);
    }

    [Fact]
    public void StateIsPressedWhileHeldOverAndDisabledWhenNotInteractable()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var play = UIKit.Button(canvas, "play", Vector2.Zero);
        host.Step();
        Assert.Equal(SelectionState.Normal, play.currentSelectionState);

        host.TouchDown(0, UIKit.Screen(0, 0)).Step();
        Assert.Equal(SelectionState.Pressed, play.currentSelectionState);
        host.TouchMove(0, UIKit.Screen(0, -500)).Step();
        // The finger is still down but off the button. The test only demands that it no longer
        // looks pressed and leaves open which state it shows until release.
        Assert.NotEqual(SelectionState.Pressed, play.currentSelectionState);
        host.TouchUp(0, UIKit.Screen(0, -500)).Step();
        Assert.Equal(SelectionState.Normal, play.currentSelectionState);

        play.interactable = false;
        // Runs half a second and not one step, because the tint is compared exactly and any colour
        // transition must be over by then.
        host.RunFor(0.5f);
        Assert.Equal(SelectionState.Disabled, play.currentSelectionState);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, play.currentTint);
    }

    [Fact]
    public void AThrowingListenerIsReportedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var play = UIKit.Button(canvas, "play", Vector2.Zero);
        // Added before the counter on purpose: only a listener that comes after the failing one
        // can show that the rest still run.
        play.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var count = UIKit.CountClicks(play);
        host.Tap(UIKit.Screen(0, 0));
        Assert.Equal(1, count.Value);
        // The exception does not escape from Tap; it is caught on the way and appears once in the
        // runtime's count.
        Assert.Equal(1, host.Runtime.ExceptionCount);
    }
}
