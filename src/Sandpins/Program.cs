using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Comforts;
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

    /// <summary>Exit code when the data folder cannot be found or created.</summary>
    public const int ExitNoDataFolder = 1;
    /// <summary>Exit code when the data folder was written by a newer version (it is left untouched).</summary>
    public const int ExitNewerData = 3;
    /// <summary>Exit code when an import was refused (nothing was changed) or an export could not be written.</summary>
    public const int ExitArchiveRefused = 4;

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
        World world;
        try
        {
            world = GameBootstrap.CreateWorld(new GameRunOptions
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
                SettleMemoryAfterLoading = true,
                Ads = cl.AdOptions,
            });
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{e.Message}. Pass --data-dir DIR to keep the game's data in a folder of your choice.");
            return ExitNoDataFolder;
        }
        catch (NewerDataFormatException e)
        {
            Console.Error.WriteLine($"{e.Message}. Play it with that newer version, or pass --data-dir DIR to start in another folder.");
            return ExitNewerData;
        }
        if (cl.Export != null || cl.Import != null) return BoardArchiveCommands.Run(world, cl);
        if (cl.Window is { } size) world.Input.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);
        // A headless report measures the texts of its layout check with the fonts a window draws.
        if (cl.Headless && cl.Report != null) world.Ui.TextMetrics = HeadlessFontMetrics(world);
        // Headless runs lay the interface out as the window would stand.
        if (cl.Headless && (cl.Fullscreen || WindowMemory.Remembered(world.Store).Fullscreen)) world.Window.SetFullscreen(true);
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
                world.Shutdown();
                return 1;
            }
        }
        world.Shutdown();
        int code = 0;
        if (cl.Report != null && !AtomicFile.TryWriteAllBytes(cl.Report, BuildReport(world, player, withSnapshots: true)))
        {
            Console.Error.WriteLine($"the report could not be written to {cl.Report}");
            code = 1;
        }
        world.Log.Dispose();
        return code;
    }

    private static ITextMetrics? HeadlessFontMetrics(World world)
    {
        try { return FontMetrics.Load(world.Resources.AssetsFolder); }
        catch (Exception e) when (e is DllNotFoundException or InvalidDataException or IOException)
        {
            world.Log.Warning($"texts are not measured in this run's layout check: {e.Message}");
            return null;
        }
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
