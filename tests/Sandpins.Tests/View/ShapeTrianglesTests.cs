/*
 * Checks that ShapeTriangles keeps the triangles of a shape and calls the cutting function again
 * only when the outline has changed. Make is that function, and it counts its calls in a static
 * field, which tells a cached answer from a fresh cut.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class ShapeTrianglesTests
{
    private static int made;
    /// <summary>
    /// A rounded rectangle grows on both sides: 3 × 1 with grow 0.1 is cut as 3.2 × 1.2, its corner
    /// radius 0.1 larger. A polygon ignores grow.
    /// </summary>
    private static readonly Action<ShapeRenderer, List<Vector2>, float> Make = (s, tris, grow) =>
    {
        made++;
        if (s.Kind == ShapeKind.Polygon) tris.AddRange(s.Points);
        else ShapeTessellator.RoundedRect(tris, Vector2.Zero, s.Size + new Vector2(2 * grow), s.CornerRadius + grow, s.Segments);
    };

    [Fact]
    public void A_shape_is_cut_once_and_again_only_when_its_outline_changes()
    {
        var cache = new ShapeTriangles();
        var shape = new ShapeRenderer { Kind = ShapeKind.RoundedRect, Size = new Vector2(2, 1) };
        made = 0;
        // Copied, so the comparison with the wider shape holds even if the cache refills the same
        // list.
        var first = cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make).ToList();
        cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make);
        shape.Color = Color.White; // colour is not part of the outline
        cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make);
        Assert.Equal(1, made);

        shape.Size = new Vector2(3, 1);
        var wider = cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make);
        Assert.Equal(2, made);
        Assert.True(wider.Max(p => p.X) > first.Max(p => p.X));

        cache.Of(shape, ShapeTriangles.Part.GrownOutline, 0.1f, Make); // the outline is kept apart from the fill
        cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make);
        Assert.Equal(3, made);
    }

    [Fact]
    public void A_polygon_edited_in_place_is_cut_again()
    {
        var cache = new ShapeTriangles();
        var points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        var shape = new ShapeRenderer { Kind = ShapeKind.Polygon, Points = points };
        cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make);

        // The shape still holds the same array, so comparing references would miss this edit.
        points[1] = new Vector2(5, 0);

        Assert.Contains(new Vector2(5, 0), cache.Of(shape, ShapeTriangles.Part.Fill, 0f, Make));
    }
}
