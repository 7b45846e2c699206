/*
 * Runs LevelProof's Csv, Summary and WinRate over one small hand-written set of results, so the
 * expected figures can be checked by counting the tries below.
 */
using LevelCheck;

namespace OrbitPop.Desktop.Tests;

/// <summary>The level proof's table, summary and win-rate curve, from made-up tries.</summary>
public sealed class LevelProofTests
{
    private static LevelTry Lost(int seed, int shots = 30) => new(seed, "lost", 0, shots, 0);

    private static LevelTry Won(int seed, int stars, int shots, int movesLeft) => new(seed, "won", stars, shots, movesLeft);

    /// <summary>
    /// Listed out of level order so the table has to sort. Level 3 is won on its third try, which
    /// makes it the worst case, with mean shots (40 + 36 + 32) / 3 = 36. Level 2 is never won.
    /// </summary>
    private static readonly LevelResult[] Results =
    [
        new(3, [Lost(1, 40), Lost(2, 36), Won(3, 2, 32, 4)]),
        new(1, [Won(1, 3, 20, 11)]),
        new(2, [Lost(1), Lost(2), Lost(3)]),
        new(4, [Won(1, 1, 25, 1)]),
    ];

    [Fact]
    public void The_table_has_a_row_per_level_in_order_with_the_win_s_figures()
    {
        Assert.Equal(
            """
            level,won,seeds tried,best stars,mean shots,moves left
            1,yes,1,3,20.0,11
            2,no,3,0,30.0,0
            3,yes,3,2,36.0,4
            4,yes,1,1,25.0,1

            """.Replace("\r\n", "\n", StringComparison.Ordinal), LevelProof.Csv(Results));
    }

    [Fact]
    public void The_summary_names_the_worst_case_and_every_level_not_won()
    {
        var summary = LevelProof.Summary(Results);

        Assert.Contains("levels won: 3 of 4", summary, StringComparison.Ordinal);
        Assert.Contains("seeds needed, worst case: 3 (level 3)", summary, StringComparison.Ordinal);
        Assert.Contains("won with seed 1: 2 levels", summary, StringComparison.Ordinal);
        Assert.Contains("NOT won: level 2", summary, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rates pool the tries of the levels in the window instead of averaging per-level rates. With
    /// window 3, level 2 covers levels 1 to 3: 2 wins in 1 + 3 + 3 = 7 tries. Level 1 has no left
    /// neighbour, so it gets 1 win in 4.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1.0, 0.0, 1 / 3.0, 1.0 })]
    [InlineData(3, new[] { 1 / 4.0, 2 / 7.0, 2 / 7.0, 2 / 4.0 })] // the window is cut at the ends
    public void The_win_rate_is_the_share_of_tries_won_around_each_level(int window, double[] expected)
    {
        var rates = LevelProof.WinRate(Results, window);

        Assert.Equal(expected.Length, rates.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], rates[i], 6);
    }
}
