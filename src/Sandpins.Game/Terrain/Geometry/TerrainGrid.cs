using System.Runtime.CompilerServices;
using System.Numerics;
using Clipper2Lib;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// The sand as a grid of square blocks, without scene objects: block (x, y) covers [x·blockSize, (x+1)·blockSize) ×
/// [y·blockSize, (y+1)·blockSize) in grid space and sits at index resolutionX·y + x. A cut rebuilds only the blocks
/// its shape may touch and reports them, so the scene side only copies their meshes and chains.
/// <para>The methods a cut runs through, here and in the block geometry, simplification, seams, ghosts and the scene's
/// sync, are compiled optimised at their first call (<see cref="MethodImplOptions.AggressiveOptimization"/>): the
/// runtime would otherwise run them as slow first-tier code for the first minute or so of digging, and a dig step
/// then cost twice what it does later (measured in the finger-step benchmark's first iterations).</para>
/// </summary>
public sealed class TerrainGrid
{
    private readonly TerrainClipping clipping = new();
    private readonly Path64 clipOutline = new();
    private readonly Paths64 clipResult = new();
    private readonly Paths64 square = new() { new Path64(4) };
    private readonly GhostVertexFinder ghostFinder;
    private readonly List<IReadOnlyList<List<Vector2>>> neighbourChains = new(8);
    private readonly List<int> untouchedScratch = new();
    private readonly List<(long From, long To)> uncovered = new();
    private readonly List<(IntPoint From, IntPoint To)> seamSpans = new();
    private readonly List<int> seamCandidates = new();
    private int[] seamStamp = Array.Empty<int>();
    private int seamPass;
    private BlockGeometry[] blocks = Array.Empty<BlockGeometry>();
    private bool[] hasBoxCollider = Array.Empty<bool>();

    /// <param name="blockSize">Block side, world units.</param>
    /// <param name="resolutionX">Block columns.</param>
    /// <param name="resolutionY">Block rows.</param>
    /// <param name="simplifyEpsilonPercent">Outline simplification tolerance, percent of the block side.</param>
    /// <param name="depth">Thickness of the sand mesh along z, world units.</param>
    public TerrainGrid(float blockSize, int resolutionX = 10, int resolutionY = 10, float simplifyEpsilonPercent = 0f, float depth = 1f)
    {
        if (resolutionX < 1 || resolutionY < 1) throw new ArgumentOutOfRangeException(nameof(resolutionX), "The grid needs at least one block.");
        BlockSize = blockSize;
        ResolutionX = resolutionX;
        ResolutionY = resolutionY;
        SimplifyEpsilonPercent = simplifyEpsilonPercent;
        Depth = depth;
        Width = blockSize * resolutionX;
        Height = blockSize * resolutionY;
        BlockSizeScaled = (long)(blockSize * 100000f);
        ghostFinder = new GhostVertexFinder(blockSize);
        BlockSimplification.epsilon = BlockBounds.Epsilon(SimplifyEpsilonPercent, BlockSize);
        Initialize();
    }

    public float BlockSize { get; }
    /// <summary>Block side in integer units.</summary>
    public long BlockSizeScaled { get; }
    public int ResolutionX { get; }
    public int ResolutionY { get; }
    /// <summary>Percent of the block side; read again at every cut.</summary>
    public float SimplifyEpsilonPercent { get; set; }
    public float Depth { get; }
    public float Width { get; }
    public float Height { get; }
    public int BlockCount => blocks.Length;

    public BlockGeometry Block(int index) => blocks[index];
    public BlockGeometry Block(int x, int y) => blocks[ResolutionX * y + x];

    /// <summary>False once the block was cut or got its first collider chain: from then on only chains describe it.</summary>
    public bool HasBoxCollider(int index) => hasBoxCollider[index];

    /// <summary>A fresh, untouched grid: every block one full square.</summary>
    public void Initialize()
    {
        int count = ResolutionX * ResolutionY;
        blocks = new BlockGeometry[count];
        hasBoxCollider = new bool[count];
        // Full squares meet their neighbours all along every seam, so no block starts with seam chains.
        seamStamp = new int[count];
        for (int x = 0; x < ResolutionX; x++)
        {
            for (int y = 0; y < ResolutionY; y++)
            {
                int index = ResolutionX * y + x;
                BlockBounds.InitialSquare(x, y, BlockSizeScaled, square[0]);
                var block = new BlockGeometry();
                blocks[index] = block;
                hasBoxCollider[index] = true;
                UpdateBlockBounds(x, y);
                Rebuild(index, square);
            }
        }
    }

    public void UpdateBlockBounds(int x, int y) => BlockBounds.UpdateBlockBounds(x, y, ResolutionX, ResolutionY, BlockSizeScaled);

    /// <summary>
    /// Subtracts the shape from every block in its bounds that passes its overlap test; the indices of the rebuilt
    /// blocks go into <paramref name="changedBlocks"/> (cleared first), in rebuild order (x outer, y inner), followed by
    /// the neighbours whose seam chains changed.
    /// </summary>
    public void ExecuteClip(IClip clip, List<int> changedBlocks) => ExecuteClip(clip, changedBlocks, untouchedScratch);

    /// <summary>
    /// As <see cref="ExecuteClip(IClip, List{int})"/>; blocks that pass the overlap test but lose no sand go into
    /// <paramref name="untouchedBlocks"/> (cleared first). They are not rebuilt and keep what they had, box included.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ExecuteClip(IClip clip, List<int> changedBlocks, List<int> untouchedBlocks)
    {
        changedBlocks.Clear();
        untouchedBlocks.Clear();
        BlockSimplification.epsilon = BlockBounds.Epsilon(SimplifyEpsilonPercent, BlockSize);
        List<IntPoint> outline = clip.GetVertices();
        ClipBounds bounds = clip.GetBounds();

        int x1 = Math.Max(0, (int)(bounds.lowerPoint.X / BlockSize));
        if (x1 > ResolutionX - 1) return;
        int y1 = Math.Max(0, (int)(bounds.lowerPoint.Y / BlockSize));
        if (y1 > ResolutionY - 1) return;
        int x2 = Math.Min(ResolutionX - 1, (int)(bounds.upperPoint.X / BlockSize));
        if (x2 < 0) return;
        int y2 = Math.Min(ResolutionY - 1, (int)(bounds.upperPoint.Y / BlockSize));
        if (y2 < 0) return;

        clipOutline.Clear();
        clipOutline.AddRange(outline);
        var clipBox = BoundsOf(clipOutline);
        long s = BlockSizeScaled;
        for (int x = x1; x <= x2; x++)
        {
            for (int y = y1; y <= y2; y++)
            {
                var centre = new Vector2((x + 0.5f) * BlockSize, (y + 0.5f) * BlockSize);
                if (!clip.CheckBlockOverlapping(centre, BlockSize)) continue;
                int index = ResolutionX * y + x;
                // A shape that misses the block's sand takes nothing away: the library would hand back the same
                // outlines, at the cost of a clipping (most replayed points land where the sand is already dug).
                if (!Overlaps(blocks[index].SandBounds, clipBox))
                {
                    untouchedBlocks.Add(index);
                    continue;
                }
                clipping.Difference(blocks[index].Polygons, clipOutline, clipResult, x * s, y * s, (x + 1) * s, (y + 1) * s);
                // A shape that removed no sand (a touch start, a replayed point cut a second time, a cut whose edge
                // only grazes the block) keeps the old outlines and colliders: the library would hand back the same
                // region with near-duplicate points where the two edges meet.
                if (SameArea(blocks[index].Polygons, clipResult))
                {
                    untouchedBlocks.Add(index);
                    continue;
                }
                hasBoxCollider[index] = false;
                UpdateBlockBounds(x, y);
                Rebuild(index, clipResult);
                changedBlocks.Add(index);
            }
        }
        if (changedBlocks.Count > 0) UpdateSeams(changedBlocks);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (long MinX, long MinY, long MaxX, long MaxY) BoundsOf(Path64 outline)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var p in outline)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>Whether two boxes share more than an edge (a shape that only touches the sand's edge removes nothing).</summary>
    private static bool Overlaps((long MinX, long MinY, long MaxX, long MaxY)? sand, (long MinX, long MinY, long MaxX, long MaxY) clip) =>
        sand is { } b && clip.MinX < b.MaxX && b.MinX < clip.MaxX && clip.MinY < b.MaxY && b.MinY < clip.MaxY;

    /// <summary>
    /// Gives the rebuilt blocks and their four neighbours the seam chains their sand now needs: a seam span where one
    /// side has sand and the other has none faces open space, whichever of the two was cut. Neighbours whose seam chains
    /// changed are appended to <paramref name="changedBlocks"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateSeams(List<int> changedBlocks)
    {
        seamPass++;
        seamCandidates.Clear();
        int rebuilt = changedBlocks.Count;
        for (int i = 0; i < rebuilt; i++) Stamp(changedBlocks[i]);
        for (int i = 0; i < rebuilt; i++)
        {
            int index = changedBlocks[i], x = index % ResolutionX, y = index / ResolutionX;
            if (x > 0) Stamp(index - 1);
            if (x + 1 < ResolutionX) Stamp(index + 1);
            if (y > 0) Stamp(index - ResolutionX);
            if (y + 1 < ResolutionY) Stamp(index + ResolutionX);
        }
        for (int i = 0; i < seamCandidates.Count; i++)
        {
            int index = seamCandidates[i];
            FindExposedSeams(index, seamSpans);
            bool seamsChanged = blocks[index].SetSeams(seamSpans);
            if (blocks[index].EdgesList.Count > 0) hasBoxCollider[index] = false;
            if (seamsChanged && i >= rebuilt) changedBlocks.Add(index);
        }
    }

    private void Stamp(int index)
    {
        if (seamStamp[index] == seamPass) return;
        seamStamp[index] = seamPass;
        seamCandidates.Add(index);
    }

    /// <summary>The spans of block <paramref name="index"/>'s borders where its sand meets no sand of the neighbour
    /// across, as chain ends in the outline's turning sense (sand on the left), side by side: left, right, bottom, top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindExposedSeams(int index, List<(IntPoint From, IntPoint To)> result)
    {
        result.Clear();
        int x = index % ResolutionX, y = index / ResolutionX;
        long s = BlockSizeScaled;
        SeamCoverage own = blocks[index].Coverage;
        for (int side = SeamCoverage.Left; side <= SeamCoverage.Top; side++)
        {
            var spans = own.Side(side);
            if (spans.Count == 0) continue;
            int neighbour = side switch
            {
                SeamCoverage.Left => x > 0 ? index - 1 : -1,
                SeamCoverage.Right => x + 1 < ResolutionX ? index + 1 : -1,
                SeamCoverage.Bottom => y > 0 ? index - ResolutionX : -1,
                _ => y + 1 < ResolutionY ? index + ResolutionX : -1,
            };
            // The grid's outer border is no seam: the outline chains already run along it.
            if (neighbour < 0) continue;
            uncovered.Clear();
            SeamCoverage.Uncovered(spans, blocks[neighbour].Coverage.Side(SeamCoverage.Opposite(side)), uncovered);
            foreach (var (from, to) in uncovered)
            {
                result.Add(side switch
                {
                    // Down the left side, along the bottom to the right, up the right side, along the top to the left.
                    SeamCoverage.Left => (new IntPoint(x * s, to), new IntPoint(x * s, from)),
                    SeamCoverage.Right => (new IntPoint((x + 1) * s, from), new IntPoint((x + 1) * s, to)),
                    SeamCoverage.Bottom => (new IntPoint(from, y * s), new IntPoint(to, y * s)),
                    _ => (new IntPoint(to, (y + 1) * s), new IntPoint(from, (y + 1) * s)),
                });
            }
        }
    }

    /// <summary>Blocks whose ghost vertices may be stale after <paramref name="changedBlocks"/> were rebuilt: the blocks
    /// themselves and their eight neighbours, each once, into <paramref name="result"/> (cleared first).</summary>
    public void CollectGhostRefresh(IReadOnlyList<int> changedBlocks, List<int> result)
    {
        result.Clear();
        var seen = new HashSet<int>();
        foreach (int index in changedBlocks)
        {
            int cx = index % ResolutionX, cy = index / ResolutionX;
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(ResolutionX - 1, cx + 1); x++)
                for (int y = Math.Max(0, cy - 1); y <= Math.Min(ResolutionY - 1, cy + 1); y++)
                    if (seen.Add(ResolutionX * y + x)) result.Add(ResolutionX * y + x);
        }
    }

    /// <summary>Ghost vertices for every chain of block <paramref name="index"/>, taken from it and its eight neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindGhosts(int index, List<ChainGhosts> result)
    {
        int cx = index % ResolutionX, cy = index / ResolutionX;
        neighbourChains.Clear();
        for (int x = Math.Max(0, cx - 1); x <= Math.Min(ResolutionX - 1, cx + 1); x++)
            for (int y = Math.Max(0, cy - 1); y <= Math.Min(ResolutionY - 1, cy + 1); y++)
                if (x != cx || y != cy) neighbourChains.Add(blocks[ResolutionX * y + x].EdgesList);
        ghostFinder.Find(blocks[index].EdgesList, neighbourChains, result);
    }

    /// <summary>Sand area a cut must remove to count, integer units² (1e-10 world units²). A shape that takes no sand
    /// hands back the same region, perhaps from another first point; any real loss, however thin, rebuilds the block, so
    /// that neighbours keep meeting at the same points along their seam.</summary>
    public const double NegligibleArea = 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SameArea(Paths64 before, Paths64 after)
    {
        double a = 0, b = 0;
        foreach (Path64 p in before) a += Clipper.Area(p);
        foreach (Path64 p in after) b += Clipper.Area(p);
        return a - b < NegligibleArea;
    }

    private void Rebuild(int index, Paths64 outlines)
    {
        BlockGeometry block = blocks[index];
        block.Rebuild(outlines, Width, Height, Depth);
        if (block.EdgesList.Count > 0) hasBoxCollider[index] = false;
    }
}
