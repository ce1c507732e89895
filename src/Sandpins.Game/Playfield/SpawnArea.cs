using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Where balls enter the board: the strip across the board's whole width from the spawn point's height up to the
/// board's top, laid out as spots of a ball-sized hexagonal grid, nearest the spawn point first. A spot takes a ball
/// only while nothing solid reaches into it (another ball, a wall, an item, a sand edge: the engine's overlap query)
/// and its centre is not inside the sand, so a ball is never put down on or in anything.
/// </summary>
public sealed class SpawnArea
{
    /// <summary>Air kept between an entering ball and anything else, world units.</summary>
    public const float Gap = 0.02f;
    /// <summary>Centre-to-centre distance of neighbouring spots, world units: two radii and the gap each side, so a
    /// ball on one spot leaves its neighbours free.</summary>
    public const float Pitch = 2f * (BallPrefab.Radius + Gap);
    /// <summary>Half-width of the strip where a board's frame is unknown (a bare test board), world units.</summary>
    public const float FallbackHalfWidth = 1f;

    /// <summary>Seconds a spot that something other than a ball took (a wall, an item, the sand) is left alone
    /// before it is asked again: such things rarely move, and asking the physics about them costs a shape test each.</summary>
    public const float StaticRetrySeconds = 0.5f;

    private readonly World world;
    private readonly List<Collider2D> overlaps = new();
    private readonly double[] retryAt;
    /// <summary>Centres of the balls that could reach into a spot, gathered once per search: a full board has hundreds
    /// of balls, and a long line tried every spot against each of them at every physics step.</summary>
    private readonly List<Vector2> nearBalls = new(64);
    private readonly float lowestSpot, highestSpot;
    private Terrain.DestructibleTerrain? terrain;

    public SpawnArea(World world, Vector3 spawn, IReadOnlyList<Vector3> spots)
    {
        this.world = world;
        Spawn = spawn;
        Spots = spots;
        retryAt = new double[spots.Count];
        lowestSpot = spots.Count > 0 ? spots.Min(s => s.Y) : spawn.Y;
        highestSpot = spots.Count > 0 ? spots.Max(s => s.Y) : spawn.Y;
    }

    public Vector3 Spawn { get; }
    /// <summary>Every spot of the strip, nearest the spawn point first; none overlaps another.</summary>
    public IReadOnlyList<Vector3> Spots { get; }

    /// <summary>The strip of the board in this world, around <paramref name="spawn"/>.</summary>
    public static SpawnArea Of(World world, Vector3 spawn)
    {
        var (left, right, top) = BoardEdges(spawn);
        return new SpawnArea(world, spawn, Lattice(spawn, left, right, top));
    }

    /// <summary>Spots of the strip from <paramref name="spawn"/>'s height up to <paramref name="top"/>, between the
    /// edges, nearest the spawn point first. The spawn point itself is the first spot.</summary>
    public static List<Vector3> Lattice(Vector3 spawn, float left, float right, float top)
    {
        float r = BallPrefab.Radius, rowStep = Pitch * 0.8660254f;
        var spots = new List<Vector3>();
        int row = 0;
        for (float y = spawn.Y; y + r + Gap <= top || row == 0; y += rowStep, row++)
        {
            // Rows alternate by half a pitch about the spawn point's column, so the first row holds the spawn point.
            float x0 = spawn.X + (row % 2) * Pitch * 0.5f;
            for (float x = x0; x >= left + r + Gap; x -= Pitch) spots.Add(new Vector3(x, y, spawn.Z));
            for (float x = x0 + Pitch; x <= right - r - Gap; x += Pitch) spots.Add(new Vector3(x, y, spawn.Z));
            if (row == 0 && spots.Count == 0) spots.Add(spawn);
        }
        // Ties (the two sides of the spawn point) go lower row first, then left first, so the order is the same everywhere.
        spots.Sort((a, b) =>
        {
            int byDistance = MathF.Round(Vector3.DistanceSquared(a, spawn), 4).CompareTo(MathF.Round(Vector3.DistanceSquared(b, spawn), 4));
            return byDistance != 0 ? byDistance : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X);
        });
        return spots;
    }

    /// <summary>Whether a ball may be put down at <paramref name="at"/> now: nothing solid but <paramref name="except"/>'s
    /// own collider reaches within a radius and the gap of it, and it is not in the sand.</summary>
    public bool IsFree(Vector3 at, Ball? except = null)
    {
        GatherBalls(at.Y, at.Y, except);
        return Obstacle(at, except) == Blocker.None;
    }

    private enum Blocker { None, Ball, Other }

    /// <summary>Keeps the centres of the balls but <paramref name="except"/> that lie within a ball's reach of the heights
    /// from <paramref name="low"/> to <paramref name="high"/>.</summary>
    private void GatherBalls(float low, float high, Ball? except)
    {
        nearBalls.Clear();
        float reach = 2 * BallPrefab.Radius + Gap;
        low -= reach;
        high += reach;
        var balls = BallRoster.Of(world);
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b == except) continue;
            var q = b.Transform.Position;
            if (q.Y > low && q.Y < high) nearBalls.Add(new Vector2(q.X, q.Y));
        }
    }

    /// <summary>What keeps a ball off <paramref name="at"/>: the balls gathered first, by their distance (the common case
    /// while balls wait, and free of shape tests), then anything else solid through the engine's overlap query, then the
    /// sand.</summary>
    private Blocker Obstacle(Vector3 at, Ball? except)
    {
        var spot = new Vector2(at.X, at.Y);
        float reach = 2 * BallPrefab.Radius + Gap;
        for (int i = 0; i < nearBalls.Count; i++)
            if (Vector2.DistanceSquared(spot, nearBalls[i]) < reach * reach) return Blocker.Ball;
        overlaps.Clear();
        world.Physics.OverlapCircle(spot, BallPrefab.Radius + Gap, overlaps);
        foreach (var c in overlaps)
        {
            if (c.IsTrigger) continue;
            if (except != null && c.GameObject == except.GameObject) continue;
            return c.GameObject.CompareTag(GameTags.Ball) ? Blocker.Ball : Blocker.Other;
        }
        return InSand(at) ? Blocker.Other : Blocker.None;
    }

    /// <summary>The first free spot, nearest the spawn point first, from <paramref name="start"/> on; -1 when none is.
    /// A spot taken by something other than a ball is passed over for <see cref="StaticRetrySeconds"/>.</summary>
    public int NextFree(int start, Ball? except = null)
    {
        double now = world.Time.Time;
        bool gathered = false;
        for (int i = start; i < Spots.Count; i++)
        {
            if (retryAt[i] > now) continue;
            if (!gathered)
            {
                GatherBalls(lowestSpot, highestSpot, except);
                gathered = true;
            }
            var blocker = Obstacle(Spots[i], except);
            if (blocker == Blocker.None) return i;
            if (blocker == Blocker.Other) retryAt[i] = now + StaticRetrySeconds;
        }
        return -1;
    }

    /// <summary>Whether the point lies in the sand, where colliders run only along the cut edges.</summary>
    public bool InSand(Vector3 at)
    {
        if (terrain == null || terrain.IsDestroyed) terrain = world.FindObjectOfType<Terrain.DestructibleTerrain>();
        if (terrain == null) return false;
        var p = new Vector2(at.X, at.Y) - terrain.GetPositionOffset();
        return SandDepth.PointInside(terrain.Grid, p.X, p.Y);
    }

    /// <summary>The board's left and right edges and its top, world units (the template's frame), or a narrow strip
    /// around the spawn point where there is no template.</summary>
    public static (float left, float right, float top) BoardEdges(Vector3 spawn)
    {
        var sm = SceneManagement.InstanceOrNull;
        if (sm?.Template is not { } t || sm.level == null)
            return (spawn.X - FallbackHalfWidth, spawn.X + FallbackHalfWidth, spawn.Y + 0.5f);
        var root = sm.level.Transform;
        var b = t.board;
        var low = root.TransformPoint(new Vector3(b.center[0] - b.width * 0.5f, b.center[1] - b.height * 0.5f, 0));
        var high = root.TransformPoint(new Vector3(b.center[0] + b.width * 0.5f, b.center[1] + b.height * 0.5f, 0));
        return (MathF.Min(low.X, high.X), MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y));
    }
}
