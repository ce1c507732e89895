namespace Sandpins.Game.Away;

/// <summary>Why a start granted coins for the time away, or why not.</summary>
public enum AwayOutcome
{
    Granted,
    /// <summary>No last-seen time is stored (a first start, or a board from before time away was kept).</summary>
    NeverSeen,
    /// <summary>The clock is behind the last-seen time (it was set back): nothing is granted.</summary>
    ClockBehind,
    /// <summary>Away for less than <see cref="AwayGrant.MinAwaySeconds"/>: a restart, not time away.</summary>
    TooShort,
    /// <summary>The board earned nothing before it closed, or the time away comes to less than a coin.</summary>
    NoIncome,
}

/// <summary>What a start gives for the time the game was closed: the seconds away, those that count, the coins.</summary>
public readonly record struct AwayResult(AwayOutcome Outcome, long AwaySeconds, long CountedSeconds, long Coins)
{
    public bool Capped => AwaySeconds > AwayGrant.CapSeconds;
}

/// <summary>
/// The coins of the time away: the income per second the board was really making before it closed (without the
/// doubled income), at a quarter of its rate, for at most eight hours, rounded down to whole coins. A day away is
/// counted as eight hours like any other long absence; a clock set back grants nothing.
/// </summary>
public static class AwayGrant
{
    /// <summary>Most seconds of time away that earn: 8 hours.</summary>
    public const long CapSeconds = 8 * 60 * 60;
    /// <summary>Share of the board's income earned while away, percent.</summary>
    public const int RatePercent = 25;
    /// <summary>Shorter absences earn nothing (a quick restart is not time away), seconds.</summary>
    public const long MinAwaySeconds = 60;

    /// <param name="lastSeen">Wall clock when the game last ran, Unix seconds (0: never).</param>
    /// <param name="now">Wall clock now, Unix seconds.</param>
    /// <param name="incomeMilliPerSecond">Smoothed income before closing, thousandths of a coin per second.</param>
    public static AwayResult Compute(long lastSeen, long now, long incomeMilliPerSecond)
    {
        if (lastSeen <= 0) return new AwayResult(AwayOutcome.NeverSeen, 0, 0, 0);
        if (now < lastSeen) return new AwayResult(AwayOutcome.ClockBehind, 0, 0, 0);
        long away = now - lastSeen;
        if (away < MinAwaySeconds) return new AwayResult(AwayOutcome.TooShort, away, 0, 0);
        long counted = Math.Min(away, CapSeconds);
        Int128 coins = (Int128)Math.Max(0, incomeMilliPerSecond) * counted * RatePercent / (100 * 1000);
        long granted = coins > long.MaxValue ? long.MaxValue : (long)coins;
        return granted > 0
            ? new AwayResult(AwayOutcome.Granted, away, counted, granted)
            : new AwayResult(AwayOutcome.NoIncome, away, counted, 0);
    }
}
