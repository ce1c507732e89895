using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Subtracts a clip outline from one block's outlines (closed paths, difference, non-zero fill, flat result,
/// outers counter-clockwise and holes clockwise). One clipper is reused and cleared per block: it gives the same
/// result as a fresh instance and saves its allocations.
/// </summary>
public sealed class TerrainClipping
{
    private readonly Clipper64 clipper = new() { ReverseSolution = false };

    /// <summary>
    /// result = subject − clip. A failed execution leaves the result empty (the block becomes empty).
    /// Points within one unit of the block's own square lines are snapped onto them: the library may truncate
    /// a vertical-edge intersection one unit off at large coordinates, and the border masks need exact equality.
    /// An outline that touches itself on a border is split into simple ones (see <see cref="TouchingOutlines"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Difference(Paths64 subject, Path64 clip, Paths64 result, long minX, long minY, long maxX, long maxY)
    {
        result.Clear();
        clipper.Clear();
        clipper.AddSubject(subject);
        if (clip.Count > 0) clipper.AddClip(clip);
        if (!clipper.Execute(ClipType.Difference, FillRule.NonZero, result))
        {
            result.Clear();
            return;
        }
        SnapToSquare(result, minX, minY, maxX, maxY);
        TouchingOutlines.Split(result, minX, minY, maxX, maxY);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SnapToSquare(Paths64 paths, long minX, long minY, long maxX, long maxY)
    {
        foreach (Path64 path in paths)
        {
            for (int i = 0; i < path.Count; i++)
            {
                IntPoint p = path[i];
                long x = Snap(p.X, minX, maxX), y = Snap(p.Y, minY, maxY);
                if (x != p.X || y != p.Y) path[i] = new IntPoint(x, y);
            }
        }
    }

    private static long Snap(long v, long low, long high)
    {
        if (v != low && Math.Abs(v - low) <= 1) return low;
        if (v != high && Math.Abs(v - high) <= 1) return high;
        return v;
    }
}
