using System.Text.RegularExpressions;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Publisher;
using Sandpins.Game.Services.Review;
using Sandpins.Game.Tutorial;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Game.Services.Ads;

/// <summary>
/// The game's one gateway to ads. It starts the ad service, loads the banner once the service is ready, paces
/// interstitials in game time once the tutorial is done (the first after <c>firstInterAppear</c> seconds in an
/// installation's life, then one every <c>interstitialFrequency</c>), runs rewarded ads for their six purposes and
/// grants each reward when its ad is watched to the end, and asks once per run for a rating. Lives for the whole run.
/// <para>A reward belongs to the request that asked for it: the purpose is bound to the ad before it is shown and
/// granted at most once, whatever is asked for later; nothing is granted for a skipped, failed or missing ad. An
/// interstitial and the rating card take their turn (<see cref="ModalTurns"/>): each waits while any other card
/// shows, an interstitial also while the rating flow is on its way or the player's finger is down; one the service
/// could not show is reported as not shown.</para>
/// <para>The player may switch the banner and the interstitials off ("adsBetweenLevels" 0): the banner leaves the
/// screen, interstitials are neither counted towards nor asked for, and rewarded ads work as ever.</para>
/// </summary>
public sealed partial class ADManager : Behaviour
{
    public const string AdNotReadyText = "Ad not ready!";
    /// <summary>The remote value that carries the ad mediation application key.</summary>
    public const string AppKeyRemoteKey = "AdAppKey";
    public const string DefaultAppKey = "d07e3bb92";
    /// <summary>Seconds of post-tutorial game time before the one rating request of a run.</summary>
    public const float ReviewDelay = 90f;

    /// <summary>The first ad manager created in this run.</summary>
    public static ADManager? instance => WorldSlot.OfRunning<ADManager>();

    /// <summary>Game seconds counted towards the next interstitial.</summary>
    public float interstitialTimer;
    /// <summary>The purpose of the rewarded ad asked for last (or of the offer on show).</summary>
    public RewardType currentRewardType;
    public string _appKey = DefaultAppKey;

    private float reviewTimer;
    private bool reviewAsked;
    /// <summary>The rating flow was asked for and has not been launched (or refused) yet.</summary>
    private bool reviewInFlight;
    /// <summary>A rating flow that came back while something else showed, launched once nothing does.</summary>
    private object? reviewWaiting;
    private float reviewFlightSeconds;
    /// <summary>Seconds of run time the review service has to answer a request before interstitials stop waiting for it.</summary>
    public const float ReviewFlowPatience = 10f;
    /// <summary>The ad service said it can load ads (the banner may be shown from then on).</summary>
    private bool serviceReady;
    /// <summary>Whether the banner was last asked to show (true) or to go (false).</summary>
    private bool bannerWanted;
    private readonly Dictionary<RewardType, int> granted = new();

    public int RewardedRequests { get; private set; }
    public int InterstitialsRequested { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int ReviewRequests { get; private set; }
    public IReadOnlyDictionary<RewardType, int> Granted => granted;

    public override void OnCreated()
    {
        if (WorldSlot.TryHold(this)) World.DontDestroyOnLoad(GameObject);
        _appKey = ReadAppKey(World);
        VTAdvertisementManager.Instance.init(_appKey);
        // The facade's "ads can be loaded" (SdkInitialized) of this manager's world.
        VTAdvertisementManager.Of(World).SdkInitialized += LoadBanner;
    }

    public override void OnStarted()
    {
        interstitialTimer = 0f;
        if (AdMediation.Current is { } mediation) mediation.InterstitialClosed += ResetInterstitialTimer;
    }

    public override void OnDestroyed()
    {
        VTAdvertisementManager.Of(World).SdkInitialized -= LoadBanner;
        if (AdMediation.Current is { } mediation) mediation.InterstitialClosed -= ResetInterstitialTimer;
        WorldSlot.Release(this);
    }

    /// <summary>The ad service is ready: the banner shows, unless the player switched it off.</summary>
    public void LoadBanner()
    {
        serviceReady = true;
        bannerWanted = BetweenLevelsOn;
        if (bannerWanted) VTAdvertisementManager.Instance.loadBanner();
    }

    private bool BetweenLevelsOn => Comforts.Preferences.AdsBetweenLevelsOn(World.Store);

    /// <summary>The setting changed (the settings screen, a board brought in): the banner follows it at once.</summary>
    private void FollowBannerSetting()
    {
        bool on = BetweenLevelsOn;
        if (!serviceReady || on == bannerWanted) return;
        bannerWanted = on;
        if (on) VTAdvertisementManager.Instance.loadBanner();
        else VTAdvertisementManager.Instance.hideBanner();
    }

    public void ResetInterstitialTimer() => interstitialTimer = 0f;

    public override void OnFrame()
    {
        FollowBannerSetting();
        if (!TutorialGate.IsCompleted(World)) return;
        float dt = World.Time.DeltaTime;
        if (BetweenLevelsOn)
        {
            interstitialTimer += dt;
            ShowInterstitial();
        }
        if (reviewWaiting is { } info && ModalTurns.Showing(World) == null) LaunchReview(info);
        // A review service that never answers must not hold interstitials back for the rest of the run.
        if (reviewInFlight && reviewWaiting == null && (reviewFlightSeconds += World.Time.UnscaledDeltaTime) > ReviewFlowPatience) reviewInFlight = false;
        if (reviewAsked) return;
        reviewTimer += dt;
        if (reviewTimer > ReviewDelay && ModalTurns.Showing(World) == null) ShowRateUs();
    }

    /// <summary>An installation has had its first interstitial once the flag is anything but 0 (a damaged value
    /// counts as done: interstitials go on at their usual pace rather than stopping for good).</summary>
    public static bool FirstInterstitialDone(SettingsStore store) =>
        store.HasKey(StoreKeys.FirstInterShowed.Name) && StoreKeys.FirstInterShowed.TryRead(store) != 0;

    /// <summary>One pacing step: asks for an interstitial when its time has come and nothing is in its way.</summary>
    public void ShowInterstitial()
    {
        var remote = RemoteManager.instance;
        bool firstDone = FirstInterstitialDone(World.Store);
        float interval = firstDone ? remote?.interstitialFrequency ?? RemoteKeys.InterstitialFrequency.Default
            : remote?.firstInterAppear ?? RemoteKeys.FirstInterAppear.Default;
        if (interstitialTimer <= interval || InterstitialMustWait()) return;
        InterstitialsRequested++;
        var show = VTAdvertisementManager.Instance.showInterstitial();
        int level = SceneManagement.loadLastIndex();
        if (show == InterstitialShow.Shown)
        {
            InterstitialsShown++;
            Marlin.Event("interstitial_showed", level);
        }
        else Marlin.Event("interstitial_not_shown", level, new Dictionary<string, object?> { ["reason"] = show == InterstitialShow.Failed ? "failed" : "unavailable" });
        interstitialTimer = 0f;
        if (!firstDone) StoreKeys.FirstInterShowed.WriteInt(World.Store, 1);
    }

    /// <summary>An interstitial never covers another ad, the offer pop-up, the rating card (nor comes while its flow
    /// is on its way), a screen or a question, and never cuts a stroke or a drag in two.</summary>
    private bool InterstitialMustWait() =>
        ModalTurns.Showing(World) != null || reviewInFlight || World.Input.PointerHeld
        || World.Pointer.Holder is { } holder && holder is not UiElement;

    /// <summary>Asks for a rewarded ad for <paramref name="type"/>. With none ready the player sees "Ad not ready!";
    /// for a reward that would give nothing now no ad is shown, and the player is told why.</summary>
    public void RequestRewardedVideo(RewardType type)
    {
        currentRewardType = type;
        RewardedRequests++;
        if (RewardGrants.Deliverable(World, type) == 0)
        {
            // No video for a reward that would give nothing.
            ScreenTextManager.instance?.CreateText(RewardGrants.WhyNothing(World, type), false);
            return;
        }
        var ads = VTAdvertisementManager.Instance;
        if (!ads.isRewardedVideoAvailable())
        {
            ScreenTextManager.instance?.CreateText(AdNotReadyText, false);
            return;
        }
        ModalTurns.PlayerOpens(World);
        var request = new RewardRequest(type);
        ads.rewardedAdResultCallback = result => RewardedAdResultCallback(request, result);
        ads.showRewardedVideo();
    }

    /// <summary>The result of the ad shown for <paramref name="request"/>.</summary>
    private void RewardedAdResultCallback(RewardRequest request, VTRewardedAdResult result)
    {
        if (result != VTRewardedAdResult.Finished || !request.Claim()) return;
        RewardSucces(request.Type);
        interstitialTimer = 0f;
    }

    /// <summary>Grants <paramref name="type"/>'s reward and puts the offers back at rest: the pop-up closes, the
    /// offer timer starts again, the side buttons come back and the board is the player's again.</summary>
    public void RewardSucces(RewardType type)
    {
        if (RewardGrants.Grant(World, type))
        {
            granted[type] = granted.GetValueOrDefault(type) + 1;
            GameEvents.Of(World).RaiseRewardDelivered(type);
        }
        PopUpManager.instance?.CloseAfterReward();
        World.Pointer.Free("a rewarded ad was granted");
    }

    /// <summary>The run's one request for a rating prompt; whether it shows is the review service's decision.</summary>
    public void ShowRateUs()
    {
        reviewAsked = true;
        ReviewRequests++;
        var review = ReviewServices.Current;
        if (review == null) return;
        reviewInFlight = true;
        reviewFlightSeconds = 0f;
        review.RequestReviewFlow(request =>
        {
            if (request.Error != null || request.ReviewInfo == null)
            {
                reviewInFlight = false;
                World.Log.Info($"review: request ended with an error ({request.Error})");
                return;
            }
            // Something may have opened while the request was on its way: the card then waits its turn.
            if (ModalTurns.Showing(World) == null) LaunchReview(request.ReviewInfo);
            else reviewWaiting = request.ReviewInfo;
        });
    }

    private void LaunchReview(object info)
    {
        reviewWaiting = null;
        reviewInFlight = false;
        ReviewServices.Current?.LaunchReviewFlow(info);
    }

    private static string ReadAppKey(World world)
    {
        var key = Marlin.RemoteConfig.Get(AppKeyRemoteKey, DefaultAppKey);
        if (AppKeyPattern().IsMatch(key)) return key;
        world.Log.Warning($"remote value {AppKeyRemoteKey} is not nine lowercase hexadecimal digits; using the built-in key");
        return DefaultAppKey;
    }

    [GeneratedRegex("^[0-9a-f]{9}$")]
    private static partial Regex AppKeyPattern();

    /// <summary>One rewarded request: its purpose, fixed when it was made, and whether its reward was taken.</summary>
    private sealed class RewardRequest(RewardType type)
    {
        public RewardType Type { get; } = type;
        private bool claimed;

        /// <summary>True the first time only.</summary>
        public bool Claim()
        {
            if (claimed) return false;
            claimed = true;
            return true;
        }
    }
}
