using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Tests.Terrain;

public class TerrainSceneTests
{
    [Fact]
    public void After_creation_the_outer_ring_has_edge_colliders_along_the_border_and_inner_blocks_keep_their_box()
    {
        var (world, terrain) = SandScenes.Terrain(columns: 12, rows: 16);
        Assert.Equal(192, terrain.blocks.Length);
        Assert.Equal(192, world.Objects.Count(o => o.Name == DestructibleTerrain.BlockName));
        for (int x = 0; x < 12; x++)
        {
            for (int y = 0; y < 16; y++)
            {
                var block = terrain.blocks[12 * y + x];
                Assert.Equal(12 * y + x, block.ID);
                Assert.Single(block.Polygons);
                Assert.Equal(4, block.Polygons[0].Count);
                bool outer = x == 0 || y == 0 || x == 11 || y == 15;
                Assert.Equal(outer, block.box == null);
                Assert.Equal(outer, block.colliders.Count > 0);
                Assert.Equal(4, block.mesh.VertexCount);
                Assert.Equal(2, block.mesh.TriangleCount);
                if (!outer)
                {
                    // The box covers exactly the block's square.
                    var bounds = block.box!.Bounds;
                    // With the sand's corner at (-3, -4), block (2, 5) runs from (-2, -1.5) to
                    // (-1.5, -1) in world space.
                    Assert.Equal(new Vector2(-3 + x * 0.5f, -4 + y * 0.5f), bounds.Min, new Vector2Comparer(0.02f));
                    Assert.Equal(new Vector2(-2.5f + x * 0.5f, -3.5f + y * 0.5f), bounds.Max, new Vector2Comparer(0.02f));
                    continue;
                }
                // Every chain point of an outer block lies on the sand's outer border.
                foreach (var c in block.colliders)
                    foreach (var p in c.Points)
                        Assert.True(p.X == 0 || p.Y == 0 || MathF.Abs(p.X - 6) < 1e-5f || MathF.Abs(p.Y - 8) < 1e-5f, $"{p} is not on the border");
            }
        }
        // The bottom-left corner's two outer sides form one chain; the top-left corner's outline wraps between its
        // two outer sides, so they come as two chains meeting at its first point. Edge blocks have one.
        Assert.Single(terrain.blocks[0].colliders);
        Assert.Equal(2, terrain.blocks[12 * 15].colliders.Count);
        Assert.Single(terrain.blocks[5].colliders);
        SandScenes.AssertGhostsCurrent(terrain);
    }

    /// <summary>
    /// As a record of strings it compares by value, and a failed comparison shows which part of the
    /// block differs.
    /// </summary>
    private sealed record BlockSnapshot(string Outlines, string Mesh, string Walls, string Colliders, bool Box);

    /// <summary>
    /// Ghost points are included, so a neighbour whose chain stays put but whose ghosts move also
    /// counts as changed.
    /// </summary>
    private static BlockSnapshot Snapshot(DestructibleBlock b) => new(
        string.Join("|", b.Polygons.Select(p => string.Join(";", p))),
        string.Join(";", b.mesh.Vertices) + "/" + string.Join(",", b.mesh.Triangles),
        string.Join(";", b.wallMesh.Vertices) + "/" + string.Join(",", b.wallMesh.Triangles),
        string.Join("|", b.colliders.Select(c => string.Join(";", c.Points) + $"<{c.GhostPrevious},{c.GhostNext}>")),
        b.box != null);

    [Fact]
    public void A_hole_inside_block_2_5_changes_nothing_else_and_shows_and_collides_as_a_hole()
    {
        var (_, terrain) = SandScenes.Terrain();
        var before = terrain.blocks.Select(Snapshot).ToArray();
        int target = 12 * 5 + 2;
        // Block (2, 5) covers grid [1, 1.5] × [2.5, 3]: a circle of radius 0.15 at its centre stays inside it.
        var centre = new Vector2(-3 + 1.25f, -4 + 2.75f);
        SandScenes.Cut(terrain, centre, 0.15f);

        Assert.Equal(new[] { target }, terrain.LastChangedBlocks);
        var after = terrain.blocks.Select(Snapshot).ToArray();
        for (int i = 0; i < after.Length; i++)
            if (i != target) Assert.Equal(before[i], after[i]);

        var block = terrain.blocks[target];
        // A box would fill the hole, so the block must give it up for chains.
        Assert.Null(block.box);
        // One outline is the block's square, the other the hole.
        Assert.Equal(2, block.Polygons.Count);
        // The hole's outline is one closed collider chain.
        var loop = Assert.Single(block.colliders);
        Assert.Equal(loop.Points[0], loop.Points[^1]);
        // A closed chain has no free end, so it needs a ghost on both sides for contacts to pass
        // smoothly over the point where it closes.
        Assert.NotNull(loop.GhostPrevious);
        Assert.NotNull(loop.GhostNext);
        // The front face covers the sand around the hole but not the hole.
        Assert.False(Covered(block.mesh, centre - terrain.GetPositionOffset()));
        // This point is near the block's lower left corner, about 0.3 from the hole's centre and
        // so well outside its radius of 0.15.
        Assert.True(Covered(block.mesh, new Vector2(1.06f, 2.52f)), $"holes {block.Geometry.HasHoles} tris {block.mesh.TriangleCount} verts {string.Join(';', block.mesh.Vertices)} idx {string.Join(',', block.mesh.Triangles)}");
        Assert.True(block.wallMesh.TriangleCount > 0);
    }

    [Fact]
    public void Block_meshes_are_built_when_read_and_show_the_sand_after_every_cut_since()
    {
        var cuts = new[] { (new Vector2(-1, -1), 0.6f), (new Vector2(-0.7f, -0.9f), 0.5f), (new Vector2(1.2f, 2.6f), 0.15f) };
        // One board is looked at after every cut (as a window draws each frame), the other only at the end.
        var (_, watched) = SandScenes.Terrain();
        var (_, unwatched) = SandScenes.Terrain();
        foreach (var (centre, radius) in cuts)
        {
            SandScenes.Cut(watched, centre, radius);
            _ = watched.blocks.Select(Snapshot).ToArray();
            SandScenes.Cut(unwatched, centre, radius);
            // The cut collides at once; its meshes wait for whoever draws them.
            Assert.All(unwatched.LastChangedBlocks, i => Assert.True(unwatched.blocks[i].mesh.FillPending && unwatched.blocks[i].wallMesh.FillPending));
            Assert.NotEmpty(unwatched.LastChangedBlocks.SelectMany(i => unwatched.blocks[i].colliders));
        }
        Assert.Equal(watched.blocks.Select(Snapshot), unwatched.blocks.Select(Snapshot));
        Assert.All(unwatched.blocks, b => Assert.False(b.mesh.FillPending || b.wallMesh.FillPending));
    }

    [Fact]
    public void A_cut_leaves_inner_blocks_it_took_no_sand_from_with_their_box()
    {
        var (_, terrain) = SandScenes.Terrain();
        // The centre is (3, 4) in grid space, so the bounding square reaches the 16 blocks of
        // columns 4 to 7 and rows 6 to 9. The nearest corner of block (4, 6) is (2.5, 3.5), about
        // 0.71 away and beyond the radius of 0.6; the other three corner blocks are alike.
        SandScenes.Cut(terrain, new Vector2(0, 0), 0.6f);
        // The circle's bounding square reaches blocks at its corners that it takes no sand from: they keep their box.
        Assert.NotEmpty(terrain.LastUntouchedBlocks);
        var changed = terrain.LastChangedBlocks.ToHashSet();
        Assert.NotEmpty(changed);
        foreach (var block in terrain.blocks)
        {
            int x = block.ID % 12, y = block.ID / 12;
            bool inner = x > 0 && y > 0 && x < 11 && y < 15;
            // The box stays exactly where an inner block lost no sand. Outer blocks have none from
            // the start.
            Assert.Equal(inner && !changed.Contains(block.ID), block.box != null);
        }
    }

    [Fact]
    public void Ghost_vertices_follow_every_cut_and_none_goes_stale()
    {
        var (_, terrain) = SandScenes.Terrain();
        var random = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            // Centres reach half a unit beyond the sand on each side, so cuts also bite into the
            // outer border, where chains already exist.
            var p = new Vector2(-3.5f + (float)random.NextDouble() * 7f, -4.5f + (float)random.NextDouble() * 9f);
            SandScenes.Cut(terrain, p, 0.2f + (float)random.NextDouble() * 0.6f, 10);
            if (i % 10 == 9) SandScenes.AssertGhostsCurrent(terrain);
        }
        // A chain end on a seam has a ghost, and it is the neighbour's next point.
        int seamEnds = 0;
        foreach (var block in terrain.blocks)
            foreach (var c in block.colliders)
            {
                var first = c.Points[0];
                if (OnInnerSeam(first)) { seamEnds++; Assert.NotNull(c.GhostPrevious); }
            }
        // Guards against an empty check: without chain ends on seams, the loop above would pass
        // without testing anything.
        Assert.True(seamEnds > 10, $"only {seamEnds} chain ends on seams");
    }

    [Fact]
    public void Reset_builds_fresh_sand_and_the_old_blocks_leave_at_the_end_of_the_frame()
    {
        var (world, terrain) = SandScenes.Terrain(columns: 10, rows: 10);
        // R belongs to the screens: with no question to ask on this bare board, it wipes at once.
        world.CreateObject("SandReset").AddComponent<SandReset>();
        SandScenes.Cut(terrain, new Vector2(-1, -1), 0.6f);
        var old = terrain.blocks.ToArray();
        world.Input.TapKey(Key.R);
        world.Step(1.0 / 60);
        Assert.All(old, b => Assert.True(b.GameObject.IsDestroyed));
        Assert.Equal(100, world.Objects.Count(o => o.Name == DestructibleTerrain.BlockName && !o.IsDestroyed));
        Assert.Equal(25.0, SandScenes.SandArea(terrain), 6);
        Assert.Equal(64, terrain.Stats().BoxColliders);
    }

    private static bool OnInnerSeam(Vector2 p)
    {
        // Measured in blocks, a seam is a whole number. x = 1.5 gives 3 and counts, while x = 0
        // and x = 6 give 0 and 12, the sand's own border, which the limits leave out.
        float gx = p.X / 0.5f, gy = p.Y / 0.5f;
        bool onX = MathF.Abs(gx - MathF.Round(gx)) < 1e-4f && gx > 0.5f && gx < 11.5f;
        bool onY = MathF.Abs(gy - MathF.Round(gy)) < 1e-4f && gy > 0.5f && gy < 15.5f;
        return onX || onY;
    }

    /// <summary>
    /// Tests the point against each triangle and accepts either winding. A point exactly on an edge
    /// counts as uncovered, even between two triangles, so probe points should stay off the edges.
    /// </summary>
    private static bool Covered(Mesh mesh, Vector2 p)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            Vector2 a = new(v[t[i]].X, v[t[i]].Y), b = new(v[t[i + 1]].X, v[t[i + 1]].Y), c = new(v[t[i + 2]].X, v[t[i + 2]].Y);
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            if ((d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values that compare equal must share a hash code, and with a tolerance no finer hash can
    /// promise that, so there is one for all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
