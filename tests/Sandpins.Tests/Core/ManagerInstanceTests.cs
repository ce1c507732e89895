/*
 * Checks that Manager<T> keeps a separate latest instance for each world. Instance and
 * InstanceOrNull answer for the current world, and In(world) for the one given. Creating a world
 * makes it current, so the tests call MakeCurrent to go back to an earlier one.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

/// <summary>A manager belongs to the world it was made in: two games on one thread each reach their own.</summary>
public class ManagerInstanceTests
{
    private sealed class Probe : Manager<Probe>;

    private static Probe Add(World world, string name) => world.CreateObject(name).AddComponent<Probe>();

    [Fact]
    public void Two_worlds_on_one_thread_each_reach_their_own_latest_manager()
    {
        var a = TestWorlds.Create();
        var a1 = Add(a, "a1");
        var a2 = Add(a, "a2"); // the later one answers, though the scene's first is a1
        var b = TestWorlds.Create();
        var b1 = Add(b, "b1");

        Assert.Same(b1, Probe.Instance);
        a.MakeCurrent();
        Assert.Same(a2, Probe.Instance);
        Assert.Same(b1, Probe.In(b));
        b.MakeCurrent();
        Assert.Same(b1, Probe.Instance);
        Assert.Same(a2, Probe.In(a));
        Assert.NotSame(a1, Probe.In(a));
    }

    [Fact]
    public void A_manager_made_in_a_world_that_is_not_running_joins_that_world_only()
    {
        var a = TestWorlds.Create();
        Add(a, "a1");
        var b = TestWorlds.Create();
        var b1 = Add(b, "b1");
        var a2 = Add(a, "a2"); // b runs now
        Assert.Same(b1, Probe.Instance);
        a.MakeCurrent();
        Assert.Same(a2, Probe.Instance);
    }

    [Fact]
    public void Destroying_a_worlds_manager_leaves_the_other_worlds_alone()
    {
        var a = TestWorlds.Create();
        var a1 = Add(a, "a1");
        var b = TestWorlds.Create();
        var b1 = Add(b, "b1");
        b.Destroy(b1.GameObject);
        // Destruction takes effect at the end of a frame, so the manager is still registered until
        // this step has run.
        b.Step(0.02);
        // The second world is current and now has no manager. It gets null here, not the manager
        // of the first world.
        Assert.Null(Probe.InstanceOrNull);
        Assert.Same(a1, Probe.In(a));
        a.MakeCurrent();
        Assert.Same(a1, Probe.InstanceOrNull);
    }
}
