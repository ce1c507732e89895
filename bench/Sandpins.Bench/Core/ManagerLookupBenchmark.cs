using BenchmarkDotNet.Attributes;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Bench.Core;

/// <summary>
/// A manager's <c>Instance</c>, read through its world's registry, beside the plain thread-static field it used to be
/// held in (the baseline: what a look-up cannot beat). Pins, balls and the catcher ask for managers on every hit.
/// </summary>
[MemoryDiagnoser]
public class ManagerLookupBenchmark
{
    [ThreadStatic] private static LevelLoop? threadStatic;

    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { RandomSeed = 1 });
        world.CreateObject("GameManager").AddComponent<GameManager>();
        world.CreateObject("ItemManager").AddComponent<ItemManager>();
        threadStatic = world.CreateObject("LevelLoop").AddComponent<LevelLoop>();
    }

    /// <summary>The old way: a thread-static field checked for the running world.</summary>
    [Benchmark(Baseline = true)]
    public LevelLoop? ThreadStaticField()
    {
        var current = World.Current;
        var i = threadStatic;
        return i == null || i.IsDestroyed || i.GameObject.IsDestroyed || i.World != current ? null : i;
    }

    [Benchmark]
    public LevelLoop WorldRegistry() => LevelLoop.Instance;

    [Benchmark]
    public LevelLoop? WorldRegistryOrNull() => LevelLoop.InstanceOrNull;
}
