using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Runs;

/// <summary>
/// --replay: checks the recording whole, lays its board out in a folder of its own (a fresh temporary one, or an
/// empty --data-dir), starts the game as the recorded run started (seed, clock, ads, remote values), and plays its
/// frames with their own time steps, headless as fast as it goes or in a window.
/// </summary>
public static class ReplayRun
{
    public static (World world, InputReplay replay, string folder, bool ownFolder)? Prepare(CommandLine cl, out int exitCode)
    {
        exitCode = 0;
        Recording recording;
        SessionRecording.Start start;
        try
        {
            recording = RecordingFormat.Read(cl.Replay!);
            start = SessionRecording.ReadHeader(recording.Header);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"replay {cl.Replay}: {e.Message}");
            exitCode = 2;
            return null;
        }
        bool ownFolder = cl.DataDir == null;
        string folder = cl.DataDir ?? Directory.CreateTempSubdirectory("sandpins-replay-").FullName;
        if (!ownFolder && Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Console.Error.WriteLine($"replay {cl.Replay}: --data-dir {folder} must be empty: a replay lays out the recorded board there");
            exitCode = 2;
            return null;
        }
        Directory.CreateDirectory(folder);
        // The names were checked as the game's own flat file names when the board was read.
        if (start.Board != null)
            foreach (var (name, bytes) in start.Board.Files) AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes);
        if (start.Remote != null) File.WriteAllText(Path.Combine(folder, Game.Services.Publisher.JsonFileRemoteConfig.DefaultFileName), start.Remote);
        var clock = new SessionClock(start.Clock);
        var world = GameBootstrap.CreateWorld(new GameRunOptions
        {
            DataFolder = folder,
            Headless = cl.Headless,
            EchoLog = !cl.Quiet,
            RandomSeed = start.Seed,
            Clock = clock,
            StressBalls = start.Stress,
            // Test boards come from the folder this command line names, never from a path the file carries.
            LevelsFolder = cl.LevelsDir,
            SettleMemoryAfterLoading = true,
            Ads = start.Ads,
        });
        clock.World = world;
        var replay = new InputReplay(recording);
        replay.Attach(world);
        if (cl.Headless && start.Fullscreen) world.Window.SetFullscreen(true);
        world.Log.Info($"replaying {Path.GetFileName(cl.Replay)}: {recording.FrameCount} frames from the board it recorded");
        return (world, replay, folder, ownFolder);
    }

    /// <summary>Plays every recorded frame headless (or until the game quits, as the recorded one did).</summary>
    public static void RunHeadless(World world, InputReplay replay)
    {
        while (!world.QuitRequested && replay.NextDelta() is { } delta) world.Step(delta);
    }
}
