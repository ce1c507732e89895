/*
 * Plays rewarded offers through the booted game and compares what is offered, what reaches the
 * board and what is counted. The paths that cannot give anything are driven too, by calling the
 * request directly although its button is hidden, and must end in a screen text with no ad shown,
 * no event and no grant. FillTo prepares the board for the tests by adding balls until the owned
 * count reaches the wanted number, and the last test grants without an ad to look at the balls
 * still on their way.
 */
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Tests.Services;

/// <summary>A video is offered only for a reward that gives something when it is granted, an offer says what it
/// gives, and only what was given is counted and reported.</summary>
public class DeliveredRewardTests
{
    private static int Owned(World world) => BallCapacity.OwnedBalls(world);

    /// <summary>Level-1 balls up to <paramref name="owned"/> of the player's.</summary>
    private static void FillTo(ServiceGame game, int owned)
    {
        // The gift must be counted before the loop starts, or it would land on top of the balls
        // added here and overshoot the wanted number.
        game.Seconds(0.5); // the first start's gift is in
        while (Owned(game.World) < owned) IncrementalManager.Instance.NewBall();
        game.Frames(2);
    }

    [Fact]
    public void No_free_merge_is_offered_or_shown_while_a_paid_one_runs_and_one_asked_for_after_it_merges()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        FillTo(game, 6);
        var merge = MergeManager.Instance;
        // Six level-1 balls make two triples: the coins pay for merging the first, and the second
        // is left for the free merge.
        DataManager.Instance.Coin = merge.mergePrice!.Value; // one merge's price, not two
        Assert.True(merge.MergeBalls());
        game.Frames(1);
        Assert.True(merge.isBusy);
        Assert.False(merge.WatchAdsButton!.GameObject.ActiveSelf, "the free merge is offered while one runs");

        // The refusal has to come before the ad: no finished rewarded ad may be counted, so the
        // player never watches a video for nothing.
        IncrementalManager.Instance.WatchAdsForMergeBall(); // asked all the same (a script's click)
        game.Seconds(1);
        Assert.Equal(0, game.Network.Count(AdFormat.Rewarded, AdOutcome.Finished));
        Assert.Equal(RewardGrants.MergeRunningText, ScreenTextManager.instance!.myText!.Text);
        Assert.Equal(0, game.EventCount("merge_balls_rw_claimed"));
        Assert.Equal(0, game.Ads.Granted.GetValueOrDefault(RewardType.incrementalMergeBall));

        // Waits on the merge itself instead of a fixed time, failing after 10 seconds; the extra
        // frame lets the button catch up with the new state.
        game.Until(() => !merge.isBusy, 10);
        game.Frames(1);
        Assert.True(merge.WatchAdsButton.GameObject.ActiveSelf, $"the second triple is offered once the merge is done");
        int merges = 0;
        // The handler adds only merges that were not paid for, so the total of 1 shows the ad led
        // to a free merge. It is removed in the finally block even when a call inside throws.
        Sandpins.Game.Core.GameEvents.Of(game.World).Merged += Count;
        try
        {
            IncrementalManager.Instance.WatchAdsForMergeBall();
            game.Frames(3);
        }
        finally { Sandpins.Game.Core.GameEvents.Of(game.World).Merged -= Count; }
        Assert.Equal(1, merges);
        Assert.Equal(1, game.EventCount("merge_balls_rw_claimed"));
        Assert.Equal(1, game.Ads.Granted.GetValueOrDefault(RewardType.incrementalMergeBall));
        Assert.Equal(1, merge.mergeCount); // the free one is not counted as paid
        void Count(int level, bool paid) => merges += paid ? 0 : 1;
    }

    /// <summary>
    /// The gift is the free room, capped at 7: 30 - 27 leaves 3, while 30 - 10 leaves 20 and still
    /// gives 7.
    /// </summary>
    [Theory]
    [InlineData(30, 0)] // a full board (level 1 holds 30)
    [InlineData(27, 3)]
    [InlineData(10, 7)]
    public void The_extra_balls_offer_says_and_gives_as_many_as_the_board_has_room_for(int owned, int given)
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        FillTo(game, owned);
        Assert.Equal(30, BallCapacity.Of(game.World));
        var offers = game.Offers;
        offers.myCurrentType = RewardType.extraBalls;
        // The side pop-up is created even on a full board, but stays inactive there, so the test
        // expects exactly one in every case and checks only whether it is active.
        offers.CreateSidePopUp();
        game.Frames(1);
        var side = Assert.Single(offers.currentSidePopUps);
        Assert.Equal(given > 0, side.GameObject.ActiveSelf);

        offers.ShowPopUp(RewardType.extraBalls); // asked all the same (a script's click)
        Assert.Equal(given > 0 ? $"Get {given} ball{(given == 1 ? "" : "s")}!" : RewardGrants.BoardFullText, offers.offeredItemDetailText!.Text);
        offers.RewardedButtonPressed();
        // The balls arrive one after another, so the count is taken only after enough time for the
        // largest gift of 7.
        game.Seconds(1.5);

        Assert.Equal(owned + given, Owned(game.World));
        Assert.Equal(given > 0 ? 1 : 0, game.Network.Count(AdFormat.Rewarded, AdOutcome.Finished));
        Assert.Equal(given > 0 ? 1 : 0, game.EventCount("extra_balls_rw_claimed"));
        Assert.Equal(given > 0 ? 1 : 0, game.Ads.Granted.GetValueOrDefault(RewardType.extraBalls));
        if (given == 0) Assert.Equal(RewardGrants.BoardFullText, ScreenTextManager.instance!.myText!.Text);
    }

    [Fact]
    public void The_room_an_extra_balls_reward_is_filling_is_kept_for_it_so_a_purchase_meanwhile_cannot_take_it()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        FillTo(game, 25);
        DataManager.Instance.Coin = 10_000;
        // With 25 of 30 owned the grant is 5. One ball lands at once and four stay promised, so 26
        // + 4 already counts as full and the purchase is refused for room, not for lack of coins.
        Assert.True(RewardGrants.Grant(game.World, RewardType.extraBalls)); // five, the first at once
        Assert.Equal(26, Owned(game.World));
        Assert.True(BallCapacity.IsFull(game.World), "the room left is the reward's");
        Assert.NotEqual(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(UpgradeManager.Instance.GetFeature(UpgradeManager.NewBallName)));
        game.Seconds(1);
        Assert.Equal(30, Owned(game.World));
        // Once all the balls have landed the promise must be back to zero, otherwise the board
        // would go on counting room as taken.
        Assert.Equal(0, IncrementalManager.Instance.PromisedBalls);
    }
}
