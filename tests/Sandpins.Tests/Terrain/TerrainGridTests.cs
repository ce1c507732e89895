/*
 * Checks the sand's geometry without a scene: how TerrainGrid picks the blocks a shape may touch,
 * what a cut does to their outlines, faces and chains, and which blocks keep a box collider.
 * Shapes go in through ExecuteClip, which reports the blocks it changed and, on request, those it
 * examined but left alone. Blocks are numbered row by row, columns × y + x, and outlines use
 * integer clip units. Comparisons before and after a cut go through Snapshot, which turns a
 * block's geometry into text.
 */
using System.Numerics;
using Clipper2Lib;
using Sandpins.Game.Terrain.Geometry;
using IntPoint = Clipper2Lib.Point64;

namespace Sandpins.Tests.Terrain;

public class TerrainGridTests
{
    /// <summary>
    /// Clip units per world unit. With blocks of size 1, block (x, y) spans x * S to (x + 1) * S.
    /// </summary>
    private const long S = 100000;

    /// <summary>A shape that records which blocks the terrain asked about.</summary>
    private sealed class RecordingClip(ClipBounds bounds, List<IntPoint> outline, bool overlaps) : IClip
    {
        public readonly List<Vector2> Asked = new();
        public ClipBounds GetBounds() => bounds;
        public List<IntPoint> GetVertices() => outline;
        /// <summary>
        /// Answers the same for each block, so a test decides by itself whether examined blocks
        /// count as hit, whatever the outline says.
        /// </summary>
        public bool CheckBlockOverlapping(Vector2 p, float size)
        {
            Asked.Add(p);
            return overlaps;
        }
    }

    [Theory]
    [InlineData(0, 0, -1, -1, 1, 1)]
    [InlineData(3, 4, 3, 4, 4, 5)]
    [InlineData(9, 9, 9, 9, 11, 11)]
    [InlineData(0, 9, -1, 9, 1, 11)]
    public void Outer_ring_bounds_lie_one_block_further_out(int x, int y, long lx, long ly, long ux, long uy)
    {
        // Only sides on the grid's border move out. On this 10 × 10 grid, block (0, 9) is at the
        // left and the top, so it reaches from -1 to 1 in x and from 9 to 11 in y, while (3, 4)
        // keeps its own square.
        var (lower, upper) = BlockBounds.For(x, y, 10, 10, S);
        Assert.Equal(new IntPoint(lx * S, ly * S), lower);
        Assert.Equal(new IntPoint(ux * S, uy * S), upper);
    }

    [Fact]
    public void A_new_grid_has_one_square_per_block_and_box_colliders_only_inside_the_outer_ring()
    {
        var grid = new TerrainGrid(1f, 10, 10);
        Assert.Equal(100, grid.BlockCount);
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                var block = grid.Block(x, y);
                Assert.Same(block, grid.Block(10 * y + x));
                var outline = Assert.Single(block.Polygons);
                // The square starts at its top-left corner and runs counter-clockwise, so the sand
                // lies on the left of each side. The exact order matters, as the lists are
                // compared point by point.
                Assert.Equal(new IntPoint[] { new(x * S, (y + 1) * S), new(x * S, y * S), new((x + 1) * S, y * S), new((x + 1) * S, (y + 1) * S) }, outline);
                bool outer = x == 0 || y == 0 || x == 9 || y == 9;
                // A block here has either a box or chains: inner blocks have the box and no chain,
                // outer ones a chain and no box.
                Assert.Equal(!outer, grid.HasBoxCollider(10 * y + x));
                Assert.Equal(!outer, block.EdgesList.Count == 0);
            }
        }
    }

    [Fact]
    public void A_cut_inside_block_2_5_leaves_every_other_block_identical()
    {
        var grid = new TerrainGrid(1f, 10, 10, simplifyEpsilonPercent: 1f);
        var before = Enumerable.Range(0, grid.BlockCount).Select(i => Snapshot(grid.Block(i))).ToList();
        var changed = new List<int>();
        grid.ExecuteClip(new CircleClip { Radius = 0.3f, ClipPosition = new Vector2(2.5f, 5.5f) }, changed);

        // Block (2, 5) is 10 * 5 + 2 = 52. The circle spans 2.2 to 2.8 and 5.2 to 5.8, so it stays
        // clear of the block's borders.
        Assert.Equal(new[] { 52 }, changed);
        Assert.False(grid.HasBoxCollider(52));
        for (int i = 0; i < grid.BlockCount; i++)
        {
            if (i == 52) Assert.NotEqual(before[i], Snapshot(grid.Block(i)));
            else Assert.Equal(before[i], Snapshot(grid.Block(i)));
        }
    }

    [Fact]
    public void Bounds_just_left_of_the_grid_still_examine_column_0()
    {
        var grid = new TerrainGrid(1f, 10, 10);
        // Both x bounds truncate towards zero, -0.9 and -0.3 alike, which selects column 0
        // although the shape lies left of it. Rounding down would give column -1 and examine
        // nothing.
        var clip = new RecordingClip(new ClipBounds(new Vector2(-0.9f, 3.2f), new Vector2(-0.3f, 3.8f)), new List<IntPoint>(), false);
        var changed = new List<int>();
        grid.ExecuteClip(clip, changed);
        // The grid passes the block's centre: column 0, row 3 gives (0.5, 3.5). The clip then
        // denies the overlap, so nothing changes.
        Assert.Equal(new[] { new Vector2(0.5f, 3.5f) }, clip.Asked);
        Assert.Empty(changed);
    }

    [Theory]
    [InlineData(-2f, 3f, -1.1f, 4f)]   // wholly left: -1.1 truncates to -1
    [InlineData(10.2f, 3f, 11f, 4f)]   // wholly right
    [InlineData(3f, 10f, 4f, 11f)]     // above
    public void Bounds_off_the_grid_change_nothing(float lx, float ly, float ux, float uy)
    {
        var grid = new TerrainGrid(1f, 10, 10);
        var clip = new RecordingClip(new ClipBounds(new Vector2(lx, ly), new Vector2(ux, uy)), new List<IntPoint>(), true);
        var changed = new List<int>();
        grid.ExecuteClip(clip, changed);
        // The clip would claim an overlap with any block, so an empty list shows that the bounds
        // alone ruled the grid out.
        Assert.Empty(clip.Asked);
        Assert.Empty(changed);
    }

    [Fact]
    public void An_empty_outline_cuts_nothing_and_the_blocks_it_selects_keep_what_they_had()
    {
        var grid = new TerrainGrid(1f, 10, 10);
        var before = Snapshot(grid.Block(4, 4));
        // The clip claims to overlap block 44 but has no outline to cut with, so the block is
        // selected and must then be reported as untouched, not as changed.
        var clip = new RecordingClip(new ClipBounds(new Vector2(4.2f, 4.2f), new Vector2(4.8f, 4.8f)), new List<IntPoint>(), true);
        var changed = new List<int>();
        var untouched = new List<int>();
        grid.ExecuteClip(clip, changed, untouched);
        Assert.Empty(changed);
        Assert.Equal(new[] { 44 }, untouched);
        // An untouched inner block has no chain: without its box it would have no collider at all.
        Assert.True(grid.HasBoxCollider(44));
        Assert.Equal(before, Snapshot(grid.Block(4, 4)));
    }

    [Fact]
    public void Cutting_the_same_circle_twice_equals_cutting_it_once()
    {
        var once = new TerrainGrid(0.5f, 12, 20, simplifyEpsilonPercent: 1f);
        var twice = new TerrainGrid(0.5f, 12, 20, simplifyEpsilonPercent: 1f);
        var circle = new CircleClip { Radius = 0.6f, ClipPosition = new Vector2(3.1f, 4.3f) };
        var changed = new List<int>();
        once.ExecuteClip(circle, changed);
        twice.ExecuteClip(circle, changed);
        twice.ExecuteClip(circle, changed);
        // The second cut finds no sand left inside the circle. Simplifying must not shave the
        // outline again either, or the two grids would drift apart with repeated cuts.
        for (int i = 0; i < once.BlockCount; i++) Assert.Equal(Snapshot(once.Block(i)), Snapshot(twice.Block(i)));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 2)]
    [InlineData(2f, 3)]
    public void Many_random_strokes_keep_borders_exact_and_faces_complete(float epsilonPercent, int seed)
    {
        // The sand is 6 × 10 units and strokes start anywhere on it. Each runs 15 steps of 0.2, or
        // 3 units, so many cross several seams and some leave the grid. The fixed seed makes a
        // failure repeatable.
        var grid = new TerrainGrid(0.5f, 12, 20, epsilonPercent);
        var finger = new FingerClip { Radius = 0.6f, SegmentCount = 10, Phase = Sandpins.Engine.TouchPhase.Moved };
        var random = new Random(seed);
        var changed = new List<int>();
        for (int stroke = 0; stroke < 40; stroke++)
        {
            var p = new Vector2((float)random.NextDouble() * 6f, (float)random.NextDouble() * 10f);
            var direction = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            direction = Vector2.Normalize(direction) * 0.2f;
            for (int step = 0; step < 15; step++)
            {
                finger.PreviousTouchPoint = p;
                finger.CurrentTouchPoint = p + direction;
                finger.BuildVertices(finger.PreviousTouchPoint, finger.CurrentTouchPoint);
                grid.ExecuteClip(finger, changed);
                // The next step starts where this one ended, so the capsules of one stroke join
                // without a gap.
                p += direction;
            }
        }

        long s = grid.BlockSizeScaled;
        for (int x = 0; x < grid.ResolutionX; x++)
        {
            for (int y = 0; y < grid.ResolutionY; y++)
            {
                var block = grid.Block(x, y);
                foreach (var point in block.Polygons.SelectMany(o => o))
                {
                    // A block's outline may not leave its own square, since the sand beyond
                    // belongs to the neighbour.
                    Assert.InRange(point.X, x * s, (x + 1) * s);
                    Assert.InRange(point.Y, y * s, (y + 1) * s);
                    // A point is either exactly on a border or more than one unit from it. With a
                    // border at 50000, the values 50000 and 50002 pass, but 49999 and 50001 fail,
                    // as they would leave a sliver along the seam.
                    foreach (long line in new[] { x * s, (x + 1) * s })
                        Assert.True(point.X == line || Math.Abs(point.X - line) > 1, $"x {point.X} next to border {line}");
                    foreach (long line in new[] { y * s, (y + 1) * s })
                        Assert.True(point.Y == line || Math.Abs(point.Y - line) > 1, $"y {point.Y} next to border {line}");
                }
                // the front face covers exactly the outlines: nothing left untriangulated
                Assert.Equal(GeometryAsserts.OutlineArea(block), -GeometryAsserts.FrontTriangleAreas(block).Sum(), 3);

                // neighbours meet at the same points along their shared vertical border
                if (x + 1 < grid.ResolutionX)
                {
                    long line = (x + 1) * s;
                    // Both sides must hold the same points on the seam. A point on one side only
                    // would let the two outlines part there.
                    var mine = BorderPoints(block, p => p.X == line, p => p.Y);
                    var theirs = BorderPoints(grid.Block(x + 1, y), p => p.X == line, p => p.Y);
                    Assert.Equal(mine, theirs);
                }
                if (y + 1 < grid.ResolutionY)
                {
                    long line = (y + 1) * s;
                    Assert.Equal(BorderPoints(block, p => p.Y == line, p => p.X), BorderPoints(grid.Block(x, y + 1), p => p.Y == line, p => p.X));
                }
            }
        }
    }

    [Fact]
    public void The_reused_clipper_gives_what_a_fresh_one_gives()
    {
        // One instance serves all 200 rounds, so state left over from an earlier round would show
        // up as a difference from the fresh clipper.
        var clipping = new TerrainClipping();
        var random = new Random(7);
        var result = new Paths64();
        for (int i = 0; i < 200; i++)
        {
            var subject = new Paths64 { new Path64 { new(0, 50000), new(0, 0), new(50000, 0), new(50000, 50000) } };
            var finger = new FingerClip();
            // The start lies between -0.25 and 0.75 on both axes around a square of 0.5, so
            // strokes fall inside it, across its sides and clear of it.
            var begin = new Vector2((float)random.NextDouble(), (float)random.NextDouble()) - new Vector2(0.25f);
            finger.BuildVertices(begin, begin + new Vector2(0.15f, 0.1f));
            var clip = new Path64(finger.Vertices);
            // The result list is reused as well, so paths kept from the round before would break
            // the count below.
            clipping.Difference(subject, clip, result, 0, 0, 50000, 50000);

            var fresh = new Clipper64();
            fresh.AddSubject(subject);
            fresh.AddClip(clip);
            var expected = new Paths64();
            fresh.Execute(ClipType.Difference, FillRule.NonZero, expected);
            Assert.Equal(expected.Count, result.Count);
            // Paths are compared in order and point by point, so the same shape with another
            // starting point would also fail.
            for (int k = 0; k < expected.Count; k++) Assert.Equal(expected[k], result[k]);
        }
    }

    /// <summary>
    /// Sorted because neighbours run along their shared line in opposite directions, and made
    /// distinct because several outlines may touch the same point.
    /// </summary>
    private static List<long> BorderPoints(BlockGeometry block, Func<IntPoint, bool> onLine, Func<IntPoint, long> along) =>
        block.Polygons.SelectMany(o => o).Where(onLine).Select(along).Distinct().Order().ToList();

    /// <summary>
    /// Text holds the values as they are now, so a later change to the block cannot alter a
    /// snapshot already taken. The box collider is not part of it, and tests ask the grid for that
    /// separately.
    /// </summary>
    private static string Snapshot(BlockGeometry g) =>
        string.Join("|", g.Polygons.Select(o => string.Join(";", o))) + "#"
        + string.Join(";", g.Vertices.ToArray()) + "#" + string.Join(",", g.Uvs.ToArray()) + "#"
        + string.Join(",", g.Triangles) + "#" + string.Join("|", g.EdgesList.Select(c => string.Join(";", c)));
}
