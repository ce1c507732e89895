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
    /// <summary>Exit code when another running game holds the data folder (nothing in it was read or written).</summary>
    public const int ExitDataFolderInUse = 5;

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
        if (cl.LevelsDir != null && LevelsFolderCheck.Problem(cl.LevelsDir) is { } badTemplate)
        {
            Console.Error.WriteLine($"levels folder {cl.LevelsDir}: {badTemplate}");
            return 2;
        }
        string folder;
        try { folder = DataFolder.Resolve(cl.DataDir); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{e.Message}. Pass --data-dir DIR to keep the game's data in a folder of your choice.");
            return ExitNoDataFolder;
        }
        // Before anything in the folder is read or written: two games on one folder would overwrite each other.
        using var folderLock = DataFolderLock.TryTake(folder);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"the data folder {folder} is in use by another running game; close that one first, or pass --data-dir DIR to use another folder");
            return ExitDataFolderInUse;
        }
        World world;
        try
        {
            world = GameBootstrap.CreateWorld(new GameRunOptions
            {
                DataFolder = folder,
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
            // Such a folder is left exactly as it was found.
            folderLock.ReleaseAndForget();
            Console.Error.WriteLine($"{e.Message}. Play it with that newer version, or pass --data-dir DIR to start in another folder.");
            return ExitNewerData;
        }
        if (!folderLock.Held) world.Log.Warning($"the data folder could not be locked for this run ({folderLock.Problem}); a second game on it would not be stopped");
        if (cl.Export != null || cl.Import != null) return BoardArchiveCommands.Run(world, cl);
        if (cl.Window is { } size) world.Input.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);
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
