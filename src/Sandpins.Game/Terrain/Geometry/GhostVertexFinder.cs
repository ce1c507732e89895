using System.Runtime.CompilerServices;
using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Finds, for each chain of a block, the chains that continue it: a chain ending where another starts (in a
/// neighbouring block across a border, or in the same block where an outline's chain wraps past its first point).
/// Outlines all turn the same way, so a chain's end always meets the start of its continuation. Ends are matched by
/// coordinates rounded to <see cref="MatchTolerance"/>, after snapping onto the nearest grid line.
/// Ghosts go stale whenever a neighbour is rebuilt: recompute them for the changed blocks and their neighbours.
/// </summary>
public sealed class GhostVertexFinder
{
    /// <summary>World units; shared border points must agree this closely for a seamless roll.</summary>
    public const float MatchTolerance = 1e-4f;

    private readonly float blockSize;
    /// <summary>Every chain of the block and then of its neighbours, in that order, with its rounded ends. A block has a
    /// handful of chains, so a scan finds a continuation sooner than hashing every end into a table would.</summary>
    private readonly List<(long StartX, long StartY, long EndX, long EndY, List<Vector2> Chain)> ends = new();

    /// <param name="blockSize">Block side in world units, for snapping ends onto the grid lines.</param>
    public GhostVertexFinder(float blockSize) => this.blockSize = blockSize;

    /// <summary>One entry per chain of <paramref name="chains"/>, in order, into <paramref name="result"/> (cleared first).
    /// Where several chains start (or end) at the same point, the first one listed counts: the block's own, then its
    /// neighbours' in the order given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Find(IReadOnlyList<List<Vector2>> chains, IReadOnlyList<IReadOnlyList<List<Vector2>>> neighbourChains, List<ChainGhosts> result)
    {
        result.Clear();
        ends.Clear();
        Index(chains);
        for (int i = 0; i < neighbourChains.Count; i++) Index(neighbourChains[i]);

        int own = 0;
        for (int c = 0; c < chains.Count; c++)
        {
            List<Vector2> chain = chains[c];
            if (chain.Count < 2)
            {
                result.Add(default);
                continue;
            }
            var (startX, startY, endX, endY, _) = ends[own++];
            List<Vector2>? before = null, after = null;
            for (int k = 0; k < ends.Count && (before == null || after == null); k++)
            {
                var e = ends[k];
                if (before == null && e.EndX == startX && e.EndY == startY) before = e.Chain;
                if (after == null && e.StartX == endX && e.StartY == endY) after = e.Chain;
            }
            result.Add(new ChainGhosts(
                before != null, before != null ? before[^2] : default,
                after != null, after != null ? after[1] : default));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Index(IReadOnlyList<List<Vector2>> chains)
    {
        for (int i = 0; i < chains.Count; i++)
        {
            List<Vector2> chain = chains[i];
            if (chain.Count < 2) continue;
            Vector2 a = chain[0], b = chain[^1];
            ends.Add((Round(a.X), Round(a.Y), Round(b.X), Round(b.Y), chain));
        }
    }

    private long Round(float v)
    {
        float line = MathF.Round(v / blockSize) * blockSize;
        if (MathF.Abs(v - line) <= MatchTolerance) v = line;
        return (long)MathF.Round(v / MatchTolerance);
    }
}
