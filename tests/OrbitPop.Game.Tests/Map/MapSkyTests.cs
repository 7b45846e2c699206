using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Map;

public class MapSkyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _data;

    public MapSkyTests()
    {
        GameStatics.Reset();
        _data = GameStatics.UseFreshDataFolder("map-sky");
        _host.RegisterScene(LevelDesignNewScene.Name, LevelDesignNewScene.Build);
        _host.RegisterScene(SceneNames.MapAlias, LevelDesignNewScene.Build);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.DropDataFolder(_data);
    }

    [Theory]
    [InlineData(300f, 0f, 0f, 300f)]        // not moved: where it started
    [InlineData(300f, -1000f, 0f, -200f)]   // the map went up 1000: down 500
    [InlineData(300f, 400f, 0f, 300f)]      // pulled past the bottom: never above its start
    [InlineData(300f, -1000f, -600f, 100f)] // counted from where the target started
    public void Clouds_follow_the_targets_move_at_a_share_and_never_rise_above_their_start(float startY, float targetY, float targetStartY, float expected) =>
        Assert.Equal(expected, CloudsMover.FollowY(startY, targetY, targetStartY, 2f), 3);

    [Fact]
    public void The_top_bar_is_solid_in_its_themes_colour_and_the_top_clouds_only_come_down_at_the_last_levels()
    {
        LoadedData.Data = new SaveData { maxLevel = 1, currentLevel = 1 };
        _host.LoadScene(LevelDesignNewScene.Name).Step(5);
        var bar = GameObject.Find("Top Bar")!.transform;
        var backing = bar.Find("Bar Backing")!.GetComponent<Image>()!;
        var middle = bar.Find("Bar Middle")!.GetComponent<Image>()!;
        // Drawn first, so it is behind everything else on the bar.
        Assert.Equal(0, backing.transform.GetSiblingIndex());
        var clouds = GameObject.Find("Top Clouds")!.GetComponent<RectTransform>()!;
        Assert.True(clouds.anchoredPosition.Y > 1920f, "far above the view at the bottom of the map");

        _host.PressKey(KeyCode.End).RunFor(1f);
        Assert.Equal(1f, backing.color.a);
        Assert.True(middle.color.a < 1f);
        Assert.Equal((middle.color.r, middle.color.g, middle.color.b), (backing.color.r, backing.color.g, backing.color.b));
        Assert.NotEqual(ThemeUtility.GetRoundedRectNonTransparentColor(Theme.Cloud), backing.color);
        Assert.InRange(clouds.anchoredPosition.Y, -clouds.sizeDelta.Y, 0f); // hanging into the view from its top edge
    }

    [Fact]
    public void The_sky_turns_through_its_colours_one_fade_every_few_seconds_and_starts_again()
    {
        var cam = new GameObject("Cam");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.white;
        var changer = cam.AddComponent<BackgroundColorChanger>();
        _host.Step();
        _host.RunFor(2.9f);
        Assert.Equal(Color.white, camera.backgroundColor);
        _host.RunFor(2.2f); // rest 3 s, fade 2 s
        Near(ThemeUtility.HexToColor("87CEEB"), camera.backgroundColor);
        Assert.Equal(1, changer.CurrentIndex);
        // One colour every 3 s, each fade done within its rest; the ninth ends the list.
        _host.RunFor(3f * 8);
        Near(ThemeUtility.HexToColor("070628"), camera.backgroundColor);
        Assert.Equal(0, changer.CurrentIndex);
    }

    private static void Near(Color expected, Color actual)
    {
        foreach (var (e, a) in new[] { (expected.r, actual.r), (expected.g, actual.g), (expected.b, actual.b), (expected.a, actual.a) })
            Assert.Equal(e, a, 3);
    }
}
