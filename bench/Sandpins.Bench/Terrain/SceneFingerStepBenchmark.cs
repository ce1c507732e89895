using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Clipper2Lib;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Sandpins.Game.Terrain;
using Sandpins.Game.Terrain.Geometry;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandpins.Bench.Terrain;

/// <summary>
/// One finger step on the much-dug 12×20 grid as scene objects, everything included (clip, simplify, chains, edge
/// colliders, ghosts), against the library work it cannot avoid for the same blocks in the same run: the Clipper2
/// differences and the replacement of each of their chain fixtures on a static Aether body. Each step is timed on its
/// own, so the printed median and p99 are per step. The blocks' meshes are built when something draws them, not in
/// the step: after each step they are read as the next frame of a window would, timed apart. Every invocation starts from the same half-dug grid. Between
/// steps both worlds take one untimed physics step, as a frame of play does: Aether's broadphase holds on to what a
/// fixture rebuild moved until the next step, and a world that never steps makes every later rebuild pay for it.
/// Three warm-up iterations: the first ones run partly on code the runtime has not optimised yet, the scene's far more
/// than the bare libraries', as in the first minute of play only.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 3, invocationCount: 1)]
public class SceneFingerStepBenchmark
{
    /// <summary>Grids dug the same way; each takes <see cref="StepsPerGrid"/> steps, so the sand never runs out.</summary>
    public const int Grids = 24;
    public const int StepsPerGrid = 64;
    /// <summary>One frame of play between finger steps, seconds.</summary>
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>False: every step cuts fresh sand (a grid not dug before); true: worn sand, half of it dug away first.</summary>
    [Params(false, true)]
    public bool Worn { get; set; }

    [Benchmark]
    public double StepsOnDugSand()
    {
        var scene = new List<double>(Grids * StepsPerGrid);
        var bare = new List<double>(Grids * StepsPerGrid);
        var meshes = new List<double>(Grids * StepsPerGrid);
        var steps = DugTerrain.Steps(2, StepsPerGrid).ToArray();
        TerrainStats stats = default;
        for (int g = 0; g < Grids; g++)
        {
            var (world, terrain) = SandScene.Create();
            var finger = DugTerrain.Finger();
            foreach (var (from, to) in DugTerrain.Steps(1, Worn ? 150 : 0))
            {
                SandScene.Dig(terrain, finger, from, to);
                world.Step(FrameSeconds);
            }
            if (g == 0) stats = terrain.Stats();
            Run(terrain, finger, steps, scene, bare, meshes);
        }

        double sm = SandScene.Percentile(scene, 0.5), s99 = SandScene.Percentile(scene, 0.99);
        double bm = SandScene.Percentile(bare, 0.5), b99 = SandScene.Percentile(bare, 0.99);
        Console.WriteLine($"// {(Worn ? "worn" : "fresh")} sand");
        Console.WriteLine($"// finger step, scene: median {sm:F3} ms, p99 {s99:F3} ms, max {scene.Max():F3} ms over {scene.Count} steps");
        Console.WriteLine($"// bare differences + fixture replacements: median {bm:F3} ms, p99 {b99:F3} ms");
        Console.WriteLine($"// ratio scene/bare: median {sm / bm:F2}, p99 {s99 / b99:F2}; half-dug grid {stats}");
        Console.WriteLine($"// meshes of the rebuilt blocks, built when the next frame draws them: median {SandScene.Percentile(meshes, 0.5):F3} ms, p99 {SandScene.Percentile(meshes, 0.99):F3} ms");
        return sm;
    }

    private static void Run(DestructibleTerrain terrain, FingerClip finger, (Vector2 from, Vector2 to)[] steps, List<double> scene, List<double> bare, List<double> meshes)
    {
        var mirror = new World(new AVector2(0, -9.81f));
        var bodies = new Body[terrain.blocks.Length];
        for (int i = 0; i < bodies.Length; i++) bodies[i] = mirror.CreateBody(AVector2.Zero, 0, BodyType.Static);
        var selected = new List<int>();
        var clip = new Path64();
        var solution = new Paths64();
        var clipper = new Clipper64();
        foreach (var (from, to) in steps)
        {
            // Bare: the same block selection, differences and fixture replacements, without touching the sand.
            finger.PreviousTouchPoint = from;
            finger.CurrentTouchPoint = to;
            finger.BuildVertices(from, to);
            Select(terrain, finger, selected);
            clip.Clear();
            clip.AddRange(finger.GetVertices());
            long t0 = Stopwatch.GetTimestamp();
            foreach (int index in selected)
            {
                clipper.Clear();
                clipper.AddSubject(terrain.blocks[index].Polygons);
                clipper.AddClip(clip);
                solution.Clear();
                clipper.Execute(ClipType.Difference, FillRule.NonZero, solution);
                var body = bodies[index];
                while (body.FixtureList.Count > 0) body.Remove(body.FixtureList[0]);
                foreach (var chain in terrain.blocks[index].edgesList)
                {
                    var vertices = new Vertices(chain.Count);
                    foreach (var p in chain) vertices.Add(new AVector2(p.X, p.Y));
                    body.CreateFixture(new ChainShape(vertices));
                }
            }
            bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            t0 = Stopwatch.GetTimestamp();
            SandScene.Dig(terrain, finger, from, to);
            scene.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            // What the renderer of the next frame reads first: the meshes then fill themselves from the geometry.
            t0 = Stopwatch.GetTimestamp();
            foreach (int index in terrain.LastChangedBlocks)
            {
                _ = terrain.blocks[index].mesh.Version;
                _ = terrain.blocks[index].wallMesh.Version;
            }
            meshes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            terrain.World.Step(FrameSeconds);
            mirror.Step((float)FrameSeconds);
        }
    }

    private static void Select(DestructibleTerrain terrain, FingerClip finger, List<int> selected)
    {
        selected.Clear();
        ClipBounds b = finger.GetBounds();
        float size = terrain.blockSize;
        int x1 = Math.Max(0, (int)(b.lowerPoint.X / size)), y1 = Math.Max(0, (int)(b.lowerPoint.Y / size));
        int x2 = Math.Min(terrain.resolutionX - 1, (int)(b.upperPoint.X / size)), y2 = Math.Min(terrain.resolutionY - 1, (int)(b.upperPoint.Y / size));
        for (int x = x1; x <= x2; x++)
            for (int y = y1; y <= y2; y++)
                if (finger.CheckBlockOverlapping(new Vector2((x + 0.5f) * size, (y + 0.5f) * size), size))
                    selected.Add(terrain.resolutionX * y + x);
    }
}
