using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Sandpins.Engine;
using Sandpins.Game.Terrain;

namespace Sandpins.Bench.Terrain;

/// <summary>
/// Replaying 1,000 dug points at start on level 1's sand (12×16 blocks of 0.5): point 0 in the first frame, then 25 a
/// frame, each a clearing shape that cuts at once and again at its start-up. Prints the frame count and the slowest
/// frame's update time (replay work plus the frame itself).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class ReplayBenchmark
{
    public const int Points = 1000;
    public const int PointsPerFrame = 25;

    /// <summary>Drives the replay the way the save replay does: create a shape per point, a frame every 25.</summary>
    private sealed class Replayer : Behaviour
    {
        public List<Vector3> points = new();
        public bool Done;

        public IEnumerator<object?> Replay()
        {
            for (int i = 0; i < points.Count; i++)
            {
                SandClearing.CreateClipper(World, points[i]);
                if (i % PointsPerFrame == 0) yield return null;
            }
            Done = true;
        }
    }

    [Benchmark]
    public double ReplayThousandPoints()
    {
        var (world, terrain) = SandScene.Create(rows: 16);
        terrain.Transform.Position = new Vector3(-3, -4, 0);
        var replayer = world.CreateObject("replay").AddComponent<Replayer>();
        // As the level builds it: the clearing lives on the terrain and its template names it.
        terrain.GameObject.AddComponent<SandClearing>(c => c.ClipperTemplate = SandClearing.Template(SandClearing.ClearingSegmentCount, 1.2f, terrain));
        // Dug points as a player leaves them: strokes of 0.2-unit steps, world units.
        foreach (var (_, to) in DugTerrain.Steps(4, Points, bandCentreY: 4f, bandHalfHeight: 3.5f))
            replayer.points.Add(new Vector3(to.X - 3, to.Y - 4, 0));

        var frames = new List<double>();
        long t0 = Stopwatch.GetTimestamp();
        replayer.StartRoutine(replayer.Replay());
        world.Step(1.0 / 60);
        frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        while (!replayer.Done)
        {
            t0 = Stopwatch.GetTimestamp();
            world.Step(1.0 / 60);
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"// replay of {Points} points: done in {frames.Count} frames, slowest frame {frames.Max():F2} ms, median {SandScene.Percentile(frames, 0.5):F2} ms, slowest five {string.Join(" ", frames.Select((f, i) => (f, i)).OrderByDescending(x => x.f).Take(5).Select(x => $"#{x.i}:{x.f:F1}"))}; terrain {terrain.Stats()}");
        return frames.Max();
    }
}
