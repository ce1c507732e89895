using Sandpins.Engine;

namespace Sandpins.Game.Services.Analytics;

/// <summary>What the primary analytics service's dependency check found.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>One parameter of an analytics event; events keep their parameters in order.</summary>
public readonly record struct AnalyticsParameter(string Key, object Value);

/// <summary>The primary analytics service.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks and fixes the service's dependencies; <paramref name="completed"/> runs later with the status.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> completed);
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>The service's default app instance; asking for it brings the service up.</summary>
    object DefaultInstance { get; }
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The social SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Init(Action completed);
    void ActivateApp();
}

/// <summary>The second analytics service; its settings are its own.</summary>
public interface IGameStats
{
    void Initialize();
}

/// <summary>The analytics stand-ins of the running world.</summary>
public static class AnalyticsServices
{
    #pragma warning disable RS0030 // service facades: the running game's services
    public static IAnalyticsService? Analytics => World.Current?.Services.Get<IAnalyticsService>();
    public static ISocialSdk? Social => World.Current?.Services.Get<ISocialSdk>();
    public static IGameStats? GameStats => World.Current?.Services.Get<IGameStats>();
    #pragma warning restore RS0030
}
