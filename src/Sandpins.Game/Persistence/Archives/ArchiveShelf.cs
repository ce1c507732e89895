using System.Globalization;
using System.Text.RegularExpressions;
using Sandpins.Engine;

namespace Sandpins.Game.Persistence.Archives;

/// <summary>One archive on a shelf: its file, and what its manifest says (null when that cannot be read).</summary>
public sealed record ShelvedArchive(string Path, string FileName, ArchiveSummary? Summary);

/// <summary>
/// A folder of board archives inside the data folder: "exports" (the player's own, kept until they delete them) and
/// "backups" (the game's, the newest few kept). Files are named by the local time they were made, so the names sort
/// in age; only names of that exact form are listed or pruned, whatever else the player keeps there.
/// </summary>
public sealed partial class ArchiveShelf
{
    public const string ExportsFolder = "exports";
    public const string BackupsFolder = "backups";
    /// <summary>Every shelf folder, by its name inside the data folder.</summary>
    public static readonly IReadOnlyList<string> Folders = [ExportsFolder, BackupsFolder];
    /// <summary>Backups kept; a new one beyond these removes the oldest.</summary>
    public const int BackupsKept = 5;

    private readonly World world;
    private readonly string prefix;

    private ArchiveShelf(World world, string folder, string prefix)
    {
        this.world = world;
        Folder = folder;
        this.prefix = prefix;
    }

    public string Folder { get; }

    /// <summary>The shelves of the world's data folder; null when it keeps nothing on disk.</summary>
    public static ArchiveShelf? Exports(World world) => Of(world, ExportsFolder, "sandpins-");
    public static ArchiveShelf? Backups(World world) => Of(world, BackupsFolder, "backup-");

    private static ArchiveShelf? Of(World world, string name, string prefix) =>
        world.Options.DataFolder is { } data ? new ArchiveShelf(world, Path.Combine(data, name), prefix) : null;

    /// <summary>Writes the board as a new archive here (of <paramref name="files"/> when given, collected now when not).
    /// Returns its path, or null with the reason it could not be written.</summary>
    public string? Add(string reason, out string problem, SortedDictionary<string, byte[]>? files = null)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FreePath(world.Clock.Now);
            files ??= BoardFiles.Collect(world, world.Options.DataFolder!);
            AtomicFile.WriteAllBytes(world.Disk.FileSystem, path, BoardArchive.Build(world, files, reason));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            world.Log.Warning($"{reason}: the board could not be written to {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The archives here, newest first.</summary>
    public IReadOnlyList<ShelvedArchive> List()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            return Directory.EnumerateFiles(Folder, prefix + "*.zip")
                .Select(System.IO.Path.GetFileName).OfType<string>()
                .Where(n => OwnName().IsMatch(n) && n.StartsWith(prefix, StringComparison.Ordinal))
                .OrderByDescending(AgeKey, StringComparer.Ordinal)
                .Select(n => new ShelvedArchive(System.IO.Path.Combine(Folder, n), n, BoardArchive.ReadSummary(System.IO.Path.Combine(Folder, n))))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Removes the oldest archives beyond <paramref name="keep"/>.</summary>
    public void Prune(int keep)
    {
        foreach (var old in List().Skip(keep))
        {
            try { world.Disk.FileSystem.Delete(old.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"an old backup could not be removed ({old.FileName}: {e.Message})");
            }
        }
    }

    private string FreePath(DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var name = prefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".zip";
            var path = System.IO.Path.Combine(Folder, name);
            if (!File.Exists(path)) return path;
            if (n >= 1000) throw new IOException("no free name for the archive");
        }
    }

    /// <summary>Sorts in the order the archives were made: by their time, then by the counter of one second's second.</summary>
    private static string AgeKey(string name)
    {
        var m = OwnName().Match(name);
        int counter = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
        return m.Groups[1].Value + counter.ToString("D4", CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^[a-z]+-([0-9]{8}-[0-9]{6})(?:-([0-9]{1,4}))?\.zip\z", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();
}
