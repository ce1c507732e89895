using System.Diagnostics;
using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Runs;

namespace Sandpins.Bench.Playfield;

/// <summary>
/// The game on level 1, dug by the measuring script (a zig-zag channel and a branch), with N stress balls: the real
/// game booted headless at 60 frames a second, as <c>--headless --stress N --script level1-channels.json</c> runs it.
/// After a warm-up it measures every frame's update + physics time and allocation, and side by side in the same
/// process what bare Aether takes for the same bodies: every <see cref="Block"/> frames the game's bodies are copied
/// into a plain Aether world (<see cref="AetherMirror"/>), and after each game frame that ran one physics step the
/// copy takes one step too, so both are timed under the same load of the machine. The ratio compares the game's
/// physics phase per step (its hooks, our step policy, triggers and contact dispatch around Aether's step) with the
/// bare step.
/// Run: <c>dotnet run -c Release --project bench/Sandpins.Bench -- level-load [N ...] [--seconds S]</c>
/// (SANDPINS_ALLOC_TYPES=1 lists what the measured frames allocate, by type).
/// </summary>
public static class LevelLoadBench
{
    public const double FrameSeconds = 1.0 / 60.0;
    public const double WarmupSeconds = 20;
    /// <summary>Frames of the game between two fresh copies into bare Aether (a copy drifts from the game: its balls
    /// are not sent back to the top).</summary>
    public const int Block = 60;

    public readonly record struct Row(int Balls, double OnBoard, double Median, double P99, double P999, double Max,
        double AllocP50, double AllocP99, double AllocMax, double GamePhysicsPerStep, double BarePerStep, int InSand, int Lost);

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        double seconds = 60;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (counts.Count == 0) counts.AddRange([100, 250, 500, 1000, 2000]);
        var rows = counts.Select(n => Measure(n, seconds)).ToList();
        Print(rows);
        return 0;
    }

    public static string Script => Path.Combine(AppContext.BaseDirectory, "Sessions", "level1-channels.json");

    private static Row Measure(int balls, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("sandpins-load-");
        try
        {
            var world = GameBootstrap.CreateWorld(new GameRunOptions { DataFolder = data.FullName, RandomSeed = 11, StressBalls = balls, SettleMemoryAfterLoading = true,
                StoreValues = Finished.Tutorial });
            new ScriptPlayer(RunScript.Load(Script)).Attach(world);
            GameBootstrap.Boot(world);
            if (Environment.GetEnvironmentVariable("SANDPINS_TRAVEL_FRACTION") is { } fraction) world.Physics.BulletTravelFraction = float.Parse(fraction, CultureInfo.InvariantCulture);
            int warm = (int)(WarmupSeconds / FrameSeconds), frames = (int)(seconds / FrameSeconds);
            for (int i = 0; i < warm; i++) world.Step(FrameSeconds);

            var work = new List<double>(frames);
            var alloc = new List<double>(frames);
            var gameStep = new List<double>();
            var bareStep = new List<double>();
            var aetherStep = new List<double>();
            long onBoard = 0;
            using var sampler = Environment.GetEnvironmentVariable("SANDPINS_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
            nkast.Aether.Physics2D.Dynamics.World? bare = null;
            for (int i = 0; i < frames; i++)
            {
                // (Listing allocations by type leaves the mirror out: the runtime reports them late, mixed with the game's.)
                if (i % Block == 0 && sampler == null) bare = FreshMirror(world, bare);
                if (sampler != null) sampler.On = true;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(FrameSeconds);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                alloc.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                if (Environment.GetEnvironmentVariable("SANDPINS_BIG_FRAMES") == "1" && alloc[^1] > 2500) Console.WriteLine($"   frame {i} (t {world.Time.Time:F2}) allocated {alloc[^1]} B");
                if (sampler != null) sampler.On = false;
                work.Add(ms - world.Loop.LastDrawMs);
                // A frame that ran exactly one physics step: its physics phase is one step of the game.
                if (world.Loop.LastPhysicsSteps == 1 && bare != null)
                {
                    gameStep.Add(world.Loop.LastPhysicsMs);
                    aetherStep.Add(world.Physics.LastAetherStepMs);
                    long b0 = Stopwatch.GetTimestamp();
                    bare!.Step(GameTime.FixedStep);
                    bareStep.Add(Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
                }
                onBoard += BallRoster.Of(world).Count;
            }
            sampler?.Print(25);
            Console.WriteLine($"   Aether's own step inside the game: median {Pct(aetherStep, 0.5):F3} ms");
            var watch = world.FindObjectOfType<SandWatch>();
            var row = new Row(balls, onBoard / (double)frames, Pct(work, 0.5), Pct(work, 0.99), Pct(work, 0.999), work.Max(),
                Pct(alloc, 0.5), Pct(alloc, 0.99), alloc.Max(), Pct(gameStep, 0.5), Pct(bareStep, 0.5),
                watch?.BallsInSand ?? -1, LevelLoop.Instance.LostBallsRecovered);
            Console.WriteLine($"{balls} balls: on the board {row.OnBoard:F0}, frame median {row.Median:F2} ms, p99 {row.P99:F2}, p99.9 {row.P999:F2}, max {row.Max:F2}; " +
                              $"alloc p50 {row.AllocP50:F0} B, p99 {row.AllocP99:F0}, max {row.AllocMax:F0}; physics per step {row.GamePhysicsPerStep:F3} ms vs bare {row.BarePerStep:F3} ms; " +
                              $"in sand {row.InSand}, lost {row.Lost}, separated {world.Physics.DeepOverlapsSeparated}, put back by the guard {world.Physics.TunnellingCaught}");
            world.Disk.WaitForWrites(); // the save writer is done before its folder goes
            world.Log.Dispose();
            return row;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>A new bare copy of the game's bodies; the old copy's garbage is collected now, not in the game's frames.</summary>
    private static nkast.Aether.Physics2D.Dynamics.World FreshMirror(World world, nkast.Aether.Physics2D.Dynamics.World? old)
    {
        old?.Clear();
        var bare = AetherMirror.Of(world.Physics.Aether).World;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return bare;
    }

    /// <summary>The value below which a share <paramref name="p"/> of the samples lie (0 with none).</summary>
    public static double Pct(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static void Print(List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine("| balls | on the board | median ms | p99 ms | p99.9 ms | max ms | alloc p50 B | alloc p99 B | alloc max B | physics per step / bare Aether |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine(FormattableString.Invariant(
                $"| {r.Balls} | {r.OnBoard:F0} | {r.Median:F2} | {r.P99:F2} | {r.P999:F2} | {r.Max:F2} | {r.AllocP50:F0} | {r.AllocP99:F0} | {r.AllocMax:F0} | {r.GamePhysicsPerStep:F3} / {r.BarePerStep:F3} = {r.GamePhysicsPerStep / r.BarePerStep:F2} |"));
        if (rows.Count >= 2)
            Console.WriteLine(FormattableString.Invariant($"growth of the median with the ball count: exponent {Exponent(rows.Select(r => ((double)r.Balls, r.Median))):F2} ") +
                                                          FormattableString.Invariant($"(with the balls on the board: {Exponent(rows.Select(r => (r.OnBoard, r.Median))):F2})"));
    }

    /// <summary>Least-squares slope of log(time) against log(count).</summary>
    public static double Exponent(IEnumerable<(double n, double t)> points)
    {
        var p = points.Where(x => x.n > 0 && x.t > 0).Select(x => (x: Math.Log(x.n), y: Math.Log(x.t))).ToList();
        if (p.Count < 2) return double.NaN;
        double mx = p.Average(q => q.x), my = p.Average(q => q.y);
        double sxy = p.Sum(q => (q.x - mx) * (q.y - my)), sxx = p.Sum(q => (q.x - mx) * (q.x - mx));
        return sxx == 0 ? double.NaN : sxy / sxx;
    }
}
