using System.Numerics;
using Clipper2Lib;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Whether a disc lies wholly inside the sand that is left, read from the blocks' outlines (grid space). The sand is
/// the union of the blocks' outlines, holes winding the other way. A disc is inside when its centre is and no edge
/// of the sand's boundary comes nearer than its radius. An outline edge on a block border is boundary only where the
/// block across has no sand, so each edge near the disc is probed on both sides at its point nearest the centre.
/// </summary>
public static class SandDepth
{
    /// <summary>Integer units per world unit in the outlines.</summary>
    private const double Units = 100000.0;
    /// <summary>How far either side of an edge it is probed for sand, world units.</summary>
    private const double Probe = 1e-4;

    /// <summary>True when the disc of <paramref name="radius"/> around <paramref name="centre"/> (grid space, world
    /// units) has sand everywhere: its centre lies more than its radius inside the sand.</summary>
    public static bool DiscInside(TerrainGrid grid, Vector2 centre, float radius)
    {
        double cx = centre.X, cy = centre.Y, r = radius;
        if (cx - r < 0 || cy - r < 0 || cx + r > grid.Width || cy + r > grid.Height) return false;
        if (!PointInside(grid, cx, cy)) return false;
        double size = grid.BlockSize;
        int x0 = Math.Max(0, (int)((cx - r) / size)), x1 = Math.Min(grid.ResolutionX - 1, (int)((cx + r) / size));
        int y0 = Math.Max(0, (int)((cy - r) / size)), y1 = Math.Min(grid.ResolutionY - 1, (int)((cy + r) / size));
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                var outlines = grid.Block(x, y).Polygons;
                for (int k = 0; k < outlines.Count; k++)
                    if (!EdgesNearAreInside(grid, outlines[k], cx, cy, r)) return false;
            }
        return true;
    }

    /// <summary>False when an edge of the outline within <paramref name="r"/> of the centre has no sand on one side.</summary>
    private static bool EdgesNearAreInside(TerrainGrid grid, Path64 outline, double cx, double cy, double r)
    {
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[i + 1 < n ? i + 1 : 0];
            double ax = a.X / Units, ay = a.Y / Units;
            double ex = b.X / Units - ax, ey = b.Y / Units - ay;
            double lengthSq = ex * ex + ey * ey;
            if (lengthSq <= 0) continue;
            double t = Math.Clamp(((cx - ax) * ex + (cy - ay) * ey) / lengthSq, 0, 1);
            double qx = ax + t * ex, qy = ay + t * ey;
            double dx = cx - qx, dy = cy - qy;
            if (dx * dx + dy * dy > r * r) continue;
            double length = Math.Sqrt(lengthSq);
            double nx = -ey / length * Probe, ny = ex / length * Probe;
            if (!PointInside(grid, qx + nx, qy + ny) || !PointInside(grid, qx - nx, qy - ny)) return false;
        }
        return true;
    }

    /// <summary>Whether a point (grid space, world units) is sand: inside its block's outlines, holes subtracted.
    /// A point on an outline counts as sand.</summary>
    public static bool PointInside(TerrainGrid grid, double x, double y)
    {
        if (x < 0 || y < 0 || x >= grid.Width || y >= grid.Height) return false;
        int bx = Math.Min(grid.ResolutionX - 1, (int)(x / grid.BlockSize));
        int by = Math.Min(grid.ResolutionY - 1, (int)(y / grid.BlockSize));
        var point = new Point64((long)(x * Units), (long)(y * Units));
        var outlines = grid.Block(bx, by).Polygons;
        int winding = 0;
        for (int i = 0; i < outlines.Count; i++)
        {
            var where = Clipper.PointInPolygon(point, outlines[i]);
            if (where == PointInPolygonResult.IsOutside) continue;
            if (where == PointInPolygonResult.IsOn) return true;
            winding += Clipper.IsPositive(outlines[i]) ? 1 : -1;
        }
        return winding > 0;
    }
}
