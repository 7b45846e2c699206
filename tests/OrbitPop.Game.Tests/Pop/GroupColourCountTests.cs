using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;

public class GroupColourCountTests
{
    // Three arms off the centre, none touching another, each cut off by popping its first bubble:
    // up-left a bomb found first with yellows, then flowers; right a rainbow found first with
    // blues, then reds; down-left multi-kinds (blue partner), random bubbles, chained reds.
    private static readonly string[] Arms =
    [
        " F",
        "  F",
        "   Y",
        "    Y",
        "     O",
        "      C W B B R R R",
        "     M",
        "    M",
        "   Z",
        "  Z",
        " K",
        "K",
    ];

    private sealed record Found(IReadOnlyList<Bubble> Members, int Code);

    [Fact]
    public void Every_group_keeps_one_code_so_the_colour_counts_follow_the_groups_through_pops_and_drops()
    {
        using var f = new PopFixture(Arms);
        var handler = new GameObject("Groups").AddComponent<HandleBubbleGroups>();
        handler.SetReferences(f.Manager, f.Center.GetComponent<StickyStaticBubble>());
        var popped = new HashSet<Bubble>();
        Actions.BubblePopping.Subscribe(b => popped.Add(b));
        Actions.LevelCreated.Raise();

        var found = HandleBubbleGroups.BubbleGroups.Select(g => new Found(g.GetBubbles().ToList(), g.GetColorCode())).ToList();
        Assert.Equal(7, found.Count);
        int CodeOf(string bubble) => found.Single(g => g.Members.Contains(f[bubble])).Code;
        // The plain colour a mixed group holds, whatever was found first.
        Assert.Equal(4, CodeOf("O1"));
        Assert.Equal(2, CodeOf("W1"));
        Assert.Equal(0, CodeOf("R1"));
        Assert.Equal(2, CodeOf("M1"));
        Assert.Equal(0, CodeOf("K1"));
        Assert.All(found, g => Assert.Contains(g.Code, new[] { 0, 1, 2, 4 }));

        void CountsMatchTheLiveGroups()
        {
            var live = found.Where(g => g.Members.Any(m => !popped.Contains(m))).ToList();
            foreach (int code in new[] { 0, 1, 2, 4 }.Union(HandleBubbleGroups.ColorMap.Keys))
                Assert.Equal(live.Count(g => g.Code == code), HandleBubbleGroups.ColorMap.GetValueOrDefault(code));
            // So the shooter is offered exactly the colours of the groups left.
            HandleBubbleGroups.UpdateShooterList();
            if (live.Count > 0) Assert.Equal(live.Select(g => g.Code).Order(), TiledLevelInitializer.BubbleList.Order());
        }

        CountsMatchTheLiveGroups();
        foreach (var first in new[] { "W1", "O1", "M1" })
        {
            var b = f[first];
            f.Manager.Pop(new PopNode(b.Attachable, b.BubbleKind));
            // The cut-off rest of the arm drops and pops, bubble by bubble, in the black hole.
            for (int frame = 0; frame < 300; frame++)
            {
                f.Host.Step(1);
                CountsMatchTheLiveGroups();
            }
        }

        Assert.Empty(f.Manager.GetBubblesInGrid());
        Assert.Empty(HandleBubbleGroups.BubbleGroups);
        Assert.All(HandleBubbleGroups.ColorMap.Values, n => Assert.Equal(0, n));
    }
}
