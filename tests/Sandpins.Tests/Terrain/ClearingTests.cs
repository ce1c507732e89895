/*
 * Tests the circles that AwakeCircleClipper cuts out of the sand, both by a direct Execute and
 * through SandClearing.CreateClipper, which replays a saved point. A replayed circle cuts as soon
 * as it is created, cuts again on the first step, and then destroys its object after a delay.
 * Results are compared as exact outlines where two cuts must be identical, and as areas where
 * simplification may shift the border slightly.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

public class ClearingTests
{
    /// <summary>
    /// Size and segment count go in through the callback. When AddComponent returns, radius and
    /// terrain are already set, but no sand is gone until Execute runs.
    /// </summary>
    private static AwakeCircleClipper Shape(World world, Vector3 at, float diameter, int segments = 10)
    {
        var obj = world.CreateObject("hole");
        obj.Transform.Position = at;
        return obj.AddComponent<AwakeCircleClipper>(c => { c.diameter = diameter; c.segmentCount = segments; });
    }

    /// <summary>
    /// Points are sorted inside each polygon, so two outlines that start at different points
    /// compare equal. The order of blocks and of polygons still counts.
    /// </summary>
    private static string Outlines(DestructibleTerrain t) =>
        string.Join("\n", t.blocks.Select(b => string.Join("|", b.Polygons.Select(p => string.Join(";", p.OrderBy(q => q.X).ThenBy(q => q.Y))))));

    /// <summary>
    /// Holes have negative area and subtract themselves from the sum; 1e10 turns integer units into
    /// world units.
    /// </summary>
    private static double BlockArea(DestructibleBlock b) => b.Polygons.Sum(p => Clipper2Lib.Clipper.Area(p)) / 1e10;

    [Fact]
    public void Execute_0_keeps_the_diameter_and_the_outline_starts_straight_below()
    {
        var (world, terrain) = SandScenes.Terrain();
        var shape = Shape(world, new Vector3(-1, -1, 0), 0.8f);
        Assert.Same(terrain, shape.terrain);
        Assert.Equal(0.4f, shape.radius);
        double sand = SandScenes.SandArea(terrain);
        // Zero means "leave the diameter alone"; another value replaces it, as the last test shows
        // with 2.
        shape.Execute(0);
        Assert.Equal(0.8f, shape.diameter);
        Assert.Equal(0.4f, shape.radius);
        // A 10-gon of radius 0.4: area 10/2 · r² · sin 36°.
        Assert.Equal(5 * 0.16 * Math.Sin(Math.PI / 5), sand - SandScenes.SandArea(terrain), 3);

        shape.clipPosition = new Vector2(2, 3);
        shape.radius = 0.6f;
        // GetVertices uses the fields as they stand now: (2, 3 - 0.6) times 100000.
        Assert.Equal(new Clipper2Lib.Point64(200000, 240000), shape.GetVertices()[0]);
    }

    [Fact]
    public void A_replayed_point_cuts_twice_and_leaves_the_sand_as_one_cut_then_goes_away()
    {
        var (world, terrain) = SandScenes.Terrain();
        var (_, once) = SandScenes.Terrain();
        var point = new Vector3(0.3f, 1.1f, 0);
        Shape(once.World, point, 1.2f, SandClearing.ClearingSegmentCount).Execute(0);

        // Two worlds are alive, and the other one was used last, so this one is made current again
        // before its cut.
        world.MakeCurrent();
        SandClearing.CreateClipper(world, point);
        var shape = world.FindObjectOfType<AwakeCircleClipper>()!;
        Assert.Equal(Outlines(once), Outlines(terrain));
        world.Step(1.0 / 60); // start-up: the same circle again
        // The second cut can only shave the chords the simplification laid across the first circle's arcs: the
        // sand stays that of one cut within the simplification's tolerance (0.005 units along ~4 units of arc).
        for (int i = 0; i < terrain.blocks.Length; i++)
            Assert.Equal(BlockArea(once.blocks[i]), BlockArea(terrain.blocks[i]), 4);
        Assert.Equal(once.Stats().EdgeColliders, terrain.Stats().EdgeColliders);
        SandScenes.AssertGhostsCurrent(terrain);

        // 0.2 s is 12 frames at 60 a second: the object is still there after 10 and gone by 13.
        world.Frames(10); // it goes 0.2 s after the frame that follows its cut
        Assert.False(shape.GameObject.IsDestroyed);
        world.Frames(3);
        Assert.True(shape.GameObject.IsDestroyed);
    }

    [Fact]
    public void Many_clearings_in_one_frame_each_cut_and_all_go_away()
    {
        var (world, terrain) = SandScenes.Terrain();
        double sand = SandScenes.SandArea(terrain);
        for (int i = 0; i < 5; i++) SandClearing.CreateClipper(world, new Vector3(-2 + i, 0, 0));
        Assert.Equal(5, world.FindObjectsOfType<AwakeCircleClipper>().Count);
        // A circle of diameter 1.2 covers about 1.1, but neighbours 1 apart overlap a little, so
        // 0.9 each is a lower bound that five real cuts exceed.
        Assert.True(SandScenes.SandArea(terrain) < sand - 5 * 0.9);
        world.Frames(16);
        Assert.Empty(world.FindObjectsOfType<AwakeCircleClipper>());
    }

    [Fact]
    public void A_shape_without_a_terrain_cuts_nothing_and_does_not_fail()
    {
        var world = TestWorlds.Create();
        world.MakeCurrent();
        var shape = Shape(world, Vector3.Zero, 1.2f);
        Assert.Null(shape.terrain);
        // The diameter goes from 1.2 to 2 even though there is nothing to cut.
        shape.Execute(2f);
        world.Frames(3);
        Assert.Equal(2f, shape.diameter);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
