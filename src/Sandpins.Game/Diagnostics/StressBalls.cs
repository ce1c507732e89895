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
/// board holds. They take every free spot of the spawn area (the rows of the board from its top down to
/// <see cref="AreaDepth"/> below the spawn point), nearest the spawn point first, never overlapping anything nor
/// inside the sand; the rest wait in the spawn queue. They are never saved.
/// </summary>
public sealed class StressBalls : Behaviour
{
    /// <summary>How far below the spawn point the spawn area reaches, world units.</summary>
    public const float AreaDepth = 1.5f;
    /// <summary>Gap kept between a placed ball and anything else, world units.</summary>
    public const float Gap = 0.02f;

    public int Count;
    private readonly List<Collider2D> overlaps = new();
    private Terrain.DestructibleTerrain? terrain;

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
        terrain = World.FindObjectOfType<Terrain.DestructibleTerrain>();
        var spots = FreeSpots(spawn.Position);
        for (int i = 0; i < Count; i++)
        {
            // Past the free spots a ball is made at the spawn point, where it joins the queue.
            var at = i < spots.Count ? spots[i] : spawn.Position;
            items.CreateBall(at, false, 1).Initialize("stress" + (i + 1));
        }
        World.Log.Info($"stress: {Count} balls, {Math.Min(Count, spots.Count)} placed over the spawn area, the rest queued");
    }

    /// <summary>Spots of a ball-sized grid over the spawn area where a ball touches nothing, nearest the spawn point first.</summary>
    private List<Vector3> FreeSpots(Vector3 spawn)
    {
        float r = BallPrefab.Radius, pitch = 2 * r + Gap;
        var (left, right, top) = BoardEdges(spawn);
        var spots = new List<Vector3>();
        int row = 0;
        for (float y = top - r - Gap; y >= spawn.Y - AreaDepth; y -= pitch * 0.87f, row++)
            for (float x = left + r + Gap + (row % 2) * pitch * 0.5f; x <= right - r - Gap; x += pitch)
            {
                var spot = new Vector3(x, y, spawn.Z);
                if (!Touches(spot, r + Gap) && !InSand(spot)) spots.Add(spot);
            }
        spots.Sort((a, b) => Vector3.DistanceSquared(a, spawn).CompareTo(Vector3.DistanceSquared(b, spawn)));
        // Placing one ball fills its spot: keep only spots clear of the ones taken before them.
        var taken = new List<Vector3>();
        foreach (var s in spots)
            if (taken.TrueForAll(t => Vector3.DistanceSquared(t, s) >= pitch * pitch * 0.99f)) taken.Add(s);
        return taken;
    }

    /// <summary>Whether the point lies in the sand, where colliders run only along the cut edges.</summary>
    private bool InSand(Vector3 at)
    {
        if (terrain == null) return false;
        var p = new Vector2(at.X, at.Y) - terrain.GetPositionOffset();
        return SandDepth.PointInside(terrain.Grid, p.X, p.Y);
    }

    private bool Touches(Vector3 at, float radius)
    {
        overlaps.Clear();
        World.Physics.OverlapCircle(new Vector2(at.X, at.Y), radius, overlaps);
        foreach (var c in overlaps)
            if (!c.IsTrigger) return true;
        return false;
    }

    /// <summary>The board's inner left and right edges and its top, world units (the template's frame).</summary>
    private static (float left, float right, float top) BoardEdges(Vector3 spawn)
    {
        var sm = SceneManagement.InstanceOrNull;
        if (sm?.Template is not { } t || sm.level == null) return (spawn.X - 1f, spawn.X + 1f, spawn.Y + 0.5f);
        var root = sm.level.Transform;
        var b = t.board;
        var low = root.TransformPoint(new Vector3(b.center[0] - b.width * 0.5f, b.center[1] - b.height * 0.5f, 0));
        var high = root.TransformPoint(new Vector3(b.center[0] + b.width * 0.5f, b.center[1] + b.height * 0.5f, 0));
        return (MathF.Min(low.X, high.X), MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y));
    }
}
