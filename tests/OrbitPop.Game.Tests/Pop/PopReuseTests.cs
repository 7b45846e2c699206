using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;

/// <summary>
/// The pops keep their nodes, poppers, routine bodies and pulls and use them again: a pop that
/// starts while another runs, or after one has ended, must burst exactly as a first pop does.
/// </summary>
public class PopReuseTests
{
    private const float Frame = PopFixture.Frame;

    // Each bubble's pop time, seen as the frame its popped bubble is hidden (a fixed 0.1 s later).
    private static Dictionary<Bubble, float> WatchHidden(PopFixture f, IEnumerable<Bubble> bubbles, float seconds)
    {
        var hiddenAt = new Dictionary<Bubble, float>();
        var watched = bubbles.ToList();
        for (float t = 0f; t < seconds; t += Frame)
        {
            f.Host.Step();
            foreach (var b in watched)
                if (!b.gameObject.activeInHierarchy) hiddenAt.TryAdd(b, Time.time);
        }
        return hiddenAt;
    }

    private static int[] FramesAfter(Dictionary<Bubble, float> hiddenAt, float start, params Bubble[] group) =>
        group.Select(b => (int)MathF.Round((hiddenAt[b] - start) / Frame)).ToArray();

    [Fact]
    public void A_group_popped_while_another_pops_and_one_popped_after_both_burst_as_the_first_did()
    {
        // Three arms of three on the centre; each pops from its far end, one ring a step.
        using var f = new PopFixture(
            "R R R C G G G",
            "       Y Y Y");
        var r = new[] { f["R1"], f["R2"], f["R3"] };
        var g = new[] { f["G3"], f["G2"], f["G1"] };
        var y = new[] { f["Y3"], f["Y2"], f["Y1"] };
        int popsFinished = 0;
        Actions.IndividualPopFinished.Subscribe(() => popsFinished++);

        float rStart = Time.time;
        f.Manager.PopGroup(r[0], 3);
        f.Host.Step(3);
        // Started while the red pop still waits for its second ring.
        float gStart = Time.time;
        f.Manager.PopGroup(g[0], 3);
        var hiddenAt = WatchHidden(f, r.Concat(g), 1f);

        float yStart = Time.time;
        f.Manager.PopGroup(y[0], 3);
        foreach (var (b, t) in WatchHidden(f, y, 1f)) hiddenAt.Add(b, t);

        // Waits end on the first frame past their time, so a later start may land a frame later.
        var first = FramesAfter(hiddenAt, rStart, r);
        foreach (var later in new[] { FramesAfter(hiddenAt, gStart, g), FramesAfter(hiddenAt, yStart, y) })
            for (int i = 0; i < first.Length; i++) Assert.InRange(later[i], first[i] - 1, first[i] + 1);
        // The rings are a step apart, so the order really was the tree's.
        Assert.True(first[0] < first[1] && first[1] < first[2], string.Join(" ", first));
        Assert.Equal(9, popsFinished);
        Assert.All(r.Concat(g).Concat(y), b => Assert.True(f.IsPooled(b), b.name));
        Assert.DoesNotContain(f.Host.LogEntries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_pull_cut_short_by_a_destroyer_serves_the_next_falling_bubble_in_full()
    {
        using var f = new PopFixture("Y G C R B");
        GameObject.Find("Camera Bottom Destroyer")!.SetActive(false);
        f.Mover.delayAmount = 3f; // the first falling bubble reaches the bottom edge before its pull
        var early = f["B1"];
        f.Manager.Pop(new PopNode(f["R1"].Attachable, f["R1"].BubbleKind));
        Assert.True(f.Host.RunUntil(() => f.IsPooled(early), 4f));
        f.Host.RunFor(4f); // its pull comes due on the pooled bubble and ends

        f.Mover.delayAmount = 0.05f;
        var pulled = f["Y1"];
        float start = Time.time;
        f.Manager.Pop(new PopNode(f["G1"].Attachable, f["G1"].BubbleKind));
        float frozenAt = float.NaN;
        Assert.True(f.Host.RunUntil(() =>
        {
            if (float.IsNaN(frozenAt) && pulled.GetRigidbody2D()!.constraints == RigidbodyConstraints2D.FreezeAll) frozenAt = Time.time;
            return pulled.IsState(States.Popping);
        }, 2f));

        // Frozen after a frame and its own stagger, popped at the hole: the reused pull kept nothing of the first.
        Assert.InRange(frozenAt - start, Frame + 0.05f - Frame - 1e-3f, Frame + 0.05f + Frame + 1e-3f);
        Assert.True((pulled.transform.position - f.BlackHole.position).Length() < 0.01f);
        Assert.True(f.Host.RunUntil(() => f.IsPooled(pulled), 1f));
        Assert.InRange(f.Mover.CurrentDelay, -1e-3f, 1e-3f);
        Assert.DoesNotContain(f.Host.LogEntries, e => e.Level == LogLevel.Error);
    }
}
