/*
 * Checks merging against a running game world: which balls are picked, what is charged, when the
 * result is saved and how the animation is timed. Tests set up a saved board through Board, start
 * the game from that folder, then act through MergeManager, IncrementalManager or the on-screen
 * controls. Nothing animates by itself: time passes only when a test calls Frames or Step, so the
 * number of frames between an action and its assertion is part of what is tested. The managers are
 * reached through static Instance properties, which belong to the most recently started world.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>Three balls of a level become one of the next: which three, what it costs, and that it is saved at the click.</summary>
public class MergeTests
{
    private static World Board(TempFolder folder, int[] balls, long coins = 1000, int mergeCount = 0) =>
        Board(folder, balls, coins, [new("mergeCount", mergeCount.ToString(System.Globalization.CultureInfo.InvariantCulture))]);

    /// <summary>
    /// Writes the save first and starts the game from it afterwards, so the balls and coins go
    /// through the normal loading path. One pin is always included, since a board saved without any
    /// is given one at start-up.
    /// </summary>
    private static World Board(TempFolder folder, int[] balls, long coins, IReadOnlyList<KeyValuePair<string, string>> sets)
    {
        GrowthBoards.Write(folder.Path, coins, balls, [GrowthBoards.PinLeft]);
        return GrowthBoards.Start(folder.Path, sets);
    }

    /// <summary>
    /// The second number is the level expected to merge, and 0 means no triple. In 3,1,3,2,3,1 only
    /// level 3 occurs three times, so the lower levels 1 and 2 are passed over. Three balls of
    /// level 30 give nothing, so a triple alone is not enough at that level.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 2, 2, 2 }, 1)]
    [InlineData(new[] { 2, 2, 2, 1, 1 }, 2)]
    [InlineData(new[] { 3, 1, 3, 2, 3, 1 }, 3)]
    [InlineData(new[] { 1, 1, 2, 2 }, 0)]
    [InlineData(new[] { 30, 30, 30 }, 0)]
    public void The_lowest_level_with_three_balls_merges_first(int[] balls, int merged)
    {
        using var folder = new TempFolder();
        Board(folder, balls);
        var triple = MergeManager.Instance.MergeableBalls();
        Assert.Equal(merged == 0 ? 0 : 3, triple.Count);
        Assert.All(triple, b => Assert.Equal(merged, b.Level));
    }

    /// <summary>
    /// Two real balls plus a clone make three of level 1, yet no triple is found. A real third ball
    /// completes it, and marking that ball busy takes it out again.
    /// </summary>
    [Fact]
    public void Clones_and_balls_already_in_a_merge_never_count()
    {
        using var folder = new TempFolder();
        var world = Board(folder, [1, 1]);
        var clone = ItemManager.Instance.CreateBall(new Vector3(1, 4.5f, 0), true, 1);
        clone.isClone = true;
        Assert.Empty(MergeManager.Instance.MergeableBalls());
        var third = IncrementalManager.Instance.NewBall();
        world.Frames(60);
        Assert.Equal(3, MergeManager.Instance.MergeableBalls().Count);
        third.isBusy = true;
        Assert.Empty(MergeManager.Instance.MergeableBalls());
    }

    [Fact]
    public void A_double_click_charges_once_and_no_merge_of_either_kind_starts_while_one_runs()
    {
        using var folder = new TempFolder();
        // Six equal balls leave a second triple on the board and 950 coins pay for it, so the
        // refusals below can only come from the merge already running.
        var world = Board(folder, [1, 1, 1, 1, 1, 1], coins: 1000);
        var merge = MergeManager.Instance;
        Assert.True(world.Ui.Click("Merge"));
        Assert.False(world.Ui.Click("Merge"));  // the same frame
        Assert.False(merge.MergeBalls());
        world.Frames(1);
        Assert.False(world.Ui.Click("Merge")); // the next frame: the control follows the running merge
        Assert.False(IncrementalManager.Instance.MergeBallsRewarded());
        Assert.Equal(950, GrowthBoards.Coins);
        Assert.Equal(1, merge.mergeCount);
        // 150 frames are 2.5 seconds, enough for the merge to finish. Three of the six balls
        // became one of level 2, and the next price rises from 50 to 100.
        world.Frames(150);
        Assert.False(merge.isBusy);
        Assert.Equal("1,1,1,2", GrowthBoards.Balls(world));
        Assert.Equal("$100", merge.MergePriceText!.Text);
    }

    [Fact]
    public void A_merge_is_saved_at_the_click_so_quitting_during_it_keeps_it_and_charges_once()
    {
        using var folder = new TempFolder();
        var world = Board(folder, [1, 1, 1], coins: 500);
        Assert.True(world.Ui.Click("Merge"));
        world.Frames(20); // a third of a second: the balls are still on their way down
        Assert.True(MergeManager.Instance.isBusy);
        world.Store.Flush(); // quitting
        // The save already holds the merged ball while the animation is still running. Starting
        // again from the same folder must therefore show one level 2 ball and 500 − 50 = 450
        // coins.
        Assert.Equal("2", GrowthBoards.SavedBalls(folder.Path));

        var again = GrowthBoards.Start(folder.Path);
        Assert.Equal("2", GrowthBoards.Balls(again));
        Assert.Equal(450, GrowthBoards.Coins);
        Assert.Equal(1, MergeManager.Instance.mergeCount);
        Assert.Equal(0, again.Log.ErrorCount);
    }

    [Fact]
    public void The_sequence_gathers_sinks_spins_and_lets_the_new_ball_go_on_time()
    {
        using var folder = new TempFolder();
        var world = Board(folder, [1, 1, 1]);
        var merge = MergeManager.Instance;
        // The triple is copied before the merge starts, because busy balls are no longer listed
        // afterwards.
        var old = merge.MergeableBalls().ToArray();
        var points = merge.mergePoints;
        Assert.True(merge.MergeBalls());
        double start = world.Time.Time;
        // Steps until at least t seconds have passed since the merge began. The small tolerance
        // keeps rounding in the summed steps from adding an extra one. For 0.245 it stops after 15
        // steps, at 0.25 s.
        void RunTo(double t) { while (world.Time.Time - start < t - 1e-6) world.Step(1 / 60.0); }

        RunTo(0.245);
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(points[i].Position, old[i].Transform.Position) < 0.05f, $"ball {i} at {old[i].Transform.Position}, its point at {points[i].Position}, t {world.Time.Time - start}");
        Assert.All(old, b => Assert.True(b.isBusy));
        // The old balls must survive to 1.2 s and be gone by the first step past 1.32 s, with the
        // new ball appearing in the same window at the parent of the merge points.
        RunTo(1.2);
        Assert.All(old, b => Assert.False(b.IsDestroyed));
        Assert.DoesNotContain(BallRoster.Of(world), b => b.Level == 2);
        RunTo(1.32);
        Assert.All(old, b => Assert.True(b.IsDestroyed));
        var made = Assert.Single(BallRoster.Of(world), b => b.Level == 2);
        Assert.True(made.isBusy && merge.isBusy);
        Assert.True(Vector3.Distance(points[0].Parent!.Position, made.Transform.Position) < 1e-3f);
        RunTo(1.69);
        Assert.True(merge.isBusy);
        // The merge ends before the new ball is released: from here another merge is possible
        // while the new ball is still busy and does not count towards a triple.
        RunTo(1.8);
        Assert.False(merge.isBusy);
        Assert.True(made.isBusy, "the new ball is on its way to the top");
        RunTo(2.3);
        Assert.False(made.isBusy);
        Assert.Equal(BodyType.Dynamic, made.Body!.BodyType);
        Assert.Equal("2", GrowthBoards.Balls(world));
    }

    [Fact]
    public void The_price_grows_with_every_paid_merge_over_the_whole_game_and_a_free_one_does_not_raise_it()
    {
        using var folder = new TempFolder();
        // Two earlier merges make this one cost 50 × 3 = 150. Nine balls are enough for the paid
        // merge and the free one, which leaves three of level 1 and two of level 2. The free one
        // changes neither the count of 3 nor the 850 coins.
        var world = Board(folder, [1, 1, 1, 1, 1, 1, 1, 1, 1], coins: 1000, mergeCount: 2);
        var merge = MergeManager.Instance;
        Assert.Equal("$150", merge.MergePriceText!.Text);
        Assert.True(merge.MergeBalls());
        world.Frames(150);
        Assert.Equal("$200", merge.MergePriceText.Text);
        Assert.True(IncrementalManager.Instance.MergeBallsRewarded());
        world.Frames(150);
        Assert.Equal(3, merge.mergeCount);
        Assert.Equal(850, GrowthBoards.Coins);
        Assert.Equal("1,1,1,2,2", GrowthBoards.Balls(world));
    }

    [Fact]
    public void The_merge_control_follows_spending_as_well_as_earning()
    {
        using var folder = new TempFolder();
        var world = Board(folder, [1, 1, 1], coins: 80);
        var control = MergeManager.Instance.MergeBallsButton!;
        Assert.True(control.Interactable);
        Assert.True(world.Ui.Click(Game.UI.GrowthControlsBuilder.NewBallControl)); // 80 − 50 leaves 30, below the merge's 50
        world.Frames(1);
        Assert.False(control.Interactable);
        Assert.True(MergeManager.Instance.WatchAdsButton!.IsVisible, "a triple that cannot be paid for is offered for a video");
        // 30 + 40 = 70 coins cover the price of 50 again, so the control returns and the video
        // offer goes.
        DataManager.Instance.AddCoin(40);
        world.Frames(1);
        Assert.True(control.Interactable);
        Assert.False(MergeManager.Instance.WatchAdsButton.IsVisible);
    }

    [Fact]
    public void Without_a_triple_the_control_is_disabled_and_the_ad_hidden_and_a_negative_count_asks_the_first_price()
    {
        using var folder = new TempFolder();
        var world = Board(folder, [1, 1, 1], coins: 1000, mergeCount: -4);
        var merge = MergeManager.Instance;
        // A count the game never stores is read as none so far: the merge is not switched off for good.
        Assert.Equal(50, merge.mergePrice);
        Assert.True(merge.MergeBalls());
        Assert.Equal(950, GrowthBoards.Coins);

        using var folder2 = new TempFolder();
        // Coins are plentiful here, so only the missing third ball can disable the control. The
        // managers are read again through Instance because a second world has started.
        Board(folder2, [1, 1], coins: 1000);
        Assert.False(MergeManager.Instance.MergeBallsButton!.Interactable);
        Assert.False(MergeManager.Instance.WatchAdsButton!.IsVisible);
        Assert.Equal("3 alike needed", MergeManager.Instance.MergeLevelText!.Text);
    }
}
