using Clipper2Lib;
using Sandpins.Game.Terrain;

namespace Sandpins.Tests.Terrain;

/// <summary>The sand of a terrain as one shape, for comparing two boards' sand as a whole.</summary>
internal static class SandShape
{
    private const double UnitsPerWorldSquare = 1e10; // integer units are 1e5 per world unit

    /// <summary>Every block's outlines (outers and holes), grid space, integer units.</summary>
    public static Paths64 Outlines(DestructibleTerrain terrain)
    {
        var all = new Paths64();
        foreach (var block in terrain.blocks) all.AddRange(block.Polygons);
        return all;
    }

    /// <summary>Area of the sand one terrain has and the other has not, both ways, world units².</summary>
    public static double SymmetricDifference(Paths64 a, Paths64 b) =>
        Math.Abs(Clipper.Xor(a, b, FillRule.NonZero).Sum(p => Clipper.Area(p))) / UnitsPerWorldSquare;
}
