using System.Globalization;
using System.Text;

namespace LevelCheck;

/// <summary>One try of the bot at a level: the row the game's batch runner reports.</summary>
public readonly record struct LevelTry(int Seed, string Outcome, int Stars, int Shots, int MovesLeft)
{
    public bool Won => Outcome == "won";
}

/// <summary>A level's tries, up to and including the first win.</summary>
public sealed record LevelResult(int Level, IReadOnlyList<LevelTry> Tries)
{
    public bool Won => Tries.Any(t => t.Won);

    public int SeedsTried => Tries.Count;

    public int BestStars => Tries.Count == 0 ? 0 : Tries.Max(t => t.Stars);

    public double MeanShots => Tries.Count == 0 ? 0 : Tries.Average(t => t.Shots);

    /// <summary>Moves left at the win, or 0 when there was none.</summary>
    public int MovesLeft => Tries.FirstOrDefault(t => t.Won).MovesLeft;
}

/// <summary>The proof's table, summary and curve figures, from the levels' results.</summary>
public static class LevelProof
{
    public const string CsvHeader = "level,won,seeds tried,best stars,mean shots,moves left";

    public static string Csv(IEnumerable<LevelResult> results)
    {
        var sb = new StringBuilder(CsvHeader).Append('\n');
        foreach (var r in results.OrderBy(r => r.Level))
            sb.Append(CultureInfo.InvariantCulture, $"{r.Level},{(r.Won ? "yes" : "no")},{r.SeedsTried},{r.BestStars},{r.MeanShots:0.0},{r.MovesLeft}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The share of tries won over the levels within <paramref name="window"/> of each level
    /// (centred, cut at the ends): the curve of how hard the levels are for the bot.
    /// </summary>
    public static double[] WinRate(IReadOnlyList<LevelResult> results, int window)
    {
        var ordered = results.OrderBy(r => r.Level).ToList();
        var rates = new double[ordered.Count];
        for (int i = 0; i < ordered.Count; i++)
        {
            int from = Math.Max(0, i - window / 2), to = Math.Min(ordered.Count - 1, i + window / 2);
            int wins = 0, tries = 0;
            for (int j = from; j <= to; j++)
            {
                wins += ordered[j].Tries.Count(t => t.Won);
                tries += ordered[j].SeedsTried;
            }
            rates[i] = tries == 0 ? 0 : (double)wins / tries;
        }
        return rates;
    }

    public static string Summary(IReadOnlyList<LevelResult> results)
    {
        int won = results.Count(r => r.Won);
        var worst = results.Where(r => r.Won).OrderByDescending(r => r.SeedsTried).ThenBy(r => r.Level).FirstOrDefault();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"levels won: {won} of {results.Count}\n");
        if (worst != null)
        {
            var needing = results.Where(r => r.Won && r.SeedsTried == worst.SeedsTried).Select(r => r.Level);
            sb.Append(CultureInfo.InvariantCulture, $"seeds needed, worst case: {worst.SeedsTried} (level {string.Join(", ", needing)})\n");
            foreach (var group in results.Where(r => r.Won).GroupBy(r => r.SeedsTried).OrderBy(g => g.Key))
                sb.Append(CultureInfo.InvariantCulture, $"  won with seed {group.Key}: {group.Count()} levels\n");
        }
        var lost = results.Where(r => !r.Won).Select(r => r.Level).ToList();
        if (lost.Count > 0) sb.Append(CultureInfo.InvariantCulture, $"NOT won: level {string.Join(", ", lost)}\n");
        return sb.ToString();
    }
}
