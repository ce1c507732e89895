/*
 * Reads the events the game logged and checks the impression entries for count, order and
 * parameters. With simulated ads that carry a revenue the banner alone brings a pair, so the
 * totals include 2 events besides those of the requested ads. The helpers filter the log and
 * flatten parameters into ordered pairs that compare directly with Expected. The last test turns
 * to the analytics start-up, with a service whose dependencies fail.
 */
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Services.Analytics;

namespace Sandpins.Tests.Services;

/// <summary>Every simulated impression with a revenue reaches analytics twice, with its six parameters in order.</summary>
public class ImpressionTests
{
    /// <summary>
    /// The suffix matches both ad_impression and custom_ad_impression, and the log order is kept,
    /// so a pair stays side by side.
    /// </summary>
    private static List<JsonElement> Impressions(ServiceGame game) =>
        game.Events().Where(e => e.GetProperty("event").GetString()!.EndsWith("ad_impression", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A list rather than a dictionary, so that equality also fails on a changed order; values are
    /// compared as text.
    /// </summary>
    private static List<(string, string)> Parameters(JsonElement e) =>
        e.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.ToString())).ToList();

    private static List<(string, string)> Expected(string format, string value) =>
        [("ad_platform", "ironSource"), ("ad_source", "local"), ("ad_unit_name", format), ("ad_format", format), ("value", value), ("currency", "USD")];

    [Theory]
    [InlineData(AdOutcome.Finished, true)]
    [InlineData(AdOutcome.Skipped, true)]
    [InlineData(AdOutcome.Failed, false)]
    public void The_banner_and_each_rewarded_ad_shown_are_logged_as_two_identical_events(AdOutcome outcome, bool shown)
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, outcome));
        game.Ads.RequestRewardedVideo(RewardType.incrementalNewBall);
        game.Frames(3);
        var events = Impressions(game);
        // The banner gives 2 events; a rewarded ad that was shown, even if skipped, adds 2 and
        // makes 4, while a failed one leaves 2.
        Assert.Equal(shown ? 4 : 2, events.Count);
        for (int i = 0; i < events.Count; i += 2)
        {
            Assert.Equal(("ad_impression", "custom_ad_impression"), (events[i].GetProperty("event").GetString(), events[i + 1].GetProperty("event").GetString()));
            Assert.Equal(Parameters(events[i]), Parameters(events[i + 1]));
            Assert.Equal(0, events[i].GetProperty("level").GetInt32());
        }
        Assert.Equal(Expected("banner", "0.01"), Parameters(events[0]));
        if (shown) Assert.Equal(Expected("rewarded_video", "0.01"), Parameters(events[2]));
    }

    [Fact]
    public void An_interstitial_shown_is_logged_and_one_not_shown_is_not()
    {
        using var game = new ServiceGame("""{ "FirstInterAppear": 1, "InterstitialFrequency": 1 }""", ads: ServiceGame.Scripted(0, AdOutcome.Finished, AdOutcome.Unavailable));
        game.Seconds(2.5);
        // The first request falls at 1 s and finishes, the second about 1 s later and finds no ad,
        // so 2.5 s hold two requests and one showing.
        Assert.Equal((2, 1), (game.Ads.InterstitialsRequested, game.Ads.InterstitialsShown));
        var events = Impressions(game);
        Assert.Equal(4, events.Count);
        Assert.Equal(Expected("interstitial", "0.01"), Parameters(events[2]));
    }

    [Fact]
    public void Impressions_without_a_revenue_are_not_logged_and_a_second_controller_adds_no_second_log()
    {
        using var game = new ServiceGame(ads: AdStandInOptions.For([AdOutcome.Finished], headless: true, seconds: 0, revenue: null));
        // The banner is loaded, so the empty list comes from the null revenue and not from a
        // missing ad.
        Assert.True(game.Network.BannerLoaded);
        Assert.Empty(Impressions(game));

        using var paid = new ServiceGame(ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        var second = paid.World.CreateObject("ControllerAnalytics").AddComponent<ControllerAnalytics>();
        paid.Frames(1);
        Assert.True(second.IsDestroyed);
        paid.Ads.RequestRewardedVideo(RewardType.incrementalNewBall);
        paid.Frames(3);
        // Two for the banner and two for the rewarded ad, as with one controller.
        Assert.Equal(4, Impressions(paid).Count);
    }

    [Fact]
    public void Without_ads_there_is_no_banner_and_no_impression()
    {
        using var game = new ServiceGame();
        game.Seconds(1);
        Assert.False(game.Network.BannerLoaded);
        Assert.Empty(Impressions(game));
    }

    /// <summary>
    /// Answers the dependency check at once with a failure and notes which start-up steps still
    /// reach it; merely reading DefaultInstance sets Up.
    /// </summary>
    private sealed class BrokenAnalytics : IAnalyticsService
    {
        public bool Enabled, Up;
        public void CheckAndFixDependencies(Action<DependencyStatus> completed) => completed(DependencyStatus.UnavailableMissing);
        public void SetAnalyticsCollectionEnabled(bool enabled) => Enabled = enabled;
        public object DefaultInstance { get { Up = true; return this; } }
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
    }

    [Fact]
    public void The_start_up_steps_say_what_they_did_and_missing_dependencies_are_an_error_that_leaves_collection_on()
    {
        using (var game = new ServiceGame())
        {
            foreach (var line in new[] { "analytics: data collection enabled", "analytics: default app instance up", "social sdk: initialised (local stand-in)",
                         "social sdk: app activation", "game stats: initialised (local stand-in)" })
                Assert.Contains(line, game.World.Log.Recent);
            Assert.Equal(0, game.World.Log.ErrorCount);
        }
        var broken = new BrokenAnalytics();
        using var bad = new ServiceGame(beforeBoot: w => w.Services.Set<IAnalyticsService>(broken));
        // Collection is switched on although the check failed, but the default instance is not
        // touched.
        Assert.True(broken.Enabled);
        Assert.False(broken.Up);
        Assert.Contains("error: analytics: could not resolve all dependencies: UnavailableMissing", bad.World.Log.Recent);
    }
}
