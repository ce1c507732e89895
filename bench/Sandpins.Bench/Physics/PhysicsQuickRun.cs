using System.Diagnostics;

namespace Sandpins.Bench.Physics;

/// <summary>
/// A quick stopwatch run for iterating: median and 95th percentile of 500 steps after 20 warm-up steps,
/// for each ball count and policy, and the bytes allocated per step once the scene has settled in.
/// Run: dotnet run -c Release --project bench/Sandpins.Bench -- physics-quick
/// </summary>
public static class PhysicsQuickRun
{
    public static void Run(float fraction = 0.9f, bool neighbours = true)
    {
        Console.WriteLine($"bullet travel fraction {fraction}, bullets for neighbours {neighbours}");
        Console.WriteLine("balls  policy                 median ms  p95 ms  bullets(max)  bytes/step");
        foreach (int balls in new[] { 200, 500, 1000 })
        foreach (bool policy in new[] { false, true })
        {
            var scene = new BallBoxScene(balls, policy);
            scene.World.Physics.BulletTravelFraction = fraction;
            scene.World.Physics.BulletsForNeighbours = neighbours;
            for (int i = 0; i < 20; i++) scene.Step();
            var times = new double[500];
            int maxBullets = 0;
            long allocated = 0;
            for (int i = 0; i < times.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                scene.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i >= 400) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                int bullets = 0;
                foreach (var b in scene.World.Physics.Aether.BodyList) if (b.IsBullet) bullets++;
                maxBullets = Math.Max(maxBullets, bullets);
            }
            Array.Sort(times);
            Console.WriteLine($"{balls,5}  {(policy ? "terrain skips CCD" : "Aether default CCD"),-21}  {times[250],9:F2}  {times[475],6:F2}  {maxBullets,12}  {allocated / 100,10}  caught {scene.World.Physics.TunnellingCaught}");
        }
    }
}

/// <summary>Bytes allocated per step once a scene has settled (long warm-up): the step should allocate nothing.
/// Run: dotnet run -c Release --project bench/Sandpins.Bench -- physics-alloc</summary>
public static class PhysicsAllocationRun
{
    public static void Run()
    {
        foreach (int balls in new[] { 200, 1000 })
        {
            var scene = new BallBoxScene(balls, terrainIgnoresCcd: true);
            for (int i = 0; i < 1500; i++) scene.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) scene.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{balls} balls: {bytes} bytes over 500 settled steps ({bytes / 500.0:F1} per step), {scene.World.Physics.ContactCount} contacts");
        }
    }
}
