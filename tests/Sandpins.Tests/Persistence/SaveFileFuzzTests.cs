/*
 * Builds a set of valid save files with the real writers, damages copies of them at random and
 * feeds the results to the loaders, first as byte arrays and then as files in a temporary folder.
 * ValidFiles supplies the originals, Mutate derives one damaged input from them, and LoadAll runs
 * the readers and checks the shape of what they return. The random tests use fixed seeds, so the
 * inputs depend on the order of the originals and of the random calls in Mutate. Two more tests
 * build streams by hand for very deep nesting and for records that refer to themselves.
 */
using System.Diagnostics;
using System.Numerics;
using Sandpins.Game.Persistence;
using Sandpins.Game.Persistence.Nrbf;

namespace Sandpins.Tests.Persistence;

/// <summary>
/// Damaged and hostile save files: every loader must answer "no object" or a well-formed object, never throw,
/// hang or allocate far beyond the file. Mutations are seeded so a failure repeats.
/// </summary>
public class SaveFileFuzzTests
{
    private const int MutationsPerFile = 500;
    private const long MaxAllocationPerInput = 16L << 20;
    private static readonly int[] HostileInts = [int.MaxValue, int.MinValue, -1, 0, 1, 0x7FFFFFF0, 0x10000, 256, 255];

    private static List<byte[]> ValidFiles()
    {
        var pin = new SaveableObject { ID = "1218753451234", ItemType = 1 };
        pin.SetPosition(new Vector3(1, 2, 3));
        var files = new List<byte[]>
        {
            IndexFileFormat.Write("1218753451234;110000999;"),
            ItemRecordFormat.Write(pin),
            ItemRecordFormat.Write(new SaveableObject { ID = "110000999", Level = 4 }),
        };
        // The pairs leave 0, 1, 2, 300 and 4 spare slots, so the originals include full lists, a
        // single null and null runs both below and above the 255 that one byte can count.
        foreach (var (size, capacity) in new[] { (4, 4), (3, 4), (6, 8), (5, 305), (60, 64) })
            files.Add(DugPointsFormat.Write(Enumerable.Range(0, size).Select(i => new float[] { i, 2 * i, 0 }).ToList(), capacity, size));
        return files;
    }

    /// <summary>
    /// Works on a clone, because the originals in the list are reused for later inputs. The file
    /// must hold at least four bytes, since Next rejects a negative bound.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] file, List<byte[]> all)
    {
        var bytes = (byte[])file.Clone();
        switch (random.Next(5))
        {
            case 0: // truncated
                // The upper bound is exclusive, so at least one byte is lost and the result can be
                // empty.
                return bytes[..random.Next(bytes.Length)];
            case 1: // flipped bytes
                // Flips one to four single bits; two flips can hit the same bit and cancel out.
                for (var n = random.Next(1, 5); n > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 2: // a hostile length or id somewhere
            {
                // The start is at most Length - 5, so the four written bytes fit: in a 50-byte
                // file the last start is 45 and the write ends at byte 48.
                var at = random.Next(bytes.Length - 4);
                BitConverter.TryWriteBytes(bytes.AsSpan(at), HostileInts[random.Next(HostileInts.Length)]);
                return bytes;
            }
            case 3: // a slice of another file spliced in
            {
                var other = all[random.Next(all.Count)];
                var from = random.Next(other.Length);
                var slice = other[from..Math.Min(other.Length, from + random.Next(1, 64))];
                var at = random.Next(bytes.Length);
                // Drops 0 to 31 bytes where the slice goes in, so the splice can be a pure
                // insertion or an overwrite, and the file can grow or shrink.
                return [.. bytes[..at], .. slice, .. bytes[Math.Min(bytes.Length, at + random.Next(0, 32))..]];
            }
            default: // a range repeated
            {
                var from = random.Next(bytes.Length);
                var to = Math.Min(bytes.Length, from + random.Next(1, 48));
                // With from 10 and to 14, bytes 10 to 13 appear twice and the file grows by four.
                return [.. bytes[..to], .. bytes[from..to], .. bytes[to..]];
            }
        }
    }

    [Fact]
    public void MutatedFilesNeverEscapeTheLoaders()
    {
        var random = new Random(20261223);
        var all = ValidFiles();
        var clock = Stopwatch.StartNew();
        var inputs = 0;
        foreach (var file in all)
        {
            for (var i = 0; i < MutationsPerFile; i++, inputs++)
            {
                var bytes = Mutate(random, file, all);
                var before = GC.GetAllocatedBytesForCurrentThread();
                LoadAll(bytes);
                // The counter covers this thread only, so it measures loaders that run
                // synchronously here. The hex text is built after the counter is read and does not
                // count towards the limit.
                Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < MaxAllocationPerInput, Convert.ToHexString(bytes));
            }
        }
        // Eight originals times 500 mutations give exactly 4000, so dropping an original from
        // ValidFiles fails here.
        Assert.True(inputs >= 4000);
        // Not a speed target: only a guard that no input made a loader spin.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void MutatedFilesOnDiskGiveNothingOrAWellFormedObject()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sandpins-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new SaveFiles(folder, new Sandpins.Engine.Log(null, echoToConsole: false));
            var random = new Random(7);
            var all = ValidFiles();
            for (var i = 0; i < 200; i++)
            {
                // The same bytes go into all three files, so loaders also meet streams derived
                // from another kind of save file.
                var bytes = Mutate(random, all[random.Next(all.Count)], all);
                File.WriteAllBytes(store.IndexPath, bytes);
                File.WriteAllBytes(store.ItemPath("1")!, bytes);
                File.WriteAllBytes(store.LastPointsPath, bytes);
                var ids = store.LoadItemIds();
                Assert.True(ids.All(ItemIdentifier.IsValid), $"input {i}: the index gave a malformed identifier");
                Assert.Equal(ids.Count, ids.Distinct().Count());
                var item = store.LoadItem("1");
                // The pattern "null or { Length: 3 }" applies to positions as a whole: a record
                // needs an identifier, but may lack a position.
                Assert.True(item is null || (item.ID is not null && item.positions is null or { Length: 3 }), $"input {i}: a malformed record");
                var points = store.LoadLastPoints();
                Assert.True(points is null || points.All(p => p is { Length: 3 }), $"input {i}: a malformed dug point");

                // Removing works whatever the files held: the record goes, and nothing stays listed.
                store.RemoveItem("1");
                Assert.False(File.Exists(store.ItemPath("1")), $"input {i}: the record file survived its removal");
                store.DeleteAllItems();
                Assert.Empty(store.LoadItemIds());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void DeepNestingIsRefused()
    {
        // 100,000 object arrays, each the only element of the one before.
        const int depth = 100_000;
        // A reader that recursed once per level could exhaust the stack, which .NET code cannot
        // catch and which would end the whole test run.
        var b = new NrbfBytes().Header();
        for (var id = 1; id <= depth; id++) b.U8(16).I32(id).I32(1);
        var bytes = b.Null().End().ToArray();
        LoadAll(bytes);
        Assert.Null(DugPointsFormat.Read(bytes));
        Assert.Null(ItemRecordFormat.Read(bytes));
        Assert.Null(IndexFileFormat.Read(bytes));
    }

    [Fact]
    public void ARecordThatRefersToItselfIsRefused()
    {
        // Each stream is otherwise an ordinary record: only one field, first the identifier and
        // then the positions, refers back to object 1, the record itself.
        var idIsRoot = new NrbfBytes().Header().Library(2, "g").ItemClass(1, 2).Ref(1).Null().I32(1).I32(0).End().ToArray();
        var positionsIsRoot = new NrbfBytes().Header().Library(2, "g").ItemClass(1, 2).ObjString(3, "1").Ref(1).I32(1).I32(0).End().ToArray();
        Assert.Null(ItemRecordFormat.Read(idIsRoot));
        Assert.Null(ItemRecordFormat.Read(positionsIsRoot));
    }

    /// <summary>
    /// Catches nothing, so an exception from any reader fails the calling test. Null is an accepted
    /// answer.
    /// </summary>
    private static void LoadAll(byte[] bytes)
    {
        _ = IndexFileFormat.Read(bytes);
        var item = ItemRecordFormat.Read(bytes);
        Assert.True(item is null || (item.ID is not null && item.positions is null or { Length: 3 }));
        foreach (var points in new[] { DugPointsFormat.Read(bytes), DugPointsParser.Parse(bytes) })
            Assert.True(points is null || points.All(p => p is { Length: 3 }));
    }
}
