/*
 * Adds the progression part of the run report to a dictionary that the caller owns, with one
 * private or public builder for each section. The upgrade and merge sections combine a manager's
 * figures with what its buttons and labels show, so a mismatch between the two is visible in the
 * report. The ball and item sections are counted afresh from the world on each call, and nothing
 * is cached between calls.
 */
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Haptics;
using Sandpins.Game.UI;

namespace Sandpins.Game.Diagnostics;

/// <summary>The growth fields of the run report: the purchase cards, the merge, the balls by level, the items, the
/// haptic impulses.</summary>
public static class GrowthReport
{
    public static void AddTo(Dictionary<string, object?> fields, World world)
    {
        fields["features"] = Features();
        fields["merge"] = Merge();
        fields["ballsByLevel"] = BallsByLevel(world);
        fields["items"] = Items(world);
        fields["haptics"] = Haptic.Of(world).Impulses;
    }

    private static List<object> Features()
    {
        var list = new List<object>();
        var upgrades = UpgradeManager.InstanceOrNull;
        if (upgrades == null) return list;
        foreach (var f in upgrades.Features)
        {
            var panel = UpgradeSystemUIManager.InstanceOrNull?.PanelOf(f);
            var buy = panel?.UpgradeButton;
            // Comparing with true turns a missing panel or button into false. A hidden button
            // reports buyInteractable false even when its own Interactable flag is set.
            list.Add(new
            {
                name = f.Name,
                level = f.CurrentLevel,
                maxLevel = f.MaxLevel,
                price = f.CurrentPrice,
                priceText = panel?.PriceLine,
                levelText = panel?.LevelLine,
                cardVisible = buy?.IsVisible == true,
                buyInteractable = buy is { IsVisible: true, Interactable: true },
                adVisible = panel?.WatchAdsButton?.IsVisible == true,
            });
        }
        return list;
    }

    private static object? Merge()
    {
        var merge = MergeManager.InstanceOrNull;
        if (merge == null) return null;
        // The price text is the label's own when there is a label, otherwise the manager's
        // PriceText.
        return new
        {
            count = merge.mergeCount,
            price = merge.mergePrice,
            priceText = merge.MergePriceText?.Text ?? merge.PriceText,
            busy = merge.isBusy,
            interactable = merge.MergeBallsButton is { IsVisible: true, Interactable: true },
            adVisible = merge.WatchAdsButton?.IsVisible == true,
        };
    }

    /// <summary>The player's balls by level, on the board and waiting at the spawn point (never clones).</summary>
    public static SortedDictionary<int, int> BallsByLevel(World world)
    {
        var counts = new SortedDictionary<int, int>();
        void Count(Ball b)
        {
            if (b.isClone || b.IsDestroyed) return;
            // Levels 1, 1 and 3 give 1 → 2 and 3 → 1; a level with no balls has no entry.
            counts[b.Level] = counts.GetValueOrDefault(b.Level) + 1;
        }
        foreach (var b in BallRoster.Of(world)) Count(b);
        var waiting = new List<Ball>();
        // Without a loop or a queue the list stays empty, and only the roster is counted.
        LevelLoop.InstanceOrNull?.Queue?.CopyWaitingTo(waiting);
        foreach (var b in waiting) Count(b);
        return counts;
    }

    private static List<object> Items(World world) =>
        world.FindObjectsOfType<Item>(includeInactive: true).Select(i =>
        {
            var p = i.Transform.Position;
            // The cast makes the result a List<object>, which a list of the anonymous type could
            // not be converted to.
            return (object)new
            {
                // Null for an item that has no SaveableObject.
                id = i.SaveableObject?.ID,
                type = i.ItemType.ToString(),
                position = new[] { Math.Round(p.X, 4), Math.Round(p.Y, 4), Math.Round(p.Z, 4) },
            };
        }).ToList();
}
