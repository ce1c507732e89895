/*
 * Boots the real game with scripted ads and checks that the ads-between-levels preference gates
 * the banner and the interstitials, first as a setting stored before the start, then switched
 * during play. Both tests use the same short interstitial timing, so a few seconds of frames are
 * enough to tell a held-back interstitial from one not yet due.
 */
using Sandpins.Game.Comforts;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;

namespace Sandpins.Tests.Services;

/// <summary>The player's choice of ads between levels: off, no banner and no interstitial; rewarded ads stay.</summary>
public class AdsBetweenLevelsTests
{
    private const string Short = """{ "FirstInterAppear": 2, "InterstitialFrequency": 2 }""";

    [Theory]
    [InlineData(null, true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_setting_decides_the_banner_and_the_interstitials_and_rewarded_ads_work_either_way(string? stored, bool ads)
    {
        // A null list stores nothing, so that case checks the default, which must act like a
        // stored "1".
        var sets = stored == null ? null : new List<KeyValuePair<string, string>> { new("adsBetweenLevels", stored) };
        using var game = new ServiceGame(Short, ads: ServiceGame.Scripted(0, AdOutcome.Finished), sets: sets);
        game.Seconds(5);
        Assert.Equal(ads, game.Network.BannerLoaded);
        Assert.Equal(ads, game.Ads.InterstitialsRequested > 0);
        Assert.Equal(ads, game.EventCount("interstitial_showed") > 0);

        game.Ads.RequestRewardedVideo(RewardType.doubleIncome);
        game.Frames(3);
        Assert.Equal(1, game.Ads.Granted.GetValueOrDefault(RewardType.doubleIncome));
    }

    [Fact]
    public void Switched_off_while_playing_the_banner_goes_at_once_and_the_interstitial_count_stops_until_it_is_switched_on()
    {
        using var game = new ServiceGame(Short, ads: ServiceGame.Scripted(0, AdOutcome.Finished));
        game.Frames(5);
        Assert.True(game.Network.BannerLoaded);
        Preferences.Instance.AdsBetweenLevels = false;
        game.Frames(1);
        Assert.False(game.Network.BannerLoaded);
        // Read once the banner has gone; an equal value five seconds later proves the count is
        // frozen, not merely that no ad was requested.
        float timer = game.Ads.interstitialTimer;
        game.Seconds(5);
        Assert.Equal(0, game.Ads.InterstitialsRequested);
        Assert.Equal(timer, game.Ads.interstitialTimer);

        Preferences.Instance.AdsBetweenLevels = true;
        game.Frames(1);
        Assert.True(game.Network.BannerLoaded);
        // Three seconds covers the first wait of 2 but not another 2 after it, hence exactly one
        // request.
        game.Seconds(3);
        Assert.Equal(1, game.Ads.InterstitialsRequested);
    }
}
