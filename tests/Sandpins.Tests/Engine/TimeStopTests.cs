using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

/// <summary>Game time stops while anyone holds it stopped; holds that overlap end on their own accounts.</summary>
public class TimeStopTests
{
    private sealed class Holder : Behaviour;

    [Theory]
    [InlineData("pause", "ad", "ad", "pause")]      // an ad opened and closed inside a pause
    [InlineData("pause", "ad", "pause", "ad")]      // the pause ends while the ad still plays
    public void Time_runs_again_only_when_the_last_hold_is_let_go(string stop1, string stop2, string resume1, string resume2)
    {
        var world = TestWorlds.Create();
        object pause = new(), ad = new();
        object Of(string name) => name == "pause" ? pause : ad;
        double Advance() { double t = world.Time.Time; world.Frames(10); return world.Time.Time - t; }

        world.Time.Stop(Of(stop1));
        world.Time.Stop(Of(stop2));
        Assert.Equal(0, Advance());
        world.Time.Resume(Of(resume1));
        Assert.Equal(0, Advance());
        world.Time.Resume(Of(resume2));
        Assert.True(Advance() > 0.1);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void A_holder_that_is_destroyed_lets_go()
    {
        var world = TestWorlds.Create();
        var holder = world.CreateObject("overlay").AddComponent<Holder>();
        world.Time.Stop(holder);
        world.Frames(2);
        Assert.True(world.Time.IsStopped);
        world.Destroy(holder.GameObject);
        world.Frames(2);
        Assert.False(world.Time.IsStopped);
    }
}
