using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Diagnostics;
using Sandpins.Runs;

namespace Sandpins;

/// <summary>Wires the command line to a world and runs it in a window or headless. Nothing else lives here.</summary>
public static class Program
{
    /// <summary>Longest the boot waits for the code to be compiled before the first frame (it takes ~0.15 s).</summary>
    private static readonly TimeSpan WarmupWait = TimeSpan.FromSeconds(2);
    private static Task? warmup;

    public static int Main(string[] args)
    {
        // Compile the game's code on spare cores while this thread boots, so the first frames don't pay for it.
        warmup = JitWarmup.Start(typeof(GameBootstrap).Assembly);
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(cl);
    }

    public static int Run(CommandLine cl)
    {
        var world = GameBootstrap.CreateWorld(new GameRunOptions
        {
            DataFolder = DataFolder.Resolve(cl.DataDir),
            RemoteConfigFile = cl.RemoteConfig,
            Headless = cl.Headless,
            EchoLog = !cl.Quiet,
            RandomSeed = cl.Seed,
            StoreValues = cl.Sets,
            Level = cl.Level,
            StressBalls = cl.Stress,
        });
        if (cl.Script != null)
        {
            RunScript script;
            try { script = RunScript.Load(cl.Script); }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"script {cl.Script}: {e.Message}");
                return 2;
            }
            new ScriptPlayer(script).Attach(world);
        }
        // The first frames build the scene and replay the saves: let them run on compiled code.
        warmup?.Wait(WarmupWait);
        GameBootstrap.Boot(world);
        if (cl.Headless && cl.Screenshot != null) world.Log.Warning("--screenshot needs a window; it is ignored with --headless");
        if (cl.Headless) HeadlessRunner.Run(world, cl.Frames, cl.Seconds, cl.FixedDelta);
        else
        {
            try { WindowRun.Run(world, cl); }
            catch (InvalidOperationException e) when (e.Message.StartsWith("could not open a window", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(e.Message);
                world.Store.Flush();
                return 1;
            }
        }
        world.Store.Flush();
        if (cl.Report != null)
        {
            var extra = GameReport.Fields(world);
            extra["bootToFirstFrameMs"] = WindowRun.BootToFirstFrameMs;
            AtomicFile.WriteAllBytes(cl.Report, RunReport.Build(world, extra));
        }
        world.Log.Dispose();
        return 0;
    }
}
