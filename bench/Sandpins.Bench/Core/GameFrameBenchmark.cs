using BenchmarkDotNet.Attributes;
using Sandpins.Engine;
using Sandpins.Game;

namespace Sandpins.Bench.Core;

/// <summary>One frame of the "Game" scene headless, with nothing moving yet (the start menu over level 1).</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = GameBootstrap.CreateWorld(new GameRunOptions { RandomSeed = 1 });
        GameBootstrap.Boot(world);
        for (int i = 0; i < 120; i++) world.Step(1 / 60.0);
    }

    [Benchmark]
    public void EmptyGameFrame() => world.Step(1 / 60.0);
}
