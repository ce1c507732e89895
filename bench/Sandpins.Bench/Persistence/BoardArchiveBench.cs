using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Persistence.Archives;

namespace Sandpins.Bench.Persistence;

/// <summary>
/// A backup (or an export) of a long-played board (the startup fixture: 500 items, 1,000 dug points) and the check
/// of an import of it, beside the bare zip library doing the same packing and unpacking without the game's manifest,
/// hashes and decoding. A backup is taken on the game's thread at most every 10 minutes and after a win.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardArchiveBench
{
    private string folder = "";
    private World world = null!;
    private SortedDictionary<string, byte[]> files = null!;
    private byte[] archive = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sandpins-archive-bench-" + Guid.NewGuid().ToString("N"));
        StartupFixture.Run(["startup-fixture", folder]);
        world = GameBootstrap.CreateWorld(new GameRunOptions { DataFolder = folder });
        files = BoardFiles.Collect(world, folder);
        archive = BoardArchive.Build(world, files, "bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Disk.WaitForWrites(); // the save writer is done before its folder goes
        world.Log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Every file of the board read from the disk.</summary>
    [Benchmark]
    public int CollectBoardFiles() => BoardFiles.Collect(world, folder).Count;

    /// <summary>The whole backup's bytes: read, hashed, listed and packed.</summary>
    [Benchmark]
    public int BuildBackup() => BoardArchive.Build(world, BoardFiles.Collect(world, folder), "bench").Length;

    /// <summary>The import's check: every entry unpacked through its cap, hashed and decoded.</summary>
    [Benchmark]
    public bool CheckImport() => BoardArchive.Read(archive, out _) != null;

    /// <summary>The bare library packing the same files (no manifest, no hashes).</summary>
    [Benchmark(Baseline = true)]
    public int BareZip()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in files)
            {
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(bytes);
            }
        return (int)buffer.Length;
    }

    /// <summary>The bare library unpacking the archive.</summary>
    [Benchmark]
    public long BareUnzip()
    {
        long total = 0;
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        foreach (var e in zip.Entries)
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            total += m.Length;
        }
        return total;
    }
}
