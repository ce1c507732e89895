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
}
