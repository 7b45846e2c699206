/*
 * Checks which special kinds pop together, what they report about themselves, and how that shows
 * in connector lines and in a real pop search. Most tests make lone kinds from their templates
 * with Make and question them directly. LikesToPopWith is one side's own rule, while CanPopWith is
 * true when either side's rule says yes, so the table lists both directions separately. The last
 * test links bubbles into the grid and runs BubblePopSearch, showing that the pair rules carry
 * through a chain of neighbours.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Pop;
using OrbitPop.Game.Scenes;
using Kinds = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.KindVariants;

public sealed class KindMatchingTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, as xUnit makes a new instance per case; it gives the templates a
    /// running host to be instantiated in.
    /// </summary>
    private readonly SpecialsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Gives a kind with no bubble around it, which is enough for the rules that depend on the
    /// kinds alone.
    /// </summary>
    private static BubbleKind Make(Kinds kind) => BubblePrefabs.KindTemplate(kind).Instantiate().GetComponent<BubbleKind>()!;

    // a, b, a likes to pop with b, b likes to pop with a (CanPopWith is their "or", both ways).
    public static TheoryData<Kinds, Kinds, bool, bool> Pairs => new()
    {
        { Kinds.Rainbow, Kinds.Red, true, false },
        { Kinds.Rainbow, Kinds.Rainbow, false, false },
        { Kinds.Rainbow, Kinds.Gray, true, false },
        { Kinds.Bomb, Kinds.Rainbow, false, true },     // the bomb's own rule says no; the rainbow's says yes
        { Kinds.Bomb, Kinds.Bomb, true, true },
        { Kinds.Bomb, Kinds.Chained, true, false },
        { Kinds.Bomb, Kinds.MultiKind, true, false },
        { Kinds.MultiKind, Kinds.Blue, true, false },    // its other kind on the template is blue
        { Kinds.MultiKind, Kinds.MultiKind, true, true },
        { Kinds.MultiKind, Kinds.Red, false, false },
        { Kinds.MultiKind, Kinds.Rainbow, false, true },
        { Kinds.Chained, Kinds.Chained, true, true },
        { Kinds.Chained, Kinds.Red, false, false },
        { Kinds.Flower, Kinds.Flower, true, true },
        { Kinds.Random, Kinds.Random, true, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Special_kinds_match_as_the_kind_table_says(Kinds a, Kinds b, bool aLikesB, bool bLikesA)
    {
        // No frame is run before the questions, so the matching rules must already hold on a
        // freshly made kind.
        var ka = Make(a);
        var kb = Make(b);
        Assert.Equal(aLikesB, ka.LikesToPopWith(kb));
        Assert.Equal(bLikesA, kb.LikesToPopWith(ka));
        // Asked from both sides because the answer must not depend on order: for bomb and rainbow
        // the single rules give no and yes, and CanPopWith gives yes both ways.
        Assert.Equal(aLikesB || bLikesA, ka.CanPopWith(kb));
        Assert.Equal(aLikesB || bLikesA, kb.CanPopWith(ka));
    }

    [Theory]
    [InlineData(Kinds.Rainbow, true, false, false)]
    [InlineData(Kinds.Bomb, true, false, false)]
    [InlineData(Kinds.MultiKind, true, false, false)]
    [InlineData(Kinds.Chained, false, true, false)]
    [InlineData(Kinds.Flower, false, false, true)]
    [InlineData(Kinds.Random, false, false, false)]
    public void Special_kinds_report_their_nature_after_their_first_frame(Kinds kind, bool multi, bool chained, bool flower)
    {
        var k = Make(kind);
        // The frame matters: a chained kind takes its chain in its first frames, so asking sooner
        // could give a different answer.
        _scene.Host.Step();
        Assert.Equal(multi, k.CanPopWithMoreThanOneKind());
        Assert.Equal(chained, k.IsChained());
        Assert.Equal(flower, k.IsFlower());
    }

    [Fact]
    public void Lines_follow_the_pop_rules_and_two_rainbows_get_a_line_without_matching()
    {
        // The pair table has this pair as no match in either direction, so the line comes from a
        // rule of its own; the other two lines here agree with the table.
        Assert.True(Make(Kinds.Rainbow).DrawsLineWith(Make(Kinds.Rainbow)));
        Assert.True(Make(Kinds.MultiKind).DrawsLineWith(Make(Kinds.Blue)));
        Assert.False(Make(Kinds.MultiKind).DrawsLineWith(Make(Kinds.Red)));
    }

    [Fact]
    public void The_multi_kind_template_shows_both_kinds()
    {
        var multi = Assert.IsType<MultiKind>(Make(Kinds.MultiKind));
        Assert.Equal(Kinds.Blue, multi.OtherKind);
        // A missing child gives null through the ?. and fails the check plainly instead of
        // throwing.
        Assert.NotNull(multi.transform.Find(MultiKind.OwnHalfName)?.GetComponent<SpriteRenderer>());
        Assert.NotNull(multi.transform.Find(MultiKind.OtherHalfName)?.GetComponent<SpriteRenderer>());
        Assert.Equal("bubble_half_right_blue", MultiKind.OtherHalfSpriteName(multi.OtherKind));
    }

    [Fact]
    public void A_blue_lander_pops_through_a_multi_kind_but_a_red_one_does_not()
    {
        // centre - blue(or red) - multi - blue, in a row.
        var multi = _scene.PlaceOnCenter(Kinds.MultiKind, SpecialsScene.Hex(1, 0));
        // The two blues are linked to the multi kind and not to each other, so a count of 3 is
        // reached only if the search passes through it.
        var far = _scene.Place(Kinds.Blue, SpecialsScene.Hex(2, 0), multi);
        var blue = _scene.Place(Kinds.Blue, SpecialsScene.Hex(1, 1), multi);
        var list = new BubblePopSearch(blue.Attachable).CalculatePopList();
        Assert.Equal(3, list?.Count);

        // PlaceLinked has already asserted that the multi kind accepted this link, so the null
        // result comes from red not matching it. A search with nothing to pop gives null, not an
        // empty list.
        var red = _scene.Place(Kinds.Red, SpecialsScene.Hex(1, -1), multi);
        Assert.Null(new BubblePopSearch(red.Attachable).CalculatePopList());
        Assert.NotNull(far);
    }
}
