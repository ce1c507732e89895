using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>After a win the board on screen is the old one, already cleared on disk: nothing done on it may reach the next level.</summary>
public class WonBoardTests
{
    [Fact]
    public void Nothing_bought_merged_given_or_still_running_after_a_win_survives_into_the_next_level()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 5000, balls: [1, 1, 1, 1, 1, 1], pins: [GrowthBoards.PinLeft], earned: 810);
        var world = GrowthBoards.Start(folder.Path);
        var incremental = IncrementalManager.Instance;
        var merge = MergeManager.Instance;
        // Work under way when the level is won: a merge and the extra-balls reward.
        Assert.True(merge.MergeBalls());
        incremental.StartRoutine(incremental.SpawnMultipleBallReward());
        DataManager.Instance.AddProgressToCurrentLevelPrice(10);
        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        Assert.Equal("2", GrowthBoards.SavedBalls(folder.Path)); // the new level's ball only

        // Everything tried on the won board is refused.
        foreach (var name in new[] { UpgradeManager.NewBallName, ItemKinds.Pin.Title, ItemKinds.Booster.Title })
            Assert.Equal(PurchaseResult.LevelWon, UpgradeManager.Instance.UpgradeFeature(GrowthBoards.Feature(name)));
        Assert.False(merge.StartMergeBalls());
        Assert.False(merge.MergeBalls());
        Assert.False(incremental.SpawnRewardedBall());
        Assert.False(incremental.SpawnRewardedPair(ItemKinds.Pin));
        Assert.False(incremental.SpawnRewardedPair(ItemKinds.Booster));
        world.Input.TapKey(Key.B);
        world.Frames(180); // the merge and the reward play out
        Assert.Equal("2", GrowthBoards.SavedBalls(folder.Path));
        Assert.Equal(750, GrowthBoards.Coins);

        Assert.True(world.Ui.Click("Next"));
        world.Frames(30);
        Assert.Equal(2, SceneManagement.loadLastIndex());
        Assert.Equal("2", GrowthBoards.Balls(world));
        // The won level's pin, and the new level's own pins and boosters; nothing from the won board.
        var items = SceneManagement.Instance.Template!.items;
        Assert.Equal(1 + items.Count(i => i.type == "Pin"), world.FindObjectsOfType<Pin>().Count);
        Assert.Equal(items.Count(i => i.type == "Booster"), world.FindObjectsOfType<Booster>().Count);
        Assert.Equal(0, GrowthBoards.Feature(UpgradeManager.NewBallName).CurrentLevel);
        Assert.Equal(1, MergeManager.Instance.mergeCount); // paid before the win, and never reset
    }

    [Fact]
    public void The_payment_that_wins_shows_the_bar_full_and_the_price_reached_on_the_win_panel()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 0, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        var ui = UIManager.Instance;
        long price = DataManager.Instance.CurrentLevelsTotalPrice;
        DataManager.Instance.EarnedInThisLevel = price - 3;
        DataManager.Instance.AddProgressToCurrentLevelPrice(1); // the display follows one payment behind...
        Assert.Equal("$" + (price - 3) + "/$" + price, ui.RemainingMoneyText!.Text);
        DataManager.Instance.AddProgressToCurrentLevelPrice(2); // ...but not the payment that wins
        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        world.Frames(2);
        Assert.True(ui.WinPanel!.ActiveSelf);
        Assert.Equal("$" + price + "/$" + price, ui.RemainingMoneyText.Text);
        Assert.Equal(1f, ui.LevelBar!.FillAmount);
    }
}
