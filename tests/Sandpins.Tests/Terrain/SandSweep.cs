using System.Numerics;
using Clipper2Lib;
using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;
using Sandpins.Game.Terrain;

namespace Sandpins.Tests.Terrain;

/// <summary>
/// Shoots balls from every open point of a board in several directions and reports those that end inside the sand.
/// One direction at a time, the balls of all points fly at once on a layer of their own that ignores itself, so they
/// meet the sand (and whatever else the scene holds) but never each other. (Balls of all directions at once would
/// start on top of each other, and the physics would weigh every such pair at every step.)
/// </summary>
internal static class SandSweep
{
    public const int Layer = 7;
    public const float BallRadius = BallPrefab.Radius;

    public sealed record Shot(Vector2 From, Vector2 Velocity, Vector2 End);

    public sealed record Result(int Shots, IReadOnlyList<Shot> InsideSand)
    {
        public override string ToString() =>
            $"{InsideSand.Count} of {Shots} shots ended inside sand" +
            string.Concat(InsideSand.Take(5).Select(s => $"; from {s.From} at {s.Velocity} to {s.End}"));
    }

    /// <summary>
    /// Points <paramref name="spacing"/> apart over the sand rectangle (world units) where a ball fits without touching
    /// sand; from each, <paramref name="directions"/> balls at <paramref name="speed"/> u/s, flown for
    /// <paramref name="seconds"/> of game time.
    /// </summary>
    public static Result Run(World world, DestructibleTerrain terrain, float spacing = 0.25f, int directions = 8,
        float speed = 6f, float seconds = 1f)
    {
        var offset = terrain.GetPositionOffset();
        var open = OpenPoints(terrain, spacing);
        world.Physics.IgnoreLayerCollision(Layer, Layer);
        var inside = new List<Shot>();
        var balls = new List<(Vector2 from, Vector2 velocity, Rigidbody2D body)>();
        for (int d = 0; d < directions; d++)
        {
            float angle = MathF.Tau * d / directions;
            var velocity = speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            balls.Clear();
            foreach (var p in open) balls.Add((offset + p, velocity, Ball(world, offset + p, velocity)));
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) world.Step(1.0 / 60);
            foreach (var (from, v, body) in balls)
            {
                var end = body.Position;
                if (InsideSand(terrain, end - offset)) inside.Add(new Shot(from, v, end));
                world.Destroy(body.GameObject);
            }
        }
        world.Step(1.0 / 60);
        return new Result(open.Count * directions, inside);
    }

    private static Rigidbody2D Ball(World world, Vector2 at, Vector2 velocity)
    {
        var obj = world.CreateObject("SweepBall");
        obj.Layer = Layer;
        obj.Transform.Position = new Vector3(at, 0);
        var body = obj.AddComponent<Rigidbody2D>(rb => rb.Mass = 1f);
        obj.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = BallRadius;
            c.SharedMaterial = new PhysicsMaterial2D { Friction = 0.2f, Bounciness = 0.1f }; // the game's ball surface
        });
        body.Velocity = velocity;
        return body;
    }

    /// <summary>Grid points (grid space) where a ball's disc lies wholly in open space.</summary>
    public static List<Vector2> OpenPoints(DestructibleTerrain terrain, float spacing)
    {
        var points = new List<Vector2>();
        for (float x = spacing / 2; x < terrain.width; x += spacing)
            for (float y = spacing / 2; y < terrain.height; y += spacing)
            {
                var p = new Vector2(x, y);
                if (!InsideSand(terrain, p) && DistanceToSand(terrain, p) > BallRadius + 0.01f) points.Add(p);
            }
        return points;
    }

    /// <summary>Whether a grid-space point lies strictly inside the remaining sand.</summary>
    public static bool InsideSand(DestructibleTerrain terrain, Vector2 p)
    {
        int x = (int)MathF.Floor(p.X / terrain.blockSize), y = (int)MathF.Floor(p.Y / terrain.blockSize);
        if (x < 0 || y < 0 || x >= terrain.resolutionX || y >= terrain.resolutionY) return false;
        return GeometryAsserts.InsideOutlines(terrain.blocks[terrain.resolutionX * y + x].Polygons, p);
    }

    private static float DistanceToSand(DestructibleTerrain terrain, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var block in terrain.blocks)
            foreach (var outline in block.Polygons)
                for (int i = 0; i < outline.Count; i++)
                {
                    Vector2 a = ToWorld(outline[i]), b = ToWorld(outline[(i + 1) % outline.Count]);
                    best = MathF.Min(best, SegmentDistance(p, a, b));
                }
        return best;
    }

    private static Vector2 ToWorld(Point64 p) => Sandpins.Game.Terrain.Geometry.VectorEx.ToVector2f(p);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }
}
