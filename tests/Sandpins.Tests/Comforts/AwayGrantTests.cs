using Sandpins.Game.Away;

namespace Sandpins.Tests.Comforts;

public class AwayGrantTests
{
    private const long Seen = 1_800_000_000;
    private const long Hour = 3600, Day = 24 * Hour;

    [Theory]
    // away seconds, income (1/1000 coin a second), outcome, counted seconds, coins
    [InlineData(2 * Hour, 4_000, AwayOutcome.Granted, 2 * Hour, 7_200)]            // 4/s × 7200 s × 1/4
    [InlineData(8 * Hour, 4_000, AwayOutcome.Granted, 8 * Hour, 28_800)]            // exactly the cap
    [InlineData(Day, 4_000, AwayOutcome.Granted, 8 * Hour, 28_800)]                 // a day's jump counts as 8 hours
    [InlineData(30 * Day, 4_000, AwayOutcome.Granted, 8 * Hour, 28_800)]
    [InlineData(-Hour, 4_000, AwayOutcome.ClockBehind, 0, 0)]                       // the clock was set back
    [InlineData(-1, 4_000, AwayOutcome.ClockBehind, 0, 0)]
    [InlineData(59, 4_000, AwayOutcome.TooShort, 0, 0)]                             // a restart
    [InlineData(60, 4_000, AwayOutcome.Granted, 60, 60)]
    [InlineData(Hour, 0, AwayOutcome.NoIncome, Hour, 0)]
    [InlineData(100, 30, AwayOutcome.NoIncome, 100, 0)]                             // 0.03/s for 100 s at a quarter: 0.75 coins, rounded down
    [InlineData(Hour, 333, AwayOutcome.Granted, Hour, 299)]                         // 0.333/s × 3600 × 1/4 = 299.7
    public void The_grant_is_a_quarter_of_the_income_for_the_time_away_up_to_eight_hours(long away, long income, AwayOutcome outcome,
        long counted, long coins)
    {
        var r = AwayGrant.Compute(Seen, Seen + away, income);
        Assert.Equal((outcome, counted, coins), (r.Outcome, r.CountedSeconds, r.Coins));
        Assert.Equal(away > 8 * Hour, r.Capped);
    }

    [Fact]
    public void Nothing_is_granted_without_a_last_seen_time_and_a_huge_income_stops_at_the_largest_amount()
    {
        Assert.Equal(AwayOutcome.NeverSeen, AwayGrant.Compute(0, Seen, 4_000).Outcome);
        Assert.Equal(long.MaxValue, AwayGrant.Compute(Seen, Seen + Day, long.MaxValue).Coins);
    }
}
