using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Physics;

/// <summary>Triggers are tested against the shapes themselves after the step, not against their boxes.</summary>
public class TriggerOverlapTests
{
    /// <summary>
    /// The ball's radius is 0.15 and both shapes reach 1 from the centre along the diagonal, so
    /// contact ends at a distance of 1.15. For the diamond, (0.75, 0.75) is 1.06 away and enters,
    /// (0.9, 0.9) is 1.27 away and does not. For the disc the distances are 1.13 and 1.20.
    /// </summary>
    public static TheoryData<bool, float, float, bool> Placements => new()
    {
        // A 2×2 box turned 45°: a diamond whose box reaches ±1.41.
        { true, 0f, 0f, true },
        { true, 0.75f, 0.75f, true },    // just outside the side, the ball's edge over it
        { true, 0.9f, 0.9f, false },     // inside the box around the diamond, clear of the diamond
        { true, 1.2f, 1.2f, false },
        // A disc of radius 1.
        { false, 0.8f, 0.8f, true },
        { false, 0.85f, 0.85f, false },  // inside the disc's box, clear of the disc
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_ball_enters_only_when_it_meets_the_shape(bool turnedBox, float x, float y, bool enters)
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var zone = world.CreateObject("zone");
        if (turnedBox)
        {
            zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            zone.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(2, 2); c.IsTrigger = true; });
        }
        else zone.AddComponent<CircleCollider2D>(c => { c.Radius = 1f; c.IsTrigger = true; });
        var hooks = zone.AddComponent<HookRecorder>();
        world.Ball(new Vector2(x, y));

        world.Frames(5);

        Assert.Equal(enters ? 1 : 0, hooks.Triggers.Count);
    }

    [Fact]
    public void A_ball_that_stays_inside_enters_again_only_after_a_shape_left_the_world()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var gate = world.Box(Vector2.Zero, new Vector2(2, 2), "gate", trigger: true);
        var hooks = gate.GameObject.AddComponent<HookRecorder>();
        // At 0.05 m/s the ball drifts only a few centimetres in the whole test, so it never leaves
        // the gate by moving.
        var ball = world.Ball(Vector2.Zero, velocity: new Vector2(0.05f, 0));

        world.Frames(10);
        Assert.Single(hooks.Triggers);

        gate.Enabled = false;
        world.Frames(2);
        gate.Enabled = true;
        // Woken so that the result does not depend on whether the ball had fallen asleep.
        ball.WakeUp();
        world.Frames(10);
        Assert.Equal(2, hooks.Triggers.Count);

        // The same again from the other side: now the ball's shape leaves and returns, which adds
        // the third entry.
        ball.GameObject.SetActive(false);
        world.Frames(2);
        ball.GameObject.SetActive(true);
        world.Frames(10);
        Assert.Equal(3, hooks.Triggers.Count);
    }

    [Fact]
    public void Layers_that_ignore_each_other_and_disabled_hooks_do_not_fire()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var gate = world.Box(Vector2.Zero, new Vector2(2, 2), "gate", trigger: true);
        var gateHooks = gate.GameObject.AddComponent<HookRecorder>();
        gateHooks.Enabled = false;
        var seen = world.Ball(new Vector2(-3, 0), velocity: new Vector2(5, 0));
        var seenHooks = seen.GameObject.AddComponent<HookRecorder>();
        var ghost = world.Ball(new Vector2(-3, 1.5f), velocity: new Vector2(5, 0));
        // At y = 0.5 the ghost's path crosses the gate, which spans ±1, so only the ignored layer
        // pair can keep it silent.
        ghost.Position = new Vector2(-3, 0.5f);
        ghost.GameObject.Layer = 8;
        gate.GameObject.Layer = 9;
        world.Physics.RefreshLayer(gate.GameObject);
        world.Physics.IgnoreLayerCollision(8, 9);
        var ghostHooks = ghost.GameObject.AddComponent<HookRecorder>();

        // One second at 5 m/s carries both balls from x = -3 to x = 2, right through the gate.
        world.Frames(50);

        Assert.Empty(gateHooks.Triggers);
        // The ball is not a trigger itself but still hears of the gate, even though the gate's own
        // recorder is disabled.
        Assert.Equal(new[] { (Collider2D)gate }, seenHooks.Triggers);
        Assert.Empty(ghostHooks.Triggers);
    }

    [Fact]
    public void A_moving_kinematic_trigger_finds_resting_balls_it_passes_over_once_each()
    {
        var world = PhysicsScene.NewWorld();
        world.Box(new Vector2(0, -0.5f), new Vector2(20, 1), "floor");
        var balls = Enumerable.Range(0, 4).Select(i => world.Ball(new Vector2(-3 + 2 * i, 0.16f))).ToList();
        world.Frames(60); // resting, and asleep before the sweep reaches them
        var sweeper = world.CreateObject("sweeper");
        sweeper.Transform.Position = new Vector3(-6, 0.2f, 0);
        sweeper.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, 0.5f); c.IsTrigger = true; });
        sweeper.AddComponent<Rigidbody2D>(rb => { rb.BodyType = BodyType.Kinematic; rb.Velocity = new Vector2(3, 0); });
        var hooks = sweeper.AddComponent<HookRecorder>();

        world.Frames(200); // 12 m: over all four and well past them

        Assert.Equal(balls.Select(b => (Collider2D)b.GetComponent<CircleCollider2D>()!), hooks.Triggers);
    }

    [Theory]
    [InlineData(true)]   // a floor that becomes a trigger under a resting ball lets it fall and reports it once
    [InlineData(false)]  // a trigger that becomes solid under a falling ball holds it up and reports nothing
    public void A_shape_that_changes_kind_under_a_ball_acts_as_its_new_kind(bool becomesTrigger)
    {
        var world = PhysicsScene.NewWorld();
        var floor = world.Box(Vector2.Zero, new Vector2(4, 0.4f), "floor", trigger: !becomesTrigger);
        var hooks = floor.GameObject.AddComponent<HookRecorder>();
        var ball = world.Ball(new Vector2(0, 0.5f));
        world.Frames(becomesTrigger ? 60 : 2); // resting on the floor, or still above it
        int before = hooks.Triggers.Count;
        float restingY = ball.Position.Y;

        floor.IsTrigger = becomesTrigger;
        ball.WakeUp();
        world.Frames(30);

        if (becomesTrigger)
        {
            Assert.Equal(0, before);
            Assert.True(ball.Position.Y < restingY - 0.3f, $"the ball stayed at {ball.Position.Y}");
            Assert.Single(hooks.Triggers);
        }
        else
        {
            Assert.True(ball.Position.Y > 0.2f, $"the ball fell to {ball.Position.Y}");
            Assert.Empty(hooks.Triggers);
        }
    }
}
