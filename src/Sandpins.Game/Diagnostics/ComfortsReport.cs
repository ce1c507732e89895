/*
 * Fills the run report's dictionary with plain snapshots of the desktop comforts, one top-level
 * key per topic. Managers are reached through InstanceOrNull, so a missing one gives a fallback
 * (false, 100, an empty list, zero or null) and its key is still written.
 */
using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Comforts;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Game.Statistics;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Game.Diagnostics;

/// <summary>The report's fields of the desktop comforts: pause, window, screens, time away, statistics, backups.</summary>
public static class ComfortsReport
{
    /// <summary>
    /// Entries are set through the indexer, so a second call on the same dictionary overwrites them
    /// instead of throwing.
    /// </summary>
    public static void Add(World world, Dictionary<string, object?> fields)
    {
        fields["paused"] = PauseControl.InstanceOrNull?.IsPaused ?? false;
        fields["fullscreen"] = world.Window.IsFullscreen;
        // The chosen scale is already a percentage, while the effective one is a factor turned
        // into one: 1.25 is reported as 125.
        fields["uiScale"] = new
        {
            chosen = Preferences.InstanceOrNull?.UiScale ?? 100,
            inEffect = (int)MathF.Round(world.Ui.EffectiveUserScale * 100),
        };
        // What the layout check finds on screen now (texts measured only where the run has the font's measures).
        fields["layout"] = new
        {
            textsMeasured = world.Ui.TextMetrics != null,
            problems = UI.LayoutCheck.OnScreen(world).Select(p => p.ToString()).ToList(),
        };
        // Ordinal sorting keeps the key order the same between runs and cultures.
        fields["screens"] = new
        {
            open = ScreenManager.InstanceOrNull?.Open.Select(s => s.GetType().Name).ToList() ?? [],
            opened = new SortedDictionary<string, int>(ScreenManager.OpenedCounts(world), StringComparer.Ordinal),
        };
        fields["notice"] = ScreenManager.InstanceOrNull?.CurrentNotice;
        // Null when there is no manager or it has no result.
        fields["away"] = AwayEarnings.InstanceOrNull?.Result is { } r
            ? new { outcome = r.Outcome.ToString(), awaySeconds = r.AwaySeconds, countedSeconds = r.CountedSeconds, coins = r.Coins }
            : null;
        fields["statistics"] = PlayStatistics.InstanceOrNull?.Figures is { } f
            ? new
            {
                secondsPlayed = f.SecondsPlayed, coinsEarned = f.CoinsEarned, pinHits = f.PinHits, ballsBought = f.BallsBought,
                merges = f.Merges, levelsWon = f.LevelsWon, bestIncomePerSecond = f.BestIncomePerSecond,
            }
            : null;
        // With no backup shelf the count is 0.
        fields["backups"] = new
        {
            kept = ArchiveShelf.Backups(world)?.List().Count ?? 0,
            taken = new SortedDictionary<string, int>(BackupSchedule.InstanceOrNull?.Taken ?? new(), StringComparer.Ordinal),
        };
    }
}
