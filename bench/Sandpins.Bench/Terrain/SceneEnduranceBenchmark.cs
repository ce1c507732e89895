using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Sandpins.Bench.Terrain;

/// <summary>
/// 10,000 random finger steps on the scene terrain, in strokes around a band so sand remains: every thousand steps
/// prints block meshes, edge colliders, chain points and the live managed heap after a full collection.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SceneEnduranceBenchmark
{
    public const int Steps = 10_000;

    [Benchmark]
    public long TenThousandSceneCuts()
    {
        var (world, terrain) = SandScene.Create();
        var finger = DugTerrain.Finger();
        int step = 0;
        long first = 0;
        foreach (var (from, to) in DugTerrain.Steps(3, Steps, bandCentreY: 5f, bandHalfHeight: 1.5f))
        {
            SandScene.Dig(terrain, finger, from, to);
            // Frames pass so queued destructions (surplus colliders) are carried out as in the game.
            if (++step % 10 == 0) world.Step(1.0 / 60);
            if (step % 1000 != 0) continue;
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            if (step == 1000) first = heap;
            int wallVertices = terrain.blocks.Sum(b => b.wallMesh.VertexCount);
            Console.WriteLine($"// after {step,5} cuts: {terrain.Stats()}, wall vertices {wallVertices}, objects {world.Objects.Count}, " +
                              $"physics bodies {world.Physics.BodyCount}, live heap {heap / 1024} KiB ({(heap - first) / 1024:+#;-#;0} KiB since 1000)");
        }
        return first;
    }
}
