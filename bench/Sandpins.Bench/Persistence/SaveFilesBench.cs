using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sandpins.Game.Persistence;
using Sandpins.Game.Persistence.Nrbf;

namespace Sandpins.Bench.Persistence;

/// <summary>
/// Saving one record with 500 items in the index (a drag or a purchase; target under 1 ms), and loading 1,000 dug
/// points at start-up. Files go to a temporary folder on the machine's disk, atomic writes and flushes included.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveFilesBench
{
    private const int IndexedItems = 500;
    private const int DugPoints = 1000;
    private string folder = "";
    private SaveFiles files = null!;
    private SaveableObject existing = null!;
    private string indexText = "";
    private byte[] pointBytes = [];
    private int nextId;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sandpins-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        files = new SaveFiles(folder);
        var now = new DateTime(2026, 12, 18, 7, 5, 3, 45);
        indexText = string.Concat(Enumerable.Range(0, IndexedItems).Select(i => ItemIdentifier.Format(now, 1000 + i) + ";"));
        existing = new SaveableObject { ID = ItemIdentifier.Format(now, 1000 + IndexedItems / 2), ItemType = 1 };
        existing.SetPosition(new Vector3(1.5f, -2, 0));

        var points = new List<float[]>();
        for (var i = 0; i < DugPoints; i++) points.Add([i * 0.01f, -i * 0.02f, 0]);
        files.SaveLastPoints(points);
        pointBytes = DugPointsFormat.Write(points);
    }

    [IterationSetup(Targets = [nameof(SaveItemAlreadyListed), nameof(SaveItemNew)])]
    public void ResetIndex() => SaveFiles.SaveObject(indexText, files.IndexPath);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>A moved pin: the index is read and left alone, the record rewritten.</summary>
    [Benchmark]
    public bool SaveItemAlreadyListed() => files.SaveItem(existing);

    /// <summary>A new item: the index is read, extended and written, then the record.</summary>
    [Benchmark]
    public bool SaveItemNew() => files.SaveItem(new SaveableObject { ID = (9_000_000 + nextId++).ToString(), Level = 1 });

    /// <summary>What one atomic write of a record costs by itself (temporary file, flush to disk, rename).</summary>
    [Benchmark(Baseline = true)]
    public void AtomicWriteOfOneRecordOnly() => Sandpins.Engine.AtomicFile.WriteAllBytes(folder + "/probe.dat", ItemRecordFormat.Write(existing));

    [Benchmark]
    public int LoadLastPoints1000() => files.LoadLastPoints()!.Count;

    /// <summary>The same without the file system: decoder attempt, refusal of the null run, our parser.</summary>
    [Benchmark]
    public int ReadPoints1000FromBytes() => DugPointsFormat.Read(pointBytes)!.Count;
}
