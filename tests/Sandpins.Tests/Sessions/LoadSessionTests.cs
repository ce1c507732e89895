using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>Level 1 dug into a zig-zag channel, with far more balls than its board holds.</summary>
public class LoadSessionTests
{
    private static string Script => Path.Combine(AppContext.BaseDirectory, "Sessions", "level1-channels.json");

    [Fact]
    public void A_minute_with_500_balls_on_dug_sand_puts_no_ball_in_the_sand_and_loses_none()
    {
        using var folder = new TempFolder();
        var r = ProgramProcess.RunAndReport(folder, "--seconds", "60", "--stress", "500", "--script", Script, "--set", "tutComplete=1");
        Assert.Equal(0, r.GetProperty("ballsInSand").GetInt32());
        Assert.Equal(0, r.GetProperty("lostBallsRecovered").GetInt32());
        // No ball needed the last line against tunnelling either: the bullets stopped every fast one.
        Assert.Equal(0, r.GetProperty("tunnellingCaught").GetInt32());
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());
        Assert.Equal(501, r.GetProperty("balls").GetInt32()); // and the first-start gift
        Assert.True(r.GetProperty("dugPoints").GetInt32() > 50, "the script dug nothing");
        var queue = r.GetProperty("spawnQueue");
        Assert.True(queue.GetProperty("entered").GetInt32() > 150, "the balls did not flow");
        Assert.True(queue.GetProperty("waiting").GetInt32() > 300, "the board cannot hold 500 balls: most wait");
        // Past the warm-up a frame allocates little, and none allocates much (Aether's continuous collision of a
        // fast ball allocates some; the game itself keeps its clones, timers and texts).
        var alloc = r.GetProperty("allocBytesPerFrame");
        Assert.InRange(alloc.GetProperty("p50").GetDouble(), 0, 4096);
        Assert.InRange(alloc.GetProperty("max").GetDouble(), 0, 64 * 1024);
        Assert.True(r.GetProperty("updatePlusPhysicsMs").GetProperty("p50").GetDouble() > 0);
    }

    [Fact]
    public void Stress_balls_are_never_saved()
    {
        using var folder = new TempFolder();
        var r = ProgramProcess.RunAndReport(folder, "--frames", "30", "--stress", "120");
        Assert.Equal(121, r.GetProperty("balls").GetInt32());
        // The first-start gift (a ball and a pin) and level 1's own pins.
        Assert.Equal(1 + ShippedLevels.FirstStartPins, r.GetProperty("savedItems").GetInt32());
    }
}
