using System.Text.Json;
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
        WindowsConsole.AttachToParent();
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
        // The whole script is checked before anything runs or is written.
        ScriptPlayer? player = null;
        if (cl.Script != null)
        {
            try { player = new ScriptPlayer(RunScript.Load(cl.Script)); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"script {cl.Script}: {e.Message}");
                return 2;
            }
        }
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
            LevelsFolder = cl.LevelsDir,
        });
        if (cl.Window is { } size) world.Input.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);
        if (player != null)
        {
            player.Attach(world);
            player.Snapshot = w => JsonDocument.Parse(BuildReport(w, player, withSnapshots: false)).RootElement.Clone();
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
        if (cl.Report != null) AtomicFile.WriteAllBytes(cl.Report, BuildReport(world, player, withSnapshots: true));
        world.Log.Dispose();
        return 0;
    }

    /// <summary>The run report: the game's state, what the script could not do, and (at the end) its snapshots.</summary>
    private static byte[] BuildReport(World world, ScriptPlayer? player, bool withSnapshots)
    {
        var extra = GameReport.Fields(world);
        extra["bootToFirstFrameMs"] = WindowRun.BootToFirstFrameMs;
        extra["missedInputs"] = player?.MissedInputs ?? [];
        if (withSnapshots) extra["snapshots"] = player?.Snapshots ?? new Dictionary<string, object?>();
        return RunReport.Build(world, extra);
    }
}
