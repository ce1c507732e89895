/*
 * Drives the balance simulator inside the test process, with options parsed from the same kind of
 * arguments its command line takes. Most tests load the routes from the file the options name and
 * pass both to RunOne or EntryRun.Measure, then check the returned figures. The output test
 * instead lets RunAll play the sessions and hands its results to WriteOutputs, which fills a
 * temporary folder.
 */
using System.Globalization;
using Sandpins.Balance;
using BalanceRun = Sandpins.Balance.Program;

namespace Sandpins.Tests.Balance;

/// <summary>
/// The simulator's players on every shipped board, briefly: not the balance run (that is the tool's job), only proof
/// that each board's routes dig into a loop that pays, with no ball lost or stuck.
/// </summary>
public class BalanceSmokeTests
{
    public static TheoryData<int, string> Sessions()
    {
        var data = new TheoryData<int, string>();
        // Odd levels get the efficient player and even ones the casual, so level 3 is efficient
        // and level 4 casual; the four rows added below bring the total to 20 sessions.
        for (int level = 1; level <= 16; level++) data.Add(level, level % 2 == 0 ? "casual" : "efficient");
        data.Add(2, "idle");
        data.Add(16, "idle");
        data.Add(1, "newcomer");
        data.Add(9, "newcomer");
        return data;
    }

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_short_session_earns(int level, string policy)
    {
        var options = BalanceOptions.Parse(["--levels", level.ToString(CultureInfo.InvariantCulture), "--no-out", "--cap-minutes", "1"]);
        var result = BalanceRun.RunOne(level, policy, Routes.Load(options.RoutesFile), options);
        // A win is enough by itself; earnings are only asked of a session that ran out its minute.
        Assert.True(result.Won || result.Earned > 0, $"level {level} {policy} earned nothing in a minute");
        Assert.True(result.IncomePerSecond > 0, $"level {level} {policy} pays nothing per second after a minute");
        Assert.Equal(0, result.BallsLost);
        Assert.Equal(0, result.BallsStuck);
    }

    /// <summary>The first level's band for a first-time player, however it plays: two to five minutes, and the
    /// second level no more than twice as long.</summary>
    [Theory]
    [InlineData("casual")]
    [InlineData("newcomer")]
    public void A_first_player_wins_level_1_in_two_to_five_minutes_and_level_2_in_at_most_twice_that(string policy)
    {
        double Minutes(int level)
        {
            // The cap must stay above twice the longest first level allowed: 5 minutes there
            // permits 10 here, and 10.5 leaves room to finish.
            var options = BalanceOptions.Parse(["--levels", level.ToString(CultureInfo.InvariantCulture), "--no-out", "--cap-minutes", "10.5"]);
            var result = BalanceRun.RunOne(level, policy, Routes.Load(options.RoutesFile), options);
            Assert.True(result.Won, $"{policy} did not win level {level} in 10 minutes");
            return result.GameSeconds / 60;
        }
        double first = Minutes(1), second = Minutes(2);
        Assert.InRange(first, 2, 5);
        // Relative to this player's own first level: 3 minutes there allows 6 here.
        Assert.True(second <= 2 * first, $"{policy}: level 2 takes {second:0.0} min, level 1 {first:0.0}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_session()
    {
        SessionResult Play()
        {
            var options = BalanceOptions.Parse(["--levels", "5", "--no-out", "--cap-minutes", "1.5", "--seed", "4"]);
            // Wall time differs from run to run, so it is zeroed before the two results are
            // compared as wholes.
            return BalanceRun.RunOne(5, "casual", Routes.Load(options.RoutesFile), options) with { WallSeconds = 0 };
        }
        var first = Play();
        // Without a purchase, equal results would say nothing about whether buying repeats too.
        Assert.True(first.Purchases > 0, "the casual player bought nothing in a minute and a half");
        Assert.Equal(first, Play());
    }

    [Fact]
    public void A_run_writes_the_table_and_the_curve()
    {
        // The random suffix keeps simultaneous runs out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "sandpins-balance-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = BalanceOptions.Parse(["--levels", "1", "--policies", "idle", "--cap-minutes", "0.5", "--out", folder]);
            Assert.Null(options.Readme);
            var results = BalanceRun.RunAll(options);
            BalanceRun.WriteOutputs(results, options, wallSeconds: 1);
            var csv = File.ReadAllLines(Path.Combine(folder, "balance.csv"));
            Assert.StartsWith("level,policy,won,minutes_to_win", csv[0]);
            // The third column is the win flag: idle has not won level 1 after half a minute.
            Assert.StartsWith("1,idle,0,", csv[1]);
            var png = File.ReadAllBytes(Path.Combine(folder, "balance.png"));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
        finally
        {
            // Deleting a folder that was never made would throw and hide the failure that got here
            // first.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_entry_run_finds_every_owned_ball_in_play_on_a_dug_board_and_income_from_them()
    {
        var options = BalanceOptions.Parse(["--no-out"]);
        var route = EntryRun.Lines(Routes.Load(options.RoutesFile)[10], "wide");
        var row = EntryRun.Measure(10, -12, options, route);
        Assert.Equal((10, 60, 12), (row.Level, row.Capacity, row.Owned));
        // The lowest count equals the 12 owned, so no ball was missing at any measured moment.
        Assert.Equal(12, row.FewestInPlay);
        Assert.Equal(0, row.MostWaiting);
        Assert.True(row.TripsPerSecond > 1 && row.IncomePerSecond > 0, $"{row}");
    }
}
