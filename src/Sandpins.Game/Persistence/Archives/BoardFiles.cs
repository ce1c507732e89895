using Sandpins.Engine;

namespace Sandpins.Game.Persistence.Archives;

/// <summary>
/// The files that make up a board in the data folder, by their plain names: the settings ("settings.json": wallet,
/// level, counters, flags, statistics, preferences), the item index, every item record and the dug points. Nothing
/// else of the folder (the log, the events, the journal, files set aside) belongs to a board.
/// </summary>
public static class BoardFiles
{
    public const string Settings = SettingsStore.FileName;
    public static readonly string Index = SaveFiles.IndexFileName.TrimStart('/');
    public static readonly string LastPoints = SaveFiles.LastPointsFileName.TrimStart('/');

    /// <summary>True for exactly the names the game gives a board's files: flat, no folder, nothing else.</summary>
    public static bool IsBoardFileName(string name) =>
        name == Settings || name == Index || name == LastPoints || IsItemRecord(name);

    public static bool IsItemRecord(string name) =>
        SaveFiles.IdOfRecordFile(name) is { } id && name == RecordName(id);

    public static string RecordName(string id) => SaveFiles.ItemFilePrefix.TrimStart('/') + id + SaveFiles.ItemFileSuffix;

    /// <summary>
    /// The board as it stands: the settings as the game holds them now, and each save file as it was last written
    /// (a write the disk has not taken yet included). Item records are those the index lists and any other record
    /// file in the folder, as the game's own start would find them.
    /// </summary>
    public static SortedDictionary<string, byte[]> Collect(World world, string folder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal) { [Settings] = world.Store.ToBytes() };
        var save = new SaveFiles(folder, world.Log, world.Disk);
        void Take(string name)
        {
            if (world.Disk.Read(Path.Combine(folder, name), SaveObjectFile.MaxFileBytes).Bytes is { } bytes) files[name] = bytes;
        }
        Take(Index);
        Take(LastPoints);
        foreach (var id in save.LoadItemIds().Concat(save.RecordFileIds()).Distinct(StringComparer.Ordinal)) Take(RecordName(id));
        return files;
    }

    /// <summary>The names of the board's save files in the folder now (the settings not included).</summary>
    public static IEnumerable<string> SaveFileNames(World world, string folder)
    {
        var save = new SaveFiles(folder, world.Log, world.Disk);
        if (world.Disk.Exists(save.IndexPath)) yield return Index;
        if (world.Disk.Exists(save.LastPointsPath)) yield return LastPoints;
        foreach (var id in save.LoadItemIds().Concat(save.RecordFileIds()).Distinct(StringComparer.Ordinal))
            if (world.Disk.Exists(Path.Combine(folder, RecordName(id)))) yield return RecordName(id);
    }
}
