using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Bench.UI;

/// <summary>
/// The interface's share of a frame on the real game screen (HUD and the hidden menu, win and lose panels): the
/// pointer pass the loop runs and the drawing order the renderer asks for, with 0 and 1,000 balls on the board.
/// The interface keeps its own list of controls, so the balls should cost it nothing; walking the world's objects
/// (as it once did, twice a frame) grew with them. <see cref="BareWalk"/> is one plain walk over the world's
/// objects, the floor of any pass that visits them.
/// </summary>
[MemoryDiagnoser]
public class UiPassBenchmark
{
    private World world = null!;
    private int frame;

    [Params(0, 1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = GameBootstrap.CreateWorld(new GameRunOptions { RandomSeed = 1 });
        GameBootstrap.Boot(world);
        for (int i = 0; i < 5; i++) world.Step(1 / 60.0);
        GameManager.Instance.Play();
        world.Physics.Gravity = Vector2.Zero;
        for (int i = 0; i < Balls; i++)
            ItemManager.Instance.CreateBall(new Vector3(-2.5f + 5f * (i % 40) / 40f, -3f + 6f * (i / 40) / 25f, 0));
        world.Step(1 / 60.0);
    }

    [Benchmark]
    public int UiPass()
    {
        // The pointer wanders over the HUD so hover changes now and then, as it does in play.
        world.Input.SetPointer(new Vector2(20 + frame++ % 500, 900), false);
        world.Ui.ProcessPointer(world.Input);
        return world.Ui.VisibleInDrawOrder().Count;
    }

    [Benchmark(Baseline = true)]
    public int BareWalk()
    {
        int active = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++) if (objects[i].ActiveInHierarchy) active++;
        return active;
    }
}
