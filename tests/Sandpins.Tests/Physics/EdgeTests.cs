/*
 * Checks chain-shaped ground: replacing its points, merging points that lie too close, and ghost
 * vertices, which tell a chain about its neighbours' points. The first tests look directly at the
 * fixture and body behind an edge to see whether a change reuses or rebuilds them. The seam tests
 * share MaxUpwardSpeedOverSeams, which rolls a ball across many short chains with or without
 * ghosts and returns its largest upward speed. Near zero means the seams go unnoticed, and a large
 * value means the ball hopped.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Physics;

public class EdgeTests
{
    [Fact]
    public void SetPoints_swaps_the_shape_on_the_same_body_and_balls_settle_on_the_new_one()
    {
        var world = PhysicsScene.NewWorld();
        var ground = world.Edge("ground", PhysicsScene.Line(new Vector2(-3, 0), new Vector2(3, 0), 12));
        var balls = Enumerable.Range(0, 5).Select(i => world.Ball(new Vector2(i - 2, 0.5f))).ToArray();
        world.Frames(60);
        Assert.All(balls, b => Assert.Equal(0.16f, b.Position.Y, 0.01f));
        var body = ground.Fixture!.Body;
        int bodies = world.Physics.BodyCount;

        // A dug dip: the middle drops by a metre.
        ground.SetPoints(new[] { new Vector2(-3, 0), new Vector2(-2.5f, -1), new Vector2(2.5f, -1), new Vector2(3, 0) });

        // The body must survive the swap; only the shape on it is replaced.
        Assert.Same(body, ground.Fixture!.Body);
        Assert.Equal(bodies, world.Physics.BodyCount);
        world.Frames(150);
        // The new floor is one metre lower, so the resting height goes from 0.16 to 0.16 - 1 =
        // -0.84. The balls start between x = -2 and 2, above the flat part of the dip.
        Assert.All(balls, b => Assert.Equal(-0.84f, b.Position.Y, 0.02f));
        Assert.Equal(4, ground.Points.Count);
    }

    [Fact]
    public void Points_too_close_together_are_merged_and_fewer_than_two_leave_no_shape()
    {
        var world = PhysicsScene.NewWorld();
        var edge = world.Edge("edge", new Vector2(0, 0), new Vector2(0.001f, 0), new Vector2(1, 0), new Vector2(1.001f, 0));
        Assert.Equal(2, ((nkast.Aether.Physics2D.Collision.Shapes.ChainShape)edge.Fixture!.Shape).Vertices.Count);
        // Of the close pair 1 and 1.001 the last point is kept, so the chain still ends where it
        // was told to.
        Assert.Equal(1.001f, ((nkast.Aether.Physics2D.Collision.Shapes.ChainShape)edge.Fixture.Shape).Vertices[1].X, 1e-6f); // the end stays exact

        // A single point leaves neither fixture nor body, but the edge itself lives on and gets a
        // shape again from the next valid points.
        edge.SetPoints(new[] { new Vector2(0, 0) });
        Assert.Null(edge.Fixture);
        Assert.Equal(0, world.Physics.BodyCount);
        edge.SetPoints(new[] { new Vector2(0, 0), new Vector2(2, 0) });
        Assert.NotNull(edge.Fixture);
    }

    [Fact]
    public void Changing_a_ghost_edits_the_shape_and_losing_one_rebuilds_it()
    {
        var world = PhysicsScene.NewWorld();
        var edge = world.Edge("edge", new Vector2(0, 0), new Vector2(1, 0));
        edge.SetGhosts(new Vector2(-1, 0), new Vector2(2, 0));
        var fixture = edge.Fixture;
        // Both ghosts are still present and only a value changes, so the same fixture is kept;
        // setting one to null below forces a new one.
        edge.SetGhosts(new Vector2(-1, 0.1f), new Vector2(2, 0));
        Assert.Same(fixture, edge.Fixture);
        Assert.Equal(0.1f, ((nkast.Aether.Physics2D.Collision.Shapes.ChainShape)edge.Fixture!.Shape).PrevVertex.Y);

        edge.SetGhosts(null, new Vector2(2, 0));
        Assert.NotSame(fixture, edge.Fixture);
        Assert.Null(edge.GhostPrevious);
    }

    /// <summary>
    /// A floor split into 0.5 m blocks (a chain each, as the sand is), rolled over at <paramref name="speed"/>:
    /// the largest upward speed the ball picks up.
    /// </summary>
    private static float MaxUpwardSpeedOverSeams(float speed, bool ghosts)
    {
        var world = PhysicsScene.NewWorld();
        const float block = 0.5f;
        // A lead-in from -2 to 0, then 30 blocks of 0.5 m up to x = 15, then a 20 m run-out, all
        // at height 0.
        var pieces = new List<Vector2[]> { PhysicsScene.Line(new Vector2(-2, 0), new Vector2(0, 0), 8) };
        for (int i = 0; i < 30; i++) pieces.Add(PhysicsScene.Line(new Vector2(i * block, 0), new Vector2((i + 1) * block, 0), 3));
        pieces.Add(PhysicsScene.Line(new Vector2(30 * block, 0), new Vector2(30 * block + 20, 0), 10));
        for (int i = 0; i < pieces.Count; i++)
        {
            var edge = world.Edge($"block {i}", pieces[i]);
            // Neighbouring pieces share their end points, so the ghost is the next point further
            // in: the second to last of the piece before and the second of the piece after. The
            // outer ends get none.
            if (ghosts) edge.SetGhosts(i > 0 ? pieces[i - 1][^2] : null, i < pieces.Count - 1 ? pieces[i + 1][1] : null);
        }
        var ball = world.Ball(new Vector2(-1.5f, 0.2f));
        world.Frames(30); // settled into its resting contact
        ball.Velocity = new Vector2(speed, 0);
        ball.AngularVelocity = -speed / 0.15f * Angles.Rad2Deg; // rolling, not sliding
        // These two frames pass unmeasured, so the jolt of the sudden start stays out of the
        // maximum.
        world.Frames(2);
        float maxUp = 0;
        while (ball.Position.X < 30 * block + 0.5f)
        {
            world.Frames(1);
            maxUp = MathF.Max(maxUp, ball.Velocity.Y);
            // Infinity fails the test with ghosts and counts as the worst case in the one without.
            // The limit also keeps a stopped ball from looping forever.
            if (world.Time.FrameCount > 5000) return float.PositiveInfinity; // snagged on a seam and stopped
        }
        return maxUp;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void With_ghost_vertices_a_ball_rolls_over_block_seams_as_over_one_chain(float speed)
    {
        Assert.InRange(MaxUpwardSpeedOverSeams(speed, ghosts: true), 0f, 0.01f);
    }

    [Fact]
    public void Without_ghost_vertices_the_seams_make_balls_hop()
    {
        // Takes the worst of three speeds, so the test needs a hop at only one of them.
        float worst = new[] { 2f, 4f, 8f }.Max(s => MaxUpwardSpeedOverSeams(s, ghosts: false));
        Assert.True(worst > 0.2f, $"expected hops at the seams, max upward speed {worst} m/s");
    }
}
