using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Sandpins.Engine;
using Sandpins.Game;

namespace Sandpins.Bench.Persistence;

/// <summary>
/// The first frame of loading a long-played board (500 items, 1,000 dug points): the frame in which the save
/// replay starts, cutting the first point and making the first item, with every other start-up hook.
/// Each iteration boots a fresh game on a fresh copy of the save folder up to that frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
[MemoryDiagnoser]
public class StartupLoadBenchmark
{
    private string fixture = "";
    private string folder = "";
    private World world = null!;

    [GlobalSetup]
    public void MakeFixture()
    {
        fixture = Path.Combine(Path.GetTempPath(), $"sandpins-fixture-{Guid.NewGuid():N}");
        StartupFixture.Run(["startup-fixture", fixture]);
    }

    [IterationSetup]
    public void BootToTheLoad()
    {
        folder = Path.Combine(Path.GetTempPath(), $"sandpins-load-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(fixture)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        world = GameBootstrap.CreateWorld(new GameRunOptions { DataFolder = folder, RandomSeed = 1 });
        GameBootstrap.Boot(world);
        world.Step(1 / 60.0); // the boot frame: "Game" is built at its end
    }

    [Benchmark]
    public void FirstLoadFrame() => world.Step(1 / 60.0);

    [IterationCleanup]
    public void Cleanup()
    {
        world.Disk.WaitForWrites(); // the save writer is done before its folder goes
        world.Log.Dispose();
        Directory.Delete(folder, true);
    }

    [GlobalCleanup]
    public void RemoveFixture() => Directory.Delete(fixture, true);
}
