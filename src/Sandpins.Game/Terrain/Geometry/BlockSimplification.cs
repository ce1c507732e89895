using System.Runtime.CompilerServices;
using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Thins a block outline and splits it into collider chains. The block being rebuilt is described by
/// <see cref="epsilon"/> and the bounds, all in integer units, set right before each rebuild.
/// </summary>
public static class BlockSimplification
{
    /// <summary>The block being rebuilt, and the rebuild's scratch buffers.</summary>
    private sealed class Rebuild
    {
        public long Epsilon;
        public IntPoint Lower, Upper;
        public int[] Mask = new int[64];
    }

    // Set by the grid before a rebuild, read deep in geometry handed no world; grids on other threads keep their own.
    [ThreadStatic] private static Rebuild? rebuild;

    private static Rebuild State => rebuild ??= new Rebuild();

    /// <summary>Simplification tolerance, integer units.</summary>
    public static long epsilon { get => State.Epsilon; set => State.Epsilon = value; }
    /// <summary>Lower-left bound of the block being rebuilt, integer units.</summary>
    public static IntPoint currentLowerPoint { get => State.Lower; set => State.Lower = value; }
    /// <summary>Upper-right bound of the block being rebuilt, integer units.</summary>
    public static IntPoint currentUpperPoint { get => State.Upper; set => State.Upper = value; }

    /// <summary>Border bits: 1 on the lower x bound, 2 on the upper x bound, 4 on the lower y bound, 8 on the upper y bound.</summary>
    public static int GetMask(IntPoint p) => GetMask(p, State);

    private static int GetMask(IntPoint p, Rebuild block)
    {
        int mask = 0;
        if (p.X == block.Lower.X) mask |= 1;
        if (p.X == block.Upper.X) mask |= 2;
        if (p.Y == block.Lower.Y) mask |= 4;
        if (p.Y == block.Upper.Y) mask |= 8;
        return mask;
    }

    /// <summary>True when the point is strictly more than epsilon from every bound; only such points may be thinned away,
    /// so neighbouring blocks keep meeting at the same border points.</summary>
    public static bool PointNotLieOnEdges(IntPoint p) => PointNotLieOnEdges(p, State);

    private static bool PointNotLieOnEdges(IntPoint p, Rebuild block) =>
        p.X - block.Lower.X > block.Epsilon
        && p.Y - block.Lower.Y > block.Epsilon
        && block.Upper.X - p.X > block.Epsilon
        && block.Upper.Y - p.Y > block.Epsilon;

    /// <summary>Ramer–Douglas–Peucker between indices a and b; removed points get mask 1.</summary>
    public static void RamerDouglasPeucker(List<IntPoint> inPolygon, int[] mask, int a, int b, ref int removeCount) =>
        RamerDouglasPeucker(inPolygon, mask, a, b, ref removeCount, State);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RamerDouglasPeucker(List<IntPoint> inPolygon, int[] mask, int a, int b, ref int removeCount, Rebuild block)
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

        if (maxDistance > (float)block.Epsilon)
        {
            RamerDouglasPeucker(inPolygon, mask, a, index, ref removeCount, block);
            RamerDouglasPeucker(inPolygon, mask, index, b, ref removeCount, block);
            return;
        }

        for (int k = a + 1; k < b; k++)
        {
            if (mask[k] != 1 && PointNotLieOnEdges(inPolygon[k], block))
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
        var kept = new List<IntPoint>(inPolygon.Count);
        if (!Execute(inPolygon, outEdges, kept, null)) return null;
        return kept.ToArray();
    }

    /// <summary>
    /// Allocation-conscious form of <see cref="Execute(List{IntPoint}, List{List{Vector2}})"/>: the kept points go into
    /// <paramref name="kept"/> (cleared first) and new chains are taken from <paramref name="chainPool"/> when it has any.
    /// Returns false for an outline of fewer than two points.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Execute(List<IntPoint> inPolygon, List<List<Vector2>> outEdges, List<IntPoint> kept, Stack<List<Vector2>>? chainPool)
    {
        kept.Clear();
        int n = inPolygon.Count;
        if (n < 2) return false;

        var block = State;
        if (block.Mask.Length < n) block.Mask = new int[Math.Max(n, 2 * block.Mask.Length)];
        int[] mask = block.Mask;
        Array.Clear(mask, 0, n);
        int removeCount = 0;
        if (block.Epsilon > 0) RamerDouglasPeucker(inPolygon, mask, 0, n - 1, ref removeCount, block);

        // The border masks of the kept points are written over the front of the mask buffer: index i of the kept
        // list never passes index i of the input, so nothing unread is overwritten.
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            if (mask[i] == 1) continue;
            IntPoint p = inPolygon[i];
            kept.Add(p);
            mask[count++] = GetMask(p, block);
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
