using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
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

    /// <summary>Grants the reward, then reports its claim; false (nothing granted or reported) for a value outside
    /// the list or when the game scene that would grant it is not there.</summary>
    public static bool Grant(World world, RewardType type)
    {
        var spawns = IncrementalManager.InstanceOrNull;
        var loop = LevelLoop.InstanceOrNull;
        bool granted = type switch
        {
            // The spawn runs (a full board, a won level or no triple may leave it with nothing to give).
            RewardType.incrementalNewBall when spawns != null => Do(() => spawns.SpawnRewardedBall()),
            RewardType.incrementalNewPin when spawns != null => Do(() => spawns.SpawnRewardedPin()),
            RewardType.incrementalNewBoost when spawns != null => Do(() => spawns.SpawnRewardedBooster()),
            RewardType.incrementalMergeBall when spawns != null => Do(() => spawns.MergeBallsRewarded()),
            RewardType.doubleIncome when loop != null => Do(loop.WatchAdsAndEarn2x),
            RewardType.extraBalls when spawns != null => Do(() => spawns.StartRoutine(spawns.SpawnMultipleBallReward())),
            _ => false,
        };
        if (!granted)
        {
            world.Log.Warning($"reward {type} could not be granted here");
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
