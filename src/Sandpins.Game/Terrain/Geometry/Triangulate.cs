using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Ear clipping of one clockwise outline (x and y only). Fast and allocation-free for the small outlines of a block;
/// outlines with holes are left to <see cref="FrontFaceTriangulator"/>.
/// </summary>
public static class Triangulate
{
    /// <summary>
    /// Triangulates vertices [begin, end) into <paramref name="triangles"/>. Returns false when the step budget
    /// (3n + 1) ran out and part of the outline stayed untriangulated.
    /// </summary>
    public static bool Execute(Vector3[] vertices, int begin, int end, List<int> triangles)
    {
        int n = end - begin;
        if (n == 3)
        {
            triangles.Add(begin);
            triangles.Add(begin + 1);
            triangles.Add(begin + 2);
            return true;
        }
        if (n < 3) return true;

        // A rented buffer: the same few arrays serve every rebuild, on whichever thread its grid lives.
        bool[] removed = System.Buffers.ArrayPool<bool>.Shared.Rent(n);
        try { return ClipEars(vertices, begin, end, triangles, removed); }
        finally { System.Buffers.ArrayPool<bool>.Shared.Return(removed); }
    }

    private static bool ClipEars(Vector3[] vertices, int begin, int end, List<int> triangles, bool[] removed)
    {
        int n = end - begin;
        Array.Clear(removed, 0, n);
        int live = n;
        int a = begin, b = begin + 1, c = begin + 2;
        int budget = 3 * n + 1;
        for (int step = 0; step < budget; step++)
        {
            if (IsEar(vertices, begin, end, removed, a, b, c))
            {
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
                if (live == 3) return true;
                removed[b - begin] = true;
                live--;
                b = c;
                c = NextLive(removed, begin, end, c);
            }
            else
            {
                a = b;
                b = c;
                c = NextLive(removed, begin, end, c);
            }
        }
        return false;
    }

    /// <summary>True when P lies strictly inside ABC; a point on an edge or a corner is not inside.</summary>
    public static bool TriangleContainsPoint(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        float d1 = Cross(A - C, P - C);
        float d2 = Cross(B - A, P - A);
        float d3 = Cross(C - B, P - B);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    /// <summary>Clockwise or straight, with y up.</summary>
    public static bool TriangleIsClockwise(Vector2 A, Vector2 B, Vector2 C) =>
        (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X) <= 0;

    private static bool IsEar(Vector3[] vertices, int begin, int end, bool[] removed, int a, int b, int c)
    {
        Vector2 A = Flat(vertices[a]), B = Flat(vertices[b]), C = Flat(vertices[c]);
        if (!TriangleIsClockwise(A, B, C)) return false;
        for (int k = begin; k < end; k++)
        {
            if (k == a || k == b || k == c || removed[k - begin]) continue;
            if (TriangleContainsPoint(A, B, C, Flat(vertices[k]))) return false;
        }
        return true;
    }

    private static int NextLive(bool[] removed, int begin, int end, int c)
    {
        int n = end - begin;
        int k = c;
        for (int i = 0; i < n; i++)
        {
            k = k + 1 == end ? begin : k + 1;
            if (!removed[k - begin]) return k;
        }
        return k;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
