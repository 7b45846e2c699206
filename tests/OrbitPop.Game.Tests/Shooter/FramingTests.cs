/*
 * Runs the play scene twice in one SetupScope, so the second pass loads it over what the first
 * left behind, and after 90 frames checks each grid bubble's full circle, not just its centre,
 * against the screen's edges and the HUD.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Shooter;

public class FramingTests
{
    // The play scene opened again for the same level, as "try again" does, frames it as the first time.
    [Theory]
    [InlineData(35)]
    [InlineData(300)]
    public void A_level_played_again_shows_its_whole_cluster_below_the_HUD_on_the_live_camera(int level)
    {
        using var s = new SetupScope(level);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            s.PlayGameMain(frames: 90);
            var camera = Camera.main!;
            float r = Parameters.BubbleRadius / camera.unitsPerPixel;
            // Screen Y grows upwards and the HUD takes the top: a band of 192 out of 1920 would
            // leave the lower nine tenths.
            float hudFoot = camera.pixelHeight * (1f - GameMainLevelEndWiring.HudBandHeight / 1920f);
            Assert.NotEmpty(s.Bubbles);
            foreach (var b in s.Bubbles)
            {
                var v = camera.WorldToScreenPoint(b.transform.position);
                Assert.True(v.X - r >= 0 && v.X + r <= camera.pixelWidth && v.Y - r >= 0 && v.Y + r <= hudFoot,
                    $"attempt {attempt + 1}: {b.name} at {v} outside {camera.pixelWidth} x {hudFoot:0}");
            }
        }
    }
}
