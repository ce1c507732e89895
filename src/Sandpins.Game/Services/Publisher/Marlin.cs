using Sandpins.Engine;

namespace Sandpins.Game.Services.Publisher;

/// <summary>
/// The publisher's event reporting and remote configuration, as the game calls them. The services behind it are
/// registered on the running world; with none registered, reports go nowhere and reads give their defaults.
/// </summary>
public static class Marlin
{
    #pragma warning disable RS0030 // the publisher calls are static: they reach the running game's services
    private static IEventReporter? Reporter => World.Current?.Services.Get<IEventReporter>();
    #pragma warning restore RS0030

    public static void LevelStarted(int level, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Reporter?.Report("level_started", level, parameters);

    public static void LevelCompleted(int level, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Reporter?.Report("level_completed", level, parameters);

    public static void LevelFailed(int level, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Reporter?.Report("level_failed", level, parameters);

    public static void Event(string name, int level, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Reporter?.Report(name, level, parameters);

    public static class RemoteConfig
    {
        #pragma warning disable RS0030 // the publisher calls are static: they reach the running game's services
        private static IRemoteConfig? Source => World.Current?.Services.Get<IRemoteConfig>();
        #pragma warning restore RS0030

        public static float GetFloat(string key, float defaultValue) => Source?.GetFloat(key, defaultValue) ?? defaultValue;
        public static int GetInt(string key, int defaultValue) => Source?.GetInt(key, defaultValue) ?? defaultValue;
        public static string Get(string key, string defaultValue) => Source?.Get(key, defaultValue) ?? defaultValue;
    }
}
