using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.Services.Analytics;

/// <summary>
/// Starts the primary analytics service and forwards the revenue of every ad impression to it, as "ad_impression"
/// and then "custom_ad_impression" with the same six parameters in order. An impression without a revenue is not
/// logged. The first controller lives for the whole run; a later one removes itself, so each impression is
/// logged once.
/// </summary>
public sealed class ControllerAnalytics : Behaviour
{
    /// <summary>The ad mediation platform every impression names.</summary>
    public const string AdPlatform = "ironSource";
    public const string Currency = "USD";
    public const string ImpressionEvent = "ad_impression";
    public const string CustomImpressionEvent = "custom_ad_impression";

    public static ControllerAnalytics? Instance => WorldSlot.OfRunning<ControllerAnalytics>();

    private IAdMediation? mediation;

    public override void OnCreated()
    {
        if (!WorldSlot.TryHold(this))
        {
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }
        World.DontDestroyOnLoad(GameObject);
        var analytics = AnalyticsServices.Analytics;
        var log = World.Log;
        analytics?.CheckAndFixDependencies(status =>
        {
            // This may come on another thread: it touches only the analytics service and the log.
            analytics.SetAnalyticsCollectionEnabled(true);
            if (status == DependencyStatus.Available) _ = analytics.DefaultInstance;
            else log.Error($"analytics: could not resolve all dependencies: {status}");
        });
        mediation = AdMediation.Current;
        if (mediation != null) mediation.ImpressionDataReady += OnImpressionTrackedEvent;
    }

    public override void OnDestroyed()
    {
        if (mediation != null) mediation.ImpressionDataReady -= OnImpressionTrackedEvent;
        WorldSlot.Release(this);
    }

    public void OnImpressionTrackedEvent(ImpressionData impression)
    {
        if (impression.Revenue is not { } revenue) return;
        var analytics = AnalyticsServices.Analytics;
        if (analytics == null) return;
        IReadOnlyList<AnalyticsParameter> parameters = ImpressionParameters(impression, revenue);
        analytics.LogEvent(ImpressionEvent, parameters);
        analytics.LogEvent(CustomImpressionEvent, parameters);
    }

    public static AnalyticsParameter[] ImpressionParameters(ImpressionData impression, double revenue) =>
    [
        new("ad_platform", AdPlatform),
        new("ad_source", impression.AdNetwork),
        new("ad_unit_name", impression.InstanceName),
        new("ad_format", impression.AdUnit),
        new("value", revenue),
        new("currency", Currency),
    ];
}
