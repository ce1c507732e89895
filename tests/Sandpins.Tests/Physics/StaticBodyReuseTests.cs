/*
 * Checks that a static object keeps one and the same Aether body while its colliders come and go.
 * The test adds, removes and replaces colliders, stepping after each change, and compares Aether's
 * body list with BodyCount, which leaves out a body without colliders.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Physics;

public class StaticBodyReuseTests
{
    [Fact]
    public void An_object_that_loses_its_last_collider_keeps_its_body_for_the_next_and_gives_it_up_when_destroyed()
    {
        var world = TestWorlds.Create();
        var block = world.CreateObject("block");
        var box = block.AddComponent<BoxCollider2D>();
        world.Step(0.02);
        var body = Assert.Single(world.Physics.Aether.BodyList);

        world.Destroy(box);
        world.Step(0.02);
        Assert.Equal(0, world.Physics.BodyCount);            // nothing in use
        Assert.Same(body, Assert.Single(world.Physics.Aether.BodyList)); // but the empty body is kept

        var edge = block.AddComponent<EdgeCollider2D>();
        edge.SetPoints([new Vector2(-1, 0), new Vector2(1, 0)]);
        world.Step(0.02);
        Assert.Same(body, Assert.Single(world.Physics.Aether.BodyList));
        Assert.Equal(1, world.Physics.BodyCount);

        world.Destroy(edge);
        world.Step(0.02);
        // The block has no collider left here, so destroying the object itself must release the
        // kept body.
        world.Destroy(block);
        world.Step(0.02);
        world.Step(0.02);
        Assert.Empty(world.Physics.Aether.BodyList);
    }
}
