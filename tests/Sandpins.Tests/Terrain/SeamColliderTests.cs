using System.Numerics;
using Clipper2Lib;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Terrain;

/// <summary>
/// The collider chains of all blocks together trace the outline of the sand as a whole, seams included: where a cut
/// leaves sand on one side of a block seam and none on the other, the seam faces open space and needs a chain.
/// Blocks of 0.5 units on a 12 × 16 grid, as on the shipped levels.
/// </summary>
public class SeamColliderTests
{
    private const float Block = 0.5f;
    /// <summary>How far a chain may lie from the sand's outline, world units (block borders meet to a unit or so).</summary>
    private const float OnOutline = 2e-4f;

    private static TerrainGrid Grid() => new(Block, 12, 16, simplifyEpsilonPercent: 1f);

    private static IClip Rect(float x0, float y0, float x1, float y1) => PolygonClip.Rectangle(x0, y0, x1, y1);

    /// <summary>A finger stroke from (x0, y0) to (x1, y1), grid space, in steps of 0.3 (about the longest step the finger digs).</summary>
    private static IEnumerable<IClip> Stroke(float x0, float y0, float x1, float y1)
    {
        var from = new Vector2(x0, y0);
        var to = new Vector2(x1, y1);
        int n = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.3f);
        for (int i = 0; i < n; i++)
        {
            var finger = new FingerClip { Radius = 0.6f, SegmentCount = 10, Phase = TouchPhase.Moved };
            finger.PreviousTouchPoint = Vector2.Lerp(from, to, i / (float)n);
            finger.CurrentTouchPoint = Vector2.Lerp(from, to, (i + 1) / (float)n);
            finger.BuildVertices(finger.PreviousTouchPoint, finger.CurrentTouchPoint);
            yield return finger;
        }
    }

    public static TheoryData<string, IClip[]> Cuts => new()
    {
        { "a channel whose top lies on the seam y = 7", [Rect(0.3f, 5.8f, 5.7f, 7f)] },
        { "a channel whose top stops a unit short of the seam y = 7", [Rect(0.3f, 5.8f, 5.7f, 6.99999f)] },
        { "a shelf first, then a channel up to the seam under it", [Rect(0.3f, 7.3f, 5.7f, 8.5f), Rect(0.3f, 5.8f, 5.7f, 7f)] },
        { "a channel up to a seam first, then a shelf above it", [Rect(0.3f, 5.8f, 5.7f, 7f), Rect(0.3f, 7.3f, 5.7f, 8.5f)] },
        { "one block cut out exactly", [Rect(2.5f, 4f, 3f, 4.5f)] },
        { "channels whose sides lie on the seams x = 1 and x = 5", [Rect(1f, 1f, 2.2f, 6f), Rect(3.8f, 1f, 5f, 6f)] },
        { "a channel whose top covers half of two blocks' seams", [Rect(2.25f, 3f, 3.75f, 4f)] },
        { "a channel bottom on a seam, then a hole in the block under it", [Rect(1f, 3f, 4f, 4.6f), Rect(2.1f, 2.6f, 2.4f, 2.9f)] },
        { "finger strokes whose sides lie on seams", [.. Stroke(0.4f, 6.4f, 5.6f, 6.4f), .. Stroke(1.6f, 5.8f, 1.6f, 1f), .. Stroke(1.6f, 4.1f, 5f, 4.1f)] },
        { "finger strokes in every direction", [.. Stroke(0.5f, 7.5f, 5.5f, 2f), .. Stroke(5.5f, 7f, 0.5f, 6f), .. Stroke(3f, 0.5f, 3.2f, 7.5f)] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Chains_trace_the_outline_of_the_sand_after_every_cut(string name, IClip[] cuts)
    {
        var grid = Grid();
        var changed = new List<int>();
        for (int i = 0; i < cuts.Length; i++)
        {
            grid.ExecuteClip(cuts[i], changed);
            AssertChainsTraceTheSand(grid, $"{name}, cut {i}");
        }
    }

    [Fact]
    public void A_full_block_across_a_seam_from_a_channel_gets_one_chain_along_the_seam_and_gives_up_its_box()
    {
        var grid = Grid();
        var changed = new List<int>();
        var untouched = new List<int>();
        // Block (6, 14) covers [3, 3.5] × [7, 7.5]; the channel below ends on its bottom border.
        int above = 12 * 14 + 6;
        grid.ExecuteClip(Rect(0.3f, 5.8f, 5.7f, 7f), changed, untouched);

        Assert.Contains(above, untouched);   // it lost no sand...
        Assert.Contains(above, changed);     // ...but its border now faces open space
        Assert.Equal(1e10 * Block * Block, Clipper.Area(Assert.Single(grid.Block(above).Polygons)));
        var chain = Assert.Single(grid.Block(above).EdgesList);
        // Along the bottom to the right: the sand lies on the chain's left.
        Assert.Equal(new[] { new Vector2(3f, 7f), new Vector2(3.5f, 7f) }, chain);
        Assert.False(grid.HasBoxCollider(above));
    }

    /// <summary>
    /// Every stretch of the sand's outline (the union of all blocks' sand) lies on a chain, every chain lies on the
    /// outline, and every chain has the sand on its left.
    /// </summary>
    private static void AssertChainsTraceTheSand(TerrainGrid grid, string when)
    {
        var sand = new Paths64();
        for (int i = 0; i < grid.BlockCount; i++) sand.AddRange(grid.Block(i).Polygons);
        var outline = Clipper.Union(sand, FillRule.NonZero);
        var outlineEdges = Segments(outline.Select(p => p.Select(ToWorld).Append(ToWorld(p[0])).ToList()));
        var chainEdges = Segments(Enumerable.Range(0, grid.BlockCount).SelectMany(i => grid.Block(i).EdgesList));
        var outlineIndex = new SegmentIndex(outlineEdges);
        var chainIndex = new SegmentIndex(chainEdges);

        foreach (var (a, b) in outlineEdges)
        {
            int samples = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.02f));
            for (int k = 0; k <= samples; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)samples);
                Assert.True(chainIndex.Nearest(p) < OnOutline, $"{when}: the sand's outline at {p} has no chain");
            }
        }
        foreach (var (a, b) in chainEdges)
        {
            var mid = (a + b) / 2;
            Assert.True(outlineIndex.Nearest(mid) < OnOutline, $"{when}: a chain at {mid} lies inside the sand or in open space");
            var left = Vector2.Normalize(new Vector2(a.Y - b.Y, b.X - a.X)) * 1e-3f;
            Assert.True(InSand(grid, mid + left) && !InSand(grid, mid - left), $"{when}: the chain {a} → {b} does not have the sand on its left");
        }
    }

    private static List<(Vector2, Vector2)> Segments(IEnumerable<IReadOnlyList<Vector2>> chains) =>
        chains.SelectMany(c => c.Zip(c.Skip(1))).Where(s => s.First != s.Second).ToList();

    /// <summary>Segments bucketed by the block cells their boxes (grown by the tolerance) reach.</summary>
    private sealed class SegmentIndex
    {
        private readonly Dictionary<(int, int), List<(Vector2 a, Vector2 b)>> cells = new();

        public SegmentIndex(List<(Vector2 a, Vector2 b)> segments)
        {
            foreach (var s in segments)
            {
                var lo = Vector2.Min(s.a, s.b) - new Vector2(OnOutline);
                var hi = Vector2.Max(s.a, s.b) + new Vector2(OnOutline);
                for (int x = Cell(lo.X); x <= Cell(hi.X); x++)
                    for (int y = Cell(lo.Y); y <= Cell(hi.Y); y++)
                    {
                        if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = new();
                        list.Add(s);
                    }
            }
        }

        /// <summary>Distance to the nearest segment, or infinity when none lies within the tolerance's reach.</summary>
        public float Nearest(Vector2 p)
        {
            float best = float.PositiveInfinity;
            if (!cells.TryGetValue((Cell(p.X), Cell(p.Y)), out var list)) return best;
            foreach (var (a, b) in list)
            {
                var ab = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
            }
            return best;
        }

        private static int Cell(float v) => (int)MathF.Floor(v / Block);
    }

    private static bool InSand(TerrainGrid grid, Vector2 p)
    {
        int x = (int)MathF.Floor(p.X / Block), y = (int)MathF.Floor(p.Y / Block);
        if (x < 0 || y < 0 || x >= grid.ResolutionX || y >= grid.ResolutionY) return false;
        return GeometryAsserts.InsideOutlines(grid.Block(x, y).Polygons, p);
    }

    private static Vector2 ToWorld(Point64 p) => VectorEx.ToVector2f(p);
}
