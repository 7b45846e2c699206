/*
 * Checks how random bubbles get their colours: when the first ones come, how contacts trigger new
 * ones, and what holds a change back. The constructor places two groups of two bubbles, which the
 * RandomBubbleKindHandler colours group by group. Tests raise ShotBubbleCollided to ask for a
 * change, which leaves IsGonnaChange true until it is carried out. StepCounting runs frames and
 * counts the requests that clear, so recolourings are counted only while time passes through it
 * and not through Host directly.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using Kinds = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.KindVariants;

using OrbitPop.Game.Bubble;

public sealed class RandomKindTests : IDisposable
{
    private static readonly Kinds[] FourColours = [Kinds.Red, Kinds.Green, Kinds.Blue, Kinds.Yellow];

    private readonly SpecialsScene _scene = new();
    private readonly Bubble[] _groupA;
    private readonly Bubble[] _groupB;
    private int _recolourings;
    /// <summary>
    /// Whether a request was pending after the last counted frame. It lives in a field so that a
    /// change spanning two StepCounting calls is still noticed.
    /// </summary>
    private bool _wasPending;

    public RandomKindTests()
    {
        // Two groups of random bubbles, grouped the way the level start does before their first frame.
        _groupA = [_scene.PlaceOnCenter(Kinds.Random, SpecialsScene.Hex(1, 0)), _scene.PlaceOnCenter(Kinds.Random, SpecialsScene.Hex(0, 1))];
        _groupB = [_scene.PlaceOnCenter(Kinds.Random, SpecialsScene.Hex(-1, 0)), _scene.PlaceOnCenter(Kinds.Random, SpecialsScene.Hex(0, -1))];
        // The groups are not kept; registering them in the two shared collections is what matters,
        // and the handler later reports both.
        _ = new BubbleGroup(_groupA, 1, Color.white, HandleBubbleGroups.BubbleGroups, HandleBubbleGroups.ColorMap);
        _ = new BubbleGroup(_groupB, 2, Color.white, HandleBubbleGroups.BubbleGroups, HandleBubbleGroups.ColorMap);
    }

    public void Dispose() => _scene.Dispose();

    private static RandomBubbleKind Kind(Bubble b) => Assert.IsType<RandomBubbleKind>(b.BubbleKind);

    private RandomBubbleKindHandler Handler => _scene.Handlers.RandomKinds;

    // Counts finished recolourings: a pending request that cleared.
    private void StepCounting(float seconds)
    {
        // Rounds because the division may land just under a whole number: 0.3 / 0.02 must give 15
        // frames, where a plain cast could give 14.
        int frames = (int)MathF.Round(seconds / SpecialsScene.Step);
        for (int i = 0; i < frames; i++)
        {
            _scene.Host.Step();
            // Counts the frame where pending turns to not pending. A request raised and finished
            // within a single step would be missed, but the 0.1 s wait spans about five frames.
            if (_wasPending && !Handler.IsGonnaChange) _recolourings++;
            _wasPending = Handler.IsGonnaChange;
        }
    }

    [Fact]
    public void Random_bubbles_show_no_colour_until_01_s_then_each_group_shares_one_of_the_four()
    {
        // Two frames are 0.04 s, still before the first colours at 0.1 s.
        _scene.Host.Step(2);
        Assert.Equal(2, Handler.BubbleGroupsRandomKind.Count);
        foreach (var b in _groupA.Concat(_groupB))
        {
            Assert.Equal(Kinds.Random, b.BubbleKind!.Kind);
            Assert.All(FourColours, c => Assert.Equal(0f, Kind(b).LayerFor(c)!.color.a));
        }

        // Brings the total to 0.74 s, past the 0.1 s wait and the 0.5 s fade, so the layers have
        // reached their final alpha.
        _scene.Host.RunFor(0.7f); // the first colours and their 0.5 s fade
        foreach (var group in new[] { _groupA, _groupB })
        {
            var kind = group[0].BubbleKind!.Kind;
            Assert.Contains(kind, FourColours);
            foreach (var b in group)
            {
                Assert.Equal(kind, b.BubbleKind!.Kind);
                // A change of colour must also carry the density over to the bubble, not just the
                // picture.
                Assert.Equal(BubbleKind.DensityOf(kind), b.DesiredDensity);
                Assert.Same(Kind(b).LayerFor(kind), Kind(b).currentSprite);
                Assert.All(FourColours, c => Assert.Equal(c == kind ? 1f : 0f, Kind(b).LayerFor(c)!.color.a, 3));
            }
        }
    }

    [Fact]
    public void Contacts_within_a_pending_recolouring_make_one_and_a_contact_05_s_later_a_second()
    {
        // Lets the first colouring pass. It must not be counted, since the total of 1 expected
        // below starts from 0.
        StepCounting(0.3f);
        Assert.False(Handler.IsGonnaChange);

        Actions.ShotBubbleCollided.Raise();  // a wall bounce
        StepCounting(0.04f);
        Actions.ShotBubbleCollided.Raise();  // inside the 0.1 s wait: part of the same burst
        // With the 0.04 s before it this makes 0.5 s since the bounce, so the next contact falls
        // well outside the first burst.
        StepCounting(0.46f);
        Assert.Equal(1, _recolourings);

        Actions.ShotBubbleCollided.Raise();  // the landing 0.5 s after the bounce
        StepCounting(0.3f);
        Assert.Equal(2, _recolourings);
    }

    [Fact]
    public void Recolouring_waits_while_anything_pops_and_leaves_a_popping_random_bubble_as_it_is()
    {
        var red = _scene.PlaceOnCenter(Kinds.Red, SpecialsScene.Hex(1, -1));
        _scene.Host.Step(2);
        // One random bubble is already popping when the first colours come.
        var popping = _groupA[0];
        // Starts the pop 0.04 s in, before the first colours are due, so this bubble is passed
        // over while its partner in the same group is coloured.
        popping.RaiseTrigger(Triggers.Pop);
        Assert.Equal(Layers.BubblePopping, popping.gameObject.layer);
        _scene.Host.RunFor(0.3f);
        Assert.Equal(Kinds.Random, popping.BubbleKind!.Kind);
        Assert.Contains(_groupA[1].BubbleKind!.Kind, FourColours);
        // Ends this pop, because a bubble still popping would hold back the recolouring tested
        // next.
        popping.RaiseTrigger(Triggers.Disappear);
        _scene.Host.Step(2);

        red.RaiseTrigger(Triggers.Pop);
        StepCounting(0.02f);
        Actions.ShotBubbleCollided.Raise();
        // Ten times the normal wait, so a request still pending is being held by the popping red
        // and is not merely slow.
        StepCounting(1f);
        Assert.True(Handler.IsGonnaChange); // still waiting for the pop to end
        Assert.Equal(0, _recolourings);

        red.RaiseTrigger(Triggers.Disappear);
        // The held request goes through soon after the last pop ends, with no new contact needed.
        StepCounting(0.1f);
        Assert.Equal(1, _recolourings);
    }

    [Fact]
    public void A_handler_switched_off_while_waiting_takes_the_next_contact_again()
    {
        StepCounting(0.3f);
        Actions.ShotBubbleCollided.Raise();
        // No frame runs between the contact and the switch, so it is the switching off and on that
        // drops the pending request. If the flag stayed set, the next contact could be taken for
        // part of the old burst.
        Handler.enabled = false;
        Handler.enabled = true;
        Assert.False(Handler.IsGonnaChange);
        Actions.ShotBubbleCollided.Raise();
        StepCounting(0.2f);
        // The dropped request was never seen by StepCounting, so the one counted here belongs to
        // the second contact.
        Assert.Equal(1, _recolourings);
    }
}
