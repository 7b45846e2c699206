/*
 * Pins down the number stream of RandomSource and the static GameRandom that shares its algorithm.
 * Each draw advances the generator's state, so two sources agree only if they start from the same
 * seed and make the same calls in the same order. The tests compare such paired streams first,
 * then run thousands of draws through the int, float and circle methods to check their bounds.
 */
namespace OrbitPop.Engine.Tests.Platform;

public class RandomSourceTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_everywhere()
    {
        // Pinned values: recorded runs and golden tests depend on them staying the same.
        var random = new RandomSource(42);
        Assert.Equal([0xc2f57bd6u, 0x6b07c4a9u, 0x72b7b29bu, 0x44215383u],
            [random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt()]);

        // Reseeding restarts the stream, so these ranges come from the words above: 0xc2f57bd6 is
        // 3270867926, and modulo 100 that gives 26.
        random.Seed(42);
        Assert.Equal([26, 9, 35, 55, 57, 46, 0, 71], Enumerable.Range(0, 8).Select(_ => random.Range(0, 100)));
    }

    [Fact]
    public void Reseeding_replays_and_other_seeds_differ()
    {
        // ToArray makes the draws happen now; a lazy query would draw only when compared, after
        // the reseed.
        static float[] Draw(RandomSource r) => Enumerable.Range(0, 32).Select(_ => r.value).ToArray();
        var a = new RandomSource(7);
        var first = Draw(a);
        a.Seed(7);
        Assert.Equal(first, Draw(a));
        Assert.NotEqual(first, Draw(new RandomSource(8)));

        GameRandom.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 32).Select(_ => GameRandom.value));
    }

    [Fact]
    public void The_shared_source_draws_from_the_running_engine_seed()
    {
        var expected = new RandomSource(5);
        using (new Runtime(seed: 5))
        {
            Assert.Equal(expected.Range(0, 1000), GameRandom.Range(0, 1000));
            Assert.Equal(expected.value, GameRandom.value);
        }
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_ranges_stay_inside_min_inclusive_max_exclusive(int min, int max)
    {
        var random = new RandomSource(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Widening to long matters: int.MaxValue - int.MinValue wraps to -1 in int, which would
        // pass the small-range test.
        if ((long)max - min <= 8) Assert.Equal((int)((long)max - min), seen.Count); // small ranges hit every value
    }

    [Fact]
    public void An_empty_int_range_gives_its_minimum()
    {
        var random = new RandomSource(1);
        Assert.Equal(3, random.Range(3, 3));
        Assert.Equal(3, random.Range(3, 1));
    }

    [Fact]
    public void Floats_and_circle_points_stay_in_bounds()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(random.value, 0f, 1f);
            Assert.InRange(random.Range(-2f, 5f), -2f, 5f);
            Assert.True(random.insideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
