namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// The borders the simplifier treats as the current block's. On the outside of the grid the bound lies one whole block
/// further out, so the sand's outer border counts as a cut edge (collider, may be thinned) while seams between
/// neighbouring blocks stay untouched.
/// </summary>
public static class BlockBounds
{
    public static (IntPoint lower, IntPoint upper) For(int x, int y, int resolutionX, int resolutionY, long blockSizeScaled)
    {
        long lowerColumn = x == 0 ? -1 : x;
        long lowerRow = y == 0 ? -1 : y;
        long upperColumn = x + 1 == resolutionX ? resolutionX + 1 : x + 1;
        long upperRow = y + 1 == resolutionY ? resolutionY + 1 : y + 1;
        return (new IntPoint(lowerColumn * blockSizeScaled, lowerRow * blockSizeScaled),
                new IntPoint(upperColumn * blockSizeScaled, upperRow * blockSizeScaled));
    }

    /// <summary>Sets <see cref="BlockSimplification"/>'s bounds for block (x, y).</summary>
    public static void UpdateBlockBounds(int x, int y, int resolutionX, int resolutionY, long blockSizeScaled)
    {
        var (lower, upper) = For(x, y, resolutionX, resolutionY, blockSizeScaled);
        BlockSimplification.currentLowerPoint = lower;
        BlockSimplification.currentUpperPoint = upper;
    }

    /// <summary>Simplification tolerance in integer units: a percentage of the block side.</summary>
    public static long Epsilon(float simplifyEpsilonPercent, float blockSize) =>
        (long)(simplifyEpsilonPercent / 100f * blockSize * 100000f);

    /// <summary>The initial square of block (x, y): top-left, bottom-left, bottom-right, top-right (counter-clockwise, y up).</summary>
    public static void InitialSquare(int x, int y, long s, List<IntPoint> outline)
    {
        outline.Clear();
        outline.Add(new IntPoint(x * s, (y + 1) * s));
        outline.Add(new IntPoint(x * s, y * s));
        outline.Add(new IntPoint((x + 1) * s, y * s));
        outline.Add(new IntPoint((x + 1) * s, (y + 1) * s));
    }
}
