using nkast.Aether.Physics2D.Collision.Shapes;

namespace Sandpins.Engine;

/// <summary>Sizes of Aether shapes the step policy needs.</summary>
internal static class ShapeExtent
{
    /// <summary>Half the smaller side of the polygon's box in its own frame: half a box's thickness.</summary>
    public static float HalfThickness(PolygonShape p)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var vertices = p.Vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        return 0.5f * MathF.Min(maxX - minX, maxY - minY);
    }
}
