/*
 * Checks how PoolManager builds its pools over several frames, lends copies out and hides them
 * again on timers. PoolOf makes a world with one manager and runs no frame, so each test decides
 * how far the build has come before it asks for a copy. World.Frames drives both the build and the
 * timers at 60 frames a second, which is why life times are checked one frame before and on the
 * frame they end. Hooks counts the pool's calls on each copy.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Playfield;

public sealed class PoolTests
{
    /// <summary>
    /// Added to each copy by Spark, so the counts belong to one copy and show whether the same copy
    /// was handed out again.
    /// </summary>
    private sealed class Hooks : Behaviour, IPoolObject
    {
        public int Spawned, Got;
        public void OnObjectSpawn() => Spawned++;
        public void OnObjectGet() => Got++;
    }

    private static readonly Prefab Spark = new("Spark", o => o.AddComponent<Hooks>());

    /// <summary>
    /// Every pool shares the Spark template and differs only in tag and count. The build has not
    /// begun on return: a one-copy pool needs two frames, because it waits once after its first
    /// copy.
    /// </summary>
    private static (World world, PoolManager pool) PoolOf(params (string tag, int count)[] pools)
    {
        var world = TestWorlds.Create();
        var pool = world.CreateObject("PoolManager").AddComponent<PoolManager>(p =>
        {
            foreach (var (tag, count) in pools) p.Pools.Add(new PoolManager.Pool { Tag = tag, ObjectTemplate = Spark, ObjectCount = count });
        });
        return (world, pool);
    }

    [Fact]
    public void A_pool_is_built_30_copies_a_frame_and_gives_nothing_before_it_is_complete()
    {
        var (world, pool) = PoolOf(("a", 100), ("b", 5));
        // Asking before the build is done gives null instead of throwing, the same answer as for
        // an unknown tag below.
        Assert.Null(pool.GetObjectFromPool<Transform>("a"));
        var readyAt = new Dictionary<string, int>();
        for (int frame = 1; frame <= 8; frame++)
        {
            world.Frames(1);
            foreach (var tag in new[] { "a", "b" })
                if (!readyAt.ContainsKey(tag) && pool.PoolDictionary.ContainsKey(tag)) readyAt[tag] = frame;
        }
        // The first copy is made in the first frame; copies 1, 31, 61 and 91 each end a frame, so "a" is
        // complete in the fourth frame after that, and "b" starts (and waits once after its first copy) in that same frame.
        Assert.Equal(5, readyAt["a"]);
        // Frame 5 makes copies 92 to 100 of "a" and the first of "b"; frame 6 makes the other four
        // of "b".
        Assert.Equal(6, readyAt["b"]);
        var copies = pool.PoolDictionary["a"].ToList();
        Assert.Equal(100, copies.Count);
        Assert.All(copies, c => Assert.Same(pool.Transform, c.Transform.Parent));
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        // The spawn hook runs once when a copy is built, not when it is requested.
        Assert.All(copies, c => Assert.Equal(1, c.GetComponent<Hooks>()!.Spawned));
        Assert.Null(pool.GetObjectFromPool<Transform>("missing"));
    }

    [Fact]
    public void More_requests_than_copies_reuse_the_copy_shown_longest_and_the_first_timer_hides_it()
    {
        var (world, pool) = PoolOf(("a", 3));
        world.Frames(4);
        var first = pool.GetObjectFromPool<GameObject>("a", new Vector3(1, 0, 0), null, 1f)!;
        world.Frames(30);
        pool.GetObjectFromPool<GameObject>("a", new Vector3(2, 0, 0), null, 1f);
        pool.GetObjectFromPool<GameObject>("a", new Vector3(3, 0, 0), null, 1f);
        // The three copies are all showing, so this fourth request takes back the one from the
        // first request, 30 frames old, and the pool does not grow.
        var again = pool.GetObjectFromPool<GameObject>("a", new Vector3(4, 0, 0), null, 1f)!;

        Assert.Same(first, again);
        Assert.Equal(new Vector3(4, 0, 0), again.Transform.Position);
        Assert.Equal(2, again.GetComponent<Hooks>()!.Got);
        Assert.Equal(3, pool.PoolDictionary["a"].Count);
        // 30 + 29 = 59 frames since the first request, one short of its 60.
        world.Frames(29);
        Assert.True(again.ActiveSelf);
        world.Frames(1); // one second after the first request: its timer hides the copy, early for the second
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void A_copy_is_hidden_after_its_life_time_and_a_request_without_a_position_keeps_the_last_one()
    {
        var (world, pool) = PoolOf(("a", 1));
        world.Frames(2);
        var shown = pool.GetObjectFromPool<Transform>("a", new Vector3(5, 6, 7), Quaternion.Identity, 0.5f)!;
        Assert.True(shown.GameObject.ActiveSelf);
        world.Frames(29);
        Assert.True(shown.GameObject.ActiveSelf);
        world.Frames(1);
        Assert.False(shown.GameObject.ActiveSelf);

        var rotation = Angles.AboutZ(30);
        shown.Rotation = rotation;
        // With no position or rotation given, the copy stays where it was last put, including the
        // turn made by hand above.
        var again = pool.GetObjectFromPool<Transform>("a")!;
        Assert.Same(shown, again);
        Assert.Equal(new Vector3(5, 6, 7), again.Position);
        Assert.Equal(30f, again.EulerAngles.Z, 3);
        world.Frames(119);
        Assert.True(again.GameObject.ActiveSelf); // the default life is 2 s
        world.Frames(1);
        Assert.False(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void Building_again_makes_fresh_copies_and_leaves_the_old_ones_hidden()
    {
        var (world, pool) = PoolOf(("a", 2));
        world.Frames(3);
        // The list is taken before rebuilding, because the tag's entry then holds the new copies.
        var old = pool.PoolDictionary["a"].ToList();
        pool.CreatePools();
        world.Frames(3);
        var fresh = pool.PoolDictionary["a"].ToList();
        Assert.Empty(old.Intersect(fresh));
        Assert.All(old, o => { Assert.False(o.ActiveSelf); Assert.False(o.IsDestroyed); });
        // Two old and two new copies: rebuilding leaves the old ones under the manager.
        Assert.Equal(4, pool.Transform.ChildCount);
    }

    [Fact]
    public void A_repeated_tag_stops_the_build_there_and_the_first_pool_manager_stays_the_instance()
    {
        var (world, pool) = PoolOf(("a", 1), ("a", 1), ("b", 1));
        var second = world.CreateObject("Second").AddComponent<PoolManager>();
        // Three one-copy pools would be complete in frame 4, so five frames show that "b" is
        // missing and not merely late.
        world.Frames(5);
        Assert.True(pool.PoolDictionary.ContainsKey("a"));
        Assert.False(pool.PoolDictionary.ContainsKey("b"));
        Assert.Same(pool, PoolManager.Instance);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Switching_the_pool_manager_off_ends_its_timers()
    {
        var (world, pool) = PoolOf(("a", 1));
        world.Frames(2);
        var shown = pool.GetObjectFromPool<GameObject>("a", Vector3.Zero, null, 0.5f)!;
        pool.GameObject.SetActive(false);
        // Twice the copy's 30-frame life, with the manager off and then on again: the ended timer
        // does not resume, so the copy keeps its own active flag.
        world.Frames(60);
        pool.GameObject.SetActive(true);
        world.Frames(60);
        Assert.True(shown.ActiveSelf);
    }
}
