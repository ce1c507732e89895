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
/// Run: <c>dotnet run -c Release --project bench/Sandpins.Bench -- playfield-flow [balls clones seconds]</c>
/// SANDPINS_NO_NEIGHBOUR_BULLETS=1 and SANDPINS_LOOKAHEAD=radii try other bullet policies
/// (SANDPINS_ALLOC_TYPES=2 lists what the measured frames allocate, by type; =1 the frames with the gates closed).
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
                SettleMemoryAfterLoading = true,
            });
            GameBootstrap.Boot(world);
            if (Environment.GetEnvironmentVariable("SANDPINS_NO_NEIGHBOUR_BULLETS") == "1") world.Physics.BulletsForNeighbours = false;
            if (Environment.GetEnvironmentVariable("SANDPINS_NEIGHBOUR_DEPTH") is { } depth) world.Physics.NeighbourDepthFraction = float.Parse(depth, System.Globalization.CultureInfo.InvariantCulture);
            if (Environment.GetEnvironmentVariable("SANDPINS_LOOKAHEAD") is { } ahead) world.Physics.BulletLookAhead = float.Parse(ahead, System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < 30; i++) world.Step(FrameSeconds);
            GameManager.Instance.Play();
            Populate(world, balls - clones, clones);
            // The board is laid out: loading is over, as after a saved board comes back in the game.
            world.SettleMemory();
            var gates = world.FindObjectsOfType<MultipleDoor>();
            long hits = 0;
            Action<Pin, Ball, long> onHit = (_, _, _) => hits++;
            GameEvents.Of(world).PinPaid += onHit;

            int warm = 500, frames = (int)(seconds / FrameSeconds);
            var times = new double[frames];
            var gcFrame = new bool[frames];
            var gcPauses = new List<string>();
            var bulletsAt = new int[frames];
            var stepBytes = new long[frames];
            long allocated = 0;
            int minBalls = int.MaxValue, maxBalls = 0, minClones = int.MaxValue, maxClones = 0;
            long ballSum = 0;
            using var mainSampler = Environment.GetEnvironmentVariable("SANDPINS_ALLOC_TYPES") == "2" ? new AllocationSampler() : null;
            for (int i = -warm; i < frames; i++)
            {
                if (mainSampler != null) mainSampler.On = i >= 0;
                int cloneCount = HoldClones(world, gates, clones);
                long s0 = world.Physics.AllocatedInSteps;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                world.Step(FrameSeconds);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                if (i < 0) continue;
                if (i == 0) world.Loop.Stats.Clear();
                times[i] = ms;
                foreach (var body in world.Physics.Aether.BodyList) if (body.IsBullet) bulletsAt[i]++;
                stepBytes[i] = world.Physics.AllocatedInSteps - s0;
                gcFrame[i] = GC.CollectionCount(0) != g0;
                if (gcFrame[i])
                {
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    gcPauses.Add($"gen{info.Generation} {info.PauseDurations[0].TotalMilliseconds:F1} ms promoted {info.PromotedBytes / 1e6:F1} MB heap {info.HeapSizeBytes / 1e6:F0} MB at frame {i}");
                }
                allocated += a1 - a0;
                int n = BallRoster.Of(world).Count;
                minBalls = Math.Min(minBalls, n); maxBalls = Math.Max(maxBalls, n); ballSum += n;
                minClones = Math.Min(minClones, cloneCount); maxClones = Math.Max(maxClones, cloneCount);
            }
            GameEvents.Of(world).PinPaid -= onHit;
            mainSampler?.Print(25);
            var stats = world.Loop.Stats;
            string phases = $"physics phase median {stats.Physics.P50:F2} ms (p99 {stats.Physics.P99:F2}), the rest median {stats.Update.P50:F2} ms (p99 {stats.Update.P99:F2})";
            long closedBytes = ClosedGateAllocation(world, gates);
            long closedStepBytes = LastClosedStepBytes;
            // What the remaining allocations are, by type (sampled by the runtime about every 100 KB).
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
                int sensorContacts = 0, bullets = 0;
                foreach (var c in world.Physics.Aether.ContactList)
                    if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) sensorContacts++;
                foreach (var b in world.Physics.Aether.BodyList) if (b.IsBullet) bullets++;
                // Aether's overlap test of a trigger allocates per contact and step: triggers are kept out of its pipeline.
                Console.WriteLine($"  Aether trigger contacts {sensorContacts} (should be 0), bullets {bullets}, contacts {world.Physics.Aether.ContactCount}");
            }
            foreach (var pin in world.FindObjectsOfType<Pin>()) pin.Enabled = false;
            long noPins = ClosedGateAllocation(world, gates);
            long noPinsStep = LastClosedStepBytes;
            foreach (var b in world.FindObjectsOfType<Booster>()) b.Enabled = false;
            long noBoosters = ClosedGateAllocation(world, gates);
            Console.WriteLine($"  gates closed and pins off {noPins} B/frame ({noPinsStep} in the physics step), " +
                              $"boosters off too {noBoosters} B/frame ({LastClosedStepBytes} in the physics step)");
            int gcs = gcFrame.Count(g => g);
            double gcMean = gcs == 0 ? 0 : times.Where((_, k) => gcFrame[k]).Average();
            string gcLine = $"collections during {gcs} frames (mean {gcMean:F2} ms); without: mean {times.Where((_, k) => !gcFrame[k]).Average():F2} ms";
            // Frame cost by how many balls were bullets in its step: continuous collision is what makes slow frames.
            var byBullets = times.Select((t, k) => (t, bin: Math.Min(bulletsAt[k] / 5, 8))).GroupBy(x => x.bin).OrderBy(g => g.Key);
            Console.WriteLine("  bullets per step: " + string.Join(", ", byBullets.Select(g =>
                $"{g.Key * 5}{(g.Key == 8 ? "+" : $"-{g.Key * 5 + 4}")}: {g.Count()} frames, mean {g.Average(x => x.t):F2} ms")));
            // Aether's time-of-impact pass allocates for every contact of a bullet; nothing else in the step should.
            var quiet = Enumerable.Range(0, frames).Where(k => bulletsAt[k] == 0).ToList();
            Console.WriteLine($"  physics step allocated {stepBytes.Average():F0} B/frame, {(quiet.Count == 0 ? 0 : quiet.Average(k => stepBytes[k])):F0} B/frame " +
                              $"in the {quiet.Count} frames without bullets, {stepBytes.Sum() / Math.Max(1.0, bulletsAt.Sum()):F0} B per bullet step");
            Array.Sort(times);
            double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
            Console.WriteLine($"{balls} balls ({clones} clones): frame median {P(0.5):F2} ms, p99 {P(0.99):F2} ms, max {times[^1]:F2} ms, " +
                              $"mean {times.Average():F2} ms over {frames} frames");
            Console.WriteLine("  " + phases);
            Console.WriteLine("  " + gcLine);
            foreach (var pause in gcPauses) Console.WriteLine("    collection: " + pause);
            Console.WriteLine($"  balls {minBalls}..{maxBalls} (mean {ballSum / (double)frames:F0}), clones {minClones}..{maxClones}, " +
                              $"pin hits {hits / seconds:F0}/s, contacts {world.Physics.ContactCount}, lost balls recovered {LevelLoop.Instance.LostBallsRecovered}, put back by the crossing guard {world.Physics.TunnellingCaught}");
            Console.WriteLine($"  allocated {allocated / (double)frames:F0} B/frame with clones being made; {closedBytes} B/frame with the gates closed ({closedStepBytes} in the physics step)");
            world.Disk.WaitForWrites(); // the save writer is done before its folder goes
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

    /// <summary>What the physics steps alone allocated per frame in the last <see cref="ClosedGateAllocation"/>.</summary>
    private static long LastClosedStepBytes;

    private static long ClosedGateAllocation(World world, List<MultipleDoor> gates)
    {
        foreach (var g in gates) g.Count = 0;
        for (int i = 0; i < 200; i++) world.Step(FrameSeconds);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        const int n = 500;
        long s0 = world.Physics.AllocatedInSteps;
        for (int i = 0; i < n; i++) world.Step(FrameSeconds);
        LastClosedStepBytes = (world.Physics.AllocatedInSteps - s0) / n;
        return (GC.GetAllocatedBytesForCurrentThread() - a0) / n;
    }
}
