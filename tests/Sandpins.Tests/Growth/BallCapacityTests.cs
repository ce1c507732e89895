/*
 * Checks the limit on how many balls a board holds, against each way of getting a ball: buying,
 * rewards, merging, winning, gates and loading a save. Most tests write a save folder with a
 * chosen number of balls, start the game on it, act through the managers and then count with
 * BallCapacity.OwnedBalls or read the saved list. The gate test uses a bare playfield rig with its
 * own small capacity and counts through BallRoster, because clones take up room too. Saved balls
 * are a comma-separated list with one entry per ball.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;
using Sandpins.Tests.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>A board holds so many balls: every maker of balls keeps to it, but the win's ball and a merge's ball always come.</summary>
public class BallCapacityTests
{
    /// <summary>Level 1 holds 30 balls.</summary>
    private const int Level1Capacity = 30;

    [Fact]
    public void Every_shipped_level_states_a_capacity_a_couple_of_dozen_balls_or_more()
    {
        for (int n = 1; n <= 16; n++)
        {
            var world = GameWorlds.Boot(level: n);
            world.Frames(3);
            Assert.InRange(BallCapacity.Of(world), 24, 120);
        }
    }

    [Fact]
    public void A_full_board_refuses_a_ball_its_card_says_FULL_and_offers_no_video_but_a_merge_makes_room()
    {
        using var folder = new TempFolder();
        // The 5000 coins make sure that a refusal comes from the full board and not from a lack of
        // money; the unchanged balance below shows that nothing was charged.
        GrowthBoards.Write(folder.Path, coins: 5000, balls: Enumerable.Repeat(1, Level1Capacity).ToArray(), pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var ball = GrowthBoards.Feature(UpgradeManager.NewBallName);
        var card = UpgradeSystemUIManager.Instance.PanelOf(ball)!;
        Assert.True(BallCapacity.IsFull(world));
        Assert.Equal("FULL", card.PriceLine);
        Assert.False(card.UpgradeButton!.Interactable);
        Assert.False(card.WatchAdsButton!.IsVisible);
        Assert.Equal(PurchaseResult.Refused, UpgradeManager.Instance.UpgradeFeature(ball));
        Assert.False(IncrementalManager.Instance.SpawnRewardedBall());
        Assert.Equal(5000, GrowthBoards.Coins);

        Assert.True(MergeManager.Instance.MergeBalls()); // three go, one comes: room for two
        // Gives the merge time to play out before counting: 30 − 3 + 1 = 28.
        world.Frames(150);
        Assert.Equal(Level1Capacity - 2, BallCapacity.OwnedBalls(world));
        Assert.Equal(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(ball));
        // The sale makes 29 balls, still one short of full, so after a frame the card shows a
        // price again instead of FULL.
        world.Frames(1);
        Assert.Equal("$100", card.PriceLine);
    }

    [Fact]
    public void The_extra_balls_reward_gives_only_up_to_the_capacity()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 0, balls: Enumerable.Repeat(1, Level1Capacity - 3).ToArray(), pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var incremental = IncrementalManager.Instance;
        // The board starts with 27 balls, so three of the seven fit. The haptic count below must
        // also be 3: a ball that is not given must not buzz.
        incremental.StartRoutine(incremental.SpawnMultipleBallReward()); // 7 offered
        world.Frames(60);
        Assert.Equal(Level1Capacity, BallCapacity.OwnedBalls(world));
        Assert.Equal(3, Game.Services.Haptics.Haptic.Of(world).Impulses);
    }

    [Fact]
    public void A_full_board_still_gets_the_ball_of_a_won_level()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 0, balls: Enumerable.Repeat(1, Level1Capacity).ToArray(), pins: [GrowthBoards.PinLeft], earned: 817);
        var world = GrowthBoards.Start(folder.Path);
        // Progress starts at 817, and this single unit is enough to win the level.
        DataManager.Instance.AddProgressToCurrentLevelPrice(1);
        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        // The list has one entry, 2: the thirty saved 1s have given way to the ball of the win,
        // which the full board did not block.
        Assert.Equal("2", GrowthBoards.SavedBalls(folder.Path));
    }

    [Fact]
    public void Gates_stop_cloning_once_the_board_holds_its_capacity_clones_included()
    {
        var rig = PlayfieldRig.Create(edit: t =>
        {
            t.ballCapacity = 6;
            t.gates.Add(new Game.Levels.GateSettings { position = [0, 0], size = [2, 0.3f], count = 4 });
        });
        var world = rig.World;
        for (int i = 0; i < 3; i++) rig.Ball(new Vector3(-0.3f + 0.3f * i, 1.5f, 0));
        int most = 0;
        for (int f = 0; f < 60; f++)
        {
            world.Step(1 / 60.0);
            // Keeps the peak over all frames, since balls that leave later could hide a moment
            // above the limit. Equality with 6 also fails if the gate clones too little.
            most = Math.Max(most, BallRoster.Of(world).Count);
        }
        // Three balls through a gate of 4 would make twelve clones; the board takes three.
        Assert.Equal(6, most);
    }

    [Fact]
    public void A_saved_board_beyond_the_capacity_comes_back_up_to_it_and_the_rest_stays_on_disk_untouched()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 0, balls: Enumerable.Repeat(1, Level1Capacity + 5).ToArray(), pins: [GrowthBoards.PinLeft]);
        // Taken before the game starts, so that a change made by loading shows up as well as one
        // made by saving.
        var files = Directory.GetFiles(folder.Path, "item*.dat").ToDictionary(f => f, File.ReadAllBytes);
        var world = GrowthBoards.Start(folder.Path);
        Assert.Equal(Level1Capacity, BallCapacity.OwnedBalls(world));
        Assert.Contains(world.Log.Recent, l => l.Contains("the saved board has 5 more balls than this board holds (30)"));
        // Flush comes first and then the wait for the disk, so the files are compared after
        // pending writes have landed.
        world.Store.Flush();
        world.Disk.WaitForWrites();
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Equal(Level1Capacity + 5, GrowthBoards.SavedBalls(folder.Path).Split(',').Length);
    }
}
