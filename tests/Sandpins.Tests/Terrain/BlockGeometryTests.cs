/*
 * Checks the mesh that BlockGeometry.Rebuild makes from a block's outlines: the front face, the
 * walls, and the border chains in EdgesList along which the walls stand. Three tests feed it a
 * hand-made square; the hole test lets TerrainGrid.ExecuteClip do the cutting and reads the
 * resulting block. Which sides count as sand border comes from static state, so a test calls
 * BlockBounds.UpdateBlockBounds for the same block before its first Rebuild.
 */
using System.Numerics;
using Clipper2Lib;
using Sandpins.Game.Terrain.Geometry;
using IntPoint = Clipper2Lib.Point64;

namespace Sandpins.Tests.Terrain;

public class BlockGeometryTests
{
    /// <summary>
    /// Integer units in a block side of 1.0, so corner (400000, 500000) comes out of Rebuild as (4,
    /// 5).
    /// </summary>
    private const long S = 100000;

    private static Paths64 Square(int x, int y)
    {
        var outline = new Path64();
        BlockBounds.InitialSquare(x, y, S, outline);
        return new Paths64 { outline };
    }

    [Fact]
    public void An_untouched_inner_square_gives_four_front_vertices_two_clockwise_triangles_and_no_walls()
    {
        // Column 3, row 4 of a 10 x 10 grid touches no outer side, which is why no chain and no
        // wall may appear.
        BlockBounds.UpdateBlockBounds(3, 4, 10, 10, S);
        BlockSimplification.epsilon = 0;
        var g = new BlockGeometry();
        g.Rebuild(Square(3, 4), 10f, 10f, 1f);

        Assert.Equal(4, g.VertexCount);
        Assert.Equal(6, g.Triangles.Count);
        Assert.Empty(g.EdgesList);
        // the outline is laid down reversed: vertex 0 is the last outline point (top-right)
        Assert.Equal(new Vector3(4, 5, 0), g.Vertices[0]);
        // The uv is the position divided by the sand's size: 4 / 10 and 5 / 10.
        Assert.Equal(new Vector2(0.4f, 0.5f), g.Uvs[0]);
        Assert.All(GeometryAsserts.FrontTriangleAreas(g), a => Assert.True(a < 0));
        Assert.Equal(1.0, -GeometryAsserts.FrontTriangleAreas(g).Sum(), 5);
    }

    [Fact]
    public void A_chain_of_k_points_adds_4_k_minus_1_wall_vertices_and_2_k_minus_1_wall_triangles()
    {
        // bottom-right corner block: one chain of three points (along the bottom, then up the right side)
        BlockBounds.UpdateBlockBounds(9, 0, 10, 10, S);
        BlockSimplification.epsilon = 0;
        var g = new BlockGeometry();
        g.Rebuild(Square(9, 0), 10f, 10f, 2f);

        var chain = Assert.Single(g.EdgesList);
        Assert.Equal(3, chain.Count);
        // Three points make two segments. Each segment has four vertices of its own and two
        // triangles, hence 8 more vertices and 12 more indices after the front face.
        Assert.Equal(4 + 8, g.VertexCount);
        Assert.Equal(6 + 12, g.Triangles.Count);
        // first wall segment: chain[0] at z 0 and depth, then chain[1]; indices v, v+2, v+1, v+2, v+3, v+1
        Assert.Equal(new Vector3(9, 0, 0), g.Vertices[4]);
        Assert.Equal(new Vector3(9, 0, 2), g.Vertices[5]);
        Assert.Equal(new Vector3(10, 0, 0), g.Vertices[6]);
        // The first six indices are the front face, so the walls start at index 6 with v = 4.
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5 }, g.Triangles.Skip(6).Take(6));
        Assert.Equal(Vector2.Zero, g.Uvs[5]);
    }

    [Fact]
    public void An_empty_outline_list_empties_the_mesh_and_the_chains()
    {
        BlockBounds.UpdateBlockBounds(9, 0, 10, 10, S);
        var g = new BlockGeometry();
        g.Rebuild(Square(9, 0), 10f, 10f, 1f);
        // Rebuilding the same instance shows that results of the previous call are cleared rather
        // than added to.
        g.Rebuild(new Paths64(), 10f, 10f, 1f);
        Assert.Equal(0, g.VertexCount);
        Assert.Empty(g.Triangles);
        Assert.Empty(g.EdgesList);
        Assert.Empty(g.Polygons);
    }

    [Fact]
    public void A_small_cut_inside_a_block_leaves_a_hole_in_the_face_with_a_closed_collider_loop()
    {
        // one 2-unit block; a circle of radius 0.3 in its middle
        var grid = new TerrainGrid(2f, 1, 1);
        var circle = new CircleClip { Radius = 0.3f, SegmentCount = 16, ClipPosition = new Vector2(1f, 1f) };
        var changed = new List<int>();
        grid.ExecuteClip(circle, changed);
        var g = grid.Block(0);

        Assert.True(g.HasHoles);
        Assert.Equal(2, g.Polygons.Count);
        // Holes wind the other way and have negative area. Dividing by 1e10 (100000 squared) gives
        // world units: 16 / 2 · 0.09 · sin 22.5° is about 0.276.
        double holeArea = -g.Polygons.Where(p => Clipper.Area(p) < 0).Sum(p => Clipper.Area(p)) / 1e10;
        Assert.InRange(holeArea, 0.25, 0.29); // a 16-gon of radius 0.3

        var areas = GeometryAsserts.FrontTriangleAreas(g).ToList();
        Assert.All(areas, a => Assert.True(a < 0, "front triangles face the camera (clockwise)"));
        Assert.Equal(4.0 - holeArea, -areas.Sum(), 4);

        // no triangle covers a point of the hole
        var v = g.Vertices.ToArray();
        foreach (var probe in new[] { new Vector2(1f, 1f), new Vector2(1.2f, 1.1f), new Vector2(0.85f, 0.9f) })
        {
            // Stopping at FrontIndexCount leaves out the walls, which collapse to lines once z is
            // dropped.
            for (int i = 0; i < g.FrontIndexCount; i += 3)
            {
                Vector2 a = Flat(v[g.Triangles[i]]), b = Flat(v[g.Triangles[i + 1]]), c = Flat(v[g.Triangles[i + 2]]);
                Assert.False(Triangulate.TriangleContainsPoint(a, b, c, probe));
            }
        }

        // the outer ring's border chains plus the hole's closed loop
        var loop = Assert.Single(g.EdgesList, chain => Vector2.Distance(chain[1], new Vector2(1f, 1f)) < 0.31f);
        // A closed loop repeats its first point at the end, so 16 corners give 17 entries.
        Assert.Equal(loop[0], loop[^1]);
        Assert.Equal(17, loop.Count);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
