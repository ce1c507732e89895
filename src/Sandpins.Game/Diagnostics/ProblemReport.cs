using System.Globalization;
using System.Text;
using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Game.Diagnostics;

/// <summary>
/// The pause menu's Report a problem: the session so far as a recording (which --replay plays back to this very
/// moment) and the log, side by side in the exports folder, named for when they were written.
/// </summary>
public static class ProblemReport
{
    /// <summary>Most of the log copied: its newest part, where the problem is.</summary>
    public const long MaxLogBytes = 8L * 1024 * 1024;

    /// <summary>Writes the two files and returns their names relative to the data folder (the recording null when this
    /// run keeps none); null when nothing could be written, with the reason.</summary>
    public static (string? recording, string log)? Write(World world, out string problem)
    {
        problem = "";
        if (world.Options.DataFolder is not { } folder)
        {
            problem = "this run has no data folder";
            return null;
        }
        try
        {
            var exports = Path.Combine(folder, ArchiveShelf.ExportsFolder);
            Directory.CreateDirectory(exports);
            var stamp = world.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string? recording = null;
            if (world.Services.Get<InputRecorder>() is { } recorder)
            {
                recording = Path.Combine(ArchiveShelf.ExportsFolder, $"problem-{stamp}.jsonl");
                AtomicFile.WriteAllBytes(world.Disk.FileSystem, Path.Combine(folder, recording), Encoding.UTF8.GetBytes(recorder.Text()));
            }
            var log = Path.Combine(ArchiveShelf.ExportsFolder, $"problem-{stamp}-log.txt");
            world.Log.Info("a problem report was asked for" + (recording != null ? $"; the session so far is in {recording}" : ""));
            AtomicFile.WriteAllBytes(world.Disk.FileSystem, Path.Combine(folder, log), LogText(world, folder));
            return (recording, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The log file as it stands, or the lines kept in memory where the file cannot be read.
    private static byte[] LogText(World world, string folder)
    {
        var read = RegularFile.Read(Path.Combine(folder, "log.txt"), MaxLogBytes);
        return read.Bytes ?? Encoding.UTF8.GetBytes(string.Join('\n', world.Log.Recent) + "\n");
    }
}
