/*
 * Draws the won sessions as a PNG line chart, with one series for each policy over the sixteen
 * levels.
 */
namespace Sandpins.Balance;

/// <summary>The balance curve: minutes of game time to win each level, one line per policy.</summary>
public static class CurvePlot
{
    public const int Width = 900, Height = 520;

    public static void Save(IReadOnlyList<SessionResult> results, string path, string assetsFolder)
    {
        // The game's own font: a machine without system fonts draws the same picture.
        var font = Path.Combine(assetsFolder, "Fonts", "DejaVuSans.ttf");
        if (File.Exists(font)) ScottPlot.Fonts.AddFontFile("DejaVu Sans", font);
        var plot = new ScottPlot.Plot();
        if (File.Exists(font)) plot.Font.Set("DejaVu Sans");
        foreach (var policy in BalanceOptions.AllPolicies)
        {
            // The scatter joins points in the order given, hence the sort. Levels not won are left
            // out, so wins on 3 and 5 alone are joined straight across 4.
            var won = results.Where(r => r.Policy == policy && r.Won).OrderBy(r => r.Level).ToList();
            // No win means no series, so the policy is missing from the legend too.
            if (won.Count == 0) continue;
            var line = plot.Add.Scatter(won.Select(r => (double)r.Level).ToArray(), won.Select(r => r.GameSeconds / 60).ToArray());
            line.LegendText = policy;
            line.LineWidth = 2;
            line.MarkerSize = 7;
        }
        plot.Title("Time to win each level");
        plot.XLabel("level");
        plot.YLabel("minutes of game time");
        // Half a level of space at each end keeps the markers of 1 and 16 off the plot's edge.
        plot.Axes.SetLimitsX(0.5, 16.5);
        plot.Axes.Left.Min = 0;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(1, 16).Select(i => (double)i).ToArray(), Enumerable.Range(1, 16).Select(i => i.ToString()).ToArray());
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }
}
