/*
 * Carries out a board export or import on a world that was created but not booted, then shuts the
 * world down and returns the exit code. Failures are printed and become
 * Program.ExitArchiveRefused.
 */
using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Runs;

/// <summary>The command line's --export and --import: the same export and import the pause menu offers, then exit.</summary>
public static class BoardArchiveCommands
{
    public static int Run(World world, CommandLine cl)
    {
        // Program calls this only when one of the two is set, and Parse refuses both together, so
        // Import is not null here.
        int code = cl.Export != null ? Export(world, cl.Export) : Import(world, cl.Import!);
        world.Shutdown();
        // Disposed last, as Import may log a warning.
        world.Log.Dispose();
        return code;
    }

    private static int Export(World world, string path)
    {
        try
        {
            // Built whole in memory first, so a failure here leaves the target file untouched.
            var bytes = BoardArchive.Build(world, world.Options.DataFolder!, "export");
            AtomicFile.WriteAllBytes(world.Disk.FileSystem, path, bytes);
            Console.WriteLine($"exported the board of {world.Options.DataFolder} to {Path.GetFullPath(path)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"the board could not be exported to {path}: {e.Message}");
            return Program.ExitArchiveRefused;
        }
    }

    private static int Import(World world, string path)
    {
        var archive = BoardArchive.ReadFile(path, out var problem);
        // Replace runs only on an archive that could be read; problem comes from whichever step
        // failed.
        if (archive == null || !BoardReplacer.Replace(world, archive, "before importing", out problem))
        {
            var line = $"import of {path} refused: {problem}; nothing was changed";
            world.Log.Warning(line);
            Console.Error.WriteLine(line);
            return Program.ExitArchiveRefused;
        }
        var s = archive.Summary;
        Console.WriteLine($"imported the board of {path} (level {s.Level}, {s.Items} items) into {world.Options.DataFolder}; "
            + $"the board it replaced is in {BoardReplacer.LastBackup(world)}");
        return 0;
    }
}
