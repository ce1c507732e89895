/*
 * Steps the game past the 90 s mark and checks when the rating request goes out and what the
 * simulated card does. ReviewRequests on Ads counts what the game asked; Requests and Launches on
 * the local service count what reached it and whether a card was launched. A request that is due
 * waits for an open pop-up or ad to close, and once it went out the game does not ask again, even
 * on an error.
 */
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Services.Review;

namespace Sandpins.Tests.Services;

/// <summary>The rating request: once per run, 90 s of game time after the tutorial, never over an ad or the pop-up.</summary>
public class ReviewPromptTests
{
    private static LocalReviewService Review(ServiceGame game) => (LocalReviewService)ReviewServicesOf(game);
    private static IReviewService ReviewServicesOf(ServiceGame game) => game.World.Services.Get<IReviewService>()!;

    [Fact]
    public void It_is_asked_once_90_s_after_the_tutorial_and_the_simulated_card_shows_then_goes()
    {
        using var game = new ServiceGame(tutorialDone: false);
        game.Seconds(40);
        game.World.Store.SetInt("tutComplete", 1);
        // The 40 s before the tutorial was done must not count: 89.5 s after it there is no
        // request, 90.2 s after it there is one.
        game.Seconds(89.5);
        Assert.Equal(0, game.Ads.ReviewRequests);
        game.Seconds(0.7);
        Assert.Equal((1, 1), (game.Ads.ReviewRequests, Review(game).Requests));
        game.Frames(2);
        Assert.True(Review(game).IsPromptOpen);
        game.Seconds(SimulatedReviewPrompt.StaysSeconds);
        Assert.False(Review(game).IsPromptOpen);
        game.Seconds(200);
        Assert.Equal(1, Review(game).Requests);
    }

    [Fact]
    public void It_waits_while_the_offer_pop_up_or_an_ad_is_open()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(5, AdOutcome.Finished));
        game.Seconds(80);
        game.Offers.ShowPopUp(RewardType.extraBalls);
        // 80 s and 15 s make 95 s, so the request is already due and just the pop-up holds it
        // back.
        game.Seconds(15);
        Assert.Equal(0, game.Ads.ReviewRequests);
        game.Offers.RewardedButtonPressed();
        game.Seconds(4);
        Assert.Equal((0, AdFormat.Rewarded), (game.Ads.ReviewRequests, game.Network.Showing));
        // 4 s and 1.1 s take the 5 s ad past its end; the reward closes the pop-up too, so the
        // overdue request goes out.
        game.Seconds(1.1);
        Assert.Equal(1, game.Ads.ReviewRequests);
        Assert.False(game.Offers.IsOpen);
    }

    [Fact]
    public void An_error_from_the_review_service_shows_nothing_and_is_not_asked_again()
    {
        using var game = new ServiceGame(ads: AdStandInOptions.For(null, headless: true, reviewFails: true));
        game.Seconds(95);
        Assert.Equal(1, Review(game).Requests);
        // The error ends the request before the launch, so no card is shown.
        Assert.Equal(0, Review(game).Launches);
        Assert.False(Review(game).IsPromptOpen);
        Assert.Contains(game.World.Log.Recent, l => l.StartsWith("review: request ended with an error", StringComparison.Ordinal));
        game.Seconds(100);
        Assert.Equal(1, Review(game).Requests);
    }

    [Fact]
    public void The_card_answers_its_buttons_and_Esc()
    {
        using var game = new ServiceGame();
        game.Seconds(92);
        Assert.True(Review(game).IsPromptOpen);
        Assert.True(game.World.Ui.Click(SimulatedReviewPrompt.LaterControl));
        Assert.False(Review(game).IsPromptOpen);
        // The card can be shown again by the service (it decides); Esc closes it too.
        Review(game).LaunchReviewFlow(new object());
        game.World.Input.TapKey(Sandpins.Engine.Key.Escape);
        game.Frames(1);
        Assert.False(Review(game).IsPromptOpen);
    }
}
