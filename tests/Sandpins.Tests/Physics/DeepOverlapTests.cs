using System.Numerics;
using Sandpins.Engine;
using Xunit.Abstractions;

namespace Sandpins.Tests.Physics;

/// <summary>
/// Discs put down inside one another (a gate's clones, balls dropped onto one point of a pile) must come apart
/// without being driven through the thin chains that hold them.
/// </summary>
public class DeepOverlapTests
{
    private readonly ITestOutputHelper output;
    public DeepOverlapTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A pile of balls in a walled V of thin chains; every step a few balls of the pile are put down on one point of
    /// it, as the catcher used to do. Returns how many balls ended up below the chains.
    /// </summary>
    private static int ThroughTheFloor(float deepFraction, Vector2 drop, int perStep, out int separated)
    {
        var world = PhysicsScene.NewWorld();
        world.Physics.DeepOverlapFraction = deepFraction;
        world.Edge("left", PhysicsScene.Line(new Vector2(-3, 3), new Vector2(0, 0), 30));
        world.Edge("right", PhysicsScene.Line(new Vector2(0, 0), new Vector2(3, 3), 30));
        world.Edge("left wall", new Vector2(-3, 3), new Vector2(-3, 12));
        world.Edge("right wall", new Vector2(3, 3), new Vector2(3, 12));
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 240; i++)
            balls.Add(world.Ball(new Vector2(-2.7f + (i % 18) * 0.32f, 2.8f + (i / 18) * 0.32f)));
        world.Frames(150);
        for (int k = 0; k < 100; k++)
        {
            for (int j = 0; j < perStep; j++)
            {
                var ball = balls[(k * perStep + j) % balls.Count];
                ball.Position = drop;
                ball.Velocity = Vector2.Zero;
            }
            world.Frames(1);
        }
        world.Frames(50);
        separated = world.Physics.DeepOverlapsSeparated;
        // Below the V: under the line |x| = y.
        return balls.Count(b => b.Position.Y < MathF.Abs(b.Position.X) - 0.05f);
    }

    public static readonly TheoryData<float, float, int> Drops = new()
    {
        { 0f, 1.0f, 3 },    // deep in the middle of the pile (left to the solver, 40 went through)
        { 0f, 0.45f, 2 },   // right above the V's point (59)
        { -1.2f, 1.5f, 3 }, // against the left chain (62)
        { 1.6f, 2.0f, 1 },  // against the right chain, one at a time (none either)
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Balls_dropped_onto_one_point_of_a_pile_never_go_through_the_chains_under_it(float x, float y, int perStep)
    {
        int through = ThroughTheFloor(0.5f, new Vector2(x, y), perStep, out int separated);
        output.WriteLine($"through {through}, pairs pulled apart {separated}");
        Assert.Equal(0, through);
        Assert.True(separated > 0);
    }

    [Fact]
    public void Left_to_the_solver_the_same_drops_push_balls_through()
    {
        // Shows the scene is hard enough: the engine before the separator behaved like this.
        Assert.True(ThroughTheFloor(0f, new Vector2(-1.2f, 1.5f), 3, out _) > 20);
    }

    [Fact]
    public void A_tall_resting_pile_is_left_to_the_solver()
    {
        // Under 80 rows of balls the bottom pairs overlap by more than half a radius: that is the solver's own
        // give, not something to pull apart (pulling them apart fought it every step: a 2,000-ball pile stepped 30
        // times slower). Only the landing is.
        var world = PhysicsScene.NewWorld();
        world.Edge("floor", PhysicsScene.Line(new Vector2(-2, 0), new Vector2(2, 0), 20));
        world.Edge("left wall", new Vector2(-2, 0), new Vector2(-2, 30));
        world.Edge("right wall", new Vector2(2, 0), new Vector2(2, 30));
        for (int i = 0; i < 960; i++) world.Ball(new Vector2(-1.76f + (i % 12) * 0.32f, 0.2f + (i / 12) * 0.32f));
        world.Frames(100);
        int landing = world.Physics.DeepOverlapsSeparated;
        world.Frames(200);
        Assert.Equal(landing, world.Physics.DeepOverlapsSeparated);
    }
}
