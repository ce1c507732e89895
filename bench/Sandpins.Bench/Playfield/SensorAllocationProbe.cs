/*
 * Steps a fresh world twice, first with a trigger zone around 40 balls and then with a tiny solid
 * disc, and prints the bytes this thread allocated per step, so the two lines can be compared.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Bench.Playfield;

/// <summary>Bytes per step of balls drifting inside one large trigger disc versus a plain disc of the same size.</summary>
public static class SensorAllocationProbe
{
    public static int Run()
    {
        foreach (bool trigger in new[] { true, false })
        {
            var world = new World(new WorldOptions { RandomSeed = 1 });
            world.Physics.Gravity = Vector2.Zero;
            // At radius 3 a solid disc would collide with the balls inside it, so the second pass
            // uses 0.01.
            world.CreateObject("zone").AddComponent<CircleCollider2D>(c => { c.Radius = trigger ? 3f : 0.01f; c.IsTrigger = trigger; });
            var bodies = new List<Rigidbody2D>();
            for (int i = 0; i < 40; i++)
            {
                var o = world.CreateObject("ball");
                // Eight columns by five rows: the farthest centre, (-2, -1), is about 2.24 from
                // the origin, inside radius 3; spacing 0.5 exceeds the 0.3 diameter, so balls
                // don't touch.
                o.Transform.Position = new Vector3(-2 + (i % 8) * 0.5f, -1 + (i / 8) * 0.5f, 0);
                o.AddComponent<Rigidbody2D>();
                o.AddComponent<CircleCollider2D>(c => c.Radius = 0.15f);
                bodies.Add(o.GetComponent<Rigidbody2D>()!);
            }
            // Keeps first-step allocations out of the reading.
            for (int i = 0; i < 50; i++) world.Step(0.02);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // One shared velocity preserves the spacing, and the sine limits drift to about
                // 0.04.
                foreach (var b in bodies) b.Velocity = new Vector2(MathF.Sin(i * 0.1f) * 0.1f, 0);
                world.Step(0.02);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            Console.WriteLine($"{(trigger ? "40 balls in a trigger" : "40 balls, no trigger")}: {bytes / 200.0:F0} B/step");
        }
        return 0;
    }
}
