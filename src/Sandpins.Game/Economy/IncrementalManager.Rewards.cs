using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.Economy;

/// <summary>
/// The rewarded spawns (what a watched ad gives) and the requests for them. Nothing is charged and no feature level
/// moves. These are the first, minimal versions: the growth work keeps its own.
/// </summary>
public sealed partial class IncrementalManager
{
    /// <summary>World units to the right and left of the item spawn point where the two rewarded items appear.</summary>
    public const float RewardedItemOffset = 0.25f;
    /// <summary>Seconds between the balls of the extra-balls reward.</summary>
    public const float ExtraBallGap = 0.1f;

    public void WatchAdsForBall() => ADManager.instance?.RequestRewardedVideo(RewardType.incrementalNewBall);
    public void WatchAdsForPin() => ADManager.instance?.RequestRewardedVideo(RewardType.incrementalNewPin);
    public void WatchAdsForBooster() => ADManager.instance?.RequestRewardedVideo(RewardType.incrementalNewBoost);
    public void WatchAdsForMergeBall() => ADManager.instance?.RequestRewardedVideo(RewardType.incrementalMergeBall);

    /// <summary>One ball of the current level, as a purchase makes it.</summary>
    public void SpawnRewardedBall() => NewBall();

    /// <summary>Two pins beside the item spawn point, even where the area is taken; saved together.</summary>
    public void SpawnRewardedPin() => SpawnRewardedPair(ItemType.Pin);

    public void SpawnRewardedBooster() => SpawnRewardedPair(ItemType.Booster);

    private void SpawnRewardedPair(ItemType type)
    {
        var at = defaultSpawnPoint?.Position ?? Vector3.Zero;
        using var commit = SaveManager.Instance.BeginCommit();
        foreach (var dx in new[] { RewardedItemOffset, -RewardedItemOffset })
        {
            var p = at + new Vector3(dx, 0, 0);
            Item item = type == ItemType.Pin ? ItemManager.Instance.CreatePin(p) : ItemManager.Instance.CreateBooster(p);
            item.Initialize(SaveManager.Instance.GetTimeStamp(), type);
            SaveManager.Instance.SaveItem(item.SaveableObject!);
            PopAnim(item.Transform);
        }
        commit.Complete();
    }

    /// <summary>A free merge. Until merging exists it only says so.</summary>
    public void MergeBallsRewarded() => World.Log.Info("rewarded merge: merging is not in this build yet");

    /// <summary>The extra-balls reward: <c>offeredBallCount</c> balls of the current level, one every 0.1 s.</summary>
    public IEnumerator<object?> SpawnMultipleBallReward()
    {
        int count = RemoteManager.instance?.offeredBallCount ?? RemoteKeys.OfferedBallCount.Default;
        for (int i = 0; i < count; i++)
        {
            NewBall();
            yield return new WaitForSeconds(ExtraBallGap);
        }
    }
}
