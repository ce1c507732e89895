using System.Diagnostics;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Bench.Playfield;

/// <summary>
/// Frame cost of the running game (physics and every game update, no drawing) with many balls flowing over
/// the <see cref="FlowBoard"/>: the real game booted headless, its level swapped for the bench board, the
/// balls spread over the top, the clone population held near its target by opening and closing the gates.
/// Run: <c>dotnet run -c Release --project bench/Sandpins.Bench -- playfield-flow [balls clones seconds]</c>.
/// </summary>
public static class PlayfieldFlowBench
{
    public const double FrameSeconds = 0.02; // one physics step per frame: every frame pays for a step

    public static int Run(string[] args)
    {
        var sets = new List<(int balls, int clones)>();
        if (args.Length >= 3) sets.Add((int.Parse(args[1]), int.Parse(args[2])));
        else { sets.Add((500, 200)); sets.Add((1000, 400)); }
        double seconds = args.Length >= 4 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 30;
        foreach (var (balls, clones) in sets) Measure(balls, clones, seconds);
        return 0;
    }

    private static void Measure(int balls, int clones, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("sandpins-bench-");
        var assets = Directory.CreateTempSubdirectory("sandpins-bench-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "LevelData"));
            File.WriteAllText(Path.Combine(assets.FullName, "LevelData", $"Level{FlowBoard.Number}.json"), FlowBoard.Json());
            var remote = Path.Combine(data.FullName, "remote.json");
            // A price no minute of play reaches: a won level would stop the pins and skew the figures.
            File.WriteAllText(remote, "{\"LevelOptions\": \"{\\\"uniqueLevels\\\":[900],\\\"recurringLevels\\\":[900]}\", " +
                                      "\"EconomyOptions\": \"{\\\"levelLenghtPrice\\\":[100000000]}\"}");
            var world = GameBootstrap.CreateWorld(new GameRunOptions
            {
                DataFolder = data.FullName, RemoteConfigFile = remote, AssetsFolder = assets.FullName, RandomSeed = 11,
            });
            GameBootstrap.Boot(world);
            for (int i = 0; i < 30; i++) world.Step(FrameSeconds);
            GameManager.Instance.Play();
            Populate(world, balls - clones, clones);
            var gates = world.FindObjectsOfType<MultipleDoor>();
            long hits = 0;
            Action<Pin, Ball, long> onHit = (_, _, _) => hits++;
            Pin.Paid += onHit;

            int warm = 500, frames = (int)(seconds / FrameSeconds);
            var times = new double[frames];
            long allocated = 0;
            int minBalls = int.MaxValue, maxBalls = 0, minClones = int.MaxValue, maxClones = 0;
            long ballSum = 0;
            for (int i = -warm; i < frames; i++)
            {
                int cloneCount = HoldClones(world, gates, clones);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(FrameSeconds);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                if (i < 0) continue;
                times[i] = ms;
                allocated += a1 - a0;
                int n = BallRoster.Of(world).Count;
                minBalls = Math.Min(minBalls, n); maxBalls = Math.Max(maxBalls, n); ballSum += n;
                minClones = Math.Min(minClones, cloneCount); maxClones = Math.Max(maxClones, cloneCount);
            }
            Pin.Paid -= onHit;
            long closedBytes = ClosedGateAllocation(world, gates);
            if (Environment.GetEnvironmentVariable("SANDPINS_ALLOC_TYPES") == "1")
            {
                using var sampler = new AllocationSampler();
                sampler.On = true;
                ClosedGateAllocation(world, gates);
                for (int k = 0; k < 3; k++) ClosedGateAllocation(world, gates);
                sampler.On = false;
                sampler.Print();
            }
            {
                int sensorContacts = 0, touchingSensors = 0, bullets = 0;
                foreach (var c in world.Physics.Aether.ContactList)
                    if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) { sensorContacts++; if (c.IsTouching) touchingSensors++; }
                foreach (var b in world.Physics.Aether.BodyList) if (b.IsBullet) bullets++;
                Console.WriteLine($"  sensor contacts {sensorContacts} ({touchingSensors} touching), bullets {bullets}, contacts {world.Physics.Aether.ContactCount}");
            }
            foreach (var pin in world.FindObjectsOfType<Pin>()) pin.Enabled = false;
            long noPins = ClosedGateAllocation(world, gates);
            foreach (var b in world.FindObjectsOfType<Booster>()) b.Enabled = false;
            long noBoosters = ClosedGateAllocation(world, gates);
            Console.WriteLine($"  pins off {noPins} B/frame, boosters off too {noBoosters} B/frame");
            Array.Sort(times);
            double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
            Console.WriteLine($"{balls} balls ({clones} clones): frame median {P(0.5):F2} ms, p99 {P(0.99):F2} ms, max {times[^1]:F2} ms, " +
                              $"mean {times.Average():F2} ms over {frames} frames");
            Console.WriteLine($"  balls {minBalls}..{maxBalls} (mean {ballSum / (double)frames:F0}), clones {minClones}..{maxClones}, " +
                              $"pin hits {hits / seconds:F0}/s, contacts {world.Physics.ContactCount}, lost balls recovered {LevelLoop.Instance.LostBallsRecovered}");
            Console.WriteLine($"  allocated {allocated / (double)frames:F0} B/frame with clones being made; {closedBytes} B/frame with the gates closed");
        }
        finally
        {
            try { data.Delete(true); assets.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Ordinary balls in a grid over the top ramps, clones among them: the board starts full.</summary>
    private static void Populate(World world, int plain, int clones)
    {
        var items = ItemManager.Instance;
        var random = new Random(5);
        for (int i = 0; i < plain + clones; i++)
        {
            var at = new Vector3(-5.4f + (float)random.NextDouble() * 10.8f, -11f + (float)random.NextDouble() * 23.5f, 0);
            bool clone = i >= plain;
            var ball = items.CreateBall(at, clone, 1 + i % 4);
            if (clone)
            {
                ball.isClone = true;
                ball.ChangeMateriaColor(ColorManager.Instance.CloneBallMaterial);
            }
            else ball.Initialize("bench" + i);
        }
    }

    /// <summary>Gates make clones only while there are fewer than the target.</summary>
    private static int HoldClones(World world, List<MultipleDoor> gates, int target)
    {
        int clones = 0;
        var balls = BallRoster.Of(world);
        for (int i = 0; i < balls.Count; i++) if (balls[i].isClone) clones++;
        int count = clones < target ? 2 : 0;
        foreach (var g in gates) g.Count = count;
        return clones;
    }

    private static long ClosedGateAllocation(World world, List<MultipleDoor> gates)
    {
        foreach (var g in gates) g.Count = 0;
        for (int i = 0; i < 200; i++) world.Step(FrameSeconds);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        const int n = 500;
        for (int i = 0; i < n; i++) world.Step(FrameSeconds);
        return (GC.GetAllocatedBytesForCurrentThread() - a0) / n;
    }
}
