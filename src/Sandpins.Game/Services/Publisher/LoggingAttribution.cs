using Sandpins.Engine;

namespace Sandpins.Game.Services.Publisher;

/// <summary>Local stand-in for the attribution service: the milestone token goes to the log and the events file.</summary>
public sealed class LoggingAttribution : IAttribution
{
    private readonly Log log;
    private readonly IEventReporter? events;

    public LoggingAttribution(Log log, IEventReporter? events)
    {
        this.log = log;
        this.events = events;
    }

    public void TrackEvent(string token)
    {
        log.Info($"attribution milestone {token}");
        events?.Report("attribution_" + token, 0);
    }
}
