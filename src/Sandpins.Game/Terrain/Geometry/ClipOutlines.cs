using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>Outlines of the clip shapes, grid space, integer units. Angles in degrees, converted with 0.017453292.</summary>
public static class ClipOutlines
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>
    /// The capsule of one finger step: a half circle behind <paramref name="begin"/> from its right side round to its
    /// left, then a half circle ahead of <paramref name="end"/> from its left round to its right (clockwise, y up);
    /// segmentCount + 2 points. Returns the step's line.
    /// </summary>
    public static TouchLineOverlapCheck Capsule(Vector2 begin, Vector2 end, float radius, int segmentCount, List<IntPoint> vertices)
    {
        vertices.Clear();
        var touchLine = new TouchLineOverlapCheck(begin, end);
        if (segmentCount <= 0) return touchLine;
        int half = segmentCount / 2;
        float step = -360f / segmentCount;
        for (int i = 0; i <= half; i++) vertices.Add(PointOnCircle(begin, radius, touchLine.angle + 270f + step * i));
        for (int j = half; j <= segmentCount; j++) vertices.Add(PointOnCircle(end, radius, touchLine.angle + 270f + step * j));
        return touchLine;
    }

    /// <summary>A circle of <paramref name="segmentCount"/> points, starting straight below the centre and running
    /// clockwise (y up). An empty outline for segmentCount ≤ 0.</summary>
    public static void Circle(Vector2 center, float radius, int segmentCount, List<IntPoint> vertices)
    {
        vertices.Clear();
        if (segmentCount <= 0) return;
        float step = -360f / segmentCount;
        for (int i = 0; i < segmentCount; i++) vertices.Add(PointOnCircle(center, radius, -90f + step * i));
    }

    private static IntPoint PointOnCircle(Vector2 center, float radius, float degrees)
    {
        float angle = degrees * DegreesToRadians;
        return VectorEx.ToVector2i(center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }
}
