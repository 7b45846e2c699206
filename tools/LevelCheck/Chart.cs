using ScottPlot;

namespace LevelCheck;

/// <summary>The curve: the bot's win rate (share of tries won, over 11 levels) and the stars of each level's win.</summary>
internal static class Chart
{
    private const int Window = 11;

    public static void Write(string path, IReadOnlyList<LevelResult> results, string fontFile)
    {
        var ordered = results.OrderBy(r => r.Level).ToList();
        double[] levels = ordered.Select(r => (double)r.Level).ToArray();
        double[] rate = LevelProof.WinRate(ordered, Window).Select(v => v * 100).ToArray();
        double[] stars = ordered.Select(r => (double)r.Tries.FirstOrDefault(t => t.Won).Stars).ToArray();

        var plot = new Plot();
        if (File.Exists(fontFile))
        {
            // The system may have no fonts at all; the game's own font draws every text.
            Fonts.AddFontFile("GameFont", fontFile);
            plot.Font.Set("GameFont");
        }
        plot.Title("OrbitPop: the bot on the built-in levels");
        plot.XLabel("Level");

        var winLine = plot.Add.ScatterLine(levels, rate);
        winLine.LineWidth = 2;
        winLine.Color = new Color(40, 110, 200);
        winLine.LegendText = $"win rate of tries, {Window}-level window (%)";
        plot.Axes.Left.Label.Text = "Win rate (%)";

        var starDots = plot.Add.ScatterPoints(levels, stars);
        starDots.Color = new Color(230, 160, 20);
        starDots.MarkerSize = 5;
        starDots.LegendText = "stars of the win";
        starDots.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "Stars";

        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 3.15, plot.Axes.Right);
        plot.Axes.SetLimitsX(levels.FirstOrDefault() - 1, levels.LastOrDefault() + 1);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1200, 500);
    }
}
