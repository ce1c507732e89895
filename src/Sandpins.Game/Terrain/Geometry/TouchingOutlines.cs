using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Splits block outlines that touch themselves on a border of the block into simple loops. When a point of the cut
/// lies exactly on a border (a circle of the seam's radius centred a radius from it: the pre-cut holes of several
/// levels), the library hands back one outline that runs along the border past that point and visits it again from
/// the cut's side. Ear clipping, and the library's own triangulator, then lay triangles across the hole. Split at the
/// touching point, each piece is a simple outline with the same turning sense, and nothing else changes: the same
/// sand, the same border points, the same collider chains.
/// </summary>
public static class TouchingOutlines
{
    private sealed class Scratch
    {
        public readonly List<int> Border = new();
        public readonly List<(int edge, long along, IntPoint point)> Inserts = new();
    }

    // Reused by every rebuild so a cut allocates nothing; geometry is handed no world, and grids run on many threads.
    [ThreadStatic] private static Scratch? scratch;

    /// <summary>Splits every outline of <paramref name="paths"/> that touches itself on the block's border lines
    /// x = <paramref name="minX"/>, x = <paramref name="maxX"/>, y = <paramref name="minY"/>, y = <paramref name="maxY"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Split(Paths64 paths, long minX, long minY, long maxX, long maxY)
    {
        for (int k = paths.Count - 1; k >= 0; k--)
        {
            var inserts = FindTouches(paths[k], minX, minY, maxX, maxY);
            if (inserts.Count == 0) continue;
            Path64 withTouches = Insert(paths[k], inserts);
            paths.RemoveAt(k);
            foreach (Path64 loop in Loops(withTouches))
                if (loop.Count >= 3 && Clipper.Area(loop) != 0) paths.Insert(k, loop);
        }
    }

    /// <summary>Border points of the outline that lie strictly inside a border edge of the same outline, or on another
    /// of its border points: each with the edge it goes into (none for a point met twice).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<(int edge, long along, IntPoint point)> FindTouches(Path64 path, long minX, long minY, long maxX, long maxY)
    {
        var buffers = scratch ??= new Scratch();
        var inserts = buffers.Inserts;
        inserts.Clear();
        var border = buffers.Border;
        border.Clear();
        int n = path.Count;
        for (int i = 0; i < n; i++)
        {
            IntPoint p = path[i];
            if (p.X == minX || p.X == maxX || p.Y == minY || p.Y == maxY) border.Add(i);
        }
        if (border.Count < 3) return inserts;

        foreach (int i in border)
        {
            IntPoint v = path[i];
            foreach (int j in border)
            {
                int next = (j + 1) % n;
                if (j == i || next == i) continue;
                IntPoint a = path[j], b = path[next];
                if (a == v) { inserts.Add((-1, 0, v)); continue; }
                // Border edges are axis-parallel: v lies inside one when it shares its line and falls between its ends.
                if (a.X == b.X && a.X == v.X && (a.X == minX || a.X == maxX) && Between(v.Y, a.Y, b.Y))
                    inserts.Add((j, Math.Abs(v.Y - a.Y), v));
                else if (a.Y == b.Y && a.Y == v.Y && (a.Y == minY || a.Y == maxY) && Between(v.X, a.X, b.X))
                    inserts.Add((j, Math.Abs(v.X - a.X), v));
            }
        }
        return inserts;
    }

    private static bool Between(long v, long a, long b) => a < b ? a < v && v < b : b < v && v < a;

    /// <summary>The outline with each touching point put into the edge it lies on, in order along the edge.</summary>
    private static Path64 Insert(Path64 path, List<(int edge, long along, IntPoint point)> inserts)
    {
        inserts.Sort((p, q) => p.edge != q.edge ? p.edge.CompareTo(q.edge) : p.along.CompareTo(q.along));
        var result = new Path64(path.Count + inserts.Count);
        int next = 0;
        for (int i = 0; i < path.Count; i++)
        {
            result.Add(path[i]);
            while (next < inserts.Count && inserts[next].edge < i) next++;
            for (; next < inserts.Count && inserts[next].edge == i; next++) result.Add(inserts[next].point);
        }
        return result;
    }

    /// <summary>Cuts an outline that passes a point more than once into the loops between the visits.</summary>
    private static IEnumerable<Path64> Loops(Path64 path)
    {
        var stack = new Path64(path.Count);
        var seen = new Dictionary<IntPoint, int>(IntPointComparer.Instance);
        foreach (IntPoint p in path)
        {
            if (seen.TryGetValue(p, out int start))
            {
                var loop = new Path64(stack.Count - start);
                for (int i = start; i < stack.Count; i++) loop.Add(stack[i]);
                for (int i = stack.Count - 1; i > start; i--) seen.Remove(stack[i]);
                stack.RemoveRange(start + 1, stack.Count - start - 1);
                yield return loop;
            }
            else
            {
                seen[p] = stack.Count;
                stack.Add(p);
            }
        }
        yield return stack;
    }
}
