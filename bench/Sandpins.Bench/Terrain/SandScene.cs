/*
 * Builds a world holding one terrain component configured like the bare grid, and cuts it with
 * finger strokes through the component. Percentile condenses the timings collected by the
 * benchmarks that use it.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Bench.Terrain;

/// <summary>The dug grid of <see cref="DugTerrain"/> as scene objects: blocks with meshes, edge colliders and ghosts.</summary>
internal static class SandScene
{
    public static (World world, DestructibleTerrain terrain) Create(int rows = DugTerrain.Rows)
    {
        var world = new World(new WorldOptions { RandomSeed = 1 });
        world.MakeCurrent();
        var obj = world.CreateObject("Terrain");
        var terrain = obj.AddComponent<DestructibleTerrain>(t =>
        {
            t.blockSize = DugTerrain.BlockSize;
            t.resolutionX = DugTerrain.Columns;
            t.resolutionY = rows;
            t.simplifyEpsilonPercent = DugTerrain.EpsilonPercent;
        });
        return (world, terrain);
    }

    public static void Dig(DestructibleTerrain terrain, FingerClip finger, Vector2 from, Vector2 to)
    {
        finger.PreviousTouchPoint = from;
        finger.CurrentTouchPoint = to;
        finger.BuildVertices(from, to);
        terrain.ExecuteClip(finger);
    }

    /// <summary>
    /// Nearest-rank percentile: for 1,536 values and p 0.99, the ceiling of 1520.64 is 1521, so
    /// index 1520 is returned. Needs a non-empty list and p above 0. Sorting a copy keeps the
    /// caller's frame order intact.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }
}
