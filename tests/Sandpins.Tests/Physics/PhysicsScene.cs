/*
 * Builds small physics scenes for tests and records what the engine reports back. A test takes a
 * world from NewWorld, fills it with the extension methods, then advances it with Frames, which
 * calls World.Step once per frame. A HookRecorder goes on an object whose callbacks matter; it
 * fills its lists and counters while the world steps, and the test reads them afterwards.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Physics;

/// <summary>Small builders for physics tests: a fresh world stepped one 0.02 s physics step per frame.</summary>
internal static class PhysicsScene
{
    public const float Step = GameTime.FixedStep;

    public static World NewWorld(bool gravity = true)
    {
        var world = new World(new WorldOptions { RandomSeed = 1 });
        if (!gravity) world.Physics.Gravity = Vector2.Zero;
        return world;
    }

    public static void Frames(this World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Step);
    }

    /// <summary>
    /// Returns the rigidbody, so a test reaches the circle through GetComponent. Box and Edge
    /// return the collider instead and add no rigidbody.
    /// </summary>
    public static Rigidbody2D Ball(this World world, Vector2 at, float radius = 0.15f, string name = "ball", Vector2 velocity = default)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return obj.AddComponent<Rigidbody2D>(rb => rb.Velocity = velocity);
    }

    public static BoxCollider2D Box(this World world, Vector2 center, Vector2 size, string name = "box", bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(center, 0f);
        return obj.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    public static EdgeCollider2D Edge(this World world, string name, params Vector2[] points)
    {
        var obj = world.CreateObject(name);
        return obj.AddComponent<EdgeCollider2D>(e => e.SetPoints(points));
    }

    /// <summary>Points from a to b in <paramref name="segments"/> equal steps.</summary>
    public static Vector2[] Line(Vector2 a, Vector2 b, int segments)
    {
        // Both ends are included, so n segments need n + 1 points: (-2, 3) to (2, 3) in 8 segments
        // gives 9 points 0.5 apart. Segments must be at least 1, as 0 would divide 0 by 0f and
        // yield NaN.
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++) points[i] = Vector2.Lerp(a, b, i / (float)segments);
        return points;
    }

    public static Vector2 XY(this GameObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);
}

/// <summary>Writes down the contact and pointer hooks its object receives.</summary>
internal sealed class HookRecorder : Behaviour
{
    public readonly List<Collider2D> Triggers = new();
    public readonly List<Collision2D> Collisions = new();
    public int PointerDowns, PointerUps;
    public Action<HookRecorder, Collider2D>? OnTrigger;
    public Action<HookRecorder, Collision2D>? OnCollision;

    public override void OnTriggerEnter(Collider2D other)
    {
        // Stored before the callback runs, so OnTrigger already finds this entry in the list.
        Triggers.Add(other);
        OnTrigger?.Invoke(this, other);
    }

    public override void OnCollisionEnter(Collision2D collision)
    {
        Collisions.Add(collision);
        OnCollision?.Invoke(this, collision);
    }

    public override void OnPointerDown() => PointerDowns++;
    public override void OnPointerUp() => PointerUps++;
}
