/*
 * Drives a scene with one button by touch and reads the audio backend's record of started sounds,
 * to show that the tap sound follows a completed click and not a mere press.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Tests.Audio;

public sealed class ButtonClickSoundTests
{
    [Fact]
    public void APressReleasedOnAButtonTapsOnceAndOneDraggedOffStaysSilent()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var go = new GameObject("Button");
        go.transform.SetParent(canvasObject.transform, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var sounds = new GameObject("Sounds");
        // The sound component sits on an object of its own, apart from the button and its canvas.
        var clickSound = sounds.AddComponent<ButtonClickSound>();
        clickSound.source = sounds.AddComponent<AudioSource>();
        clickSound.clip = GameClips.ButtonTap;
        host.Step();

        var middle = new Vector2(540, 960);
        host.Tap(middle);
        // The button reaches 100 units from its centre, so a release 500 pixels away is well
        // outside it and must add neither a click nor a sound.
        host.TouchDown(0, middle).Step().TouchMove(0, middle + new Vector2(0, 500)).Step().TouchUp(0, middle + new Vector2(0, 500)).Step();
        host.Step();

        Assert.Equal(1, clicks);
        var taps = ((NullAudioBackend)host.Runtime.Audio.Backend).Started.Where(s => s.ClipName == "button tap").ToArray();
        Assert.Single(taps);
        Assert.Equal(0.6f, taps[0].Volume, 3);
        GameStatics.Reset();
    }
}
