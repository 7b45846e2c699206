/*
 * Checks when popping happens and what it leaves behind, by stepping a simulated host and
 * listening to the static Actions events. A pop is started by the landing call on the lander, by
 * Manager.Pop with ready lists, or by Manager.PopGroup with a target and a minimum. Bubbles enter
 * the Popping state at once, their individual pops follow on later frames, and finally they return
 * to the pool. Listeners must therefore be subscribed before the pop starts.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;

public class PopSequenceTests
{
    private const float Frame = PopFixture.Frame;

    /// <summary>Game time of each individual pop, in the order the nodes popped.</summary>
    private static List<float> RecordPops()
    {
        // The handler keeps adding to this list after the method has returned, so the caller holds
        // a live record and has to ask for it before starting a pop.
        var times = new List<float>();
        Actions.IndividualPopFinished.Subscribe(() => times.Add(Time.time));
        return times;
    }

    [Fact]
    public void A_landing_pops_its_group_ring_by_ring_then_every_bubble_disappears_in_the_next_frame()
    {
        using var f = new PopFixture(
            " R R R",
            "C r");
        var pops = RecordPops();
        var group = f.Bubbles.Values.ToList();
        float start = Time.time;

        Assert.True(f.Lander.StartPoppingAfterLandingIfNecessary());
        // All four bubbles are already in Popping before a single frame has run, although their
        // own pops are still to come.
        Assert.All(group, b => Assert.True(b.IsState(States.Popping), b.name));

        // Stops in the frame of the fourth pop, so the check below still sees that frame, with no
        // bubble pooled yet.
        f.Host.RunUntil(() => pops.Count == 4, 1f);
        // Lander one frame after the start, R2 and R1 one step later, R3 on R2 one step after that.
        Assert.Equal(start + Frame, pops[0], 3);
        // A pop can only fire on a frame, so the gap may exceed TimeBeforePop by up to one frame.
        // The 1e-4 absorbs float rounding.
        Assert.InRange(pops[1] - pops[0], Parameters.TimeBeforePop - 1e-4f, Parameters.TimeBeforePop + Frame + 1e-4f);
        Assert.Equal(pops[1], pops[2]);
        Assert.InRange(pops[3] - pops[1], Parameters.TimeBeforePop - 1e-4f, Parameters.TimeBeforePop + Frame + 1e-4f);
        Assert.All(group, b => Assert.False(f.IsPooled(b)));

        f.Host.Step();
        Assert.All(group, b => Assert.True(f.IsPooled(b), b.name));
        Assert.Empty(f.Manager.bubblesInGrid);
    }

    [Fact]
    public void A_bomb_blast_goes_off_ring_by_ring_on_consecutive_frames()
    {
        using var f = new PopFixture("C R o R B");
        var pops = RecordPops();
        float start = Time.time;
        Assert.True(f.Lander.StartPoppingAfterLandingIfNecessary());
        f.Host.RunUntil(() => pops.Count == 4, 1f);
        // Bomb, then its ring (R1, R2), then B1 behind R2.
        Assert.Equal(new[] { 1f, 2f, 2f, 3f }, pops.Select(t => MathF.Round((t - start) / Frame)).ToArray());
    }

    [Fact]
    public void A_rainbow_heading_two_lists_pops_twice_but_enters_and_leaves_popping_once()
    {
        using var f = new PopFixture(
            " R R",
            "C w",
            " B B");
        var pops = RecordPops();
        var entered = new List<Bubble>();
        Actions.BubblePopping.Subscribe(entered.Add);
        int finished = 0;
        Actions.PopFinished.Subscribe(() => finished++);
        int effects = 0;
        var rainbow = f.Lander;

        Assert.True(rainbow.StartPoppingAfterLandingIfNecessary());
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            // Keeps the highest number seen at one time, since effects go back to their pool and a
            // count after the loop could miss them.
            effects = Math.Max(effects, GameObject.FindObjectsOfType<PopEffect>().Length);
        }

        // Five bubbles make six pops because the rainbow is a node in both lists. Entering and
        // finishing are counted per bubble, hence five, while effects are counted per pop.
        Assert.Equal(6, pops.Count);
        Assert.Equal(5, entered.Count);
        Assert.Single(entered, b => b == rainbow);
        Assert.Equal(5, finished);
        Assert.Equal(6, effects);
    }

    [Fact]
    public void Each_pop_shows_an_effect_in_the_kinds_colour_flying_away_from_the_groups_centre()
    {
        using var f = new PopFixture(
            " G G",
            "C g");
        // The places are read before popping, because the directions below are measured from where
        // the bubbles stood.
        var places = f.Bubbles.Values.Select(b => b.Sleeper!.transform.position).ToList();
        var centre = (places[0] + places[1] + places[2]) / 3f;
        var list = new BubblePopSearch(f.Lander.Attachable).CalculatePopList()!;
        f.Manager.Pop(new List<List<PopNode>> { list }, Parameters.TimeBeforePop);
        f.Host.RunFor(0.1f);

        var effects = GameObject.FindObjectsOfType<PopEffect>();
        Assert.Equal(3, effects.Length);
        foreach (var e in effects)
        {
            Assert.Equal(Parameters.PopDisperseSpeed, e.Velocity.Length(), 3);
            // An effect has flown only briefly by now, so the nearest starting place is taken as
            // the one it came from.
            var from = places.OrderBy(p => Vector3.DistanceSquared(p, e.transform.position)).First();
            var away = Vector3.Normalize(from - centre);
            // The dot product with a unit vector is the speed times the cosine of the angle
            // between them, so it drops as the velocity turns off the outward direction.
            Assert.True(Vector2.Dot(e.Velocity, new Vector2(away.X, away.Y)) > 1.99f);
            // Each next particle system 30 % nearer opaque white.
            var colours = e.colorParticleSystems.Select(s => s.main.startColor.colorMin).ToArray();
            Assert.Equal(new Color(0, 1, 0, PopEffect.alpha), colours[0]);
            // Green starts with red at 0. The first step gives 0.3, and the second covers 30 % of
            // the remaining 0.7, giving 0.3 + 0.21 = 0.51.
            Assert.Equal(0.3f, colours[1].r, 4);
            Assert.Equal(0.51f, colours[2].r, 4);
            Assert.Equal(PopEffect.alpha + (1 - PopEffect.alpha) * 0.3f, colours[1].a, 4);
        }

        // Back to their pool once the particles have died.
        f.Host.RunFor(1f);
        Assert.Empty(GameObject.FindObjectsOfType<PopEffect>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_popping_switched_off_or_too_small_a_group_a_landing_settles(bool popEnabled)
    {
        // With popping off the group has three reds and would be big enough; with popping on it
        // has only two. Each case thus has one reason for not popping.
        using var f = new PopFixture((popEnabled ? " R|C r" : " R R|C r").Split('|'));
        Parameters.PopEnabled = popEnabled;
        Assert.False(f.Lander.StartPoppingAfterLandingIfNecessary());
        Assert.True(f.Lander.IsInGrid());
        Assert.Empty(f.GroupDrops);
        if (popEnabled) Assert.True(f.Host.Logged("lander list was null"));
    }

    [Theory]
    [InlineData("C X", "X1", 1, "")]           // gray never pops
    [InlineData("C R G", "R1", 1, "R1")]        // a lone bubble pops with a threshold of one
    [InlineData("C R R", "R1", 3, "")]          // too small a group
    public void PopGroup_pops_the_group_of_a_bubble_when_it_is_big_enough(string picture, string target, int minimum, string popped)
    {
        using var f = new PopFixture(picture);
        f.Manager.PopGroup(f[target], minimum);
        // Splitting an empty string would give one empty name, which would then be expected as a
        // popped bubble, so the empty case gets an empty list.
        var expected = popped.Length == 0 ? [] : popped.Split(' ');
        Assert.Equal(expected, f.Bubbles.Values.Where(b => b.IsState(States.Popping)).Select(b => b.name));
        f.Host.RunFor(0.3f);
        Assert.All(expected, n => Assert.True(f.IsPooled(f[n])));
    }
}
