using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Bench.Terrain;

/// <summary>
/// 10,000 random finger steps on a fresh grid, in strokes clustered around a band across the middle so that sand
/// remains and the band's edges keep being nibbled by new cuts. Prints, per thousand steps, the total and largest outline and chain
/// point counts and the live managed heap after a full collection, to show both stay bounded.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class TerrainEnduranceBenchmark
{
    public const int Steps = 10_000;

    [Benchmark(OperationsPerInvoke = Steps)]
    public long TenThousandCuts()
    {
        var grid = DugTerrain.Create();
        var finger = DugTerrain.Finger();
        var changed = new List<int>();
        int step = 0;
        long heapAtFirstThousand = 0;
        foreach (var (from, to) in DugTerrain.Steps(3, Steps, bandCentreY: 5f, bandHalfHeight: 1.5f))
        {
            DugTerrain.Dig(grid, finger, from, to, changed);
            if (++step % 1000 != 0) continue;
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            if (step == 1000) heapAtFirstThousand = heap;
            Console.WriteLine($"// terrain after {step,5} cuts: {Counts(grid)}, live heap {heap / 1024} KiB ({(heap - heapAtFirstThousand) / 1024:+#;-#;0} KiB since 1000)");
        }
        return heapAtFirstThousand;
    }

    private static string Counts(TerrainGrid grid)
    {
        int outlinePoints = 0, maxOutline = 0, chainPoints = 0, vertices = 0, maxVertices = 0, triangles = 0;
        for (int i = 0; i < grid.BlockCount; i++)
        {
            var block = grid.Block(i);
            foreach (var outline in block.Polygons)
            {
                outlinePoints += outline.Count;
                maxOutline = Math.Max(maxOutline, outline.Count);
            }
            foreach (var chain in block.EdgesList) chainPoints += chain.Count;
            vertices += block.VertexCount;
            maxVertices = Math.Max(maxVertices, block.VertexCount);
            triangles += block.Triangles.Count / 3;
        }
        return $"sand {DugTerrain.SandArea(grid):F1} of 60 units², outline points {outlinePoints} (max {maxOutline}/outline), chain points {chainPoints}, mesh vertices {vertices} (max {maxVertices}/block), triangles {triangles}";
    }
}
