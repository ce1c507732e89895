/*
 * Picks a run from the command line: a matching first word starts a hand-written run in this
 * process, and anything else goes to BenchmarkDotNet. Runs handed args get the array whole, so
 * their own options start at args[1].
 */
using BenchmarkDotNet.Running;

namespace Sandpins.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Window draw figures need a real (or Xvfb) window, which BenchmarkDotNet's child processes do not get.
        if (args.Contains("--draw-balls")) return View.BallDrawBench.Run(args);
        // Stopwatch runs for iterating on the physics step (BenchmarkDotNet's PhysicsStepBenchmark is the record).
        if (args is ["physics-quick", ..])
        {
            float fraction = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0.9f;
            // With no second option the flag is true, because the length test short-circuits
            // before args[2] is read: "physics-quick 0.5" passes 0.5 and true.
            Physics.PhysicsQuickRun.Run(fraction, args.Length <= 2 || bool.Parse(args[2]));
            return 0;
        }
        if (args is ["playfield-flow", ..]) return Playfield.PlayfieldFlowBench.Run(args);
        if (args is ["level-load", ..]) return Playfield.LevelLoadBench.Run(args);
        if (args is ["growth-actions", ..]) return Playfield.GrowthActionsBench.Run(args);
        if (args is ["bare-boot", ..]) return View.BareBoot.Run(args);
        if (args is ["physics-in-play", ..]) return Physics.InPlayBench.Run(args);
        if (args is ["pile-mirror", ..]) return Physics.PileMirrorBench.Run(args);
        // Without the ".." this matches only the lone word; "sensor-alloc x" falls through to the
        // switcher.
        if (args is ["sensor-alloc"]) return Playfield.SensorAllocationProbe.Run();
        if (args is ["startup-fixture", ..]) return Persistence.StartupFixture.Run(args);
        if (args is ["startup-load", ..]) return Persistence.StartupLoadRun.Run(args);
        if (args is ["physics-alloc"]) { Physics.PhysicsAllocationRun.Run(); return 0; }
        // Finds the benchmark classes in this assembly by reflection and reads args as its own
        // filters and options.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
