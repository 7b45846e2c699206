using OrbitPop.Engine;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Grid;

public sealed class ConnectorLineSettleTests
{
    /// <summary>
    /// A line whose ends hang still on the carrier is left alone until they change. Through
    /// shots, landings, pops, drops, sleep and wake-ups of a big level under the bot, every
    /// line must stand each frame where working it out afresh puts it.
    /// </summary>
    [Theory]
    [InlineData(300, 900)]
    [InlineData(47, 900)]
    public void Every_frame_each_line_stands_where_working_it_out_afresh_puts_it(int level, int frames)
    {
        using var s = new SetupScope(level);
        GameMainInputWiring.AutoplayEnabled = true;
        try
        {
            s.PlayGameMain(frames: 3);
            int start = s.Bubbles.Count;
            int settled = 0, checkedLines = 0;
            for (int f = 0; f < frames; f++)
            {
                s.Host.Step();
                foreach (var line in GameObject.FindObjectsOfType<ConnectorLine>())
                {
                    if (line.Bubble1 is null || line.Bubble2 is null || line.GetLineRenderer() is not { } lr) continue;
                    var before = (lr.GetPosition(0), lr.GetPosition(1), lr.useWorldSpace, lr.pointSpace, line.StretchAlpha);
                    if (line.IsSettled) settled++;
                    line.PlaceAfresh();
                    var after = (lr.GetPosition(0), lr.GetPosition(1), lr.useWorldSpace, lr.pointSpace, line.StretchAlpha);
                    Assert.True(before == after, $"frame {f}: {line.Bubble1.name}-{line.Bubble2.name} was {before}, afresh {after}");
                    checkedLines++;
                }
            }
            Assert.True(settled > checkedLines / 2, $"{settled} of {checkedLines} line frames settled");
            Assert.True(s.Bubbles.Count < start, "nothing was popped"); // the bot played
        }
        finally { GameMainInputWiring.AutoplayEnabled = false; }
    }
}
