using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Bench.View;

/// <summary>
/// The renderer's gathering of what a frame draws, on the real game screen (level 1) with N balls: either queued at
/// the spawn point as <c>--stress N</c> leaves most of them (unseen), or all of them on the board in sight. The
/// renderer reads the world's lists of switched-on visuals (<see cref="FrameVisuals"/>); <see cref="WalkEveryComponent"/>
/// is how it gathered them before, visiting every component of every active object each frame.
/// </summary>
[MemoryDiagnoser]
public class FrameVisualsBenchmark
{
    private World world = null!;
    private readonly FrameVisuals visuals = new();
    private readonly List<(int, int, int, Component)> items = new(256);
    private readonly List<Component> others = new(1024);

    [Params(0, 500, 1000)]
    public int Balls { get; set; }

    [Params(false, true)]
    public bool InSight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = GameBootstrap.CreateWorld(new GameRunOptions { RandomSeed = 1, StressBalls = InSight ? 0 : Balls });
        GameBootstrap.Boot(world);
        for (int i = 0; i < 5; i++) world.Step(1 / 60.0);
        GameManager.Instance.Play();
        if (InSight)
        {
            world.Physics.Gravity = Vector2.Zero;
            for (int i = 0; i < Balls; i++)
                ItemManager.Instance.CreateBall(new Vector3(-2.9f + 5.8f * (i % 25) / 25f, -4.5f + 9f * (i / 25) / 40f, 0)).Initialize("b" + i);
        }
        for (int i = 0; i < 120; i++) world.Step(1 / 60.0);
    }

    [Benchmark]
    public int Lists()
    {
        visuals.Collect(world);
        return visuals.Balls.Count + visuals.Geometry.Count;
    }

    [Benchmark(Baseline = true)]
    public int WalkEveryComponent()
    {
        items.Clear(); others.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int j = 0; j < components.Count; j++)
            {
                switch (components[j])
                {
                    case BallRenderer { Enabled: true } b: others.Add(b); break;
                    case TrailRenderer { Enabled: true } t when t.PointCount > 0: others.Add(t); break;
                    case MeshRenderer { Enabled: true, Mesh: not null } m: items.Add((m.SortOrder, m.Material.IsTransparent ? 1 : 0, items.Count, m)); break;
                    case ShapeRenderer { Enabled: true } sh: items.Add((sh.SortOrder, 2, items.Count, sh)); break;
                    case ParticleEmitter { Enabled: true } e when e.ParticleCount > 0: others.Add(e); break;
                    case BillboardRenderer { Enabled: true } bb: others.Add(bb); break;
                    case TextMesh { Enabled: true } tm when !string.IsNullOrEmpty(tm.Text): others.Add(tm); break;
                }
            }
        }
        items.Sort(static (a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2 != b.Item2 ? a.Item2.CompareTo(b.Item2) : a.Item3.CompareTo(b.Item3));
        return others.Count + items.Count;
    }
}
