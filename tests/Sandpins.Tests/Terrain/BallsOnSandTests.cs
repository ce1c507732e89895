using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Terrain;

/// <summary>Balls through the real physics on dug sand: seams must not kick, sand must hold, channels must let through.</summary>
public class BallsOnSandTests
{
    private const float BallRadius = 0.15f;
    /// <summary>The solver keeps shapes this far apart at rest (two linear slops), world units.</summary>
    private const float Skin = 0.012f;

    private static Rigidbody2D Ball(World world, Vector2 at)
    {
        var obj = world.CreateObject("Ball");
        obj.Transform.Position = new Vector3(at, 0);
        var body = obj.AddComponent<Rigidbody2D>(rb => rb.Mass = 1f);
        obj.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = BallRadius;
            c.SharedMaterial = new PhysicsMaterial2D { Friction = 0.2f, Bounciness = 0.1f };
        });
        return body;
    }

    [Fact]
    public void A_ball_rolling_down_a_dug_slope_never_hops_at_a_seam()
    {
        var (world, terrain) = SandScenes.Terrain();
        // Everything above the line y = 6.2 − 0.35·x (grid space, about 19°) goes: the floor crosses a dozen block borders.
        terrain.ExecuteClip(new PolygonClip(new(-1, 6.55f), new(7, 3.75f), new(7, 9), new(-1, 9)));
        SandScenes.AssertGhostsCurrent(terrain);
        var offset = terrain.GetPositionOffset();
        float Floor(float gx) => 6.2f - 0.35f * gx;
        var ball = Ball(world, offset + new Vector2(0.4f, Floor(0.4f) + BallRadius / MathF.Cos(MathF.Atan(0.35f)) + 0.01f));

        float startX = ball.Position.X, maxUp = 0f;
        bool descending = false;
        for (int i = 0; i < 400 && ball.Position.X - offset.X < 5.4f; i++)
        {
            world.Step(0.02);
            var v = ball.Velocity;
            if (v.Y < -0.3f) descending = true;
            if (descending) maxUp = MathF.Max(maxUp, v.Y);
            // Never sinks into the sand either.
            Assert.True(ball.Position.Y - offset.Y > Floor(ball.Position.X - offset.X) + BallRadius - 0.03f, $"ball sank at step {i}");
        }
        Assert.True(ball.Position.X - startX > 4.5f, $"the ball only rolled {ball.Position.X - startX:F2} units");
        Assert.True(maxUp < 0.05f, $"the ball gained {maxUp:F3} m/s upward at a seam");
    }

    [Fact]
    public void A_ball_resting_on_untouched_sand_stays_put()
    {
        var (world, _) = SandScenes.Terrain();
        // Top of the sand is y = 4; one ball on an outer block, one over the seam between two blocks.
        var a = Ball(world, new Vector2(0.25f, 4f + BallRadius + 0.005f));
        var b = Ball(world, new Vector2(-1f, 4f + BallRadius + 0.005f));
        for (int i = 0; i < 150; i++) world.Step(0.02);
        foreach (var ball in new[] { a, b })
        {
            Assert.InRange(ball.Position.Y, 4f + BallRadius, 4f + BallRadius + Skin);
            Assert.True(ball.Velocity.Length() < 0.01f);
        }
    }

    [Fact]
    public void A_ball_on_sand_with_dug_neighbours_stays_on_its_ledge()
    {
        var (world, terrain) = SandScenes.Terrain();
        // A ledge: the sand right of x = 0 is dug out down to y = 1, the ball sits on the ledge's top left of it.
        SandScenes.Cut(terrain, new Vector2(0.9f, 2.5f), 0.6f);
        var ball = Ball(world, new Vector2(-2f, 4f + BallRadius + 0.005f));
        for (int i = 0; i < 50; i++) world.Step(0.02);
        for (int k = 0; k < 8; k++) SandScenes.Cut(terrain, new Vector2(-0.2f + 0.3f * k, 3.2f), 0.6f);
        for (int i = 0; i < 100; i++) world.Step(0.02);
        Assert.InRange(ball.Position.Y, 4f + BallRadius, 4f + BallRadius + Skin);
        SandScenes.AssertGhostsCurrent(terrain);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_fast_ball_does_not_tunnel_through_the_sand_although_the_sand_skips_continuous_collision(float speed)
    {
        var (world, terrain) = SandScenes.Terrain();
        // Sand thin enough to jump in one step: dig everything down to a floor about 0.3 units thick.
        for (float x = -3.3f; x <= 3.3f; x += 0.2f)
            for (float y = 4.5f; y >= -3.1f; y -= 0.2f) SandScenes.Cut(terrain, new Vector2(x, y), 0.6f, 10);
        var floorBlock = terrain.blocks[5];
        Assert.True(floorBlock.colliders[0].Fixture!.Body.IgnoreCCD);
        var ball = Ball(world, new Vector2(0.1f, 2f));
        ball.Velocity = new Vector2(0, -speed);
        for (int i = 0; i < 60; i++) world.Step(0.02);
        Assert.True(ball.Position.Y > -4f, $"the ball went through the sand to {ball.Position}");
    }

    [Fact]
    public void After_digging_a_vertical_channel_a_ball_falls_through_the_sand()
    {
        var (world, terrain) = SandScenes.Terrain();
        var ball = Ball(world, new Vector2(0.1f, 4.6f));
        for (int i = 0; i < 40; i++) world.Step(0.02);
        Assert.True(ball.Position.Y > 4f, "the untouched sand holds the ball");

        for (float y = 4.5f; y >= -4.5f; y -= 0.1f) SandScenes.Cut(terrain, new Vector2(0, y), 0.6f, 10);
        for (int i = 0; i < 150 && ball.Position.Y > -4.5f; i++) world.Step(0.02);
        Assert.True(ball.Position.Y < -4.5f, $"the ball stuck at {ball.Position}");
    }
}
