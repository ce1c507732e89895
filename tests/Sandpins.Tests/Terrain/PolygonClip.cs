using System.Numerics;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Terrain;

/// <summary>Removes everything inside a polygon given in grid space (a test-only cut of any shape).</summary>
internal sealed class PolygonClip(params Vector2[] points) : IClip
{
    /// <summary>The axis-parallel rectangle [x0, x1] × [y0, y1], grid space.</summary>
    public static PolygonClip Rectangle(float x0, float y0, float x1, float y1) =>
        new(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    public ClipBounds GetBounds() => new(
        new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    public List<Clipper2Lib.Point64> GetVertices() => points.Select(VectorEx.ToVector2i).ToList();
    public bool CheckBlockOverlapping(Vector2 p, float size) => true;
}
