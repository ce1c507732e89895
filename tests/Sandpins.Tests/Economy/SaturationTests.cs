/*
 * Checks the extremes of the money and count arithmetic on real boards. Each entry in Checks
 * stores an extreme value, starts a game on it, performs one action and asserts that the result
 * stopped at the limit or was read as the lowest allowed value. The theory receives only the
 * entry's name and looks up the action, which gets a fresh temporary folder.
 */
using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Economy;

/// <summary>
/// Amounts stop at the 64-bit limits and counts at theirs instead of wrapping round; a count stored below 0 is read as
/// 0 by the game as by the report, so nothing sticks on a value the game never writes.
/// </summary>
public class SaturationTests
{
    /// <summary>
    /// The invariant culture keeps stored numbers and expected prices independent of the machine's
    /// settings.
    /// </summary>
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static KeyValuePair<string, string> Set(string key, long value) => new(key, N(value));

    /// <summary>A saved level-1 board of three level-1 balls and a pin, with the given values stored.</summary>
    private static World Board(TempFolder folder, long coins, params KeyValuePair<string, string>[] sets)
    {
        GrowthBoards.Write(folder.Path, coins, [1, 1, 1], [GrowthBoards.PinLeft]);
        return GrowthBoards.Start(folder.Path, sets);
    }

    /// <summary>
    /// Computed on each read, which matters because Checks is declared below: a static field
    /// initialised here would run first and find it null.
    /// </summary>
    public static TheoryData<string> Cases => new(Checks.Keys);

    private static readonly Dictionary<string, Action<TempFolder>> Checks = new()
    {
        ["coins at the top take the first-start gift"] = folder =>
        {
            var world = GameWorlds.Boot(folder.Path, sets: [Set("coin", long.MaxValue)]);
            world.Frames(3);
            Assert.True(world.Ui.Click("Play"));
            world.Frames(30);
            // Shows that the first start was recorded, so the unchanged balance comes from the
            // limit.
            Assert.Equal(1, world.Store.GetInt("first"));
            Assert.Equal(long.MaxValue, DataManager.Instance.Coin);
        },
        ["coins at the bottom pay"] = folder =>
        {
            // Ten above the bottom and paying 100 would overshoot by 90; the balance stops at the
            // bottom.
            Board(folder, long.MinValue + 10);
            DataManager.Instance.AddCoin(-100);
            Assert.Equal(long.MinValue, DataManager.Instance.Coin);
        },
        ["gems at the top earn"] = folder =>
        {
            Board(folder, 0, Set("gem", long.MaxValue - 1));
            DataManager.Instance.AddGem(5);
            Assert.Equal(long.MaxValue, DataManager.Instance.Gem);
        },
        ["earnings at the top still reach a price at the top"] = folder =>
        {
            // Earned starts 5 below the top and the length of 1e30 pushes the price to the top.
            // Adding 10 would overshoot by 5, so the sum must stop exactly at the price to win; a
            // wrapped sum would be negative and never reach it.
            GrowthBoards.Write(folder.Path, 0, [1], [GrowthBoards.PinLeft], earned: long.MaxValue - 5);
            var world = GameWorlds.Boot(folder.Path, remoteJson: """{ "EconomyOptions": { "levelLenghtPrice": [1e30] } }""");
            world.Frames(3);
            Assert.Equal(long.MaxValue, DataManager.Instance.CurrentLevelsTotalPrice);
            Assert.NotEqual(GameStatus.Win, GameManager.Instance.GameStatus);
            DataManager.Instance.AddProgressToCurrentLevelPrice(10);
            Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        },
        ["a merge count at the top stays there after a paid merge"] = folder =>
        {
            var world = Board(folder, 1_000_000_000_000, Set("mergeCount", int.MaxValue));
            // The price is 50 times the count plus one, here 107,374,182,400. The cast comes
            // before the addition because int.MaxValue + 1 does not fit an int.
            long price = 50L * ((long)int.MaxValue + 1);
            Assert.Equal("$" + N(price), MergeManager.Instance.PriceText);
            Assert.True(MergeManager.Instance.MergeBalls());
            world.Frames(2);
            Assert.Equal(int.MaxValue, MergeManager.Instance.mergeCount);
            Assert.Equal(int.MaxValue, world.Store.GetInt("mergeCount"));
            // The count could not rise, so the next merge costs the same as the one just paid.
            Assert.Equal("$" + N(price), MergeManager.Instance.PriceText);
        },
        ["a merge count below 0 is read as 0"] = folder =>
        {
            var world = Board(folder, 1000, Set("mergeCount", -2));
            Assert.Equal(0, MergeManager.Instance.mergeCount);
            Assert.Equal(0, StoreKeys.MergeCount.Read(world.Store, out _)); // what the report shows
            // Count 0 gives 50 × (0 + 1). Used as stored, -2 would give a negative price. The
            // merge then takes 50 from 1000 and raises the count to 1, not to -1.
            Assert.Equal("$50", MergeManager.Instance.PriceText);
            Assert.True(MergeManager.Instance.MergeBalls());
            Assert.Equal(950, DataManager.Instance.Coin);
            Assert.Equal(1, MergeManager.Instance.mergeCount);
        },
        ["a purchase level below 0 is read as 0"] = folder =>
        {
            var world = Board(folder, 5000, Set("New Pin", -3));
            var pin = GrowthBoards.Feature(ItemKinds.Pin.Title);
            Assert.Equal(0, pin.CurrentLevel);
            // At level 0 the price is the bare multiplier.
            Assert.Equal(pin.PriceMultiplier, pin.CurrentPrice);
            Assert.Equal(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(pin));
            // The purchase counts up from the 0 that was read, so 1 is stored and not -2.
            Assert.Equal(1, world.Store.GetInt("New Pin"));
        },
        ["an income multiplier below 1 pays at 1"] = folder =>
        {
            var world = Board(folder, 0, Set("earnedMultiplier", -3));
            Assert.Equal(1, LevelLoop.Instance.EarnedMultiplier);
            // The income multiplier's floor is 1 rather than 0, and the game and the store key
            // must agree on it.
            Assert.Equal(StoreKeys.EarnedMultiplier.Read(world.Store, out _), LevelLoop.Instance.EarnedMultiplier);
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Amounts_and_counts_stop_at_their_limits_and_a_value_below_0_reads_as_the_report_shows_it(string name)
    {
        using var folder = new TempFolder();
        Checks[name](folder);
    }
}
