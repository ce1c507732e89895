using System.Numerics;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Terrain;

/// <summary>Measurements over built block meshes, shared by the sand tests.</summary>
internal static class GeometryAsserts
{
    /// <summary>Signed areas of the front triangles, world units² (negative = clockwise, y up).</summary>
    public static IEnumerable<float> FrontTriangleAreas(BlockGeometry g)
    {
        var v = g.Vertices.ToArray();
        for (int i = 0; i < g.FrontIndexCount; i += 3)
        {
            Vector3 a = v[g.Triangles[i]], b = v[g.Triangles[i + 1]], c = v[g.Triangles[i + 2]];
            yield return 0.5f * ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        }
    }

    /// <summary>Area the outlines enclose (outers minus holes), world units².</summary>
    public static double OutlineArea(BlockGeometry g) =>
        g.Polygons.Sum(p => Clipper2Lib.Clipper.Area(p)) / 1e10;

    /// <summary>Whether a grid-space point lies strictly inside a block's sand (inside an outer, not in a hole).</summary>
    public static bool InsideOutlines(Clipper2Lib.Paths64 outlines, Vector2 p)
    {
        var q = VectorEx.ToVector2i(p);
        int winding = 0;
        foreach (var outline in outlines)
        {
            if (outline.Count < 3 || Clipper2Lib.Clipper.PointInPolygon(q, outline) != Clipper2Lib.PointInPolygonResult.IsInside) continue;
            winding += Clipper2Lib.Clipper.Area(outline) > 0 ? 1 : -1;
        }
        return winding > 0;
    }
}
