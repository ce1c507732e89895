/*
 * Checks the triangulation behind the blocks' faces: the strict point-in-triangle test, and
 * Execute, which writes index triples for the outline held in a range of a vertex array. Outlines
 * are given clockwise and must come back as clockwise triangles covering the same area. Several
 * outlines can share one array, so the indices count from the array's start and not from the
 * range's.
 */
using System.Numerics;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Terrain;

public class TriangulateTests
{
    [Theory]
    [InlineData(0.5f, 0f, false)]   // on edge AB
    [InlineData(0f, 0f, false)]     // on corner A
    [InlineData(0.5f, 0.5f, false)] // on edge BC
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(1f, 1f, false)]
    public void Points_on_an_edge_or_corner_are_not_inside(float px, float py, bool inside)
    {
        Vector2 a = new(0, 0), b = new(1, 0), c = new(0, 1);
        Assert.Equal(inside, Triangulate.TriangleContainsPoint(a, b, c, new Vector2(px, py)));
        // Swapping b and c turns the winding round, which must not change the answer.
        Assert.Equal(inside, Triangulate.TriangleContainsPoint(a, c, b, new Vector2(px, py)));
    }

    public static TheoryData<Vector2[]> ClockwiseOutlines => new()
    {
        new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        // an L shape with a reflex corner
        new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0) },
        // a comb with two notches
        new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 2),
                new Vector2(3, 2), new Vector2(3, 1), new Vector2(4, 1), new Vector2(4, 0) },
    };

    [Theory]
    [MemberData(nameof(ClockwiseOutlines))]
    public void Clockwise_outlines_are_filled_exactly_with_clockwise_triangles(Vector2[] outline)
    {
        // a prefix of unrelated vertices checks that only [begin, end) is used
        var vertices = new[] { new Vector3(0.5f, 0.5f, 0) }.Concat(outline.Select(p => new Vector3(p, 0))).ToArray();
        var triangles = new List<int>();
        Assert.True(Triangulate.Execute(vertices, 1, vertices.Length, triangles));
        // A simple outline of n points splits into n - 2 triangles: the L's 6 points give 4
        // triangles and 12 indices.
        Assert.Equal(3 * (outline.Length - 2), triangles.Count);
        float area = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            float signed = 0.5f * ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
            // Clockwise triangles have a negative signed area, and zero is allowed for flat ones.
            Assert.True(signed <= 0);
            area -= signed;
        }
        float expected = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            // Shoelace sum, subtracted because a clockwise outline gives a negative one. The L
            // comes to 3 and the comb to 6. A gap would make the triangles' total smaller, an
            // overlap larger.
            expected -= 0.5f * (p.X * q.Y - q.X * p.Y);
        }
        Assert.Equal(expected, area, 4);
        // Index 0 is the unrelated vertex in front of the range.
        Assert.DoesNotContain(0, triangles);
    }

    [Fact]
    public void Three_points_make_one_triangle_whatever_their_sense_and_fewer_make_none()
    {
        var vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) };
        var triangles = new List<int>();
        Triangulate.Execute(vertices, 0, 3, triangles);
        // These points run counter-clockwise and still come back in their given order, so a lone
        // triangle is not turned round.
        Assert.Equal(new[] { 0, 1, 2 }, triangles);
        triangles.Clear();
        Triangulate.Execute(vertices, 0, 2, triangles);
        Assert.Empty(triangles);
    }
}
