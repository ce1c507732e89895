/*
 * Runs the game on short or default intervals and times interstitials from the gameTime and frame
 * fields of the logged events. The count restarts at a request whether or not an ad was shown, and
 * the stored flag decides whether the first or the usual interval applies. An unfinished tutorial
 * keeps the count at zero, while an open pop-up or a pressed pointer holds the request back.
 */
using System.Text.Json;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Tests.Services;

/// <summary>Interstitials are paced in game time after the tutorial, and are shown only where they may be.</summary>
public class InterstitialPacingTests
{
    /// <summary>
    /// First delay 6 s, then 3 s: far enough apart for the time of a request to tell which was
    /// used.
    /// </summary>
    private const string Short = """{ "FirstInterAppear": 6, "InterstitialFrequency": 3 }""";

    /// <summary>
    /// Both event names are taken, so the list holds a request whether it led to an ad or not.
    /// </summary>
    private static List<JsonElement> Requests(ServiceGame game) =>
        game.Events().Where(e => e.GetProperty("event").GetString() is "interstitial_showed" or "interstitial_not_shown").ToList();

    [Fact]
    public void With_the_default_tuning_the_first_comes_after_120_s_of_game_time_and_the_next_90_s_later()
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(2, AdOutcome.Finished));
        // 120 s plus 90 s of game time plus the 2 s of the first ad make 212 s, inside the limit
        // of 230.
        game.Until(() => game.Ads.InterstitialsShown == 2, 230);
        var shown = Requests(game);
        Assert.All(shown, e => Assert.Equal("interstitial_showed", e.GetProperty("event").GetString()));
        double first = shown[0].GetProperty("gameTime").GetDouble(), second = shown[1].GetProperty("gameTime").GetDouble();
        // In the first frame that has counted more than the interval (the events file keeps four decimals, and a
        // frame is 1/60 s, so a frame early or late shows).
        Assert.InRange(first, 120 - ServiceGame.Frame / 2, 120 + 1.5 * ServiceGame.Frame);
        Assert.InRange(second - first, 90 - ServiceGame.Frame / 2, 90 + 1.5 * ServiceGame.Frame);
        // The run clock went on through the 2 s of the first ad; game time did not.
        long frames = shown[1].GetProperty("frame").GetInt64() - shown[0].GetProperty("frame").GetInt64();
        // Frames run on under the ad, so the gap is 90 s of game time plus 2 s of ad; 0.1 s allows
        // for about 6 frames.
        Assert.InRange(frames * ServiceGame.Frame, 92 - 0.1, 92 + 0.1);
        Assert.Equal(1, game.World.Store.GetInt(StoreKeys.FirstInterShowed.Name));
    }

    [Theory]
    [InlineData(null, 6.0)]
    [InlineData("0", 6.0)]
    [InlineData("1", 3.0)]
    // A damaged flag counts as "the first one was had": interstitials go on at their usual pace, never stop.
    [InlineData("2", 3.0)]
    [InlineData("-3", 3.0)]
    public void The_stored_flag_picks_the_first_delay(string? stored, double firstAt)
    {
        // Null leaves the key out of the preset values, which must act like a stored 0.
        var sets = stored == null ? null : new List<KeyValuePair<string, string>> { new("FirstInterShowed", stored) };
        using var game = new ServiceGame(Short, ads: ServiceGame.Scripted(0, AdOutcome.Finished), sets: sets);
        game.Until(() => game.Ads.InterstitialsRequested == 1, 10);
        Assert.InRange(Requests(game)[0].GetProperty("gameTime").GetDouble(), firstAt - ServiceGame.Frame / 2, firstAt + 1.5 * ServiceGame.Frame);
    }

    [Theory]
    [InlineData(AdOutcome.Finished, true, null)]
    [InlineData(AdOutcome.Skipped, true, null)]
    [InlineData(AdOutcome.Failed, false, "failed")]
    [InlineData(AdOutcome.Unavailable, false, "unavailable")]
    public void One_that_cannot_be_shown_is_reported_so_and_the_pace_goes_on_all_the_same(AdOutcome outcome, bool shown, string? reason)
    {
        using var game = new ServiceGame(Short, ads: ServiceGame.Scripted(1, outcome));
        game.Until(() => game.Ads.InterstitialsRequested == 1, 10);
        Assert.Equal(shown ? AdFormat.Interstitial : null, game.Network.Showing);
        var e = Assert.Single(Requests(game));
        Assert.Equal(shown ? "interstitial_showed" : "interstitial_not_shown", e.GetProperty("event").GetString());
        if (reason != null) Assert.Equal(reason, e.GetProperty("parameters").GetProperty("reason").GetString());
        Assert.Equal(shown ? 1 : 0, game.Ads.InterstitialsShown);
        // The flag is set even when no ad appeared, so the next wait is the usual 3 s and not the
        // first 6 s.
        Assert.Equal(1, game.World.Store.GetInt(StoreKeys.FirstInterShowed.Name));
        Assert.InRange(game.Ads.interstitialTimer, 0, ServiceGame.Frame);
        // A shown one closes by itself after its second, as it ended.
        game.Seconds(1.1);
        Assert.Null(game.Network.Showing);
        Assert.Equal(1, game.Network.Count(AdFormat.Interstitial, outcome));
    }

    [Fact]
    public void None_comes_before_the_tutorial_is_done_and_its_count_does_not_run()
    {
        using var game = new ServiceGame(Short, tutorialDone: false, ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        // Twice the first delay of 6 s, so a running count would have led to a request.
        game.Seconds(12);
        Assert.Equal((0, 0f), (game.Ads.InterstitialsRequested, game.Ads.interstitialTimer));
    }

    [Fact]
    public void It_waits_while_the_offer_pop_up_is_open_or_the_mouse_button_is_down()
    {
        using var game = new ServiceGame("""{ "FirstInterAppear": 2 }""", ads: ServiceGame.Scripted(1, AdOutcome.Finished));
        game.Seconds(1);
        game.Offers.ShowPopUp(RewardType.extraBalls);
        game.Seconds(3);
        Assert.Equal(0, game.Ads.InterstitialsRequested);
        // The button goes down before the pop-up closes, so at least one of the two holds the
        // interstitial back without a gap.
        game.World.Input.SetPointer(new System.Numerics.Vector2(270, 500), true);
        game.Offers.NoThanksButtonPressed();
        game.Seconds(1);
        Assert.Equal(0, game.Ads.InterstitialsRequested);
        game.World.Input.SetPointer(new System.Numerics.Vector2(270, 500), false);
        // Two frames are enough after the release: the delay had long passed and is not waited out
        // again.
        game.Frames(2);
        Assert.Equal((1, AdFormat.Interstitial), (game.Ads.InterstitialsShown, game.Network.Showing));
        Assert.False(PopUpManager.instance!.IsOpen);
    }
}
