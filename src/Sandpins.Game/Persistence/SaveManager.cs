using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Persistence;

/// <summary>
/// Keeps the player's board across restarts: every ball, pin and booster as a record file listed in an index,
/// and every dug point in one list file. At start the dug sand comes back first, replayed as circular cuts
/// (25 a frame after the first), then the items, one a frame.
/// </summary>
public sealed class SaveManager : Manager<SaveManager>
{
    /// <summary>Dug points replayed per frame after the first.</summary>
    public const int PointsPerFrame = 25;

    public string dataFolder = "";
    public List<float[]> lastPoints = new();
    private SaveFiles files = null!;

    /// <summary>Raised by <see cref="ResetAllData"/> after the files are gone, for the upgrade levels.</summary>
    public event Action? AllDataReset;

    public SaveFiles Files => files;

    public override void OnCreated()
    {
        base.OnCreated();
        dataFolder = World.Options.DataFolder ?? MemoryFolder();
        files = new SaveFiles(dataFolder, World.Log);
        SaveableObject.Saver = record => Instance?.SaveItem(record);
        Debug.Log(dataFolder);
    }

    // A world without a data folder (tests) still saves, into a throwaway folder of its own.
    private static string MemoryFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sandpins-unsaved-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public override void OnStarted()
    {
        LoadSandData();
        StartRoutine(LoadAllItems());
    }

    public static bool SaveObject(object saveObject, string path) => SaveFiles.SaveObject(saveObject, path);

    public static T? LoadObject<T>(string path) where T : class => SaveFiles.LoadObject<T>(path);

    public void LoadSandData() => StartRoutine(LoadLastPointsEnum(files.LoadLastPoints()));

    public IEnumerator<object?> LoadLastPointsEnum(List<float[]>? tempList)
    {
        if (tempList == null || tempList.Count == 0) yield break;
        lastPoints = tempList;
        for (int i = 0; i < tempList.Count; i++)
        {
            var p = tempList[i];
            if (p is { Length: >= 3 }) ItemManager.Instance.CreateClipper(new Vector3(p[0], p[1], p[2]));
            if (i % PointsPerFrame == 0) yield return null;
        }
        Debug.Log("loaded ");
    }

    public void AddToLastPoints(Vector3 lastPoint) => lastPoints.Add([lastPoint.X, lastPoint.Y, lastPoint.Z]);

    public void SaveLastPoints()
    {
        if (files.SaveLastPoints(lastPoints)) Debug.Log("saved ");
        KeepStoreInStep();
    }

    public void DeleteSandData()
    {
        if (!File.Exists(files.LastPointsPath)) return;
        lastPoints.Clear();
        files.DeleteLastPoints();
    }

    public void SaveItem(SaveableObject saveableObject)
    {
        files.SaveItem(saveableObject);
        KeepStoreInStep();
    }

    public void RemoveItem(string itemId)
    {
        files.RemoveItem(itemId);
        KeepStoreInStep();
    }

    public void DeleteAllItems() => files.DeleteAllItems();

    /// <summary>
    /// The wallet and counters live in the settings store, the board in these files. Writing the store right after
    /// each board change keeps the two in step, so a crash cannot keep a bought item while refunding its price,
    /// or keep a first-start gift while forgetting it was given.
    /// </summary>
    private void KeepStoreInStep() => World.Store.Flush();

    public IEnumerator<object?> LoadAllItems()
    {
        var ids = files.LoadItemIds();
        foreach (var id in ids)
        {
            var record = files.LoadItem(id);
            if (record?.ID == null) continue;
            bool placed = record.positions is { Length: >= 3 } && record.positions.All(float.IsFinite);
            if (record.ItemType is (int)ItemType.Pin or (int)ItemType.Booster && !placed) continue;
            switch (record.ItemType)
            {
                case (int)ItemType.Booster:
                    ItemManager.Instance.CreateBooster(record.GetPosition()).Initialize(record.ID, ItemType.Booster);
                    break;
                case (int)ItemType.Pin:
                    ItemManager.Instance.CreatePin(record.GetPosition()).Initialize(record.ID, ItemType.Pin);
                    break;
                case (int)ItemType.Null:
                    var spawn = LevelLoop.Instance.SpawnPoint!.Position;
                    ItemManager.Instance.CreateBall(spawn, false, record.Level).Initialize(record.ID);
                    break;
                default:
                    break;
            }
            yield return null;
        }
    }

    public string GetTimeStamp() => files.GetTimeStamp(World.Clock, World.Random);

    /// <summary>A won level: the dug sand, every item record and the upgrade levels go.</summary>
    public void ResetAllData()
    {
        DeleteSandData();
        DeleteAllItems();
        AllDataReset?.Invoke();
    }
}
