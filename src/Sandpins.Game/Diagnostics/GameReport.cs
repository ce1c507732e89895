/*
 * Gathers a world's state into one dictionary of named values, each read from the manager,
 * component or engine object that holds it. Managers are reached through InstanceOrNull and their
 * members with null-conditional access, so a missing one gives null, 0 or an empty section instead
 * of an exception. Helpers such as GrowthReport.AddTo write into the same dictionary, where a key
 * set twice keeps its last value. Property names of the anonymous objects act as field names too,
 * so renaming one changes the report.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;

namespace Sandpins.Game.Diagnostics;

/// <summary>The game's own fields of the run report: wallet, board, save files and what the HUD shows.</summary>
public static class GameReport
{
    public static Dictionary<string, object?> Fields(World world)
    {
        var fields = new Dictionary<string, object?>();
        var data = DataManager.InstanceOrNull;
        // A null here has two meanings: there is no DataManager, or reading the stored amount
        // threw a format or overflow exception. An empty wallet reads 0, so the two cases stay
        // apart from it.
        fields["coins"] = TryRead(() => data?.Coin);
        fields["earnedInThisLevel"] = TryRead(() => data?.EarnedInThisLevel);
        // The player's balls: those on the board and those waiting at the spawn point (never clones).
        var balls = BallRoster.Of(world);
        // Waiting balls are added to the non-clones only. With 4 non-clones and 1 clone in the
        // roster and 3 waiting, balls is 7 and clones is 1.
        int waiting = LevelLoop.InstanceOrNull?.Queue?.Waiting ?? 0;
        fields["balls"] = balls.Count(b => !b.isClone) + waiting;
        fields["clones"] = balls.Count(b => b.isClone);
        // The balls the physics moves now: on the board, clones too, not those a merge carries or the queue holds.
        fields["ballsInPlay"] = balls.Count(b => !b.isBusy);
        // Items on inactive objects are counted as well. Looping over ItemKinds.All gives every
        // kind its field, 0 when the world holds none of it.
        var items = world.FindObjectsOfType<Item>(includeInactive: true);
        foreach (var kind in ItemKinds.All) fields[kind.ReportField] = items.Count(i => i.ItemType == kind.Type);
        var loop = LevelLoop.InstanceOrNull;
        fields["lostBallsRecovered"] = loop?.LostBallsRecovered ?? 0;
        fields["ballsInSand"] = world.FindObjectOfType<SandWatch>()?.BallsInSand ?? 0;
        var stuck = world.FindObjectOfType<StuckBallWatch>();
        fields["ballsNudged"] = stuck?.BallsNudged ?? 0;
        fields["ballsUnstuck"] = stuck?.BallsUnstuck ?? 0;
        fields["tunnellingCaught"] = world.Physics.TunnellingCaught;
        fields["deepOverlapsSeparated"] = world.Physics.DeepOverlapsSeparated;
        var queue = loop?.Queue;
        fields["spawnQueue"] = new Dictionary<string, int>
        {
            ["waiting"] = queue?.Waiting ?? 0, ["mostWaiting"] = queue?.MostWaiting ?? 0, ["entered"] = queue?.Entered ?? 0,
        };
        var save = SaveManager.InstanceOrNull;
        fields["dugPoints"] = save?.lastPoints.Count ?? 0;
        // Counts the ids that the save files yield, not the items in the world, so it can differ
        // from the per-kind counts above.
        fields["savedItems"] = save?.Files.LoadItemIds().Count ?? 0;
        // Null covers both a missing SaveManager and one that has no replay object.
        fields["sandReplay"] = save?.SandReplay is { } replay
            ? new { points = replay.Replayed, frames = replay.Frames, slowestFrameMs = Math.Round(replay.SlowestFrameMs, 3), finished = replay.Finished }
            : null;
        fields["hud"] = Hud(UIManager.InstanceOrNull);
        // Null means that the world has no MemoryWatch; an empty list means that its first sample,
        // due at 60 unscaled seconds, has not been taken yet.
        fields["memoryMB"] = MemoryWatch.Of(world)?.Samples.Select(m => new { minute = m.Minute, resident = m.ResidentMB, managedHeap = m.ManagedHeapMB, allocated = m.AllocatedMB }).ToList();
        var stats = world.Loop.Stats;
        var alloc = stats.SteadyAllocated;
        // The warm-up length goes beside the figures as afterFrame, so that a reader of the report
        // can tell which constant applied to them.
        fields["allocBytesPerFrame"] = new { p50 = Math.Round(alloc.P50), p99 = Math.Round(alloc.P99), max = alloc.Max, afterFrame = FrameStats.WarmupFrames };
        var work = stats.SteadyWork;
        fields["updatePlusPhysicsMs"] = new
        {
            p50 = Math.Round(work.P50, 4), p99 = Math.Round(work.P99, 4), p999 = Math.Round(work.P999, 4), max = Math.Round(work.Max, 4),
            afterFrame = FrameStats.WarmupFrames,
        };
        var whole = stats.SteadyWhole;
        fields["wholeFrameMs"] = new
        {
            p50 = Math.Round(whole.P50, 4), p99 = Math.Round(whole.P99, 4), p999 = Math.Round(whole.P999, 4), max = Math.Round(whole.Max, 4),
            afterFrame = FrameStats.WarmupFrames,
        };
        fields["framesPerSecond"] = Math.Round(stats.SteadyFramesPerSecond, 1);
        fields["remote"] = Remote(RemoteManager.instance);
        fields["cannotSave"] = world.Disk.CannotSave;
        fields["setAside"] = world.Disk.SetAsideFiles.ToList();
        GrowthReport.AddTo(fields, world);
        // Ordinal sorting keeps the order of the names the same whatever order the sounds were
        // played in and whatever the culture, so two reports compare line by line.
        fields["soundsPlayed"] = new SortedDictionary<string, int>(world.Audio.Played.ToDictionary(), StringComparer.Ordinal);
        ComfortsReport.Add(world, fields);
        ServicesReport.AddTo(fields, world);
        fields["tutorial"] = Tutorial.TutorialReport.Of(world);
        fields["heatmap"] = Insights.IncomeMapReport.Of(world);
        fields["achievements"] = Achievements.AchievementsReport.Of(world);
        return fields;
    }

    /// <summary>The remote tuning values in effect, by key.</summary>
    public static Dictionary<string, object?> Remote(RemoteManager? remote)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Without a manager the section is an empty dictionary, not null.
        if (remote == null) return values;
        values[RemoteKeys.FirstInterAppear.Name] = remote.firstInterAppear;
        values[RemoteKeys.InterstitialFrequency.Name] = remote.interstitialFrequency;
        values[RemoteKeys.DoubleIncomeAmount.Name] = remote.doubleIncomeAmount;
        values[RemoteKeys.DoubleIncomeActiveTime.Name] = remote.doubleIncomeActiveTime;
        values[RemoteKeys.OfferedBallCount.Name] = remote.offeredBallCount;
        values[RemoteKeys.OfferFrequency.Name] = remote.offerFrequency;
        // When levelOptions is null the object is still made, with both properties null, so the
        // shape of this entry does not change.
        values[RemoteKeys.LevelOptions.Name] = new { remote.levelOptions?.uniqueLevels, remote.levelOptions?.recurringLevels };
        values[RemoteKeys.EconomyOptions.Name] = new { remote.economyOptions?.levelLenghtPrice };
        values[RemoteKeys.BaseBallPrice.Name] = remote.baseBallPrice;
        foreach (var kind in ItemKinds.All) values[kind.PriceKey.Name] = remote.PriceOf(kind.PriceKey);
        values[RemoteKeys.BaseMergePrice.Name] = remote.baseMergePrice;
        return values;
    }

    /// <summary>
    /// The read comes as a delegate so that it runs inside the try; a value passed directly would
    /// throw in the caller before this method began. Other exception types still reach the caller.
    /// </summary>
    private static long? TryRead(Func<long?> read)
    {
        try { return read(); }
        catch (FormatException) { return null; }
        catch (OverflowException) { return null; }
    }

    /// <summary>Every label's text, every panel's visibility and every bar's fill, by the names the HUD declares.</summary>
    public static Dictionary<string, object?> Hud(UIManager? ui) => ui?.ReportSection() ?? [];
}
