/*
 * Cuts circles out of sand grids and checks the front faces built from what remains, then checks
 * the outline splitting on its own. The level test takes each file name, cuts all of that level's
 * holes into a fresh grid, and only then examines the blocks, comparing triangle area with outline
 * area and sampling points in each hole against nearby triangles. The two remaining tests skip the
 * grid and pass hand-written integer outlines to the splitter, which edits the list it is given.
 */
using System.Numerics;
using Clipper2Lib;
using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Terrain.Geometry;
using IntPoint = Clipper2Lib.Point64;

namespace Sandpins.Tests.Terrain;

/// <summary>
/// Holes are drawn open: no front triangle of the sand covers a point inside a pre-cut hole, on every shipped level.
/// Several levels centre a hole a radius from a seam, so a point of its circle lies exactly on a block border.
/// </summary>
public class HoleFaceTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the names are sorted to keep the cases stable;
        // the test joins the folder on again.
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceLoader.DefaultAssetsFolder, "LevelData"), "Level*.json").Order())
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void No_front_triangle_covers_a_pre_cut_hole(string file)
    {
        var json = File.ReadAllText(Path.Combine(ResourceLoader.DefaultAssetsFolder, "LevelData", file));
        Assert.True(LevelTemplateReader.TryParse(json, file, out var template, out var error), error);
        // A level without terrain or holes has nothing to check and passes here.
        if (template.terrain is not { } t || template.preCutHoles.Count == 0) return;

        var grid = new TerrainGrid(t.blockSize, t.resolutionX, t.resolutionY, t.simplifyEpsilonPercent, t.depth);
        var changed = new List<int>();
        // Level positions become grid space by subtracting the terrain's corner. The list keeps
        // the template's order, which the Zip below relies on to pair each hole with its segment
        // count.
        var holes = template.preCutHoles.Select(h => (centre: new Vector2(h.position[0] - t.position[0], h.position[1] - t.position[1]), radius: h.diameter / 2)).ToList();
        foreach (var (hole, settings) in holes.Zip(template.preCutHoles))
            grid.ExecuteClip(new CircleClip { ClipPosition = hole.centre, Radius = hole.radius, SegmentCount = settings.segmentCount }, changed);

        // Front triangles wind clockwise, so their signed areas are negative and the sum is
        // negated to compare. Without the area check, a block with no face at all would pass the
        // hole check.
        for (int i = 0; i < grid.BlockCount; i++)
        {
            var block = grid.Block(i);
            // The face covers the sand and nothing else: its triangles add up to the outlines' area.
            Assert.Equal(GeometryAsserts.OutlineArea(block), -GeometryAsserts.FrontTriangleAreas(block).Sum(), 3);
            foreach (var (a, b, c) in FrontTriangles(block))
                foreach (var (centre, radius) in holes)
                {
                    // Bounding boxes that miss each other rule out any covered sample, which
                    // spares the point tests for distant triangles.
                    var lo = Vector2.Min(a, Vector2.Min(b, c));
                    var hi = Vector2.Max(a, Vector2.Max(b, c));
                    if (hi.X < centre.X - radius || lo.X > centre.X + radius || hi.Y < centre.Y - radius || lo.Y > centre.Y + radius) continue;
                    // Samples stay 0.01 inside the rim because the cut is made of straight
                    // segments, whose chords run inside the true circle.
                    foreach (var p in PointsInside(centre, radius - 0.01f))
                        Assert.False(Triangulate.TriangleContainsPoint(a, b, c, p), $"{file}: block {i}'s triangle {a} {b} {c} covers {p} inside the hole at {centre}");
                }
        }
    }

    [Fact]
    public void An_outline_that_touches_itself_on_a_border_is_split_into_simple_outlines()
    {
        // Block [2.5, 3] × [6.5, 7] of level 5 after its hole: the circle's leftmost point (2.5, 6.9) lies on the block's
        // left border, which the outline runs down after visiting that point from the hole's side.
        var touching = new Path64
        {
            new(264644, 654644), new(253806, 670865), new(250000, 690000), new(251989, 700000),
            new(250000, 700000), new(250000, 650000), new(271595, 650000),
        };
        // Split works on a copy, so the untouched outline can still supply the expected area.
        var paths = new Paths64 { new Path64(touching) };
        TouchingOutlines.Split(paths, 250000, 650000, 300000, 700000);

        Assert.Equal(2, paths.Count);
        Assert.All(paths, p => Assert.True(Clipper.Area(p) > 0, "both pieces turn counter-clockwise"));
        Assert.Equal(Clipper.Area(touching), paths.Sum(p => Clipper.Area(p)));
        // The sliver is a right triangle of 1989 by 10000 units, cut off where the left border
        // passes (250000, 690000). Sets are compared because its starting vertex doesn't matter.
        var sliver = Assert.Single(paths, p => p.Count == 3);
        Assert.Equal(new IntPoint[] { new(250000, 690000), new(251989, 700000), new(250000, 700000) }.ToHashSet(), sliver.ToHashSet());
    }

    [Fact]
    public void A_simple_outline_is_left_as_it_is()
    {
        var square = new Path64 { new(0, 50000), new(0, 0), new(50000, 0), new(50000, 50000) };
        // The notch leaves the bottom border at 20000 and returns at 30000, so it meets the border
        // twice without touching itself.
        var notch = new Path64 { new(0, 50000), new(0, 0), new(20000, 0), new(25000, 10000), new(30000, 0), new(50000, 0), new(50000, 50000) };
        var paths = new Paths64 { new Path64(square), new Path64(notch) };
        TouchingOutlines.Split(paths, 0, 0, 50000, 50000);
        Assert.Equal(new[] { square, notch }, paths);
    }

    private static IEnumerable<(Vector2, Vector2, Vector2)> FrontTriangles(BlockGeometry g)
    {
        var v = g.Vertices.ToArray();
        // Front indices come first in Triangles, three per triangle, so stopping at
        // FrontIndexCount leaves out the rest.
        for (int i = 0; i < g.FrontIndexCount; i += 3)
            yield return (Flat(v[g.Triangles[i]]), Flat(v[g.Triangles[i + 1]]), Flat(v[g.Triangles[i + 2]]));
    }

    private static IEnumerable<Vector2> PointsInside(Vector2 centre, float radius)
    {
        // A radius of 0.49 gives 33 positions per axis, before the corners outside the disc are
        // dropped.
        const float step = 0.03f;
        for (float x = -radius; x <= radius; x += step)
            for (float y = -radius; y <= radius; y += step)
                if (x * x + y * y <= radius * radius) yield return centre + new Vector2(x, y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
