using Sandpins.Engine;

namespace Sandpins.Game.Persistence;

/// <summary>
/// The save files of one data folder: the index of saved items, one record file per item, and the dug points.
/// Paths are the folder followed directly by "/allItems.dat", "/item" + identifier + ".dat" and "/lastPoints.dat".
/// Failures are swallowed: a failed read gives nothing, a failed write returns false.
/// </summary>
public sealed class SaveFiles
{
    public const string IndexFileName = "/allItems.dat";
    public const string ItemFilePrefix = "/item";
    public const string ItemFileSuffix = ".dat";
    public const string LastPointsFileName = "/lastPoints.dat";
    /// <summary>Where an index that could not be read is kept, instead of being overwritten by the next save.</summary>
    public const string DamagedIndexFileName = "/allItems.damaged.dat";
    /// <summary>Fresh random parts tried before counting up from the lowest one.</summary>
    public const int RandomRetries = 8;

    private readonly Log? log;
    // Identifiers handed out by this store, so two items made before either is saved still differ.
    private readonly HashSet<string> issued = new(StringComparer.Ordinal);

    public SaveFiles(string dataFolder, Log? log = null)
    {
        DataFolder = dataFolder;
        this.log = log;
    }

    public string DataFolder { get; }
    public string IndexPath => DataFolder + IndexFileName;
    public string LastPointsPath => DataFolder + LastPointsFileName;

    /// <summary>The record file of an identifier, or null for anything not shaped like one (it never becomes a path).</summary>
    public string? ItemPath(string? id) =>
        ItemIdentifier.IsValid(id) ? DataFolder + ItemFilePrefix + id + ItemFileSuffix : null;

    public static bool SaveObject(object? saveObject, string path) => SaveObjectFile.Save(saveObject, path);

    public static T? LoadObject<T>(string path) where T : class => SaveObjectFile.Load<T>(path);

    /// <summary>The index text, or null when the index is missing or unreadable.</summary>
    public string? LoadIndex() => LoadObject<string>(IndexPath);

    /// <summary>
    /// The identifiers of the index in order, skipping the empty piece after the last ";" silently and any
    /// entry that is not an identifier with a log line: a tampered index cannot reach files outside our records.
    /// A repeated entry is listed once, since one record file can only bring back one item.
    /// </summary>
    public IReadOnlyList<string> LoadItemIds()
    {
        var index = LoadIndex();
        if (index is null) return [];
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

    /// <summary>Lists the record in the index (once) and writes its file. True when both writes succeeded.</summary>
    public bool SaveItem(SaveableObject saveableObject)
    {
        var id = saveableObject.ID;
        var path = ItemPath(id);
        if (path is null)
        {
            Info($"not saved: bad item identifier \"{ItemIdentifier.ForLog(id ?? "")}\"");
            return false;
        }

        var indexWritten = true;
        var index = LoadIndexForUpdate();
        if (!ItemIndex.Contains(index, id!)) indexWritten = SaveObject(ItemIndex.Add(index, id!), IndexPath);
        return SaveObject(saveableObject, path) && indexWritten;
    }

    /// <summary>
    /// Drops the identifier's entries from the index and deletes its record file. Without a readable index
    /// there is no text to update (and a damaged index is left alone), but the record file of a valid
    /// identifier is still deleted: the caller asked for the item to be gone, and an orphan file helps no one.
    /// </summary>
    public void RemoveItem(string itemId)
    {
        var index = LoadIndex();
        if (index is not null) SaveObject(ItemIndex.Remove(index, itemId), IndexPath);
        DeleteRecordFile(itemId);
    }

    /// <summary>
    /// Deletes every listed record file and leaves the index holding the empty text. Same outcome as removing
    /// each entry in turn, with one index write instead of one per item.
    /// </summary>
    public void DeleteAllItems()
    {
        var index = LoadIndex();
        if (index is null) return;
        var deleted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in ItemIndex.Pieces(index))
        {
            if (piece.Length == 0) continue;
            if (ItemIdentifier.IsValid(piece)) { if (deleted.Add(piece)) DeleteRecordFile(piece); }
            else Info($"skipped index entry \"{ItemIdentifier.ForLog(piece)}\"");
        }
        SaveObject("", IndexPath);
    }

    /// <summary>The record of an identifier, or null when it is missing, unreadable or the identifier is malformed.</summary>
    public SaveableObject? LoadItem(string id)
    {
        var path = ItemPath(id);
        if (path is null)
        {
            Info($"skipped index entry \"{ItemIdentifier.ForLog(id)}\"");
            return null;
        }
        return LoadObject<SaveableObject>(path);
    }

    public List<float[]>? LoadLastPoints() => LoadObject<List<float[]>>(LastPointsPath);

    public bool SaveLastPoints(List<float[]> points) => SaveObject(points, LastPointsPath);

    /// <summary>Deletes the dug-points file; true when there was one.</summary>
    public bool DeleteLastPoints()
    {
        try
        {
            if (!File.Exists(LastPointsPath)) return false;
            File.Delete(LastPointsPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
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

    /// <summary>The index text for an update; a damaged index is kept aside (with a log line) and counts as empty.</summary>
    private string LoadIndexForUpdate()
    {
        var index = LoadIndex();
        if (index is not null || !File.Exists(IndexPath)) return index ?? "";
        try
        {
            File.Move(IndexPath, DataFolder + DamagedIndexFileName, overwrite: true);
            Info($"damaged item index kept as {DamagedIndexFileName.TrimStart('/')}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Info($"damaged item index could not be kept aside: {e.Message}");
        }
        return "";
    }

    private void DeleteRecordFile(string id)
    {
        var path = ItemPath(id);
        if (path is null)
        {
            if (id.Length > 0) Info($"skipped index entry \"{ItemIdentifier.ForLog(id)}\"");
            return;
        }
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Info(string line)
    {
        if (log is not null) log.Info(line);
        else Debug.Log(line);
    }
}
