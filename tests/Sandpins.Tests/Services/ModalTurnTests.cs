/*
 * Runs the booted game up to moments when two cards want the screen and checks which one gets it.
 * The first two tests make an interstitial fall due while the rating card or a question screen is
 * in the way, and expect it to be delayed, not dropped. The last one opens something as the player
 * would while the rating card is up, and expects the card to close.
 */
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Services.Review;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Tests.Services;

/// <summary>One card over the game at a time: the game's own (an interstitial, the rating card) wait their turn;
/// what the player opens is never refused, and the rating card gives way to it.</summary>
public class ModalTurnTests
{
    private static IReviewService Review(ServiceGame game) => game.World.Services.Get<IReviewService>()!;

    [Fact]
    public void An_interstitial_due_just_after_the_rating_request_waits_until_the_card_has_gone()
    {
        // The interstitial falls due a moment after the rating request, so both want the screen at
        // nearly the same time.
        using var game = new ServiceGame("""{ "FirstInterAppear": 90.01 }""", ads: ServiceGame.Scripted(1, AdOutcome.Finished));
        bool together = false, cardShown = false;
        // Goes frame by frame because an overlap could last a single frame; it stops at the first
        // interstitial shown, or after 120 seconds of game time.
        for (int i = 0; i < 120 / ServiceGame.Frame && game.Ads.InterstitialsShown == 0; i++)
        {
            game.Frames(1);
            cardShown |= Review(game).IsPromptOpen;
            together |= Review(game).IsPromptOpen && game.Network.IsShowingAd;
        }
        Assert.True(cardShown, "the rating card showed");
        Assert.Equal(1, game.Ads.InterstitialsShown);
        Assert.False(together, "the rating card and the interstitial showed at once");
    }

    [Fact]
    public void An_interstitial_never_opens_over_the_question_before_the_channels_are_wiped()
    {
        using var game = new ServiceGame("""{ "FirstInterAppear": 3 }""", ads: ServiceGame.Scripted(1, AdOutcome.Finished));
        game.Seconds(2);
        game.World.Input.TapKey(Key.R);
        game.Frames(1);
        Assert.IsType<QuestionScreen>(ScreenManager.Instance.Top);
        // By now the interstitial is well past its 3 seconds, yet not even requested: the wait
        // happens before the network is asked. Answering the question releases it within two
        // frames.
        game.Seconds(5);
        Assert.Equal((0, false), (game.Ads.InterstitialsRequested, game.Network.IsShowingAd));
        Assert.True(game.World.Ui.Click("QuestionNo"));
        game.Frames(2);
        Assert.Equal((1, AdFormat.Interstitial), (game.Ads.InterstitialsShown, game.Network.Showing));
    }

    public static TheoryData<string> PlayerOpenings => new() { "offer pop-up", "rewarded ad", "pause menu" };

    [Theory]
    [MemberData(nameof(PlayerOpenings))]
    public void The_rating_card_gives_way_to_what_the_player_opens(string what)
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(1, AdOutcome.Finished));
        // Long enough for the rating card to be open, which the next line confirms so that the
        // later checks cannot pass on a card that never came.
        game.Seconds(92);
        Assert.True(Review(game).IsPromptOpen);
        switch (what)
        {
            case "offer pop-up": game.Offers.ShowPopUp(RewardType.extraBalls); break;
            case "rewarded ad": IncrementalManager.Instance.WatchAdsForBall(); break;
            case "pause menu": ScreenManager.Instance.OpenPauseMenu(); break;
        }
        // Checked before another frame runs: the card has to close within the opening call itself.
        // The check after the frame shows that it does not come straight back.
        Assert.False(Review(game).IsPromptOpen);
        game.Frames(1);
        Assert.Equal(what switch { "offer pop-up" => "offer", "rewarded ad" => "ad", _ => "screen" }, ModalTurns.Showing(game.World));
        Assert.False(Review(game).IsPromptOpen);
    }
}
