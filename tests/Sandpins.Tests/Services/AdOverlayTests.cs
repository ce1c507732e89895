/*
 * Opens simulated ads through the running game and checks what the ad layer holds back until it
 * closes. A scripted ad ends by itself after its set seconds; one built with PlayerDecides is
 * ended here by a click or Escape. The tests step the game by frames or seconds, then read Network
 * for the format showing and the count of endings, and the game's events for the reward.
 */
using Sandpins.Engine;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.UI;
using Sandpins.Runs;

namespace Sandpins.Tests.Services;

/// <summary>The simulated ad covers the game: a modal layer, game time standing still, ended by its script or the player.</summary>
public class AdOverlayTests
{
    /// <summary>
    /// Null in place of a list of outcomes leaves the ending to the player. The timed cases sit on
    /// both sides of the 5 s default: 1.0 is before the end, 5.1 just after it.
    /// </summary>
    private static AdStandInOptions PlayerDecides(float seconds = 5) => AdStandInOptions.For(null, headless: false, seconds: seconds);

    [Fact]
    public void While_an_ad_is_open_nothing_beneath_takes_the_pointer_and_game_time_stands_still()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(2, AdOutcome.Finished));
        game.Ads.RequestRewardedVideo(RewardType.incrementalNewPin);
        game.Frames(1);
        var overlay = game.Network;
        Assert.Equal(AdFormat.Rewarded, overlay.Showing);
        Assert.Equal("covered", ScriptPlayer.Unusable(game.World, HudBuilder.ResetSandControl, out _));
        Assert.True(game.World.Pointer.IsHeld);
        double gameTime = game.World.Time.Time, runTime = game.World.Time.UnscaledTime;
        // The ad lasts 2 s: 1.5 s stays inside it, and the 0.6 s further down takes it to 2.1 s,
        // past the end.
        game.Seconds(1.5);
        Assert.Equal(gameTime, game.World.Time.Time);
        Assert.Equal(runTime + 1.5, game.World.Time.UnscaledTime, 3);
        game.Seconds(0.6);
        Assert.Null(overlay.Showing);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Null(ScriptPlayer.Unusable(game.World, HudBuilder.ResetSandControl, out _));
        Assert.False(game.World.Pointer.IsHeld);
    }

    [Fact]
    public void An_ad_of_zero_seconds_ends_on_the_next_frame()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        game.Ads.RequestRewardedVideo(RewardType.incrementalNewBall);
        Assert.Equal(AdFormat.Rewarded, game.Network.Showing);
        // Even at zero length the request leaves the ad open; it takes a frame to end it and grant
        // the reward.
        game.Frames(1);
        Assert.Null(game.Network.Showing);
        Assert.Equal(1, game.Ads.Granted[RewardType.incrementalNewBall]);
    }

    [Theory]
    // (button pressed, seconds after the ad opened) → how the rewarded ad ended
    [InlineData(AdOverlayView.SkipControl, 1.0, AdOutcome.Skipped)]
    [InlineData(AdOverlayView.CloseControl, 5.1, AdOutcome.Finished)]
    public void In_a_window_without_a_script_the_player_skips_or_closes_a_rewarded_ad(string control, double at, AdOutcome outcome)
    {
        using var game = new ServiceGame(ads: PlayerDecides());
        game.Ads.RequestRewardedVideo(RewardType.incrementalNewBall);
        game.Seconds(at);
        var view = ((SimulatedAdScreen)game.World.FindObjectOfType<SimulatedAdScreen>()!).View;
        // Close shows only once the reward is earned; until then Skip does.
        Assert.Equal(at >= 5, view.Close.IsVisible);
        Assert.Equal(at < 5, view.Skip.IsVisible);
        Assert.True(game.World.Ui.Click(control));
        // The click closes the ad at once, with no frame in between; only the claim event is read
        // after a frame more.
        Assert.Null(game.Network.Showing);
        Assert.Equal(1, game.Network.Count(AdFormat.Rewarded, outcome));
        game.Frames(1);
        Assert.Equal(outcome == AdOutcome.Finished ? 1 : 0, game.EventCount("new_ball_rw_claimed"));
    }

    [Theory]
    [InlineData(1.0, AdOutcome.Skipped)]
    [InlineData(5.1, AdOutcome.Finished)]
    public void An_interstitial_can_be_closed_at_any_time_and_before_its_end_that_counts_as_skipped(double at, AdOutcome outcome)
    {
        using var game = new ServiceGame("""{ "FirstInterAppear": 0.5 }""", ads: PlayerDecides());
        // With a first delay of 0.5 s the interstitial opens unasked, so the wait comes first and
        // the time is counted from its opening.
        game.Until(() => game.Network.Showing == AdFormat.Interstitial, 2);
        game.Seconds(at);
        Assert.True(game.World.Ui.Click(AdOverlayView.CloseControl));
        Assert.Null(game.Network.Showing);
        Assert.Equal(1, game.Network.Count(AdFormat.Interstitial, outcome));
    }

    private sealed class EscapeProbe : Behaviour
    {
        public int Seen;
        public override void OnFrame() { if (World.Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    [Fact]
    public void Esc_skips_a_running_rewarded_ad_and_nothing_behind_it_sees_the_key()
    {
        using var game = new ServiceGame(ads: PlayerDecides());
        var probe = game.World.CreateObject("EscapeProbe").AddComponent<EscapeProbe>();
        game.Offers.ShowPopUp(RewardType.extraBalls);
        game.Seconds(2.5); // the pop-up's "No thanks" is usable: Esc would decline it if the ad let the key through
        game.Offers.RewardedButtonPressed();
        game.Seconds(1);
        game.World.Input.TapKey(Key.Escape);
        game.Frames(1);
        Assert.Null(game.Network.Showing);
        Assert.Equal(1, game.Network.Count(AdFormat.Rewarded, AdOutcome.Skipped));
        // Both checks are needed: the pop-up would have closed had it seen the key, and the probe
        // counts it for other listeners.
        Assert.True(game.Offers.IsOpen);
        Assert.Equal(0, probe.Seen);
    }
}
