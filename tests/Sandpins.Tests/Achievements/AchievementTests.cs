/*
 * Checks achievements at three depths: the static list by itself, whole game processes whose JSON
 * report is read through Unlocked, and a world booted inside the test whose tracker is asked
 * through Earned. Each test that runs the game has its own temporary folder, and that folder
 * carries the state: a second run on it stands for a restart. The process tests earn by playing a
 * short script, while the in-process ones start from stored figures that already meet the goals
 * and then step frames so the game can act on them.
 */
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Achievements;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Achievements;

/// <summary>Achievements: earned from the board's own figures, announced once, kept with the board, cleared by Start over.</summary>
public class AchievementTests
{
    /// <summary>
    /// Asks the tracker's static Instance rather than a world passed in, so a test boots its world
    /// and steps its frames before calling this.
    /// </summary>
    private static bool Earned(string id) => AchievementTracker.Instance.IsEarned(AchievementList.All[AchievementList.IndexOf(id)]);

    [Fact]
    public void The_list_has_at_least_twenty_with_unique_ids_and_fits_the_stored_bits()
    {
        var all = AchievementList.All;
        // The upper bound guards storage: a 64th entry fails here before it can outgrow the stored
        // bits.
        Assert.InRange(all.Count, 20, 63);
        Assert.Equal(all.Count, all.Select(a => a.Id).Distinct().Count());
        Assert.All(all, a => Assert.True(a.Goal >= 1 && a.Name.Length > 0 && a.Text.EndsWith('.'), a.Id));
        // Every kind the players asked for is there.
        foreach (var measure in Enum.GetValues<AchievementMeasure>()) Assert.Contains(all, a => a.Measure == measure);
    }

    [Fact]
    public void A_played_session_earns_its_first_achievements_once_and_a_restart_keeps_them()
    {
        using var folder = new TempFolder();
        // The drag starts at 1.0 and lasts 1.5 seconds, so it ends at about 2.5 of the 20 seconds
        // run below; the rest is left for the coin to be earned.
        File.WriteAllText(folder.File("s.json"), """
            { "steps": [
              { "at": 0.3, "click": "Play" },
              { "at": 1.0, "drag": { "from": {"world": [0, 4.4]}, "to": {"world": [0, 1]}, "seconds": 1.5 } }
            ] }
            """);
        var first = ProgramProcess.RunAndReport(folder, "--seconds", "20", "--set", "tutComplete=1", "--script", folder.File("s.json"));
        var earned = Unlocked(first);
        Assert.Contains("first-channel", earned);
        Assert.Contains("first-coin", earned);
        Assert.DoesNotContain("first-merge", earned);
        // An achievement still under way must report a fraction: the range shuts out both 0
        // (untouched) and 1 (finished).
        var digger = first.GetProperty("achievements").EnumerateArray().Single(a => a.GetProperty("id").GetString() == "digger");
        Assert.InRange(digger.GetProperty("progress").GetDouble(), 0.001, 0.999);

        // Same folder but no script, so nothing is played and what is unlocked has to come from
        // what the first run stored.
        var second = ProgramProcess.RunAndReport(folder, "--seconds", "2");
        Assert.Superset(earned.ToHashSet(), Unlocked(second).ToHashSet());
        // Earned once: the second run finds them kept and announces nothing again.
        Assert.DoesNotContain(File.ReadAllLines(folder.File("log.txt")), l => l.Contains("achievement earned", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exported_board_takes_its_achievements_to_the_folder_it_is_imported_into()
    {
        using var played = new TempFolder();
        using var fresh = new TempFolder();
        File.WriteAllText(played.File("s.json"), """
            { "steps": [
              { "at": 0.3, "click": "Play" },
              { "at": 1.0, "drag": { "from": {"world": [0, 4.4]}, "to": {"world": [0, 1]}, "seconds": 1.5 } }
            ] }
            """);
        var earned = Unlocked(ProgramProcess.RunAndReport(played, "--seconds", "10", "--set", "tutComplete=1", "--script", played.File("s.json")));
        Assert.Contains("first-channel", earned);
        var zip = played.File("board.zip");
        var (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--data-dir", played.Path, "--export", zip]);
        Assert.True(code == 0, output);
        (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--data-dir", fresh.Path, "--import", zip]);
        Assert.True(code == 0, output);
        // Compares whole lists, order included: an achievement lost or added on the way fails.
        Assert.Equal(earned, Unlocked(ProgramProcess.RunAndReport(fresh, "--seconds", "1")));
    }

    private static List<string> Unlocked(JsonElement report) =>
        report.GetProperty("achievements").EnumerateArray().Where(a => a.GetProperty("unlocked").GetBoolean())
            .Select(a => a.GetProperty("id").GetString()!).ToList();

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_level_won_with_no_video_ad_counts_as_ad_free(int adSeen, bool adFree)
    {
        using var folder = new TempFolder();
        // The stored earnings reach the price: the level is won at its start.
        var world = GameWorlds.Boot(folder.Path, sets: [new("earnedInThisLevel", "1000000000000"), new("levelAdSeen", adSeen.ToString())]);
        world.Frames(60);
        // A counter never written reads as null and is taken as 0 here; the last check has no such
        // fallback, so LevelAdSeen must really be stored as 0.
        Assert.Equal(adFree ? 1 : 0, StoreKeys.StatAdFreeWins.TryRead(world.Store) ?? 0);
        Assert.Equal(adFree, Earned("no-breaks"));
        Assert.True(Earned("first-win"));
        // The next level begins with no ad seen on it.
        Assert.Equal(0, StoreKeys.LevelAdSeen.TryRead(world.Store));
    }

    [Fact]
    public void Several_earned_at_once_make_one_toast_and_start_over_clears_them()
    {
        using var folder = new TempFolder();
        // The first play's guide done: its line would hold the card back (the strip is the line's while it shows).
        var world = GameWorlds.Boot(folder.Path, sets: [new("statLevelsWon", "16"), new("statMerges", "30"), new("statPinHits", "5000"), new("tutComplete", "1")]);
        world.Frames(60);
        Assert.True(Earned("every-board") && Earned("alchemist") && Earned("busy-pins"));
        // The card waits while the start menu is up.
        var toast = world.FindObjectOfType<AchievementToast>()!;
        Assert.Equal("", toast.Showing);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(5);
        // The number is left open because the stored figures may earn more than the three checked
        // above; a count in place of a name shows they share one card.
        Assert.Matches("^[0-9]+ achievements$", toast.Showing);

        Assert.True(BoardReplacer.StartOver(world, out var problem), problem);
        world.Frames(60);
        // Both the stored value and the live tracker are checked, after 60 frames in which
        // surviving figures could have earned the achievements again.
        Assert.Equal(0, StoreKeys.Achievements.TryRead(world.Store) ?? 0);
        Assert.False(Earned("every-board"));
    }
}
