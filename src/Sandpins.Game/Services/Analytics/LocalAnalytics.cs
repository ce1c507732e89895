/*
 * Serves three service interfaces from one object, turning calls into log lines and analytics
 * events into reports. Both completion callbacks run before the call that took them returns, so
 * callers need their own state ready first.
 */
using Sandpins.Engine;
using Sandpins.Game.Services.Publisher;

namespace Sandpins.Game.Services.Analytics;

/// <summary>
/// Local stand-ins for the two analytics services and the social SDK: analytics events go to the events file (level
/// 0: they carry none) with their parameters in order, and every start-up step writes a log line.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService, ISocialSdk, IGameStats
{
    private readonly Log log;
    private readonly IEventReporter? events;

    public LocalAnalytics(Log log, IEventReporter? events)
    {
        this.log = log;
        this.events = events;
    }

    public bool CollectionEnabled { get; private set; }
    public bool IsUp { get; private set; }
    public int Activations { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        log.Info("analytics: dependencies checked (local stand-in: all available)");
        completed(DependencyStatus.Available);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        log.Info($"analytics: data collection {(enabled ? "enabled" : "disabled")}");
    }

    public object DefaultInstance
    {
        get
        {
            // Reading the property has a side effect: the first read logs and marks the service
            // up, later reads only return the same object.
            if (!IsUp) log.Info("analytics: default app instance up");
            IsUp = true;
            return this;
        }
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var ordered = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        // A repeated key keeps its first position but takes the last value: a=1, b=2, a=3 gives
        // a=3, b=2.
        foreach (var p in parameters) ordered[p.Key] = p.Value;
        events?.Report(name, 0, ordered);
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action completed)
    {
        // Set before the callback runs, because Social_Initialize.InitCallback reads it and would
        // otherwise log a failure instead of activating the app.
        IsInitialized = true;
        log.Info("social sdk: initialised (local stand-in)");
        completed();
    }

    public void ActivateApp()
    {
        Activations++;
        log.Info("social sdk: app activation");
    }

    void IGameStats.Initialize() => log.Info("game stats: initialised (local stand-in)");
}
