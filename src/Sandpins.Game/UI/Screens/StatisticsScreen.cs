/*
 * Pairs each value label with a function that formats its text from a StatisticsFigures. Build
 * fills the list through Line; Opened and OnFrame then run the whole list through Refresh, so a
 * new statistic needs only another Line call.
 */
using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Statistics;

namespace Sandpins.Game.UI.Screens;

/// <summary>The player's statistics, as they stand the moment the screen opens (and while it is open).</summary>
public sealed class StatisticsScreen : GameScreen
{
    private readonly List<(UiLabel value, Func<StatisticsFigures, string> text)> values = new();

    protected override void Build()
    {
        SetTitle("Statistics");
        SetSubtitle("Kept across every session of this game.");
        Line("Time played", f => TimePlayed(f.SecondsPlayed));
        Line("Coins earned", f => "$" + DataManager.FormatCash(f.CoinsEarned));
        Line("Pin hits", f => Count(f.PinHits));
        Line("Balls bought", f => Count(f.BallsBought));
        Line("Merges", f => Count(f.Merges));
        Line("Levels won", f => Count(f.LevelsWon));
        Line("Best income", f => "$" + DataManager.FormatCash(f.BestIncomePerSecond) + "/sec");
        BackFooter(ScreenControls.StatisticsBack);
    }

    private void Line(string caption, Func<StatisticsFigures, string> text)
    {
        // Object names come from the caption without its spaces, "Pin hits" giving "PinhitsRow",
        // so rewording a caption renames its objects.
        var row = AddRow(caption.Replace(" ", "") + "Row", 44);
        ScreenKit.RowLabel(World, row.Transform, caption, 0.5f);
        values.Add((ScreenKit.RowValue(World, row.Transform, caption.Replace(" ", "") + "Value", 0.5f), text));
    }

    public override void Opened() => Refresh();

    public override void OnFrame() => Refresh();

    private void Refresh()
    {
        // With no statistics instance the labels keep the text they had.
        if (PlayStatistics.InstanceOrNull is not { } stats) return;
        var figures = stats.Figures;
        foreach (var (value, text) in values) value.Text = text(figures);
    }

    /// <summary>"45 s", "12 min", "3 h 05 min", "2 d 4 h".</summary>
    public static string TimePlayed(long seconds)
    {
        // Each division drops the remainder: 11100 seconds make 185 minutes, shown as "3 h 05
        // min". From 24 hours on the minutes are left out, so 187200 seconds read "2 d 4 h".
        var c = CultureInfo.InvariantCulture;
        if (seconds < 60) return seconds.ToString(c) + " s";
        long minutes = seconds / 60;
        if (minutes < 60) return minutes.ToString(c) + " min";
        long hours = minutes / 60;
        if (hours < 24) return hours.ToString(c) + " h " + (minutes % 60).ToString("00", c) + " min";
        return (hours / 24).ToString(c) + " d " + (hours % 24).ToString(c) + " h";
    }

    /// <summary>
    /// Groups digits by thousands, 1234567 as "1,234,567"; the 0 in the format makes zero show as
    /// "0", not as nothing.
    /// </summary>
    private static string Count(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);
}
