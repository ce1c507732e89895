using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Tests.Services;

/// <summary>Each rewarded purpose is granted once when its ad is watched to the end, and never otherwise.</summary>
public class RewardTests
{
    private readonly record struct Board(int Balls, int Pins, int Boosters, int Multiplier, int TopBallLevel);

    private static Board Measure(World world) => new(
        BallRoster.Of(world).Count(b => !b.isClone) + (LevelLoop.Instance.Queue?.Waiting ?? 0),
        world.FindObjectsOfType<Pin>(includeInactive: true).Count,
        world.FindObjectsOfType<Booster>(includeInactive: true).Count,
        LevelLoop.Instance.EarnedMultiplier,
        BallRoster.Of(world).Where(b => !b.isClone).Select(b => b.Level).DefaultIfEmpty(0).Max());

    /// <summary>What a finished ad for each purpose adds to the board.</summary>
    private static Board Gain(RewardType type) => type switch
    {
        RewardType.incrementalNewBall => new(1, 0, 0, 0, 0),
        RewardType.incrementalNewPin => new(0, 2, 0, 0, 0),
        RewardType.incrementalNewBoost => new(0, 0, 2, 0, 0),
        RewardType.doubleIncome => new(0, 0, 0, 1, 0),
        RewardType.extraBalls => new(7, 0, 0, 0, 0),
        RewardType.incrementalMergeBall => new(-2, 0, 0, 0, 1), // three level-1 balls became one of level 2
        _ => new(0, 0, 0, 0, 0),
    };

    /// <summary>Asks for the ad the way the game does: a card's ad button, or the offer pop-up's watch button.</summary>
    private static void Ask(ServiceGame game, RewardType type)
    {
        var spawns = IncrementalManager.Instance;
        switch (type)
        {
            case RewardType.incrementalNewBall: spawns.WatchAdsForBall(); break;
            case RewardType.incrementalNewPin: spawns.WatchAdsFor(ItemKinds.Pin); break;
            case RewardType.incrementalNewBoost: spawns.WatchAdsFor(ItemKinds.Booster); break;
            case RewardType.incrementalMergeBall: spawns.WatchAdsForMergeBall(); break;
            default:
                game.Offers.ShowPopUp(type);
                game.Offers.RewardedButtonPressed();
                break;
        }
    }

    public static TheoryData<RewardType, AdOutcome> Cases()
    {
        var data = new TheoryData<RewardType, AdOutcome>();
        foreach (var type in Enum.GetValues<RewardType>())
            foreach (var outcome in Enum.GetValues<AdOutcome>()) data.Add(type, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reward_is_granted_once_on_a_finished_ad_and_never_otherwise(RewardType type, AdOutcome outcome)
    {
        using var game = new ServiceGame(ads: ServiceGame.Scripted(0, outcome));
        game.Seconds(0.5);
        if (type == RewardType.incrementalMergeBall)
        {
            // A free merge needs three alike: the first start gives one ball.
            IncrementalManager.Instance.NewBall();
            IncrementalManager.Instance.NewBall();
        }
        game.Seconds(0.5);
        var before = Measure(game.World);
        Ask(game, type);
        game.Seconds(type == RewardType.incrementalMergeBall ? 5 : 1.5); // a merge plays for a few seconds

        bool finished = outcome == AdOutcome.Finished;
        var gain = finished ? Gain(type) : new Board(0, 0, 0, 0, 0);
        var after = Measure(game.World);
        Assert.Equal(new Board(before.Balls + gain.Balls, before.Pins + gain.Pins, before.Boosters + gain.Boosters,
            before.Multiplier + gain.Multiplier, before.TopBallLevel + gain.TopBallLevel), after);
        Assert.Equal(finished ? 1 : 0, game.EventCount(RewardGrants.EventName(type)));
        Assert.Equal(finished ? 1 : 0, game.Ads.Granted.GetValueOrDefault(type));
        Assert.Equal(finished ? 1 : 0, game.Ads.Granted.Values.Sum()); // and nothing else
        Assert.Equal(1, game.Network.Count(AdFormat.Rewarded, outcome));
        Assert.Equal(outcome == AdOutcome.Unavailable ? ADManager.AdNotReadyText : "", ScreenTextManager.instance!.myText!.Text);
        // An ad not watched to the end leaves an open offer as it was; a watched one closes it.
        if (type is RewardType.doubleIncome or RewardType.extraBalls) Assert.Equal(!finished, game.Offers.IsOpen);
    }
}

/// <summary>A reward belongs to the request that asked for it.</summary>
public class RewardRequestTests
{
    /// <summary>An ad service that hands the result back only when told, as often as told.</summary>
    private sealed class HandHeldAds : IAdFacade
    {
        public readonly List<Action<VTRewardedAdResult>?> Shown = new();
        public void init(string appKey) { }
        public event Action? SdkInitialized { add { } remove { } }
        public void loadBanner() { }
        public InterstitialShow showInterstitial() => InterstitialShow.Unavailable;
        public bool isRewardedVideoAvailable() => true;
        public void showRewardedVideo() => Shown.Add(rewardedAdResultCallback);
        public Action<VTRewardedAdResult>? rewardedAdResultCallback { get; set; }
        public bool IsShowingAd => false;
    }

    private sealed class LockHolder : Behaviour;

    [Fact]
    public void The_reward_is_the_one_asked_for_and_it_is_granted_once_however_often_the_result_comes()
    {
        var ads = new HandHeldAds();
        using var game = new ServiceGame(beforeBoot: w => w.Services.Set<IAdFacade>(ads));
        int balls = BallRoster.Of(game.World).Count(b => !b.isClone) + (LevelLoop.Instance.Queue?.Waiting ?? 0);
        IncrementalManager.Instance.WatchAdsForBall();
        // While that ad plays, an offer is put up: it names its own purpose, which must not become the ad's reward.
        game.Offers.ShowPopUp(RewardType.doubleIncome);
        Assert.Equal(RewardType.doubleIncome, game.Ads.currentRewardType);
        var holder = game.World.CreateObject("Holder").AddComponent<LockHolder>();
        game.World.Pointer.Take(holder);

        var result = Assert.Single(ads.Shown)!;
        result(VTRewardedAdResult.Finished);
        result(VTRewardedAdResult.Finished);
        game.Frames(2);

        Assert.Equal(balls + 1, BallRoster.Of(game.World).Count(b => !b.isClone) + (LevelLoop.Instance.Queue?.Waiting ?? 0));
        Assert.Equal(1, game.EventCount("new_ball_rw_claimed"));
        Assert.Equal(0, game.EventCount("double_income_rw_claimed"));
        Assert.Equal(1, LevelLoop.Instance.EarnedMultiplier);
        Assert.False(game.World.Pointer.IsHeldBy(holder), "a granted ad gives the board back to the player");
        Assert.False(game.Offers.IsOpen);
    }

    [Fact]
    public void A_result_for_an_earlier_request_grants_that_request_even_after_a_later_one()
    {
        var ads = new HandHeldAds();
        using var game = new ServiceGame(beforeBoot: w => w.Services.Set<IAdFacade>(ads));
        IncrementalManager.Instance.WatchAdsFor(ItemKinds.Pin);
        IncrementalManager.Instance.WatchAdsFor(ItemKinds.Booster);
        ads.Shown[1]!(VTRewardedAdResult.Skipped);
        ads.Shown[0]!(VTRewardedAdResult.Finished);
        game.Frames(2);
        Assert.Equal((1, 0), (game.EventCount("new_pin_rw_claimed"), game.EventCount("new_boost_rw_claimed")));
    }
}
