using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Comforts;

/// <summary>Time away across real restarts of level 1, with the wall clock in the test's hands.</summary>
public class AwaySessionTests
{
    private static readonly DateTime T0 = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    private static long Unix(DateTime t) => new DateTimeOffset(t).ToUnixTimeSeconds();

    private static World Boot(string folder, FixedClock clock)
    {
        var world = GameWorlds.Boot(folder, clock: clock);
        world.Frames(40); // the board is back and the start has granted what it grants
        return world;
    }

    /// <summary>The settings as they are on the disk.</summary>
    private static SettingsStore OnDisk(string folder)
    {
        GameWorlds.WaitForWrites(folder);
        return new(folder);
    }

    [Fact]
    public void A_start_pays_a_quarter_of_the_real_income_without_the_doubled_income_for_the_time_away_capped_at_eight_hours()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(T0);
        var first = GameWorlds.Boot(folder.Path, clock: clock);
        first.Frames(3);
        Assert.True(first.Ui.Click("Play"));
        first.Frames(30);
        new Finger(first).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
        IncrementalManager.Instance.NewBall();
        first.Input.TapKey(Key.J); // doubled income: the coins double, the time away does not
        first.Frames(60 * 10);
        long earned0 = DataManager.Instance.EarnedInThisLevel, coins0 = DataManager.Instance.Coin;
        first.Frames(60 * 60);
        long baseGain = DataManager.Instance.EarnedInThisLevel - earned0, coinGain = DataManager.Instance.Coin - coins0;
        Assert.True(baseGain > 20, $"the board earned only {baseGain} in a minute");
        Assert.Equal(2 * baseGain, coinGain);
        first.Shutdown();

        var stored = OnDisk(folder.Path);
        long income = StoreKeys.AwayIncome.TryRead(stored)!.Value;
        // The mean of the last minute's seconds: the level's earnings of that minute, per second, in thousandths.
        Assert.InRange(income, baseGain * 1000 / 60 * 9 / 10, baseGain * 1000 / 60 * 11 / 10);
        Assert.Equal(Unix(T0), StoreKeys.LastSeen.TryRead(stored));
        long coins = StoreKeys.Coin.TryRead(stored)!.Value, earned = StoreKeys.EarnedInThisLevel.TryRead(stored)!.Value;

        // Two and a half hours later.
        clock.Now = T0.AddHours(2.5);
        var second = GameWorlds.Boot(folder.Path, clock: clock);
        AwayCardScreen? card = null;
        for (int i = 0; i < 120 && card == null; i++)
        {
            second.Step(1.0 / 60);
            card = ScreenManager.InstanceOrNull?.Top as AwayCardScreen;
        }
        Assert.NotNull(card);
        long grant = AwayGrant.Compute(Unix(T0), Unix(clock.Now), income).Coins;
        Assert.Equal(income * 9000 / 4000, grant);
        // On the disk, coins and the new last-seen time together, before the card is seen; the level's progress untouched.
        var atCard = OnDisk(folder.Path);
        Assert.Equal((coins + grant, Unix(clock.Now), earned),
            (StoreKeys.Coin.TryRead(atCard), StoreKeys.LastSeen.TryRead(atCard), StoreKeys.EarnedInThisLevel.TryRead(atCard)));
        Assert.Contains("+$", ((UiLabel)second.Ui.FindControl("AwayCoins")!).Text);

        // Closing the card loses nothing.
        new ScreenTaps(second).TapAll(ScreenControls.AwayContinue);
        Assert.Null(ScreenManager.Instance.Top);
        Assert.Equal(coins + grant, DataManager.Instance.Coin);
        second.Shutdown();

        // The clock set back behind the last time the game ran: nothing.
        clock.Now = T0.AddHours(1);
        var third = Boot(folder.Path, clock);
        Assert.Equal(AwayOutcome.ClockBehind, AwayEarnings.Instance.Result!.Value.Outcome);
        Assert.Equal(coins + grant, DataManager.Instance.Coin);
        Assert.Null(ScreenManager.Instance.Top);
        third.Shutdown();

        // A jump of two days counts as eight hours.
        clock.Now = T0.AddDays(2);
        Boot(folder.Path, clock);
        var r = AwayEarnings.Instance.Result!.Value;
        Assert.Equal((AwayOutcome.Granted, AwayGrant.CapSeconds), (r.Outcome, r.CountedSeconds));
        Assert.Equal(coins + grant + income * AwayGrant.CapSeconds / 4000, DataManager.Instance.Coin);
    }

    [Fact]
    public void A_quick_restart_and_a_first_start_grant_nothing_and_show_no_card()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(T0);
        Boot(folder.Path, clock).Shutdown();
        Assert.Equal(AwayOutcome.NeverSeen, AwayEarnings.Instance.Result!.Value.Outcome);
        var stored = OnDisk(folder.Path);
        StoreKeys.AwayIncome.Write(stored, 5_000);
        stored.Flush();

        clock.Now = T0.AddSeconds(30);
        Boot(folder.Path, clock);
        Assert.Equal(AwayOutcome.TooShort, AwayEarnings.Instance.Result!.Value.Outcome);
        Assert.Null(ScreenManager.Instance.Top);
        Assert.Equal(750, DataManager.Instance.Coin);
    }
}
