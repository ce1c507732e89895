using Sandpins.Engine;

namespace Sandpins.Tests.Support;

/// <summary>Writes every hook it receives into a shared list, tagged with its name.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Log = new();
    public string Label = "r";

    private void Add(string hook) => Log.Add($"{Label}.{hook}@{World.Time.FrameCount}");

    public override void OnCreated() => Add("created");
    public override void OnEnabled() => Add("enabled");
    public override void OnStarted() => Add("started");
    public override void OnPhysicsStep() => Add("physics");
    public override void OnFrame() => Add("frame");
    public override void OnDisabled() => Add("disabled");
    public override void OnDestroyed() => Add("destroyed");
}

public static class TestWorlds
{
    /// <summary>A folder of boards only the tests play, mounted over the game's level templates.</summary>
    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "test-levels");

    /// <summary>A world with in-memory stores, a fixed seed, the shipped assets and the test boards.</summary>
    public static World Create(int seed = 1) =>
        new(new WorldOptions { RandomSeed = seed, ResourceMounts = [("LevelData", LevelsFolder)] });

    public static void Frames(this World world, int count, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < count; i++) world.Step(delta);
    }
}
