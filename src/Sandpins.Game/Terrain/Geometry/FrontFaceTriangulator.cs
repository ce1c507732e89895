using System.Numerics;
using Clipper2Lib;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Triangulates a block front face whose outline set includes holes (a cut wholly inside one block), which ear
/// clipping of each outline on its own cannot do: it would fill the hole. Uses the clipping library's triangulator
/// over the whole outline set and maps its points back onto the already laid-down front vertices.
/// Triangles are emitted clockwise in x/y (y up), the front-facing sense for a camera looking along +z.
/// </summary>
public sealed class FrontFaceTriangulator
{
    private readonly Dictionary<IntPoint, int> vertexOfPoint = new(IntPointComparer.Instance);
    private readonly Paths64 single = new();

    /// <summary>
    /// Triangulates outlines [outlineStart, outlineStart + outlineCount) of <paramref name="outlines"/>, whose points sit
    /// at front vertex indices given by <paramref name="firstVertex"/> (outline i's point k at firstVertex[i] + m − 1 − k,
    /// the reversed lay-down).
    /// Returns false (and appends nothing) when the library cannot triangulate the set.
    /// </summary>
    public bool TryTriangulate(Paths64 outlines, int outlineStart, int outlineCount, List<int> firstVertex, List<int> triangles)
    {
        vertexOfPoint.Clear();
        Paths64 input = outlines;
        if (outlineStart != 0 || outlineCount != outlines.Count)
        {
            single.Clear();
            for (int i = 0; i < outlineCount; i++) single.Add(outlines[outlineStart + i]);
            input = single;
        }

        for (int i = 0; i < outlineCount; i++)
        {
            Path64 outline = outlines[outlineStart + i];
            int m = outline.Count;
            int o = firstVertex[outlineStart + i];
            for (int k = 0; k < m; k++) vertexOfPoint.TryAdd(outline[k], o + m - 1 - k);
        }

        TriangulateResult result = Clipper.Triangulate(input, out Paths64 solution, false);
        single.Clear();
        if (result != TriangulateResult.success) return false;

        int start = triangles.Count;
        foreach (Path64 triangle in solution)
        {
            if (triangle.Count != 3
                || !vertexOfPoint.TryGetValue(triangle[0], out int i0)
                || !vertexOfPoint.TryGetValue(triangle[1], out int i1)
                || !vertexOfPoint.TryGetValue(triangle[2], out int i2))
            {
                triangles.RemoveRange(start, triangles.Count - start);
                return false;
            }

            double area = Clipper.Area(triangle);
            if (area == 0) continue;
            triangles.Add(i0);
            if (area > 0)
            {
                triangles.Add(i2);
                triangles.Add(i1);
            }
            else
            {
                triangles.Add(i1);
                triangles.Add(i2);
            }
        }
        return true;
    }
}
