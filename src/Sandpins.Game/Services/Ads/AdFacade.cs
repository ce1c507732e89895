using Sandpins.Engine;

namespace Sandpins.Game.Services.Ads;

/// <summary>How a rewarded ad ended.</summary>
public enum VTRewardedAdResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>What became of a request to show an interstitial.</summary>
public enum InterstitialShow { Shown, Failed, Unavailable }

/// <summary>The ad formats, as impressions name them.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner }

/// <summary>
/// The publisher's ad facade, as the game calls it. The game only asks; the service behind it decides what is
/// shown and how it ends.
/// </summary>
public interface IAdFacade
{
    /// <summary>Starts the ad service with the mediation application key; <see cref="SdkInitialized"/> follows once
    /// ads can be loaded.</summary>
    void init(string appKey);
    event Action? SdkInitialized;
    /// <summary>Loads and shows the banner in its strip.</summary>
    void loadBanner();
    /// <summary>Takes the banner off the screen (the player switched it off); a later <see cref="loadBanner"/> brings
    /// it back.</summary>
    void hideBanner() { }
    /// <summary>Shows an interstitial if one can be shown now, and says whether it was.</summary>
    InterstitialShow showInterstitial();
    /// <summary>True when a rewarded ad can be shown now. Asked once per request.</summary>
    bool isRewardedVideoAvailable();
    /// <summary>Shows a rewarded ad. The result goes, once, to the <see cref="rewardedAdResultCallback"/> set when it
    /// was shown (a later request's callback never receives it).</summary>
    void showRewardedVideo();
    Action<VTRewardedAdResult>? rewardedAdResultCallback { get; set; }
    /// <summary>True while a rewarded ad or an interstitial covers the game.</summary>
    bool IsShowingAd { get; }
}

/// <summary>One ad impression as the mediation service reports it. <see cref="Revenue"/> is null when the service
/// does not know it.</summary>
public sealed record ImpressionData(string AdNetwork, string InstanceName, string AdUnit, double? Revenue);

/// <summary>The ad mediation service's notifications.</summary>
public interface IAdMediation
{
    event Action<ImpressionData>? ImpressionDataReady;
    event Action? InterstitialClosed;
}

/// <summary>The ad facade of the running world; with none registered, an ad service that never has an ad.</summary>
public static class VTAdvertisementManager
{
    #pragma warning disable RS0030 // a service facade: the running game's service
    public static IAdFacade Instance => World.Current?.Services.Get<IAdFacade>() ?? NoAds.Instance;
    #pragma warning restore RS0030

    /// <summary>The ad facade of <paramref name="world"/>; with none registered, one that never has an ad.</summary>
    public static IAdFacade Of(World world) => world.Services.Get<IAdFacade>() ?? NoAds.Instance;

    private sealed class NoAds : IAdFacade
    {
        public static readonly NoAds Instance = new();
        public void init(string appKey) { }
        public event Action? SdkInitialized { add { } remove { } }
        public void loadBanner() { }
        public InterstitialShow showInterstitial() => InterstitialShow.Unavailable;
        public bool isRewardedVideoAvailable() => false;
        public void showRewardedVideo() { }
        public Action<VTRewardedAdResult>? rewardedAdResultCallback { get => null; set { } }
        public bool IsShowingAd => false;
    }
}

/// <summary>The ad mediation service of the running world, or null.</summary>
public static class AdMediation
{
    #pragma warning disable RS0030 // a service facade: the running game's service
    public static IAdMediation? Current => World.Current?.Services.Get<IAdMediation>();
    #pragma warning restore RS0030
}
