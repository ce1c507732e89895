/*
 * Checks the triangles made by ShapeTessellator, the shading and atlas cells of BallSkins, and the
 * lifetimes of trail points and particles. The tessellator fills a caller's list with three points
 * per triangle, and Area sums them for comparison with a known or separately computed area. Trails
 * and particles run on times passed in by the test, so no frames are stepped.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class ShapeAndSkinTests
{
    /// <summary>
    /// Adds half the absolute cross product of each triangle, so winding does not matter: (0,0),
    /// (2,0), (2,1) gives 1. Overlaps count twice and gaps are missing from the sum. The list
    /// length must be a multiple of three.
    /// </summary>
    private static float Area(List<Vector2> tris)
    {
        float area = 0;
        for (int i = 0; i < tris.Count; i += 3)
            area += MathF.Abs((tris[i + 1].X - tris[i].X) * (tris[i + 2].Y - tris[i].Y) - (tris[i + 2].X - tris[i].X) * (tris[i + 1].Y - tris[i].Y)) / 2;
        return area;
    }

    /// <summary>
    /// The U is a 3 × 3 square less a 1 × 2 notch, 9 - 2 = 7, and tests a concave outline. Two
    /// points enclose nothing, so they must give zero area.
    /// </summary>
    public static TheoryData<Vector2[], float> Polygons => new()
    {
        { [new(0, 0), new(2, 0), new(2, 1), new(0, 1)], 2f },
        { [new(0, 1), new(2, 1), new(2, 0), new(0, 0)], 2f },                               // clockwise
        { [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], 7f }, // U shape
        { [new(0, 0), new(1, 0)], 0f },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Polygons_of_either_winding_fill_exactly_their_area(Vector2[] points, float area)
    {
        var tris = new List<Vector2>();
        ShapeTessellator.Polygon(tris, points);
        Assert.Equal(area, Area(tris), 3);
    }

    [Fact]
    public void Rounded_rect_corner_radius_is_capped_and_area_is_close()
    {
        var tris = new List<Vector2>();
        ShapeTessellator.RoundedRect(tris, Vector2.Zero, new Vector2(4, 2), 0.5f, 64);
        // Rounding removes (4 - π)r² from the four corners together: 8 - 0.215 = 7.785 for r =
        // 0.5. The comparison is loose because straight segments only approximate the arcs.
        float expected = 4 * 2 - (4 - MathF.PI) * 0.25f;
        Assert.Equal(expected, Area(tris), 1);
        // The same list is reused, so the first shape's triangles must go before the next area is
        // summed.
        tris.Clear();
        ShapeTessellator.RoundedRect(tris, Vector2.Zero, new Vector2(2, 2), 10f, 128);
        Assert.Equal(MathF.PI, Area(tris), 1); // fully rounded: a circle
    }

    [Theory]
    [InlineData(4f, 2f, 0.5f, 32)]
    [InlineData(2f, 2f, 10f, 48)]   // fully rounded: no middle rectangles
    [InlineData(3f, 1f, 0.5f, 16)]  // pill: radius is half the height
    [InlineData(2f, 3f, 0f, 32)]    // square corners
    public void Rounded_rect_triangles_cover_exactly_its_outline(float w, float h, float radius, int segments)
    {
        var tris = new List<Vector2>();
        var centre = new Vector2(1.5f, -2f);
        ShapeTessellator.RoundedRect(tris, centre, new Vector2(w, h), radius, segments);
        var outline = ShapeTessellator.RoundedRectOutline(centre, new Vector2(w, h), radius, segments);
        // Shoelace sum over the outline, with the modulo joining the last point to the first.
        // Comparing with this many-sided outline instead of the ideal curve allows a tight
        // tolerance even at 16 segments.
        float outlineArea = 0;
        for (int i = 0; i < outline.Count; i++)
        {
            var (p, q) = (outline[i], outline[(i + 1) % outline.Count]);
            outlineArea += (p.X * q.Y - q.X * p.Y) / 2;
        }
        // Equal areas and every vertex inside the outline's box: the pieces neither overlap nor stick out.
        Assert.Equal(MathF.Abs(outlineArea), Area(tris), 3);
        Assert.All(tris, p => Assert.True(MathF.Abs(p.X - centre.X) <= w / 2 + 1e-4f && MathF.Abs(p.Y - centre.Y) <= h / 2 + 1e-4f, $"{p} outside"));
    }

    [Fact]
    public void Ball_skins_are_distinct_round_and_tintable()
    {
        var looks = new HashSet<string>();
        for (int s = 0; s < BallSkins.Count; s++)
        {
            var sample = new List<byte>();
            for (float y = -0.9f; y <= 0.9f; y += 0.15f)
                for (float x = -0.9f; x <= 0.9f; x += 0.15f)
                    sample.Add(BallSkins.Shade(s, x, y).R);
            // The hex string makes the set compare skins by content; byte arrays would compare by
            // reference and always look distinct.
            looks.Add(Convert.ToHexString(sample.ToArray()));
            Assert.Equal(0, BallSkins.Shade(s, 0.99f, 0.99f).A);  // outside the disc
            Assert.Equal(255, BallSkins.Shade(s, 0f, 0.2f).A);
            var c = BallSkins.Shade(s, -0.2f, 0.3f);
            Assert.True(c.R == c.G && c.G == c.B, "skins are grey so the ball colour tints them");
        }
        Assert.Equal(BallSkins.Count, looks.Count);
        Assert.True(BallSkins.Count >= 10);
        // Skin indices wrap both ways. The -1 case matters because % in C# keeps the negative
        // sign.
        Assert.Equal(BallSkins.CellUv(3), BallSkins.CellUv(3 + BallSkins.Count));
        Assert.Equal(BallSkins.CellUv(BallSkins.Count - 1), BallSkins.CellUv(-1));
    }

    [Fact]
    public void Trail_forgets_points_older_than_its_time()
    {
        var world = new World();
        var trail = world.CreateObject("Ball").AddComponent<TrailRenderer>(t => t.Time = 0.5f);
        for (int i = 0; i < 10; i++) trail.Record(new Vector3(i * 0.1f, 0, 0), i * 0.1);
        // At 0.9 s with a 0.5 s limit, the points from 0.4 to 0.9 remain: six, or five if rounding
        // drops the one on the limit.
        Assert.InRange(trail.PointCount, 5, 6);
        var (_, age) = trail.GetPoint(0, 0.9);
        // Age is a share of the trail's time: the oldest point is 0.4 / 0.5 = 0.8 or 0.5 / 0.5 =
        // 1.
        Assert.InRange(age, 0.79f, 1f);
        trail.Emitting = false;
        // With Emitting off, Record adds no point but still expires the old ones.
        trail.Record(Vector3.Zero, 2.0);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Particles_burst_move_and_die()
    {
        var world = new World();
        var emitter = world.CreateObject("Sparks").AddComponent<ParticleEmitter>(e => { e.Lifetime = 0.5f; e.Gravity = Vector3.Zero; });
        emitter.Burst(30);
        Assert.Equal(30, emitter.ParticleCount);
        emitter.Simulate(0.1f);
        // Gravity is zero, so any movement comes from the particles' starting velocity.
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Position != Vector3.Zero));
        emitter.Simulate(1f);
        Assert.Equal(0, emitter.ParticleCount);
        emitter.Play();
        emitter.Simulate(0.5f);
        Assert.Equal(10, emitter.ParticleCount); // 20 per second
    }
}
