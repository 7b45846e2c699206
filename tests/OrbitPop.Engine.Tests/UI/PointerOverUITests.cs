using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.UI;

public class PointerOverUITests
{
    /// <summary>Game code that reads the UI queries in its Update, as the shooter does.</summary>
    private sealed class AimInput : Behaviour
    {
        public readonly List<(TouchPhase phase, bool over, bool owned)> Seen = new();

        protected internal override void Update()
        {
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                Seen.Add((t.phase, EventSystem.IsPointerOverUI(t.fingerId), EventSystem.IsTouchOwnedByUI(t.fingerId)));
            }
        }
    }

    [Fact]
    public void OverAButtonIsTrueAndElsewhereFalse()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        UIKit.Button(canvas, "pause", new Vector2(400, 800), new Vector2(120, 120));
        var label = UIKit.Rect(canvas, "hint", new Vector2(0, -400), new Vector2(300, 60)).gameObject.AddComponent<Label>();
        label.raycastTarget = false;

        host.TouchDown(0, UIKit.Screen(400, 800)).TouchDown(1, UIKit.Screen(0, 0)).TouchDown(2, UIKit.Screen(0, -400)).Step();
        Assert.True(EventSystem.IsPointerOverUI(0));
        Assert.False(EventSystem.IsPointerOverUI(1));
        Assert.False(EventSystem.IsPointerOverUI(2)); // not a raycast target
        Assert.False(EventSystem.IsPointerOverUI(3)); // no such finger
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));
        Assert.True(EventSystem.IsPointerOverUI()); // the mouse follows finger 0
    }

    [Fact]
    public void APressThatBeganOnUIStaysOwnedByTheUIUntilItsRelease()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        UIKit.Button(canvas, "pause", new Vector2(400, 800), new Vector2(120, 120));
        var aim = new GameObject("aim").AddComponent<AimInput>();
        host.Step();

        // Starts on the button and slides into the play field.
        UIKit.Gesture(host, UIKit.Screen(400, 800), UIKit.Screen(0, 0), UIKit.Screen(0, -200));
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, aim.Seen.Select(s => s.phase));
        Assert.All(aim.Seen, s => Assert.True(s.owned));
        Assert.Equal(new[] { true, false, false, false }, aim.Seen.Select(s => s.over));

        // Starts in the play field and slides over the button: the game keeps it.
        aim.Seen.Clear();
        UIKit.Gesture(host, UIKit.Screen(0, 0), UIKit.Screen(400, 800));
        Assert.All(aim.Seen, s => Assert.False(s.owned));
        Assert.Equal(new[] { false, true, true }, aim.Seen.Select(s => s.over));
        host.Step();
        Assert.False(EventSystem.IsTouchOwnedByUI(0));
    }

    [Fact]
    public void AFullScreenDimmingImageBlocksTheGameBelowAPopup()
    {
        using var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1080);
        var canvas = UIKit.Canvas();
        var dim = UIKit.Image(canvas, "dim", Vector2.Zero, Vector2.Zero);
        dim.rectTransform.StretchToParent();
        dim.color = new Color(0, 0, 0, 0.6f);

        host.TouchDown(0, new Vector2(2, 2)).TouchDown(1, new Vector2(1078, 540)).Step();
        Assert.True(EventSystem.IsPointerOverUI(0));
        Assert.True(EventSystem.IsPointerOverUI(1));
        dim.gameObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverUI(0));
    }
}
