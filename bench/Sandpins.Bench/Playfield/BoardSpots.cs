using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Bench.Playfield;

/// <summary>Free ball-sized spots over the board: the grid of every spot neither in the sand nor on a solid, top
/// rows first; a spot is taken only while no ball touches it.</summary>
internal sealed class BoardSpots
{
    private readonly World world;
    private readonly List<Vector3> spots = new();
    private readonly List<Collider2D> overlaps = new();
    private readonly List<Ball> waiting = new();
    private int laid;

    public BoardSpots(World world)
    {
        this.world = world;
        var sm = SceneManagement.Instance;
        var root = sm.level!.Transform;
        var b = sm.Template!.board;
        var low = root.TransformPoint(new Vector3(b.center[0] - b.width / 2, b.center[1] - b.height / 2, 0));
        var high = root.TransformPoint(new Vector3(b.center[0] + b.width / 2, b.center[1] + b.height / 2, 0));
        float r = BallPrefab.Radius, pitch = 2 * r + 0.03f;
        var terrain = world.FindObjectOfType<Sandpins.Game.Terrain.DestructibleTerrain>();
        var offset = terrain?.GetPositionOffset() ?? Vector2.Zero;
        float top = MathF.Max(low.Y, high.Y), bottom = MathF.Min(low.Y, high.Y);
        float left = MathF.Min(low.X, high.X), right = MathF.Max(low.X, high.X);
        int row = 0;
        for (float y = top - pitch; y > bottom + 2 * pitch; y -= pitch * 0.87f, row++)
            for (float x = left + pitch + (row % 2) * pitch * 0.5f; x < right - pitch; x += pitch)
            {
                if (terrain != null && SandDepth.PointInside(terrain.Grid, x - offset.X, y - offset.Y)) continue;
                if (Touches(new Vector3(x, y, 0), r + 0.02f)) continue;
                spots.Add(new Vector3(x, y, 0));
            }
    }

    /// <summary>Makes <paramref name="count"/> balls on free spots (those with no room left wait at the spawn point).</summary>
    public void Lay(int count)
    {
        var spawn = LevelLoop.Instance.SpawnPoint!.Position;
        int next = 0;
        for (int i = 0; i < count; i++)
        {
            var at = NextFree(ref next) ?? spawn;
            ItemManager.Instance.CreateBall(at, false, 1).Initialize("inplay" + ++laid);
        }
    }

    /// <summary>Lays every ball waiting at the spawn point on a free spot again.</summary>
    public void Refill()
    {
        waiting.Clear();
        LevelLoop.Instance.Queue?.CopyWaitingTo(waiting);
        int next = 0;
        foreach (var ball in waiting)
        {
            if (NextFree(ref next) is not { } at) return;
            ball.Release(at);
        }
    }

    private Vector3? NextFree(ref int next)
    {
        for (; next < spots.Count; next++)
            if (!Touches(spots[next], BallPrefab.Radius + 0.02f)) return spots[next++];
        return null;
    }

    private bool Touches(Vector3 at, float radius)
    {
        overlaps.Clear();
        world.Physics.OverlapCircle(new Vector2(at.X, at.Y), radius, overlaps);
        foreach (var c in overlaps)
            if (!c.IsTrigger) return true;
        return false;
    }
}
