using System.Globalization;
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// Whole sessions on shipped levels dug along a wide route, with a given number of balls owned from the start: every
/// ball bought plays, so more balls earn more, and a board at its capacity keeps at least half of them in play.
/// </summary>
public class EntrySessionTests
{
    private static string Route(int level) => Path.Combine(AppContext.BaseDirectory, "Sessions", "Routes", $"level{level}-wide-route.json");

    private static JsonElement Play(TempFolder folder, int level, int balls, int seconds) =>
        ProgramProcess.RunAndReport(folder, "--level", level.ToString(CultureInfo.InvariantCulture), "--set", "tutComplete=1", "--set", "first=1",
            "--stress", balls.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--script", Route(level));

    private static long CoinsEarned(JsonElement report) => report.GetProperty("statistics").GetProperty("coinsEarned").GetInt64();

    /// <summary>Coins the pins paid in the minute after the route was dug.</summary>
    private static long MinuteEarnings(int level, int balls)
    {
        using var folder = new TempFolder();
        var r = Play(folder, level, balls, 70);
        Assert.Equal(balls, r.GetProperty("balls").GetInt32());
        return CoinsEarned(r) - CoinsEarned(r.GetProperty("snapshots").GetProperty("routeDug"));
    }

    [Fact]
    public void On_level_10_45_owned_balls_earn_at_least_twice_what_15_earn_over_the_same_minute()
    {
        long fifteen = MinuteEarnings(10, 15), fortyFive = MinuteEarnings(10, 45);
        Assert.True(fifteen > 0, "15 balls earned nothing: the route is not dug");
        Assert.True(fortyFive >= 2 * fifteen, $"45 balls earned {fortyFive} in the minute, 15 earned {fifteen}");
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(10, 60)]
    [InlineData(16, 75)]
    public void A_board_at_its_capacity_keeps_at_least_half_of_its_balls_in_play_at_every_moment(int level, int capacity)
    {
        using var folder = new TempFolder();
        var r = Play(folder, level, capacity, 30);
        Assert.Equal(capacity, r.GetProperty("balls").GetInt32());
        // Waiting balls are the only ones out of play, and the most that ever waited at once bounds every moment.
        int mostWaiting = r.GetProperty("spawnQueue").GetProperty("mostWaiting").GetInt32();
        Assert.True(mostWaiting <= capacity / 2, $"{mostWaiting} of {capacity} balls waited at once");
        Assert.True(r.GetProperty("ballsInPlay").GetInt32() >= capacity / 2);
        Assert.True(r.GetProperty("spawnQueue").GetProperty("entered").GetInt32() > 2 * capacity, "the balls did not flow round");
        Assert.Equal(0, r.GetProperty("ballsInSand").GetInt32());
        Assert.Equal(0, r.GetProperty("lostBallsRecovered").GetInt32());
    }
}
