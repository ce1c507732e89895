/*
 * Checks the two-way conversion between float vectors and integer points, where one float unit is
 * 100000 integer units, and the distance and angle reported by lines built from either kind of
 * point.
 */
using System.Numerics;
using Sandpins.Game.Terrain.Geometry;
using IntPoint = Clipper2Lib.Point64;

namespace Sandpins.Tests.Terrain;

public class VectorExTests
{
    [Theory]
    [InlineData(2f, 3f, 200000, 300000)]
    [InlineData(0.5f, -0.5f, 50000, -50000)]
    [InlineData(0.000019f, -0.000019f, 1, -1)] // 1.9 units truncate toward zero on both sides
    [InlineData(-0.3f, 1.23456789f, -30000, 123456)]
    public void ToVector2i_truncates_single_precision_products_toward_zero(float x, float y, long ex, long ey)
    {
        Assert.Equal(new IntPoint(ex, ey), VectorEx.ToVector2i(new Vector2(x, y)));
    }

    [Fact]
    public void Conversions_back_to_floats_divide_by_the_scale()
    {
        var p = new IntPoint(250000, -50000);
        Assert.Equal(new Vector2(2.5f, -0.5f), VectorEx.ToVector2f(p));
        Assert.Equal(new Vector3(2.5f, -0.5f, 0f), VectorEx.ToVector3f(p));
        Assert.Equal(new Vector3(1f, 2f, 0f), VectorEx.ToVector3f(new Vector2(1f, 2f)));
    }

    [Fact]
    public void Lines_measure_perpendicular_distance_and_float_lines_know_their_direction()
    {
        // Distances on an integer line stay in integer units: the point lies 30000 below the x
        // axis, so the result is 30000, not 0.3, and its position along the line plays no part.
        var integer = new VectorEx.Line(new IntPoint(0, 0), new IntPoint(100000, 0));
        Assert.Equal(30000f, integer.GetDistance(new IntPoint(55555, -30000)));
        Assert.Equal(0f, integer.angle);

        // This line runs up and to the left, hence 135 degrees. The point (1, 1) is at a right
        // angle to it, so its distance is its full length from the origin, the square root of 2.
        var diagonal = new VectorEx.Line(new Vector2(0, 0), new Vector2(-1, 1));
        Assert.Equal(135f, diagonal.angle, 3);
        Assert.Equal(MathF.Sqrt(2f), diagonal.GetDistance(new Vector2(1, 1)), 5);
    }
}
