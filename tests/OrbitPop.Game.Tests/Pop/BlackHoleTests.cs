/*
 * Follows dropped bubbles from the pop that cuts them loose until they burst in the black hole or
 * far below it. Each test draws a small cluster with PopFixture, pops part of it and steps the
 * host at 0.01 s a frame. The mover queues the pulls with a growing delay, and the tests check
 * that this delay, the rotation and the size of the hole return to rest afterwards.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Tests.Pop;

using OrbitPop.Game.Bubble;

public class BlackHoleTests
{
    private const float Frame = PopFixture.Frame;

    [Fact]
    public void Dropped_bubbles_are_pulled_in_one_after_another_and_pop_in_the_black_hole()
    {
        using var f = new PopFixture("C R r R B G Y");
        // The lander joins R1 and R2 in a red group of three; once it pops, these bubbles have no
        // path left to the centre.
        var dropped = new[] { f["B1"], f["G1"], f["Y1"] };
        int fallingPopped = 0;
        Actions.FallingBubblesPopped.Subscribe(() => fallingPopped++);
        var frozenAt = new Dictionary<Bubble, float>();
        var poppedAt = new Dictionary<Bubble, float>();
        Actions.BubblePopping.Subscribe(b => poppedAt.TryAdd(b, Time.time));
        float maxHoleScale = 0f;
        bool turned = false;

        float start = Time.time;
        Assert.True(f.Lander.StartPoppingAfterLandingIfNecessary());
        Assert.Equal("B1 G1 Y1", PopFixture.Names(f.GroupDrops[0].drop));

        // 120 frames make 1.2 s, enough for the last pull, which starts at about 0.16 s and ends
        // at about 0.56 s.
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            foreach (var b in dropped)
                if (b.GetRigidbody2D()!.constraints == RigidbodyConstraints2D.FreezeAll) frozenAt.TryAdd(b, Time.time);
            maxHoleScale = MathF.Max(maxHoleScale, f.BlackHole.localScale.X);
            turned |= MathF.Abs(f.BlackHole.eulerZ) > 1f;
        }

        // Stagger 0.05 s per bubble in drop order, after one frame; each pull takes 0.4 s.
        for (int i = 0; i < dropped.Length; i++)
        {
            // For the first bubble this is start + 0.06 s, for the third start + 0.16 s. Times are
            // only sampled once a frame, so one frame either way is allowed.
            float expected = start + Frame + 0.05f * (i + 1);
            Assert.InRange(frozenAt[dropped[i]], expected - Frame - 1e-3f, expected + Frame + 1e-3f);
            Assert.InRange(poppedAt[dropped[i]] - frozenAt[dropped[i]], 0.4f - Frame - 1e-3f, 0.4f + Frame + 1e-3f);
            Assert.True(f.IsPooled(dropped[i]), dropped[i].name);
            // Popped alone, at the hole.
            Assert.Contains(f.GroupDrops, e => e.pop.Count == 1 && e.pop[0] == dropped[i]);
        }
        // The three arrive within 0.4 s of each other: one notification, the others logged.
        Assert.Equal(1, fallingPopped);
        Assert.Equal(2, f.Host.LogEntries.Count(e => e.Message.StartsWith("time passed ")));

        Assert.Equal(1f, maxHoleScale, 3);
        Assert.True(turned);
        // With the queue empty the rotation has ended, the delay has run back to zero, and the
        // hole is hidden again after having grown to full size.
        Assert.False(f.Mover.IsRotateStarted);
        Assert.InRange(f.Mover.CurrentDelay, -1e-3f, 1e-3f);
        Assert.Equal(0f, f.BlackHole.localScale.X, 3);
    }

    [Fact]
    public void The_hole_rests_hidden_until_something_is_pulled_in()
    {
        using var f = new PopFixture("C R");
        f.Host.Step(3);
        Assert.Same(BlackHoleSpriteObject.Instance!.transform, f.BlackHole);
        Assert.Equal(Vector3.Zero, f.BlackHole.localScale);
        Assert.Equal(f.Center.transform.position, f.BlackHole.position);
        Assert.NotNull(BlackHoleSpriteObject.Instance.rotateChild?.GetComponent<BlackHoleRotateChild>());
    }

    [Fact]
    public void A_falling_bubble_far_below_pops_on_its_own_even_while_it_waits_for_its_pull()
    {
        using var f = new PopFixture("C R B");
        f.Mover.delayAmount = 3f; // a long queue of pulls ahead of it
        // The destroyer under the camera would catch the bubble just below the view, so it is
        // switched off to let the bubble reach the far line.
        GameObject.Find("Camera Bottom Destroyer")!.SetActive(false);
        int fallingPopped = 0;
        Actions.FallingBubblesPopped.Subscribe(() => fallingPopped++);
        var falling = f["B1"];

        f.Manager.Pop(new PopNode(f["R1"].Attachable, f["R1"].BubbleKind));
        Assert.True(falling.IsState(States.FallingToDeath));
        Assert.True(f.Host.RunUntil(() => falling.IsState(States.Popping), 2f));
        Assert.True(falling.transform.position.Y < -36.3f);
        Assert.Equal(1, fallingPopped);

        // Its pull comes due after it is back in the pool: the pooled bubble is left alone.
        f.Host.RunFor(4f);
        Assert.True(f.IsPooled(falling));
        Assert.Equal(Vector3.One, falling.transform.localScale);
        // A pull freezes the body, so None shows that the late pull skipped this bubble. Had it
        // not, the next user of the pooled object would get a frozen one.
        Assert.Equal(RigidbodyConstraints2D.None, falling.GetRigidbody2D()!.constraints);
        Assert.True(falling.GetComponent<CircleCollider2D>()!.enabled);
        Assert.Equal(1, fallingPopped);
        // The skipped pull must still give back its share of the delay, or later drops would wait
        // for nothing.
        Assert.InRange(f.Mover.CurrentDelay, -1e-3f, 1e-3f);
        Assert.False(f.Mover.IsRotateStarted);
    }
}
