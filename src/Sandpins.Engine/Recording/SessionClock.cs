namespace Sandpins.Engine;

/// <summary>
/// The local clock of a recorded session: the wall time the session began plus the real time it has run since (the
/// sum of its frames' time steps). A replay of the same frames reads the very same times, so what the clock decides
/// (time away, item names, backups) comes out the same.
/// </summary>
public sealed class SessionClock(DateTime start) : ILocalClock
{
    public DateTime Start { get; } = start;
    /// <summary>The world whose run time the clock adds; until it is set the clock reads the start.</summary>
    public World? World { get; set; }

    public DateTime Now => Start + TimeSpan.FromSeconds(World?.Time.UnscaledTime ?? 0);
}
