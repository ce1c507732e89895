using Sandpins.Engine;

namespace Sandpins.Game.Away;

/// <summary>The wall clock as whole seconds since 1970 (UTC), from the world's local clock: a change of time zone
/// or summer time moves neither the last-seen time nor the time away.</summary>
public static class WallClock
{
    public static long UnixSeconds(ILocalClock clock) => new DateTimeOffset(clock.Now).ToUnixTimeSeconds();
}
