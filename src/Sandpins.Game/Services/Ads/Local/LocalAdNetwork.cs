using Sandpins.Engine;

namespace Sandpins.Game.Services.Ads.Local;

/// <summary>
/// The local stand-in for the ad service behind the publisher's facade: every ad is simulated on screen by a
/// <see cref="SimulatedAdScreen"/>, plainly marked as such, and ends as the run's <see cref="AdStandInOptions"/> say
/// (a list of results, the player's clicks, or no ad at all). It reports an impression for each rewarded ad and
/// interstitial it shows and for the banner when it loads, and counts how every ad ended.
/// </summary>
public sealed class LocalAdNetwork : IAdFacade, IAdMediation
{
    /// <summary>The ad network every simulated impression names.</summary>
    public const string Source = "local";

    private readonly World world;
    private readonly AdStandInOptions options;
    private readonly Dictionary<(AdFormat, AdOutcome), int> results = new();
    private int scriptIndex;
    private SimulatedAdScreen? screen;

    public LocalAdNetwork(World world, AdStandInOptions options)
    {
        this.world = world;
        this.options = options;
    }

    public AdStandInOptions Options => options;
    public event Action? SdkInitialized;
    public event Action<ImpressionData>? ImpressionDataReady;
    public event Action? InterstitialClosed;
    public Action<VTRewardedAdResult>? rewardedAdResultCallback { get; set; }

    public bool IsInitialized { get; private set; }
    public bool BannerLoaded => screen?.BannerShown == true;
    public bool IsShowingAd => screen?.Showing != null;
    /// <summary>The format of the ad on screen, or null.</summary>
    public AdFormat? Showing => screen?.Showing?.Format;

    /// <summary>How many ads of a format ended so (or, unavailable, were asked for and not there).</summary>
    public int Count(AdFormat format, AdOutcome outcome) => results.GetValueOrDefault((format, outcome));

    private bool HasAds => options.Decider != AdDecider.None;

    public void init(string appKey)
    {
        if (screen != null) return;
        screen = SimulatedAdScreen.Create(world, this);
        if (!HasAds)
        {
            world.Log.Info("ads: simulated, none available in this run");
            return;
        }
        world.Log.Info(options.Decider == AdDecider.Script
            ? $"ads: simulated, results {string.Join(",", options.Script).ToLowerInvariant()} (the last repeats), {options.Seconds:0.##} s each"
            : "ads: simulated, the player decides how each ends");
        // The service is ready a frame later, as a real one would be some time after start-up.
        screen.WhenReady(() =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public void loadBanner()
    {
        if (!HasAds || screen == null || screen.BannerShown) return;
        screen.ShowBanner();
        Impression(AdFormat.Banner);
    }

    public void hideBanner() => screen?.HideBanner();

    public InterstitialShow showInterstitial()
    {
        if (!HasAds || screen == null || IsShowingAd) return Ended(AdFormat.Interstitial, AdOutcome.Unavailable, InterstitialShow.Unavailable);
        AdOutcome? planned = options.Decider == AdDecider.Script ? NextScripted() : null;
        if (planned == AdOutcome.Unavailable) return Ended(AdFormat.Interstitial, AdOutcome.Unavailable, InterstitialShow.Unavailable);
        if (planned == AdOutcome.Failed) return Ended(AdFormat.Interstitial, AdOutcome.Failed, InterstitialShow.Failed);
        screen.Open(AdFormat.Interstitial, planned, options.Seconds, outcome =>
        {
            Count(AdFormat.Interstitial, outcome, 1);
            InterstitialClosed?.Invoke();
        });
        Impression(AdFormat.Interstitial);
        return InterstitialShow.Shown;
    }

    public bool isRewardedVideoAvailable()
    {
        bool available = HasAds && screen != null && !IsShowingAd;
        // A scripted "unavailable" is this request's result: it is used up here.
        if (available && options.Decider == AdDecider.Script && PeekScripted() == AdOutcome.Unavailable)
        {
            scriptIndex++;
            available = false;
        }
        if (!available) Count(AdFormat.Rewarded, AdOutcome.Unavailable, 1);
        return available;
    }

    public void showRewardedVideo()
    {
        if (!HasAds || screen == null || IsShowingAd) return;
        // The result belongs to the callback set for this ad, whatever is set later.
        var callback = rewardedAdResultCallback;
        AdOutcome? planned = options.Decider == AdDecider.Script ? NextScripted() : null;
        // Shown without asking whether one was there: an ad that is not there fails.
        if (planned == AdOutcome.Unavailable) planned = AdOutcome.Failed;
        screen.Open(AdFormat.Rewarded, planned, options.Seconds, outcome =>
        {
            Count(AdFormat.Rewarded, outcome, 1);
            callback?.Invoke(outcome switch
            {
                AdOutcome.Finished => VTRewardedAdResult.Finished,
                AdOutcome.Skipped => VTRewardedAdResult.Skipped,
                _ => VTRewardedAdResult.Failed,
            });
        });
        if (planned != AdOutcome.Failed) Impression(AdFormat.Rewarded);
    }

    private AdOutcome PeekScripted()
    {
        var list = options.Script;
        return list[Math.Min(scriptIndex, list.Count - 1)];
    }

    private AdOutcome NextScripted()
    {
        var outcome = PeekScripted();
        scriptIndex++;
        return outcome;
    }

    private InterstitialShow Ended(AdFormat format, AdOutcome outcome, InterstitialShow show)
    {
        Count(format, outcome, 1);
        return show;
    }

    private void Count(AdFormat format, AdOutcome outcome, int n) => results[(format, outcome)] = Count(format, outcome) + n;

    /// <summary>The names the mediation service gives a format, for impressions.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "rewarded_video",
        AdFormat.Interstitial => "interstitial",
        _ => "banner",
    };

    private void Impression(AdFormat format)
    {
        var name = FormatName(format);
        ImpressionDataReady?.Invoke(new ImpressionData(Source, name, name, options.Revenue));
    }
}
