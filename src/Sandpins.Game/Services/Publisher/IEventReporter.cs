namespace Sandpins.Game.Services.Publisher;

/// <summary>The publisher's event reporting: named events with the level index and optional parameters.</summary>
public interface IEventReporter
{
    void Report(string name, int level, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>How many of each event were reported in this run.</summary>
    IReadOnlyDictionary<string, int> Counts { get; }
}

/// <summary>The publisher's remote configuration: each read takes a key and the default for an absent key.</summary>
public interface IRemoteConfig
{
    float GetFloat(string key, float defaultValue);
    int GetInt(string key, int defaultValue);
    string Get(string key, string defaultValue);
}

/// <summary>The attribution service: milestone events by token.</summary>
public interface IAttribution
{
    void TrackEvent(string token);
}
