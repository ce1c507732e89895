using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Tests.Support;

/// <summary>Board archives made the game's way, and taken apart and put together again to damage them on purpose.</summary>
public static class ArchiveFixtures
{
    /// <summary>A world on the data folder without a scene (as the command line's export uses it).</summary>
    public static World Folder(string folder, ILocalClock? clock = null) =>
        GameBootstrap.CreateWorld(new GameRunOptions { DataFolder = folder, Clock = clock, LevelsFolder = TestWorlds.LevelsFolder });

    /// <summary>The archive of a saved board (two balls, two pins, a dug channel).</summary>
    public static byte[] OfSavedBoard(TempFolder folder)
    {
        SavedBoards.Write(folder.Path);
        var world = Folder(folder.Path);
        var bytes = BoardArchive.Build(world, folder.Path, "export");
        world.Log.Dispose();
        return bytes;
    }

    /// <summary>The entries of an archive, in order, with their unix attributes.</summary>
    public static List<(string name, byte[] bytes, int attributes)> Entries(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        return archive.Entries.Select(e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return (e.FullName, m.ToArray(), e.ExternalAttributes);
        }).ToList();
    }

    /// <summary>A zip of these entries as they are (the manifest is not brought up to date).</summary>
    public static byte[] Zip(IEnumerable<(string name, byte[] bytes, int attributes)> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes, attributes) in entries)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Fastest);
                e.ExternalAttributes = attributes;
                using var s = e.Open();
                s.Write(bytes);
            }
        return buffer.ToArray();
    }

    /// <summary>The manifest rewritten to list exactly the other entries with their true sizes and hashes, after
    /// <paramref name="edit"/> changed it.</summary>
    public static List<(string name, byte[] bytes, int attributes)> Relisted(List<(string name, byte[] bytes, int attributes)> entries,
        Action<JsonObject>? edit = null)
    {
        var i = entries.FindIndex(e => e.name == BoardArchive.ManifestName);
        var manifest = JsonNode.Parse(entries[i].bytes)!.AsObject();
        var files = new JsonObject();
        foreach (var (name, bytes, _) in entries.Where(e => e.name != BoardArchive.ManifestName))
            files[name] = new JsonObject { ["bytes"] = bytes.Length, ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes)) };
        manifest["files"] = files;
        edit?.Invoke(manifest);
        entries[i] = (BoardArchive.ManifestName, Encoding.UTF8.GetBytes(manifest.ToJsonString()), entries[i].attributes);
        return entries;
    }

    /// <summary>Every file of a folder (sub-folders included) with its bytes' hash, to show nothing changed.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder, params string[] except)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(folder, f);
            if (except.Contains(name)) continue;
            files[name] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(f)));
        }
        return files;
    }
}
