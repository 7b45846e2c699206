/*
 * Checks that the stars of the level-complete panel sound one by one, with rising pitch. The test
 * builds a bare panel with three star images, attaches the twinkles, lets PanelParts.ShowStars
 * reveal two of them and reads the recorded starts. The twinkles must be attached before the stars
 * are shown.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Audio;

public sealed class StarTwinkleTests : IDisposable
{
    private readonly HeadlessHost _host;

    public StarTwinkleTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void EachEarnedStarTwinklesAsItLandsEachHigherThanTheLast()
    {
        var panel = new GameObject("Panel");
        panel.AddComponent<RectTransform>();
        var stars = UiBuild.Rect(PanelParts.StarsName, panel.transform, Vector2.Zero, new Vector2(700, 240));
        for (int i = 1; i <= 3; i++) UiBuild.Rect($"Star {i}", stars.transform, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Image>();
        SoundWiring.AddStarTwinkles(stars.transform);
        _host.Step();

        Time.timeScale = 0f; // the level-complete panel holds game time; the stars run on real time
        PanelParts.ShowStars(panel.transform, achievedStars: 2);
        // Stops 0.05 s after the first star is due, early enough that the second has not sounded
        // yet.
        _host.RunFor(PanelParts.FirstStarDelay + 0.05f);
        var heard = ((NullAudioBackend)_host.Runtime.Audio.Backend).Started;
        Assert.Single(heard);
        _host.RunFor(1f);
        // Time.timeScale is static, so normal speed is put back once the stars have run.
        Time.timeScale = 1f;

        var twinkles = heard.Where(s => s.ClipName == "star twinkle").ToArray();
        Assert.Equal(2, twinkles.Length);
        Assert.Equal(1f, twinkles[0].Pitch, 3);
        Assert.Equal(1.1225f, twinkles[1].Pitch, 3);
        Assert.True(twinkles[1].Frame > twinkles[0].Frame);
    }
}
