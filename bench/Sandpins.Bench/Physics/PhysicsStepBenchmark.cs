using BenchmarkDotNet.Attributes;

namespace Sandpins.Bench.Physics;

/// <summary>Mean time of one physics step (world step and contact dispatch) with many balls in a walled box,
/// Aether's default continuous collision against our policy (terrain skips it, fast balls become bullets).</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int StepsPerInvoke = 100;
    private BallBoxScene scene = null!;

    [Params(200, 500, 1000)] public int Balls;
    [Params(false, true)] public bool TerrainIgnoresCcd;

    [IterationSetup]
    public void Setup()
    {
        scene = new BallBoxScene(Balls, TerrainIgnoresCcd);
        for (int i = 0; i < 20; i++) scene.Step();
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Step()
    {
        for (int i = 0; i < StepsPerInvoke; i++) scene.Step();
    }
}
