using System.Diagnostics;
using System.Globalization;
using Sandpins.Bench.Playfield;
using Sandpins.Engine;

namespace Sandpins.Bench.Physics;

/// <summary>
/// Every ball simulated at once: N balls dropped into the <see cref="BallBoxScene"/> (an 8 m wide box of edge chains
/// with shelves), the engine's physics step (its step policy around Aether's step, then the contact hooks) against
/// bare Aether stepping a copy of the same bodies, one step each in turn, the copy made afresh every
/// <see cref="Block"/> steps. Where the level board keeps its overflow waiting at the spawn point, this shows how
/// the step grows with the number of moving balls.
/// Run: <c>dotnet run -c Release --project bench/Sandpins.Bench -- pile-mirror [N ...]</c>
/// </summary>
public static class PileMirrorBench
{
    public const int WarmupSteps = 150;
    public const int MeasuredSteps = 600;
    public const int Block = 50;

    public static int Run(string[] args)
    {
        var counts = args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToList();
        if (counts.Count == 0) counts.AddRange([100, 250, 500, 1000, 2000]);
        var rows = new List<(int n, double game, double gameP99, double bare, long allocP50)>();
        foreach (int n in counts)
        {
            var scene = new BallBoxScene(n, terrainIgnoresCcd: true);
            if (Environment.GetEnvironmentVariable("SANDPINS_DEEP_FRACTION") is { } deep) scene.World.Physics.DeepOverlapFraction = float.Parse(deep, CultureInfo.InvariantCulture);
            for (int i = 0; i < WarmupSteps; i++) scene.Step();
            var game = new List<double>();
            var bare = new List<double>();
            var alloc = new List<double>();
            nkast.Aether.Physics2D.Dynamics.World? copy = null;
            for (int i = 0; i < MeasuredSteps; i++)
            {
                if (i % Block == 0)
                {
                    copy?.Clear();
                    copy = AetherMirror.Of(scene.World.Physics.Aether).World;
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                scene.Step();
                game.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                alloc.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                long b0 = Stopwatch.GetTimestamp();
                copy!.Step(GameTime.FixedStep);
                bare.Add(Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
            }
            var row = (n, LevelLoadBench.Pct(game, 0.5), LevelLoadBench.Pct(game, 0.99), LevelLoadBench.Pct(bare, 0.5), (long)LevelLoadBench.Pct(alloc, 0.5));
            rows.Add(row);
            Console.WriteLine($"   pulled apart {scene.World.Physics.DeepOverlapsSeparated}, put back by the guard {scene.World.Physics.TunnellingCaught}, bullets {scene.World.Physics.Aether.BodyList.Count(b => b.IsBullet)}");
            Console.WriteLine(FormattableString.Invariant($"{n} balls: engine step median {row.Item2:F3} ms (p99 {row.Item3:F3}), bare Aether {row.Item4:F3} ms, ratio {row.Item2 / row.Item4:F2}, alloc p50 {row.Item5} B, contacts {scene.World.Physics.ContactCount}"));
        }
        Console.WriteLine();
        Console.WriteLine("| balls moving | engine step median ms | p99 ms | bare Aether median ms | ratio | alloc p50 B |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine(FormattableString.Invariant($"| {r.n} | {r.game:F3} | {r.gameP99:F3} | {r.bare:F3} | {r.game / r.bare:F2} | {r.allocP50} |"));
        Console.WriteLine(FormattableString.Invariant($"growth with the ball count: engine exponent {LevelLoadBench.Exponent(rows.Select(r => ((double)r.n, r.game))):F2}, bare Aether {LevelLoadBench.Exponent(rows.Select(r => ((double)r.n, r.bare))):F2}"));
        return 0;
    }
}
