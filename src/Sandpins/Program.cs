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
        if (cl.Replay != null) return Replay(cl);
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
        // Window runs keep their recording in memory for the pause menu's Report a problem.
        bool recording = cl.Record != null || !cl.Headless;
        int seed = cl.Seed ?? Environment.TickCount;
        #pragma warning disable RS0030 // a recording starts at the machine's time; its replay reads the clock it recorded
        var clock = recording ? new SessionClock(DateTime.Now) : null;
        #pragma warning restore RS0030
        World world;
        try
        {
            world = GameBootstrap.CreateWorld(new GameRunOptions
            {
                DataFolder = folder,
                RemoteConfigFile = cl.RemoteConfig,
                Headless = cl.Headless,
                EchoLog = !cl.Quiet,
                RandomSeed = seed,
                Clock = clock,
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
        if (clock != null) clock.World = world;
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
        InputRecorder? recorder = null;
        if (recording)
        {
            var remote = cl.RemoteConfig ?? (world.Options.DataFolder is { } dataFolder ? Path.Combine(dataFolder, Game.Services.Publisher.JsonFileRemoteConfig.DefaultFileName) : null);
            recorder = SessionRecording.Begin(world, cl, seed, clock!, cl.AdOptions, remote);
            // After the script: the recording holds what the script put in, as the game saw it.
            recorder.Attach(world);
            world.Services.Set(recorder);
            if (player != null) player.Clicked += recorder.NoteClick;
        }
        // The first frames build the scene and replay the saves: let them run on compiled code. A window opens
        // meanwhile, as most of its opening is the system's work, not ours.
        static void BootCompiled(World w)
        {
            warmup?.Wait(WarmupWait);
            GameBootstrap.Boot(w);
        }
        if (cl.Headless && cl.Screenshot != null) world.Log.Warning("--screenshot needs a window; it is ignored with --headless");
        if (cl.Headless)
        {
            BootCompiled(world);
            HeadlessRunner.Run(world, cl.Frames, cl.Seconds, cl.FixedDelta);
        }
        else
        {
            try { WindowRun.Run(world, cl, BootCompiled); }
            catch (InvalidOperationException e) when (e.Message.StartsWith("could not open a window", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(e.Message);
                world.Shutdown();
                return 1;
            }
        }
        world.Shutdown();
        int code = 0;
        if (cl.Record != null && recorder != null && !AtomicFile.TryWriteAllBytes(cl.Record, System.Text.Encoding.UTF8.GetBytes(recorder.Text())))
        {
            Console.Error.WriteLine($"the recording could not be written to {cl.Record}");
            code = 1;
        }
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

    /// <summary>--replay: the recorded session played from its own board, headless or in a window.</summary>
    private static int Replay(CommandLine cl)
    {
        if (ReplayRun.Prepare(cl, out int exit) is not var (world, replay, folder, ownFolder)) return exit;
        warmup?.Wait(WarmupWait);
        GameBootstrap.Boot(world);
        if (cl.Headless) ReplayRun.RunHeadless(world, replay);
        else
        {
            try { WindowRun.Run(world, cl, replay: replay); }
            catch (InvalidOperationException e) when (e.Message.StartsWith("could not open a window", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(e.Message);
                world.Shutdown();
                return 1;
            }
        }
        world.Shutdown();
        world.Log.Info($"replay done: {replay.Played} of {replay.FrameCount} frames, {replay.MissedClicks} presses by name missed");
        int code = 0;
        if (cl.Report != null)
        {
            var extra = GameReport.Fields(world);
            extra["replay"] = new { frames = replay.FrameCount, played = replay.Played, missedClicks = replay.MissedClicks };
            if (!AtomicFile.TryWriteAllBytes(cl.Report, RunReport.Build(world, extra)))
            {
                Console.Error.WriteLine($"the report could not be written to {cl.Report}");
                code = 1;
            }
        }
        world.Log.Dispose();
        if (ownFolder)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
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
