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
    private readonly Dictionary<(long, long), List<Vector2>> chainStartingAt = new();
    private readonly Dictionary<(long, long), List<Vector2>> chainEndingAt = new();

    /// <param name="blockSize">Block side in world units, for snapping ends onto the grid lines.</param>
    public GhostVertexFinder(float blockSize) => this.blockSize = blockSize;

    /// <summary>One entry per chain of <paramref name="chains"/>, in order, into <paramref name="result"/> (cleared first).</summary>
    public void Find(IReadOnlyList<List<Vector2>> chains, IReadOnlyList<IReadOnlyList<List<Vector2>>> neighbourChains, List<ChainGhosts> result)
    {
        result.Clear();
        chainStartingAt.Clear();
        chainEndingAt.Clear();
        Index(chains);
        foreach (var other in neighbourChains) Index(other);

        foreach (List<Vector2> chain in chains)
        {
            if (chain.Count < 2)
            {
                result.Add(default);
                continue;
            }
            bool hasPrevious = chainEndingAt.TryGetValue(Key(chain[0]), out var before) && before.Count >= 2;
            bool hasNext = chainStartingAt.TryGetValue(Key(chain[^1]), out var after) && after.Count >= 2;
            result.Add(new ChainGhosts(
                hasPrevious, hasPrevious ? before![^2] : default,
                hasNext, hasNext ? after![1] : default));
        }
    }

    private void Index(IReadOnlyList<List<Vector2>> chains)
    {
        foreach (List<Vector2> chain in chains)
        {
            if (chain.Count < 2) continue;
            chainStartingAt.TryAdd(Key(chain[0]), chain);
            chainEndingAt.TryAdd(Key(chain[^1]), chain);
        }
    }

    private (long, long) Key(Vector2 p) => (Round(p.X), Round(p.Y));

    private long Round(float v)
    {
        float line = MathF.Round(v / blockSize) * blockSize;
        if (MathF.Abs(v - line) <= MatchTolerance) v = line;
        return (long)MathF.Round(v / MatchTolerance);
    }
}
