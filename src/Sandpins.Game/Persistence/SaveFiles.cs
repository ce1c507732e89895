using System.Text.RegularExpressions;
using Sandpins.Engine;

namespace Sandpins.Game.Persistence;

/// <summary>
/// The save files of one data folder: the index of saved items, one record file per item, and the dug points.
/// Paths are the folder followed directly by "/allItems.dat", "/item" + identifier + ".dat" and "/lastPoints.dat".
/// Everything is read and written through the folder's <see cref="SaveDisk"/>, so a change of the index and a record
/// is one commit, and a read sees what was last written even while the disk refuses writes. Failures are
/// swallowed: a failed read gives nothing, a failed write returns false.
/// </summary>
public sealed partial class SaveFiles
{
    public const string IndexFileName = "/allItems.dat";
    public const string ItemFilePrefix = "/item";
    public const string ItemFileSuffix = ".dat";
    public const string LastPointsFileName = "/lastPoints.dat";
    /// <summary>Fresh random parts tried before counting up from the lowest one.</summary>
    public const int RandomRetries = 8;

    private readonly Log? log;
    private readonly SaveDisk disk;
    // Identifiers handed out by this store, so two items made before either is saved still differ.
    private readonly HashSet<string> issued = new(StringComparer.Ordinal);

    public SaveFiles(string dataFolder, Log? log = null, SaveDisk? disk = null)
    {
        DataFolder = dataFolder;
        this.log = log;
        this.disk = disk ?? new SaveDisk(log: log);
    }

    public string DataFolder { get; }
    public string IndexPath => DataFolder + IndexFileName;
    public string LastPointsPath => DataFolder + LastPointsFileName;
    public SaveDisk Disk => disk;

    /// <summary>The record file of an identifier, or null for anything not shaped like one (it never becomes a path).</summary>
    public string? ItemPath(string? id) =>
        ItemIdentifier.IsValid(id) ? DataFolder + ItemFilePrefix + id + ItemFileSuffix : null;

    public static bool SaveObject(object? saveObject, string path) => SaveObjectFile.Save(saveObject, path);

    public static T? LoadObject<T>(string path) where T : class => SaveObjectFile.Load<T>(path);

    /// <summary>The index text, or null when the index is missing or unreadable.</summary>
    public string? LoadIndex() => Load<string>(IndexPath);

    /// <summary>True when the folder holds a board: item record files or dug points, whatever the index says.</summary>
    public bool HasBoard() => disk.Exists(LastPointsPath) || RecordFileIds().Count > 0;

    /// <summary>
    /// The identifiers of the index in order, skipping the empty piece after the last ";" silently and any
    /// entry that is not an identifier with a log line: a tampered index cannot reach files outside our records.
    /// A repeated entry is listed once, since one record file can only bring back one item.
    /// </summary>
    public IReadOnlyList<string> LoadItemIds() => IdsOf(LoadIndex() ?? "");

    /// <summary>
    /// The identifiers to bring back at start-up. A damaged index is moved aside, and a damaged or missing one is
    /// rebuilt from the record files that are whole, then saved: an index lost to damage must not hide a board. An
    /// index that reads but does not list every whole record file (a flipped bit that changed an identifier, an edit)
    /// gets the ones it forgot too (see <see cref="WithForgottenRecords"/>).
    /// </summary>
    public IReadOnlyList<string> LoadItemIdsForReplay()
    {
        var read = disk.Read(IndexPath, SaveObjectFile.MaxFileBytes);
        var text = read.Bytes is { } bytes ? SaveObjectFile.Decode<string>(bytes) : null;
        if (text is not null) return WithForgottenRecords(IdsOf(text));
        string? problem = read.Status == FileReadStatus.Missing ? null : read.Bytes == null ? read.Problem : "not an item index";
        if (problem == null && RecordFileIds().Count == 0) return [];
        var rebuilt = RebuiltIndex();
        if (problem != null) disk.SetAside(IndexPath, problem, $"rebuilt from {IdsOf(rebuilt).Count} item files");
        else Info($"{IndexFileName.TrimStart('/')} is missing; rebuilt from {IdsOf(rebuilt).Count} item files");
        SaveObjectTo(rebuilt, IndexPath);
        return IdsOf(rebuilt);
    }

    /// <summary>
    /// The index's identifiers, and after them those of the whole record files it does not list (oldest first), each
    /// file of the exact name the game writes and holding the item it is named for. A record of the board is never
    /// lost for its index entry alone: when some were forgotten, one line says so and the index is saved again, listing
    /// the files there are (entries whose file is gone are dropped then). Damaged unlisted files are moved aside as a
    /// rebuild does; entries without a file and nothing forgotten leave the index as it is (they are harmless).
    /// </summary>
    private IReadOnlyList<string> WithForgottenRecords(IReadOnlyList<string> listed)
    {
        var files = RecordFileIds();
        var listedSet = new HashSet<string>(listed, StringComparer.Ordinal);
        var unlisted = files.Where(id => !listedSet.Contains(id)).ToList();
        if (unlisted.Count == 0) return listed;
        var forgotten = WholeRecordsOldestFirst(unlisted);
        if (forgotten.Count == 0) return listed;
        var onDisk = new HashSet<string>(files, StringComparer.Ordinal);
        var kept = listed.Where(onDisk.Contains).ToList();
        int dropped = listed.Count - kept.Count;
        var ids = kept.Concat(forgotten).ToList();
        Warn($"{IndexFileName.TrimStart('/')} does not list {forgotten.Count} whole item files; they are brought back and the index is saved again"
            + $" with {ids.Count} items" + (dropped > 0 ? $" ({dropped} entries without a file dropped)" : ""));
        SaveObjectTo(string.Concat(ids.Select(id => id + ItemIndex.Separator)), IndexPath);
        return ids;
    }

    /// <summary>Lists the record in the index (once) and writes its file, as one commit. True when it is on the disk.</summary>
    public bool SaveItem(SaveableObject saveableObject)
    {
        var id = saveableObject.ID;
        var path = ItemPath(id);
        if (path is null)
        {
            Info($"not saved: bad item identifier \"{ItemIdentifier.ForLog(id ?? "")}\"");
            return false;
        }
        return InOneCommit(() =>
        {
            var index = IndexForUpdate();
            if (!ItemIndex.Contains(index, id!)) SaveObjectTo(ItemIndex.Add(index, id!), IndexPath);
            SaveObjectTo(saveableObject, path);
        });
    }

    /// <summary>
    /// Drops the identifier's entries from the index and deletes its record file, as one commit. Without a readable
    /// index there is no text to update (and a damaged index is left alone), but the record file of a valid
    /// identifier is still deleted: the caller asked for the item to be gone, and an orphan file helps no one.
    /// </summary>
    public void RemoveItem(string itemId) => InOneCommit(() =>
    {
        var index = LoadIndex();
        if (index is not null) SaveObjectTo(ItemIndex.Remove(index, itemId), IndexPath);
        DeleteRecordFile(itemId);
    });

    /// <summary>
    /// Deletes every record file (those the index lists and any other of the form the game writes) and leaves the
    /// index holding the empty text, as one commit. A won level clears the whole board, damaged index or not.
    /// </summary>
    public void DeleteAllItems() => InOneCommit(() =>
    {
        var index = LoadIndex();
        var deleted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in ItemIndex.Pieces(index ?? ""))
        {
            if (piece.Length == 0) continue;
            if (ItemIdentifier.IsValid(piece)) { if (deleted.Add(piece)) DeleteRecordFile(piece); }
            else Info($"skipped index entry \"{ItemIdentifier.ForLog(piece)}\"");
        }
        foreach (var id in RecordFileIds())
            if (deleted.Add(id)) DeleteRecordFile(id);
        if (index is not null || disk.Exists(IndexPath)) SaveObjectTo("", IndexPath);
    });

    /// <summary>The record of an identifier, or null when it is missing, unreadable or the identifier is malformed.</summary>
    public SaveableObject? LoadItem(string id)
    {
        var path = ItemPath(id);
        if (path is null)
        {
            Info($"skipped index entry \"{ItemIdentifier.ForLog(id)}\"");
            return null;
        }
        return Load<SaveableObject>(path);
    }

    /// <summary>
    /// The record to bring back at start-up, or null. A record file that is damaged, or names another identifier, is
    /// moved aside with a log line; a missing one is skipped without a word (its entry is harmless).
    /// </summary>
    public SaveableObject? LoadItemForReplay(string id)
    {
        var path = ItemPath(id);
        if (path is null) return LoadItem(id);
        var read = disk.Read(path, SaveObjectFile.MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return null;
        var record = read.Bytes is { } bytes ? SaveObjectFile.Decode<SaveableObject>(bytes) : null;
        if (record is not null && record.ID == id) return record;
        SetAsideRecord(id, read.Bytes == null ? read.Problem : record is null ? "not an item record" : "it names another item");
        return null;
    }

    /// <summary>Moves a record the game cannot bring back aside, with one log line saying why.</summary>
    public void SetAsideRecord(string id, string problem)
    {
        if (ItemPath(id) is { } path) disk.SetAside(path, problem, "the item is left out");
    }

    public List<float[]>? LoadLastPoints() => Load<List<float[]>>(LastPointsPath);

    /// <summary>The dug points to replay at start-up, or null. A damaged file is moved aside first, so the next
    /// stroke starts a fresh list instead of writing over it.</summary>
    public List<float[]>? LoadLastPointsForReplay()
    {
        var read = disk.Read(LastPointsPath, SaveObjectFile.MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return null;
        var points = read.Bytes is { } bytes ? SaveObjectFile.Decode<List<float[]>>(bytes) : null;
        if (points is null) disk.SetAside(LastPointsPath, read.Bytes == null ? read.Problem : "not a list of dug points", "no sand is replayed");
        return points;
    }

    public bool SaveLastPoints(List<float[]> points) => SaveObjectTo(points, LastPointsPath);

    public bool HasLastPoints => disk.Exists(LastPointsPath);

    /// <summary>Deletes the dug-points file; true when there was one.</summary>
    public bool DeleteLastPoints()
    {
        if (!disk.Exists(LastPointsPath)) return false;
        disk.Delete(LastPointsPath);
        return true;
    }

    /// <summary>
    /// A new identifier from the local time and a random part from 999 to 9998. It is never one already in the
    /// index or handed out before by this store: a taken one is retried with fresh random parts, then the
    /// random part counts up from 999 until it is free.
    /// </summary>
    public string GetTimeStamp(ILocalClock clock, GameRandom random)
    {
        var now = clock.Now;
        var index = LoadIndex();
        var taken = index is null ? new HashSet<string>(StringComparer.Ordinal) : ItemIndex.Entries(index);
        taken.UnionWith(issued);

        string id;
        var attempt = 0;
        do
        {
            id = ItemIdentifier.Format(now, random.Range(ItemIdentifier.RandomMin, ItemIdentifier.RandomMaxExclusive));
        } while (taken.Contains(id) && ++attempt < RandomRetries);

        // There are fewer taken identifiers than numbers from 999 up, so this ends within taken.Count + 1 steps.
        for (long part = ItemIdentifier.RandomMin; taken.Contains(id); part++)
            id = ItemIdentifier.Format(now, part);

        issued.Add(id);
        return id;
    }

    private T? Load<T>(string path) where T : class => SaveObjectFile.Decode<T>(disk.Read(path, SaveObjectFile.MaxFileBytes).Bytes);

    private bool SaveObjectTo(object saveObject, string path) =>
        SaveObjectFile.Encode(saveObject) is { } bytes && disk.Write(path, bytes);

    private bool InOneCommit(System.Action changes)
    {
        disk.BeginCommit();
        bool done = false;
        try
        {
            changes();
            done = true;
        }
        finally
        {
            done = disk.EndCommit(done) && done;
        }
        return done;
    }

    private IReadOnlyList<string> IdsOf(string index)
    {
        var ids = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in ItemIndex.Pieces(index))
        {
            if (piece.Length == 0) continue;
            if (ItemIdentifier.IsValid(piece)) { if (seen.Add(piece)) ids.Add(piece); }
            else Info($"skipped index entry \"{ItemIdentifier.ForLog(piece)}\"");
        }
        return ids;
    }

    /// <summary>The index text for an update; a damaged index is moved aside and rebuilt from the record files.</summary>
    private string IndexForUpdate()
    {
        var read = disk.Read(IndexPath, SaveObjectFile.MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return "";
        if (read.Bytes is { } bytes && SaveObjectFile.Decode<string>(bytes) is { } text) return text;
        var rebuilt = RebuiltIndex();
        disk.SetAside(IndexPath, read.Bytes == null ? read.Problem : "not an item index", $"rebuilt from {IdsOf(rebuilt).Count} item files");
        return rebuilt;
    }

    /// <summary>An index of every whole record file, oldest first: the order they were saved in, as near as the
    /// files tell. Damaged ones are moved aside.</summary>
    private string RebuiltIndex() => string.Concat(WholeRecordsOldestFirst(RecordFileIds()).Select(id => id + ItemIndex.Separator));

    /// <summary>Those of <paramref name="ids"/> whose record files are whole, oldest first; damaged ones are moved aside.</summary>
    private List<string> WholeRecordsOldestFirst(IEnumerable<string> ids)
    {
        var whole = new List<(DateTime written, string id)>();
        foreach (var id in ids)
        {
            var path = ItemPath(id)!;
            var record = LoadItemForReplay(id);
            if (record is not null) whole.Add((File.GetLastWriteTimeUtc(path), id));
        }
        whole.Sort((a, b) => a.written != b.written ? a.written.CompareTo(b.written) : string.CompareOrdinal(a.id, b.id));
        return whole.Select(w => w.id).ToList();
    }

    /// <summary>Identifiers of the record files in the folder (as last written, whether or not on the disk yet), only
    /// from names of the exact form the game writes.</summary>
    public List<string> RecordFileIds()
    {
        var ids = new List<string>();
        foreach (var file in disk.Files(DataFolder, "item*.dat"))
            if (IdOfRecordFile(Path.GetFileName(file)) is { } id) ids.Add(id);
        ids.Sort(StringComparer.Ordinal);
        return ids;
    }

    [GeneratedRegex(@"^item([0-9]{1,20})\.dat$", RegexOptions.CultureInvariant)]
    private static partial Regex RecordFileName();

    /// <summary>The identifier in a record file's name of the exact form the game writes ("item" + digits + ".dat"), or null.</summary>
    public static string? IdOfRecordFile(string fileName)
    {
        var m = RecordFileName().Match(fileName);
        return m.Success && ItemIdentifier.IsValid(m.Groups[1].Value) ? m.Groups[1].Value : null;
    }

    private void DeleteRecordFile(string id)
    {
        var path = ItemPath(id);
        if (path is null)
        {
            if (id.Length > 0) Info($"skipped index entry \"{ItemIdentifier.ForLog(id)}\"");
            return;
        }
        if (disk.Exists(path)) disk.Delete(path);
    }

    private void Warn(string line)
    {
        if (log is not null) log.Warning(line);
        else Debug.Log(line);
    }

    private void Info(string line)
    {
        if (log is not null) log.Info(line);
        else Debug.Log(line);
    }
}
