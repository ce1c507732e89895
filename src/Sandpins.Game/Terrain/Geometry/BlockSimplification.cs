using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Thins a block outline and splits it into collider chains. The block being rebuilt is described by
/// <see cref="epsilon"/> and the bounds, all in integer units, set right before each rebuild. They are
/// thread-static so that independent grids on different threads (tests, tools) never see each other's block.
/// </summary>
public static class BlockSimplification
{
    /// <summary>Simplification tolerance, integer units.</summary>
    [ThreadStatic] public static long epsilon;
    /// <summary>Lower-left bound of the block being rebuilt, integer units.</summary>
    [ThreadStatic] public static IntPoint currentLowerPoint;
    /// <summary>Upper-right bound of the block being rebuilt, integer units.</summary>
    [ThreadStatic] public static IntPoint currentUpperPoint;

    [ThreadStatic] private static int[]? maskBuffer;
    [ThreadStatic] private static List<IntPoint>? keptBuffer;

    /// <summary>Border bits: 1 on the lower x bound, 2 on the upper x bound, 4 on the lower y bound, 8 on the upper y bound.</summary>
    public static int GetMask(IntPoint p)
    {
        int mask = 0;
        if (p.X == currentLowerPoint.X) mask |= 1;
        if (p.X == currentUpperPoint.X) mask |= 2;
        if (p.Y == currentLowerPoint.Y) mask |= 4;
        if (p.Y == currentUpperPoint.Y) mask |= 8;
        return mask;
    }

    /// <summary>True when the point is strictly more than epsilon from every bound; only such points may be thinned away,
    /// so neighbouring blocks keep meeting at the same border points.</summary>
    public static bool PointNotLieOnEdges(IntPoint p) =>
        p.X - currentLowerPoint.X > epsilon
        && p.Y - currentLowerPoint.Y > epsilon
        && currentUpperPoint.X - p.X > epsilon
        && currentUpperPoint.Y - p.Y > epsilon;

    /// <summary>Ramer–Douglas–Peucker between indices a and b; removed points get mask 1.</summary>
    public static void RamerDouglasPeucker(List<IntPoint> inPolygon, int[] mask, int a, int b, ref int removeCount)
    {
        if (b - a < 2) return;
        var line = new VectorEx.Line(inPolygon[a], inPolygon[b]);
        float maxDistance = 0f;
        int index = 0;
        for (int k = a + 1; k < b; k++)
        {
            float d = line.GetDistance(inPolygon[k]);
            if (d > maxDistance)
            {
                maxDistance = d;
                index = k;
            }
        }

        if (maxDistance > (float)epsilon)
        {
            RamerDouglasPeucker(inPolygon, mask, a, index, ref removeCount);
            RamerDouglasPeucker(inPolygon, mask, index, b, ref removeCount);
            return;
        }

        for (int k = a + 1; k < b; k++)
        {
            if (mask[k] != 1 && PointNotLieOnEdges(inPolygon[k]))
            {
                mask[k] = 1;
                removeCount++;
            }
        }
    }

    /// <summary>Simplifies one outline, appends its chains to <paramref name="outEdges"/> and returns the kept points,
    /// or null for an outline of fewer than two points.</summary>
    public static IntPoint[]? Execute(List<IntPoint> inPolygon, List<List<Vector2>> outEdges)
    {
        var kept = keptBuffer ??= new List<IntPoint>();
        if (!Execute(inPolygon, outEdges, kept, null)) return null;
        return kept.ToArray();
    }

    /// <summary>
    /// Allocation-conscious form of <see cref="Execute(List{IntPoint}, List{List{Vector2}})"/>: the kept points go into
    /// <paramref name="kept"/> (cleared first) and new chains are taken from <paramref name="chainPool"/> when it has any.
    /// Returns false for an outline of fewer than two points.
    /// </summary>
    public static bool Execute(List<IntPoint> inPolygon, List<List<Vector2>> outEdges, List<IntPoint> kept, Stack<List<Vector2>>? chainPool)
    {
        kept.Clear();
        int n = inPolygon.Count;
        if (n < 2) return false;

        int[] mask = maskBuffer is { } buffer && buffer.Length >= n ? buffer : (maskBuffer = new int[Math.Max(n, 64)]);
        Array.Clear(mask, 0, n);
        int removeCount = 0;
        if (epsilon > 0) RamerDouglasPeucker(inPolygon, mask, 0, n - 1, ref removeCount);

        // The border masks of the kept points are written over the front of the mask buffer: index i of the kept
        // list never passes index i of the input, so nothing unread is overwritten.
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            if (mask[i] == 1) continue;
            IntPoint p = inPolygon[i];
            kept.Add(p);
            mask[count++] = GetMask(p);
        }

        List<Vector2> chain = TakeChain(chainPool);
        for (int i = 0; i < count; i++)
        {
            int prev = (count + i - 1) % count;
            if ((mask[i] & mask[prev]) != 0) chain = EndChain(chain, outEdges, chainPool);
            chain.Add(VectorEx.ToVector2f(kept[i]));
        }

        if ((mask[0] & mask[count - 1]) != 0) chain = EndChain(chain, outEdges, chainPool);
        chain.Add(VectorEx.ToVector2f(kept[0]));
        if (chain.Count >= 2) outEdges.Add(chain);
        else chainPool?.Push(chain);
        return true;
    }

    private static List<Vector2> EndChain(List<Vector2> chain, List<List<Vector2>> outEdges, Stack<List<Vector2>>? chainPool)
    {
        if (chain.Count < 2)
        {
            chain.Clear();
            return chain;
        }
        outEdges.Add(chain);
        return TakeChain(chainPool);
    }

    private static List<Vector2> TakeChain(Stack<List<Vector2>>? chainPool)
    {
        if (chainPool is { Count: > 0 })
        {
            var chain = chainPool.Pop();
            chain.Clear();
            return chain;
        }
        return new List<Vector2>();
    }
}
