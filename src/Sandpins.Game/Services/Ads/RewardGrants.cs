using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Publisher;

namespace Sandpins.Game.Services.Ads;

/// <summary>What each rewarded purpose grants when its ad is watched to the end, and the claim it reports after.</summary>
public static class RewardGrants
{
    public static string EventName(RewardType type) => type switch
    {
        RewardType.incrementalNewBall => "new_ball_rw_claimed",
        RewardType.incrementalNewPin => "new_pin_rw_claimed",
        RewardType.incrementalNewBoost => "new_boost_rw_claimed",
        RewardType.incrementalMergeBall => "merge_balls_rw_claimed",
        RewardType.doubleIncome => "double_income_rw_claimed",
        RewardType.extraBalls => "extra_balls_rw_claimed",
        _ => "",
    };

    /// <summary>What the floating text says when a video is asked for a reward that could not be given now.</summary>
    public const string BoardFullText = "The board is full!", MergeRunningText = "Wait for the merge!",
        NothingNowText = "Nothing to give right now!";

    /// <summary>
    /// How much the reward of <paramref name="type"/> would give if granted now: balls, pins, boosters, merges, or 1
    /// for the doubled income; 0 when it would give nothing (a full board takes no ball, a merge waits while one runs
    /// or without three alike, a won board takes nothing). A video is shown only for a reward that gives something;
    /// game time stands still while it plays, so what it would give when asked is what it gives when granted.
    /// </summary>
    public static int Deliverable(World world, RewardType type)
    {
        var spawns = IncrementalManager.InstanceOrNull;
        var loop = LevelLoop.InstanceOrNull;
        if (type == RewardType.doubleIncome) return loop != null ? 1 : 0;
        if (spawns == null || GrowthRules.BoardIsWon) return 0;
        return type switch
        {
            RewardType.incrementalNewBall => BallCapacity.IsFull(world) ? 0 : 1,
            _ when ItemKinds.RewardedBy(type) != null => 2,
            RewardType.incrementalMergeBall => MergeManager.InstanceOrNull?.CanMerge == true ? 1 : 0,
            RewardType.extraBalls => spawns.ExtraBallsNow(),
            _ => 0,
        };
    }

    /// <summary>Why <paramref name="type"/>'s reward gives nothing now, in the player's words.</summary>
    public static string WhyNothing(World world, RewardType type) => type switch
    {
        _ when GrowthRules.BoardIsWon => NothingNowText,
        RewardType.incrementalNewBall or RewardType.extraBalls when BallCapacity.IsFull(world) => BoardFullText,
        RewardType.incrementalMergeBall when MergeManager.InstanceOrNull?.isBusy == true => MergeRunningText,
        _ => NothingNowText,
    };

    /// <summary>Grants the reward, then reports its claim; false (nothing granted or reported) when it gave nothing:
    /// a value outside the list, no game scene to grant it, or nothing to give now (see <see cref="Deliverable"/>).</summary>
    public static bool Grant(World world, RewardType type)
    {
        var spawns = IncrementalManager.InstanceOrNull;
        var loop = LevelLoop.InstanceOrNull;
        bool granted = Deliverable(world, type) > 0 && type switch
        {
            RewardType.incrementalNewBall => spawns!.SpawnRewardedBall(),
            _ when ItemKinds.RewardedBy(type) is { } kind => spawns!.SpawnRewardedPair(kind),
            RewardType.incrementalMergeBall => spawns!.MergeBallsRewarded(),
            RewardType.doubleIncome => Do(loop!.WatchAdsAndEarn2x),
            RewardType.extraBalls => Do(() => spawns!.StartRoutine(spawns.SpawnMultipleBallReward())),
            _ => false,
        };
        if (!granted)
        {
            world.Log.Warning($"reward {type} had nothing to give here");
            return false;
        }
        Marlin.Event(EventName(type), SceneManagement.loadLastIndex());
        return true;
    }

    private static bool Do(Action action)
    {
        action();
        return true;
    }
}
