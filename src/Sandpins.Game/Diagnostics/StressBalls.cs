using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Diagnostics;

/// <summary>
/// For measuring (<c>--stress N</c>): puts N level-1 balls on the board when the game scene starts, whatever the
/// board holds. As many as there is room for are put really in play at once, on every free spot of a ball-sized grid
/// over the top of the board (from its top down to <see cref="AreaDepth"/> below the spawn point), nearest the spawn
/// point first, never overlapping anything nor inside the sand; the rest join the spawn queue and enter as the balls
/// below make room. The log says how many went where, and the report's <c>ballsInPlay</c> counts the balls simulated.
/// They are never saved.
/// </summary>
public sealed class StressBalls : Behaviour
{
    /// <summary>How far below the spawn point the stress balls are put down, world units.</summary>
    public const float AreaDepth = 1.5f;

    public int Count;

    /// <summary>Adds the stress balls to the first load of the game scene.</summary>
    public static void AddToFirstGameScene(World world, int count)
    {
        if (count <= 0) return;
        void OnLoaded(string scene)
        {
            if (scene != SceneManagement.GameScene) return;
            world.Scenes.SceneLoaded -= OnLoaded;
            world.CreateObject("StressBalls").AddComponent<StressBalls>(s => s.Count = count);
        }
        world.Scenes.SceneLoaded += OnLoaded;
    }

    public override void OnStarted()
    {
        var items = ItemManager.InstanceOrNull;
        var spawn = LevelLoop.InstanceOrNull?.SpawnPoint;
        if (items == null || spawn == null) return;
        var spots = FreeSpots(spawn.Position);
        for (int i = 0; i < Count; i++)
        {
            // Past the free spots a ball is made at the spawn point, where it joins the queue.
            var at = i < spots.Count ? spots[i] : spawn.Position;
            items.CreateBall(at, false, 1).Initialize("stress" + (i + 1));
        }
        int placed = Math.Min(Count, spots.Count);
        int waiting = LevelLoop.InstanceOrNull?.Queue?.Waiting ?? 0;
        World.Log.Info($"stress: {Count} balls, {Count - waiting} in play at once ({placed} put over the top of the board), {waiting} queued to enter as room frees");
    }

    /// <summary>Free spots of a ball-sized grid over the top of the board, nearest the spawn point first.</summary>
    private List<Vector3> FreeSpots(Vector3 spawn)
    {
        float r = BallPrefab.Radius, pitch = SpawnArea.Pitch;
        var (left, right, top) = SpawnArea.BoardEdges(spawn);
        var probe = new SpawnArea(World, spawn, []);
        var spots = new List<Vector3>();
        int row = 0;
        for (float y = top - r - SpawnArea.Gap; y >= spawn.Y - AreaDepth; y -= pitch * 0.87f, row++)
            for (float x = left + r + SpawnArea.Gap + (row % 2) * pitch * 0.5f; x <= right - r - SpawnArea.Gap; x += pitch)
            {
                var spot = new Vector3(x, y, spawn.Z);
                if (probe.IsFree(spot)) spots.Add(spot);
            }
        spots.Sort((a, b) => Vector3.DistanceSquared(a, spawn).CompareTo(Vector3.DistanceSquared(b, spawn)));
        // Placing one ball fills its spot: keep only spots clear of the ones taken before them.
        var taken = new List<Vector3>();
        foreach (var s in spots)
            if (taken.TrueForAll(t => Vector3.DistanceSquared(t, s) >= pitch * pitch * 0.99f)) taken.Add(s);
        return taken;
    }
}
