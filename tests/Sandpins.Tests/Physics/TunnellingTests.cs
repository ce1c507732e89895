using System.Numerics;
using Sandpins.Engine;
using Xunit.Abstractions;

namespace Sandpins.Tests.Physics;

/// <summary>
/// Balls fired far faster than a booster pushes (4.5 m/s per push) at walls and thin chains must stay on
/// their side: the terrain skips continuous collision for speed, so fast balls have to be bullets.
/// </summary>
public class TunnellingTests
{
    private const float Half = 6f;      // the outer box spans ±6 m
    private const float Inner = 2f;     // inner walls at ±2 m make a 3×3 grid of cells
    private const int BallsPerCell = 40;

    /// <summary>Builds the grid, fires the balls and returns how many ended up outside the cell they began in.</summary>
    private static int Escapes(Action<PhysicsWorld> configure, int steps = 150) => Escapes(configure, steps, out _);

    private static int Escapes(Action<PhysicsWorld> configure, int steps, out int caught)
    {
        var world = PhysicsScene.NewWorld();
        configure(world.Physics);
        var c = Half;
        world.Edge("outer", new Vector2(-c, -c), new Vector2(c, -c), new Vector2(c, c), new Vector2(-c, c), new Vector2(-c, -c));
        foreach (float at in new[] { -Inner, Inner })
        {
            world.Edge("vertical", PhysicsScene.Line(new Vector2(at, -c), new Vector2(at, c), 48));
            world.Edge("horizontal", PhysicsScene.Line(new Vector2(-c, at), new Vector2(c, at), 48));
        }

        var random = new Random(7);
        var balls = new List<(Rigidbody2D ball, int cell)>();
        float[] edges = { -Half, -Inner, Inner, Half };
        for (int cx = 0; cx < 3; cx++)
        for (int cy = 0; cy < 3; cy++)
        for (int i = 0; i < BallsPerCell; i++)
        {
            float x = Lerp(edges[cx] + 0.3f, edges[cx + 1] - 0.3f, random.NextSingle());
            float y = Lerp(edges[cy] + 0.3f, edges[cy + 1] - 0.3f, random.NextSingle());
            float angle = random.NextSingle() * MathF.Tau, speed = Lerp(60f, 90f, random.NextSingle());
            var ball = world.Ball(new Vector2(x, y), velocity: speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            balls.Add((ball, cx * 3 + cy));
        }

        int escaped = 0;
        var gone = new HashSet<Rigidbody2D>();
        for (int s = 0; s < steps; s++)
        {
            world.Frames(1);
            foreach (var (ball, cell) in balls)
                if (!gone.Contains(ball) && CellOf(ball.Position, edges) != cell)
                {
                    gone.Add(ball);
                    escaped++;
                }
        }
        caught = world.Physics.TunnellingCaught;
        return escaped;
    }

    private static int CellOf(Vector2 p, float[] edges)
    {
        int cx = -1, cy = -1;
        for (int i = 0; i < 3; i++)
        {
            if (p.X > edges[i] && p.X < edges[i + 1]) cx = i;
            if (p.Y > edges[i] && p.Y < edges[i + 1]) cy = i;
        }
        return cx < 0 || cy < 0 ? -1 : cx * 3 + cy;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private readonly ITestOutputHelper output;
    public TunnellingTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Fast_balls_never_pass_walls_or_thin_chains()
    {
        Assert.Equal(0, Escapes(_ => { }, 150, out int caught));
        output.WriteLine($"bodies put back by the crossing guard: {caught}");
    }

    [Fact]
    public void Bullets_alone_stop_nearly_every_shot()
    {
        // The guard is the last line, not the mechanism: Aether's continuous collision does the work.
        Escapes(_ => { }, 150, out int caught);
        Assert.InRange(caught, 0, 10);
    }

    [Fact]
    public void Without_bullets_the_same_shots_do_pass()
    {
        // Shows the scene is hard enough: with continuous collision gone entirely, balls get through.
        Assert.True(Escapes(p => p.BulletTravelFraction = 0f, steps: 30) > 20);
    }

    [Theory]
    [InlineData(225f)]   // one booster push
    [InlineData(2250f)]
    [InlineData(4500f)]  // 90 m/s in one step
    public void A_push_straight_into_a_thin_floor_never_carries_balls_through(float force)
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        world.Edge("floor", PhysicsScene.Line(new Vector2(-20, 0), new Vector2(20, 0), 80));
        // Hovering 1.6 m up: a 90 m/s push covers 1.8 m in one step, from out of the floor's reach.
        var balls = Enumerable.Range(0, 100).Select(i => world.Ball(new Vector2(-19.5f + i * 0.39f, 1.6f + (i % 7) * 0.01f))).ToList();
        world.Frames(2);

        foreach (var ball in balls) ball.AddForce(new Vector2(0f, -force));
        world.Frames(60);

        Assert.All(balls, b => Assert.True(b.Position.Y > 0f, $"a ball went through the floor: {b.Position}"));
    }

    [Theory]
    [InlineData(8f)]    // below the speed a thick box is left to the solver at
    [InlineData(14f)]
    [InlineData(40f)]   // past it: swept as any wall
    [InlineData(90f)]
    public void Balls_thrown_at_a_thick_box_stay_on_its_side(float speed)
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        world.Box(new Vector2(0, 0), new Vector2(30, 0.3f), "catcher");
        var balls = Enumerable.Range(0, 40).Select(i => world.Ball(new Vector2(-14f + i * 0.7f, 1f + (i % 5) * 0.13f), velocity: new Vector2(0, -speed))).ToList();

        world.Frames(60);

        Assert.All(balls, b => Assert.True(b.Position.Y > 0.15f, $"a ball at {speed} m/s went into or through the box: {b.Position}"));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    public void A_fast_ball_striking_a_pile_on_a_thin_floor_carries_none_through(float speed)
    {
        var world = PhysicsScene.NewWorld();
        world.Edge("floor", PhysicsScene.Line(new Vector2(-3, 0), new Vector2(3, 0), 24));
        world.Edge("sides", new Vector2(-3, 0), new Vector2(-3, 4), new Vector2(3, 4), new Vector2(3, 0)); // nothing rolls off the ends
        var pile = new List<Rigidbody2D>();
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 8; i++) pile.Add(world.Ball(new Vector2(-1.2f + i * 0.31f + row * 0.15f, 0.16f + row * 0.28f)));
        world.Frames(60); // settled
        var strikers = Enumerable.Range(0, 6).Select(i => world.Ball(new Vector2(-0.8f + i * 0.3f, 2.5f), velocity: new Vector2(0, -speed))).ToList();

        world.Frames(60);

        Assert.All(pile.Concat(strikers), b => Assert.True(b.Position.Y > 0f, $"a ball went through the floor: {b.Position}"));
    }
}
