using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Bench.Physics;

/// <summary>
/// The measuring scene: balls (r 0.15, mass 1) dropped into an 8 × 20 m box walled by edge chains of about
/// 1,000 segments, with slanted shelves of chains inside, stepped at the game's 0.02 s.
/// </summary>
public sealed class BallBoxScene
{
    public const float BallRadius = 0.15f;

    public BallBoxScene(int balls, bool terrainIgnoresCcd)
    {
        World = new World(new WorldOptions { RandomSeed = 3 });
        World.Physics.TerrainIgnoresCcd = terrainIgnoresCcd;
        Edge("floor", Line(new Vector2(-4, 0), new Vector2(4, 0), 200));
        Edge("left wall", Line(new Vector2(-4, 0), new Vector2(-4, 20), 400));
        Edge("right wall", Line(new Vector2(4, 0), new Vector2(4, 20), 400));
        for (int i = 0; i < 6; i++)
        {
            float y = 2f + i * 1.2f;
            bool left = i % 2 == 0;
            var from = new Vector2(left ? -4f : 4f, y + 0.6f);
            var to = new Vector2(left ? -1f : 1f, y);
            Edge($"shelf {i}", Line(from, to, 20));
        }
        int columns = 23;
        for (int i = 0; i < balls; i++)
        {
            float x = -3.6f + (i % columns) * 0.33f + (i / columns % 2) * 0.05f;
            float y = 3f + (i / columns) * 0.33f;
            var obj = World.CreateObject("ball");
            obj.Transform.Position = new Vector3(x, y, 0);
            obj.AddComponent<CircleCollider2D>(c => { c.Radius = BallRadius; c.SharedMaterial = Material; });
            obj.AddComponent<Rigidbody2D>();
        }
    }

    private static readonly PhysicsMaterial2D Material = new() { Friction = 0.3f };

    public World World { get; }

    /// <summary>One fixed step as the frame loop runs it: the world step, then the contact hooks.</summary>
    public void Step()
    {
        World.Physics.Step(GameTime.FixedStep);
        World.Physics.DispatchContacts();
    }

    private void Edge(string name, Vector2[] points) =>
        World.CreateObject(name).AddComponent<EdgeCollider2D>(e => e.SetPoints(points));

    private static Vector2[] Line(Vector2 a, Vector2 b, int segments)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++) points[i] = Vector2.Lerp(a, b, i / (float)segments);
        return points;
    }
}
