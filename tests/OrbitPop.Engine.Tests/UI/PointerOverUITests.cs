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

    /// <summary>
    /// The hit test works each frame out on its way down the tree; over turned, scaled, offset and
    /// masked panels it must hit exactly where each graphic's own rect (worked out up its chain) is.
    /// </summary>
    [Fact]
    public void HitsFollowTurnedScaledAndMaskedPanelsAsTheirOwnRectsDo()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var outer = UIKit.Rect(canvas, "outer", new Vector2(-120, 200), new Vector2(700, 600));
        outer.transform.localRotation = QuaternionExt.FromZ(25f);
        outer.transform.localScale = new Vector3(1.3f, 0.8f, 1f);
        outer.anchorMin = new Vector2(0.2f, 0.1f);
        outer.anchorMax = new Vector2(0.6f, 0.5f);
        outer.pivot = new Vector2(0.3f, 0.7f);
        var plain = new GameObject("plain, no rect"); // shares its parent's rect, adds its own move
        plain.transform.SetParent(outer.transform, false);
        plain.transform.localPosition = new Vector3(40, -30, 0);
        plain.transform.localRotation = QuaternionExt.FromZ(-60f);
        var clip = UIKit.Rect(plain.transform, "clip", new Vector2(30, 10), new Vector2(260, 180));
        clip.gameObject.AddComponent<RectMask2D>();
        var deep = UIKit.Image(clip, "deep", new Vector2(90, -40), new Vector2(240, 160)); // sticks out of the clip
        deep.transform.localScale = new Vector3(0.9f, 1.4f, 1f);
        var side = UIKit.Image(outer, "side", new Vector2(-200, 150), new Vector2(150, 90));
        var bare = new GameObject("bare graphic"); // a graphic that gets its rect on first hit test
        bare.transform.SetParent(outer.transform, false);
        bare.transform.localPosition = new Vector3(-250, -200, 0);
        bare.AddComponent<Image>();
        host.Step();

        // The bare graphic is tested first (it is drawn on top), so the hit test itself gives it its rect.
        var bareImage = bare.GetComponent<Image>()!;
        host.Runtime.UI.Raycast(UIKit.Screen(0, 0));
        Assert.NotNull(bare.GetComponent<RectTransform>());

        int deepHits = 0, sideHits = 0, bareHits = 0, clipped = 0;
        for (float x = -540; x <= 540; x += 12)
            for (float y = -600; y <= 900; y += 12)
            {
                var p = UIKit.Screen(x, y);
                bool inClip = clip.Contains(p);
                Graphic? expected = bareImage.Raycast(p) ? bareImage : side.Raycast(p) ? side : deep.Raycast(p) && inClip ? deep : null;
                var hit = host.Runtime.UI.Raycast(p);
                Assert.Same(expected, hit);
                if (ReferenceEquals(hit, deep)) deepHits++;
                if (ReferenceEquals(hit, side)) sideHits++;
                if (ReferenceEquals(hit, bareImage)) bareHits++;
                if (deep.Raycast(p) && !inClip) clipped++;
            }
        Assert.True(deepHits > 20 && sideHits > 20 && bareHits > 20 && clipped > 20, $"deep {deepHits}, side {sideHits}, bare {bareHits}, clipped {clipped}");
    }
}
