using ScottPlot;

namespace MergeBattle.Tools;

/// <summary>The bot's win rate per level as a picture: the wanted band shaded, the curve the levels
/// are authored to dashed, a line at the start of every area.</summary>
public static class BalancePlot
{
    public static void Save(IReadOnlyList<LevelBalanceCommand.Row> rows, string path)
    {
        var plot = new Plot();
        var first = rows.Min(r => r.Level);
        var last = rows.Max(r => r.Level);
        plot.Add.VerticalSpan(LevelBalanceCommand.Lowest * 100, LevelBalanceCommand.Highest * 100, Colors.Green.WithAlpha(0.12));
        for (var l = (first - 1) / 10 * 10 + 11; l <= last; l += 10)
        {
            var v = plot.Add.VerticalLine(l - 0.5, 1, Colors.Gray.WithAlpha(0.5));
            v.LinePattern = LinePattern.Dotted;
        }
        var xs = rows.Select(r => (double)r.Level).ToArray();
        var target = plot.Add.ScatterLine(xs, rows.Select(r => LevelBalanceCommand.Target(r.Level) * 100).ToArray(), Colors.Gray);
        target.LinePattern = LinePattern.Dashed;
        target.LegendText = "authored curve";
        var rate = plot.Add.Scatter(xs, rows.Select(r => r.Rate * 100).ToArray(), Colors.SteelBlue);
        rate.LineWidth = 1.5f;
        rate.MarkerSize = 4;
        rate.LegendText = $"bot win rate ({rows[0].Runs} runs a level)";
        var outside = rows.Where(r => !r.Inside).ToList();
        if (outside.Count > 0)
        {
            var o = plot.Add.ScatterPoints(outside.Select(r => (double)r.Level).ToArray(), outside.Select(r => r.Rate * 100).ToArray(), Colors.Crimson);
            o.MarkerSize = 8;
            o.LegendText = "outside 60–95 %";
        }
        // The wanted band fills most of the height; a level far outside it still shows.
        plot.Axes.SetLimits(first - 1, last + 1, Math.Min(40, Math.Floor(rows.Min(r => r.Rate) * 10) * 10 - 5), 102);
        plot.Title($"Win rate of a plain player, levels {first} to {last}");
        plot.XLabel("level (dotted: a new area)");
        plot.YLabel("win rate, %");
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, rows.Count > 100 ? 1800 : 1200, 520);
    }
}
