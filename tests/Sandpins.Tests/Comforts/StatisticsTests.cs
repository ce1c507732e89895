/*
 * Checks the play statistics against a tally the test keeps itself, across a pause and a restart,
 * then the wording of the time played and how seldom that time is written to disk. The worlds are
 * stepped by frames, 60 to the second, so the expected seconds follow from the frame counts.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Statistics;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Comforts;

public class StatisticsTests
{
    [Fact]
    public void Statistics_count_what_happened_while_playing_and_come_back_after_a_restart()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        long hits = 0, paid = 0;
        // Counts the same pin payouts independently of the statistics, so the two totals can be
        // compared exactly.
        Action<Pin, Ball, long> count = (_, _, payout) => { hits++; paid += payout; };
        GameEvents.Of(world).PinPaid += count;
        try
        {
            world.Frames(3);
            Assert.True(world.Ui.Click("Play"));
            new Finger(world).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
            IncrementalManager.Instance.NewBall();
            world.Frames(60 * 10);
            var taps = new ScreenTaps(world);
            taps.Key(Key.Escape);
            world.Frames(60 * 5); // paused: not played
            taps.TapAll(ScreenControls.Resume);
            world.Frames(60 * 5);
            // Purchases and merges are reported directly to the counters, so this covers counting
            // and saving them, not the game actions that lead to them.
            var stats = PlayStatistics.Instance;
            stats.CountBallBought();
            stats.CountBallBought();
            stats.CountMerge();
            // Adding the level's whole price wins it whatever had been earned before; the frames
            // after it let the win be handled.
            DataManager.Instance.AddProgressToCurrentLevelPrice(DataManager.Instance.CurrentLevelsTotalPrice); // a win
            world.Frames(2);
        }
        finally { GameEvents.Of(world).PinPaid -= count; }
        var before = PlayStatistics.Instance.Figures;
        Assert.True(hits > 10, $"only {hits} pin hits");
        Assert.Equal((hits, paid, 2L, 1L, 1L), (before.PinHits, before.CoinsEarned, before.BallsBought, before.Merges, before.LevelsWon));
        // Played: the whole run but the five paused seconds (the taps' frames count too).
        double played = world.Time.UnscaledTime - 5;
        // The figure is in whole seconds, hence the leeway of one either way.
        Assert.InRange(before.SecondsPlayed, (long)played - 1, (long)played + 1);
        Assert.InRange(before.BestIncomePerSecond, 1, paid);
        world.Shutdown();

        GameWorlds.Boot(folder.Path).Frames(3);
        var after = PlayStatistics.Instance.Figures;
        // The restarted game has already played a few frames, so its own time is copied in and the
        // equality covers all the other figures; the time gets a range of its own.
        Assert.Equal(before with { SecondsPlayed = after.SecondsPlayed }, after);
        Assert.InRange(after.SecondsPlayed, before.SecondsPlayed, before.SecondsPlayed + 1);
    }

    /// <summary>
    /// Only the two largest units show, and smaller ones are dropped, not rounded: the last case
    /// loses its 59 s. Minutes after hours are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(45, "45 s")]
    [InlineData(60 * 12, "12 min")]
    [InlineData(3 * 3600 + 5 * 60, "3 h 05 min")]
    [InlineData(2 * 86400 + 4 * 3600 + 59, "2 d 4 h")]
    public void Time_played_reads_at_a_glance(long seconds, string text) => Assert.Equal(text, StatisticsScreen.TimePlayed(seconds));

    [Fact]
    public void A_board_where_nothing_pays_does_not_write_the_settings_every_second_for_the_time_played()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(60 * 5); // the first-start gift and its saves
        // Only writes after this point count. With a mark every 10 s the limit comes to 20 / 10 +
        // 1 = 3, the extra one allowing for where the interval happens to start.
        int before = world.Store.WriteCount;
        world.Frames(60 * 20);
        // Each write is two files made safe on the disk; the time played goes out once a minute (and at quit). What
        // is left is the time away's mark, every 10 s; it was 20 writes, one a second.
        Assert.InRange(world.Store.WriteCount - before, 0, 20 / (int)Sandpins.Game.Away.AwayEarnings.MarkInterval + 1);
        // The 5 and 20 seconds played make 25, so the figure itself stays current between writes.
        Assert.InRange(PlayStatistics.Instance.Figures.SecondsPlayed, 24, 26);
    }
}
