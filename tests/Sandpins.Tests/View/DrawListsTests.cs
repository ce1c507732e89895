/*
 * Compares the world's draw lists with a plain walk over its objects, which serves as the
 * reference. One test makes hundreds of random changes to a bare world and compares after each;
 * the other uses a playfield rig to check which balls reach the list at all. AssertListsMatchWalk
 * is the shared check, and it is sensitive to order as well as content.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Playfield;

namespace Sandpins.Tests.View;

/// <summary>The renderer reads the world's lists of switched-on visuals instead of walking every object; the lists
/// must hold exactly what such a walk would find, in the same order, whatever comes and goes.</summary>
public class DrawListsTests
{
    /// <summary>What a walk over the world's objects in creation order finds switched on, per list.</summary>
    private static List<Visual> Walk(World world, Func<Visual, bool> kind)
    {
        var found = new List<Visual>();
        // Objects in world order, then components in their order on the object, give the expected
        // sequence. Only IsDestroyed is tested, so something merely queued for destruction still
        // counts.
        foreach (var obj in world.Objects)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
                foreach (var c in obj.Components)
                    if (c is Visual { Enabled: true, IsDestroyed: false } v && kind(v)) found.Add(v);
        return found;
    }

    private static List<Visual> Listed(DrawList list) => Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();

    private static void AssertListsMatchWalk(World world)
    {
        var v = world.Visuals;
        Assert.Equal(Walk(world, x => x is BallRenderer), Listed(v.Balls));
        // Meshes and shapes share one list, so their order relative to each other is checked too.
        Assert.Equal(Walk(world, x => x is MeshRenderer or ShapeRenderer), Listed(v.Geometry));
        Assert.Equal(Walk(world, x => x is TrailRenderer), Listed(v.Trails));
        Assert.Equal(Walk(world, x => x is TextMesh), Listed(v.Texts));
    }

    [Fact]
    public void Visuals_coming_and_going_in_any_order_keep_the_lists_equal_to_a_walk_over_the_objects()
    {
        var world = new World();
        // The fixed seed makes a failing sequence repeat.
        var random = new Random(17);
        var objects = new List<GameObject>();
        for (int step = 0; step < 600; step++)
        {
            // Objects already queued for destruction are not picked for further changes.
            var alive = objects.Where(o => !o.IsDestroyed && !o.DestroyQueued).ToList();
            // Cases 2 to 6 need a living object; without one their guards fail and the draw falls
            // through to default, which steps the world.
            switch (random.Next(8))
            {
                case 0 or 1:
                    // About half the new objects get a parent when one is alive, so switching off
                    // or destroying an ancestor has to reach the visuals below it.
                    var parent = alive.Count > 0 && random.Next(2) == 0 ? alive[random.Next(alive.Count)].Transform : null;
                    var obj = world.CreateObject("o" + step, parent);
                    objects.Add(obj);
                    AddVisual(obj, random.Next(4));
                    break;
                case 2 when alive.Count > 0:
                    // A later component on an older object sits after that object's earlier ones.
                    AddVisual(alive[random.Next(alive.Count)], random.Next(4));
                    break;
                case 3 when alive.Count > 0:
                    var o = alive[random.Next(alive.Count)];
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 4 when alive.Count > 0:
                    var comps = alive[random.Next(alive.Count)].Components.OfType<Visual>().ToList();
                    if (comps.Count > 0) { var c = comps[random.Next(comps.Count)]; c.Enabled = !c.Enabled; }
                    break;
                case 5 when alive.Count > 0:
                    world.Destroy(alive[random.Next(alive.Count)]);
                    break;
                case 6 when alive.Count > 0:
                    var vs = alive[random.Next(alive.Count)].Components.OfType<Visual>().ToList();
                    // The count is checked because Random.Next(0) returns 0, which would index
                    // into an empty list.
                    if (vs.Count > 0) world.Destroy(vs[random.Next(vs.Count)]);
                    break;
                default:
                    world.Step(1 / 60.0);
                    break;
            }
            // Checked after every change, not only after a step, so the lists must be right
            // between steps too.
            AssertListsMatchWalk(world);
        }
        // Empty lists would match an empty walk, so this makes sure there was something to
        // compare.
        Assert.True(world.Visuals.Geometry.Count > 5, "the walk should have met a fair number of visuals");
    }

    private static void AddVisual(GameObject obj, int kind)
    {
        switch (kind)
        {
            case 0: obj.AddComponent<BallRenderer>(); break;
            case 1: obj.AddComponent<MeshRenderer>(); break;
            case 2: obj.AddComponent<ShapeRenderer>(); break;
            default: obj.AddComponent<TextMesh>(t => t.Text = "$1"); break;
        }
    }

    [Fact]
    public void Balls_waiting_at_the_spawn_point_and_spare_clones_are_not_in_the_list_of_balls_to_draw()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        // Without gravity the first balls fill every spot of the spawn area and stay; the rest wait.
        var onBoard = rig.Loop.Queue!.Area.Spots.Select(_ => rig.Ball(rig.Spawn.Position)).ToList();
        var waiting = Enumerable.Range(0, 40).Select(_ => rig.Ball(rig.Spawn.Position)).ToList();
        var clone = rig.Items.CreateBall(new Vector3(1, -2, 0), isClone: true);
        rig.Frames(2);
        Assert.All(onBoard, b => Assert.False(b.IsWaiting));
        Assert.All(waiting, b => Assert.True(b.IsWaiting));
        // The extra one is the clone, which is drawn until it is removed below.
        Assert.Equal(onBoard.Count + 1, rig.World.Visuals.Balls.Count);

        rig.Items.RemoveClone(clone);
        rig.Frames(1);
        // The renderer sits on a child of the ball's object, hence the step up to the parent.
        var drawn = Listed(rig.World.Visuals.Balls).Select(v => v.GameObject.Transform.Parent!.GameObject).ToList();
        // Sorting both sides by name compares membership only; the walk below checks the order.
        Assert.Equal(onBoard.Select(b => b.GameObject).OrderBy(o => o.Name), drawn.OrderBy(o => o.Name));
        AssertListsMatchWalk(rig.World);
    }
}
