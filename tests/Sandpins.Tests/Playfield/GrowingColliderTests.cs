using System.Numerics;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Playfield;

/// <summary>A clone pops in by growing from a hundredth of its size: its disc must collide at the size it has.</summary>
public sealed class GrowingColliderTests
{
    [Fact]
    public void A_disc_that_grows_rests_on_the_floor_at_its_full_radius_and_keeps_its_mass()
    {
        var world = TestWorlds.Create();
        world.CreateObject("Floor").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4, 0.2f));
        var ball = world.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.Transform.LocalScale = new Vector3(0.01f);
        var body = ball.AddComponent<Rigidbody2D>();
        var disc = ball.AddComponent<CircleCollider2D>(c => c.Radius = 0.15f);
        world.Tweens.Scale(ball.Transform, 1f, 0.25f);
        world.Frames(120);

        Assert.Equal(0.3f, disc.Bounds.Size.X, 2);
        Assert.InRange(ball.Transform.Position.Y, 0.24f, 0.265f); // on top of the floor (0.1 + 0.15), not sunk into it
        Assert.Equal(1f, body.Mass);

        disc.Radius = 0.3f; // a changed radius takes effect the same way
        world.Frames(60);
        Assert.Equal(0.6f, disc.Bounds.Size.X, 2);
        Assert.InRange(ball.Transform.Position.Y, 0.39f, 0.415f);
    }
}
