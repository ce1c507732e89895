using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Persistence;

/// <summary>
/// Keeps the player's board across restarts: every ball, pin and booster as a record file listed in an index,
/// and every dug point in one list file. At start the dug sand comes back first, replayed as circular cuts spread
/// over frames (<see cref="SandReplay"/>), then the items, one a frame. Each record comes back or is left out on its
/// own: one the game could not have made is moved aside with a log line and the rest of the board still loads.
/// While the sand is being replayed the points file is not rewritten: a stroke released meanwhile is saved, with
/// every loaded point, once the replay is over (or at once if the game quits first), so a restart at any moment finds
/// every point it had. A quit also writes a stroke whose release saved nothing because somebody else held the pointer
/// then (a tutorial mask the finger ended on): the sand the player leaves is the sand the next start rebuilds.
/// </summary>
public sealed class SaveManager : Manager<SaveManager>
{
    /// <summary>Dug points replayed per frame after the first, at most.</summary>
    public const int PointsPerFrame = SandReplay.PointsPerFrame;

    public string dataFolder = "";
    public List<float[]> lastPoints = new();
    private SaveFiles files = null!;
    private RoutineHandle? sandReplay;
    private RoutineHandle? itemReplay;
    private bool replayCancelled;
    private bool started;
    private bool pointsSaveWaiting;
    private bool pointsUnsaved;
    private bool memorySettled;
    private int itemsReplayed;

    /// <summary>Raised by <see cref="ResetAllData"/> after the files are gone, for the upgrade levels.</summary>
    public event Action? AllDataReset;

    public SaveFiles Files => files;

    /// <summary>The replay of the dug sand of this start; null when there was none to replay.</summary>
    public SandReplay? SandReplay { get; private set; }

    /// <summary>True when the data folder held a board before this scene was built (a level's own starting items,
    /// laid out while it is built, do not count).</summary>
    public bool BoardWasOnDisk { get; private set; }

    /// <summary>True once the saved sand and items are all back on the board (or the replay was called off).</summary>
    public bool ReplayFinished => replayCancelled || (started && !Running(sandReplay) && !Running(itemReplay));

    private static bool Running(RoutineHandle? routine) => routine is { IsRunning: true };

    public override void OnCreated()
    {
        base.OnCreated();
        dataFolder = World.Options.DataFolder ?? MemoryFolder();
        files = new SaveFiles(dataFolder, World.Log, World.Disk);
        SaveableObject.Saver = record => Instance?.SaveItem(record);
        World.ShuttingDown += SaveUnsavedPoints;
        Debug.Log(dataFolder);
        // Before the level is placed: a new level lays out its starting items into the folder.
        BoardWasOnDisk = files.HasBoard();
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
        started = true;
        if (replayCancelled) return;
        LoadSandData();
        itemReplay = StartRoutine(LoadAllItems());
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.ShuttingDown -= SaveUnsavedPoints;
    }

    /// <summary>At quit, points dug since the last write are written now: a quit before the replay is over does not
    /// wait for it (the list holds every loaded point from the start of the replay), and a stroke released while the
    /// pointer was held elsewhere is not lost.</summary>
    private void SaveUnsavedPoints()
    {
        if (!pointsUnsaved) return;
        pointsSaveWaiting = false;
        WritePoints();
    }

    private void WritePoints()
    {
        if (!files.SaveLastPoints(lastPoints)) return;
        pointsUnsaved = false;
        Debug.Log("saved ");
    }

    /// <summary>Once the saved board is back, loading is over: the memory it took is settled (see
    /// <see cref="World.SettleMemory"/>).</summary>
    public override void OnFrame()
    {
        if (memorySettled || !started || !ReplayFinished) return;
        memorySettled = true;
        // With nothing brought back, the scene's own settling after its load covered everything.
        if (SandReplay != null || itemsReplayed > 0) World.SettleMemory();
    }

    /// <summary>
    /// The saved board is not brought back (a level won at start-up replaces it): the replay does not start, or
    /// stops where it is.
    /// </summary>
    public void CancelReplay()
    {
        replayCancelled = true;
        StopRoutine(sandReplay);
        StopRoutine(itemReplay);
    }

    /// <summary>Opens a commit of the store and the save files together; see <see cref="BoardCommit"/>.</summary>
    public BoardCommit BeginCommit() => new(World);

    public static bool SaveObject(object saveObject, string path) => SaveFiles.SaveObject(saveObject, path);

    public static T? LoadObject<T>(string path) where T : class => SaveFiles.LoadObject<T>(path);

    public void LoadSandData() => sandReplay = StartRoutine(LoadLastPointsEnum(UsablePoints(files.LoadLastPointsForReplay())));

    public IEnumerator<object?> LoadLastPointsEnum(List<float[]>? tempList)
    {
        if (tempList == null || tempList.Count == 0) yield break;
        lastPoints = tempList;
        SandReplay = new SandReplay(World, tempList);
        var steps = SandReplay.Run();
        while (steps.MoveNext()) yield return steps.Current;
        Debug.Log("loaded ");
        if (pointsSaveWaiting) SaveLastPoints();
    }

    private bool SandReplaying => SandReplay is { Finished: false } && Running(sandReplay);

    /// <summary>The points a finger could have dug; others (not finite, far off the board) are dropped with one line.</summary>
    private List<float[]>? UsablePoints(List<float[]>? points)
    {
        if (points == null) return null;
        var area = SavedRecordCheck.Area(World);
        int before = points.Count;
        points.RemoveAll(p => p is not { Length: >= 3 } || !SavedRecordCheck.OnBoard(p[0], p[1], p[2], area));
        if (points.Count < before) World.Log.Warning($"lastPoints.dat: left out {before - points.Count} of {before} dug points off the board");
        return points;
    }

    public void AddToLastPoints(Vector3 lastPoint)
    {
        lastPoints.Add([lastPoint.X, lastPoint.Y, lastPoint.Z]);
        pointsUnsaved = true;
    }

    /// <summary>Writes the dug points (a released stroke). With none and no file there is nothing to write.</summary>
    public void SaveLastPoints()
    {
        // Written whole once the loaded points are all back (see the class summary).
        pointsSaveWaiting = SandReplaying;
        if (pointsSaveWaiting) return;
        if (lastPoints.Count == 0 && !files.HasLastPoints) return;
        WritePoints();
        KeepStoreInStep();
    }

    /// <summary>No dug sand any more: the points in memory (a stroke still held included) and their file go.</summary>
    public void DeleteSandData()
    {
        pointsSaveWaiting = false;
        pointsUnsaved = false;
        lastPoints.Clear();
        files.DeleteLastPoints();
    }

    /// <summary>Saves a record with the wallet and counters as they are now, in one commit.</summary>
    public void SaveItem(SaveableObject saveableObject)
    {
        using var commit = BeginCommit();
        files.SaveItem(saveableObject);
        commit.Complete();
    }

    public void RemoveItem(string itemId)
    {
        using var commit = BeginCommit();
        files.RemoveItem(itemId);
        commit.Complete();
    }

    public void DeleteAllItems() => files.DeleteAllItems();

    /// <summary>
    /// The wallet and counters live in the settings store, the board in these files. Writing the store right after
    /// a board change keeps the two in step.
    /// </summary>
    private void KeepStoreInStep() => World.Store.Flush();

    public IEnumerator<object?> LoadAllItems()
    {
        var ids = files.LoadItemIdsForReplay();
        var area = SavedRecordCheck.Area(World);
        int ballsLeftOnDisk = 0;
        foreach (var id in ids)
        {
            var record = files.LoadItemForReplay(id);
            if (record == null) continue;
            if (SavedRecordCheck.Problem(record, area) is { } problem)
            {
                files.SetAsideRecord(id, problem);
                continue;
            }
            // A board saved beyond what this one holds (a hand-made file) comes back up to its capacity; the other
            // ball records stay on disk exactly as they are.
            if (record.ItemType == (int)ItemType.Null && BallCapacity.IsFull(World))
            {
                ballsLeftOnDisk++;
                continue;
            }
            try
            {
                Recreate(record);
                itemsReplayed++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                World.Log.Warning($"item {id} could not be brought back ({e.GetType().Name}: {e.Message}); it is left out");
                continue;
            }
            yield return null;
        }
        if (ballsLeftOnDisk > 0)
            World.Log.Warning($"the saved board has {ballsLeftOnDisk} more balls than this board holds ({BallCapacity.Of(World)}); they stay saved but are not brought back");
    }

    private static void Recreate(SaveableObject record)
    {
        if (ItemKinds.OfType(record.ItemType) is { } kind)
        {
            ItemManager.Instance.Create(kind, record.GetPosition()).Initialize(record.ID!, kind.Type);
            return;
        }
        var spawn = LevelLoop.Instance.SpawnPoint!.Position;
        ItemManager.Instance.CreateBall(spawn, false, record.Level).Initialize(record.ID!);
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
