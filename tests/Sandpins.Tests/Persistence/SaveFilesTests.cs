/*
 * Exercises the save folder as a whole: the index of identifiers, one record file per item and the
 * file of last dug points. Each test gets its own temporary folder and its own SaveFiles, acts
 * through that store, and then checks both what the store loads and which files exist. Where a
 * test needs a state the store would not produce, it writes the index or a record directly, with
 * SaveObject or raw bytes. The main rules under test are that index entries match as whole
 * identifiers, that malformed identifiers reach no file, and that failures come back as null or
 * false.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Tests.Persistence;

public sealed class SaveFilesTests : IDisposable
{
    // Identifiers in the shape the game makes them; they play the parts of "A" and "B".
    private const string A = "1218753451234";
    private const string B = "110000999";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives every test a
    /// separate folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "sandpins-savefiles-" + Guid.NewGuid().ToString("N"));
    private readonly string folder;
    private readonly Log log = new(null, echoToConsole: false);
    private readonly SaveFiles files;

    public SaveFilesTests()
    {
        // The data folder sits one level below root, so that tests can plant files beside it and
        // notice a path that climbs out.
        folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        files = new SaveFiles(folder, log);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private static SaveableObject Pin(string id, float x = 1)
    {
        var pin = new SaveableObject();
        pin.SetID(id);
        pin.SetType(1);
        pin.SetPosition(new Vector3(x, 2, 0));
        return pin;
    }

    /// <summary>
    /// Joined with a forward slash on every platform, because the path test compares strings;
    /// Path.Combine would give a backslash on Windows.
    /// </summary>
    private string ItemFile(string id) => folder + "/item" + id + ".dat";

    [Fact]
    public void PathsAreTheFolderFollowedByTheFileNames()
    {
        Assert.Equal(folder + "/allItems.dat", files.IndexPath);
        Assert.Equal(folder + "/lastPoints.dat", files.LastPointsPath);
        Assert.Equal(ItemFile(A), files.ItemPath(A));
    }

    [Fact]
    public void SavingIntoAnEmptyFolderStartsTheIndexAndSavingAgainOnlyRewritesTheRecord()
    {
        Assert.True(files.SaveItem(Pin(A, x: 1)));
        Assert.Equal(A + ";", files.LoadIndex());
        Assert.True(File.Exists(ItemFile(A)));

        // The second save has the same identifier and a new x, so the index must stay at one entry
        // while the record changes from 1 to 5.
        Assert.True(files.SaveItem(Pin(A, x: 5)));
        Assert.Equal(A + ";", files.LoadIndex());
        Assert.Equal(new Vector3(5, 2, 0), files.LoadItem(A)!.GetPosition());
    }

    [Fact]
    public void RemovingAnItemDropsItsEntryAndItsFile()
    {
        files.SaveItem(Pin(A));
        files.SaveItem(Pin(B));
        Assert.Equal(A + ";" + B + ";", files.LoadIndex());

        files.RemoveItem(A);
        Assert.Equal(B + ";", files.LoadIndex());
        Assert.False(File.Exists(ItemFile(A)));
        Assert.True(File.Exists(ItemFile(B)));
    }

    [Fact]
    public void DeletingAllItemsLeavesAnEmptyIndex()
    {
        files.SaveItem(Pin(A));
        files.SaveItem(Pin(B));
        files.DeleteAllItems();
        // An emptied index reads as an empty string, which differs from the null given for an
        // index that cannot be read.
        Assert.Equal("", files.LoadIndex());
        Assert.False(File.Exists(ItemFile(A)));
        Assert.False(File.Exists(ItemFile(B)));
    }

    /// <summary>
    /// "112;" contains the text "12;" but not the entry 12, so a plain substring search would fail
    /// the first row. Removing takes out every copy, as "1;12;1;" becomes "12;", and a last entry
    /// without its semicolon still counts.
    /// </summary>
    [Theory]
    [InlineData("112;", "12", true, "112;")]
    [InlineData("112;12;", "12", false, "112;")]
    [InlineData("12;112;", "12", false, "112;")]
    [InlineData("1;12;1;", "1", false, "12;")]
    [InlineData("5;12", "12", false, "5;")]
    public void IndexEntriesAreWholeIdentifiers(string index, string id, bool addWhenSaved, string afterRemove)
    {
        Assert.Equal(!addWhenSaved, ItemIndex.Contains(index, id));
        Assert.Equal(afterRemove, ItemIndex.Remove(index, id));
    }

    [Fact]
    public void AnIdentifierEndingAnotherGetsItsOwnEntryAndFile()
    {
        files.SaveItem(Pin("112"));
        files.SaveItem(Pin("12"));
        Assert.Equal("112;12;", files.LoadIndex());
        files.RemoveItem("12");
        Assert.Equal("112;", files.LoadIndex());
        Assert.True(File.Exists(ItemFile("112")));
    }

    [Theory]
    [InlineData("/../victim")]
    [InlineData("/../../victim")]
    [InlineData("../victim")]
    [InlineData("..\\victim")]
    [InlineData("/x/../../victim")]
    [InlineData("123456789012345678901")] // 21 digits
    [InlineData("12a")]
    [InlineData("１２")] // full-width digits are not ASCII digits
    public void ATamperedIndexReachesNoFileOutsideOurRecords(string entry)
    {
        // Lists places where a path built from the entry could land. For "/../victim" the third
        // path resolves to victim.dat in the data folder, the same file as the first. Paths with a
        // backslash are left out, and so is the real record of A, which the test expects to be
        // deleted.
        var victims = new[] { Path.Combine(folder, "victim.dat"), Path.Combine(root, "victim.dat"), Path.Combine(folder, "item" + entry + ".dat") }
            .Where(p => !p.Contains('\\') && Path.GetFullPath(p) != Path.GetFullPath(ItemFile(A))).ToList();
        foreach (var v in victims)
        {
            // The third path can lie in a folder that does not exist yet.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(v))!);
            File.WriteAllText(v, "keep");
        }
        files.SaveItem(Pin(A));
        // Writes the index text directly, since SaveItem refuses such an identifier. The valid
        // entry after it shows that loading goes on past a bad one.
        Assert.True(SaveFiles.SaveObject(entry + ";" + A + ";", files.IndexPath));

        Assert.Equal([A], files.LoadItemIds());
        Assert.Null(files.LoadItem(entry));
        files.RemoveItem(entry);
        Assert.Equal(A + ";", files.LoadIndex());
        // The removal above rewrote the index without the bad entry, so it has to be put back
        // before DeleteAllItems can meet it.
        SaveFiles.SaveObject(entry + ";" + A + ";", files.IndexPath);
        files.DeleteAllItems();

        Assert.All(victims, v => Assert.Equal("keep", File.ReadAllText(v)));
        Assert.False(File.Exists(ItemFile(A)));
        Assert.Contains(log.Recent, l => l.StartsWith("skipped index entry"));
    }

    [Fact]
    public void TheIndexListsValidIdentifiersInOrderOnce()
    {
        // The empty entry, the "x" and the second B are dropped; the rest keep the order of first
        // appearance, unsorted.
        SaveFiles.SaveObject($"{B};;x;{A};{B};", files.IndexPath);
        Assert.Equal([B, A], files.LoadItemIds());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("../x")]
    public void ARecordWithABadIdentifierIsNotSaved(string? id)
    {
        Assert.False(files.SaveItem(new SaveableObject { ID = id, ItemType = 1 }));
        // A refused record must not start an index either.
        Assert.False(File.Exists(files.IndexPath));
        Assert.Single(Directory.EnumerateFileSystemEntries(root)); // only the data folder itself
    }

    [Fact]
    public void WithoutAnIndexRemovingStillDeletesTheRecordFile()
    {
        // Saved straight to its path, bypassing the store, so a record exists that no index lists.
        // Removing it must not create an index.
        Assert.True(SaveFiles.SaveObject(Pin(A), ItemFile(A)));
        files.RemoveItem(A);
        Assert.False(File.Exists(ItemFile(A)));
        Assert.False(File.Exists(files.IndexPath));
    }

    [Fact]
    public void ADamagedIndexIsKeptAsideBeforeTheNextSave()
    {
        File.WriteAllBytes(files.IndexPath, [0, 1, 2, 3]);
        files.RemoveItem(A); // nothing to update, and the damaged file is left alone
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(files.IndexPath));

        files.SaveItem(Pin(A));
        Assert.Equal(A + ";", files.LoadIndex());
        // The name's ending varies, so the copy is found by pattern; Single also proves that just
        // one copy was made.
        var aside = Assert.Single(Directory.GetFiles(folder, "allItems.dat.damaged-*"));
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(aside));
    }

    [Fact]
    public void WritesReplaceTheFileInsteadOfOverwritingIt()
    {
        files.SaveItem(Pin(A, x: 1));
        var before = File.ReadAllBytes(ItemFile(A));
        // Sharing must include Delete, or Windows would refuse to replace the file while this
        // reader holds it open.
        using (var reader = new FileStream(ItemFile(A), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            files.SaveItem(Pin(A, x: 7));
            // A reader that opened the old file still sees all of it: the new bytes went to a new file renamed over it.
            var seen = new byte[before.Length + 1];
            // The buffer has one byte to spare, so a longer file would show in the count. The two
            // pins differ only in a float, which leaves the length equal, so it is the content
            // check that tells old from new.
            Assert.Equal(before.Length, reader.Read(seen));
            Assert.Equal(before, seen[..before.Length]);
        }
        Assert.Equal(new Vector3(7, 2, 0), files.LoadItem(A)!.GetPosition());
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp"));
    }

    [Fact]
    public void DugPointsRoundTripAndDelete()
    {
        var points = new List<float[]> { new[] { 1f, 2, 0 }, new[] { 3f, 4, 0 } };
        Assert.True(files.SaveLastPoints(points));
        Assert.Equal(points, files.LoadLastPoints()!);
        Assert.True(files.DeleteLastPoints());
        Assert.Null(files.LoadLastPoints());
        // The file is already gone, so a second delete reports false instead of throwing.
        Assert.False(files.DeleteLastPoints());
    }

    [Fact]
    public void LoadObjectGivesNothingForTheWrongTypeAMissingFileOrAnOversizedFile()
    {
        files.SaveItem(Pin(A));
        // A readable file of another type gives null, not a cast exception. Saving an unsupported
        // type such as an int likewise returns false.
        Assert.Null(SaveFiles.LoadObject<List<float[]>>(ItemFile(A)));
        Assert.Null(SaveFiles.LoadObject<string>(ItemFile(A)));
        Assert.Null(SaveFiles.LoadObject<SaveableObject>(folder + "/missing.dat"));
        Assert.False(SaveFiles.SaveObject(42, folder + "/number.dat"));

        // The text alone is as long as the cap, so the stream around it takes the total over the
        // limit.
        var big = IndexFileFormatBytes(new string('1', SaveObjectFile.MaxFileBytes));
        File.WriteAllBytes(files.IndexPath, big);
        // As the next start reads it (this store still knows the index it wrote itself).
        Assert.Null(new SaveFiles(folder).LoadIndex());
    }

    [Fact]
    public void AFailedWriteReturnsFalse()
    {
        Directory.CreateDirectory(files.LastPointsPath); // a folder where the file should go
        Assert.False(files.SaveLastPoints([[1, 2, 3]]));
    }

    /// <summary>
    /// Gets the stored form of a text by saving it to a temporary file and reading that back.
    /// GetTempFileName creates the file, so the save replaces an existing one.
    /// </summary>
    private static byte[] IndexFileFormatBytes(string text)
    {
        var path = Path.GetTempFileName();
        try
        {
            SaveFiles.SaveObject(text, path);
            return File.ReadAllBytes(path);
        }
        finally { File.Delete(path); }
    }
}
