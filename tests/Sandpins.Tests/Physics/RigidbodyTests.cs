/*
 * Exercises the engine's rigid bodies through scenes that set up a world, place bodies in it,
 * advance it by fixed 0.02 s steps with Frames, and compare positions, velocities, mass and
 * inertia with values worked out by hand. Each test builds its own world, so no state passes
 * between them. Many expectations depend on when a change takes effect: a force needs a step,
 * while an impulse, a moved transform or a new scale must show before the next one. Gravity is
 * switched off where it would blur the number being checked.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_ball_falls_under_gravity_and_keeps_its_depth()
    {
        var world = PhysicsScene.NewWorld();
        var ball = world.Ball(new Vector2(0, 10));
        // Physics works in X and Y only, so the depth lives on the transform and has to survive
        // each write-back of the simulated position.
        ball.Transform.Position = new Vector3(0, 10, 3f);

        world.Frames(50); // one second

        Assert.Equal(-9.81f, ball.Velocity.Y, 0.05f);
        var p = ball.Transform.Position;
        // The range is lopsided because the solver updates velocity before position and so falls a
        // little further than ½gt²: 50 steps give 9.81 × 0.02² × 1275 ≈ 5.00 m, not 4.905 m.
        Assert.InRange(p.Y, 10 - 0.5f * 9.81f - 0.15f, 10 - 0.5f * 9.81f + 0.05f);
        Assert.Equal(3f, p.Z);
        Assert.Equal(p.Y, ball.Position.Y, 1e-5f);
    }

    [Fact]
    public void A_force_acts_over_exactly_one_step()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var ball = world.Ball(Vector2.Zero);
        world.Frames(1);

        ball.AddForce(new Vector2(225f, 0f));
        world.Frames(1);
        // Force times step over mass: 225 × 0.02 / 1 = 4.5 m/s.
        Assert.Equal(4.5f, ball.Velocity.X, 1e-3f);

        world.Frames(5); // the force is gone after its step
        // A force that was kept would add another 4.5 m/s on each of these five steps, ending at
        // 27.
        Assert.Equal(4.5f, ball.Velocity.X, 1e-3f);

        ball.AddForce(new Vector2(0f, 2f), ForceMode.Impulse); // an impulse changes the velocity at once
        Assert.Equal(2f, ball.Velocity.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0.15f, 1f, false)]
    [InlineData(0.15f, 1f, true)]
    [InlineData(0.5f, 2.5f, false)]
    public void Mass_is_the_bodys_own_setting_with_a_discs_inertia(float radius, float mass, bool colliderAfterBody)
    {
        var world = PhysicsScene.NewWorld();
        var obj = world.CreateObject("ball");
        Rigidbody2D rb;
        // With the body first, its mass is set before there is a shape, so adding the circle must
        // supply the inertia without altering the mass; both orders have to end the same.
        if (colliderAfterBody)
        {
            rb = obj.AddComponent<Rigidbody2D>(r => r.Mass = mass);
            obj.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        }
        else
        {
            obj.AddComponent<CircleCollider2D>(c => c.Radius = radius);
            rb = obj.AddComponent<Rigidbody2D>(r => r.Mass = mass);
        }

        Assert.Equal(mass, rb.Body!.Mass, 1e-4f);
        // A solid disc's inertia about its centre is ½mr²: for radius 0.5 and mass 2.5 that is
        // 0.3125.
        Assert.Equal(0.5f * mass * radius * radius, rb.Body.Inertia, 1e-5f);

        rb.Mass = 2 * mass; // changing it later keeps the disc's inertia too
        Assert.Equal(2 * mass, rb.Body.Mass, 1e-4f);
        // Twice the mass doubles ½mr² to mr², so the factor of a half drops out here.
        Assert.Equal(mass * radius * radius, rb.Body.Inertia, 1e-5f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_becomes_dynamic_again()
    {
        var world = PhysicsScene.NewWorld();
        var ball = world.Ball(new Vector2(0, 10));
        world.Frames(10);
        // Ten steps of gravity give about -1.96 m/s, a speed the switch to kinematic must keep
        // rather than reset.
        float vy = ball.Velocity.Y;

        ball.BodyType = BodyType.Kinematic;
        ball.AddForce(new Vector2(1000f, 0f));
        float y0 = ball.Position.Y;
        world.Frames(10);
        Assert.Equal(vy, ball.Velocity.Y, 1e-4f);
        Assert.Equal(0f, ball.Velocity.X);
        // The ball coasts at that constant speed, about 0.39 m down in 0.2 s.
        Assert.Equal(y0 + vy * 10 * PhysicsScene.Step, ball.Position.Y, 1e-3f);

        ball.BodyType = BodyType.Dynamic;
        // The mass must be back before stepping on, or forces and contacts would act on the wrong
        // one.
        Assert.Equal(1f, ball.Body!.Mass, 1e-4f);
        world.Frames(10);
        // Gravity resumes from the kept speed, so ten more steps bring it to about -3.92 m/s.
        Assert.Equal(vy - 9.81f * 10 * PhysicsScene.Step, ball.Velocity.Y, 1e-2f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void Frozen_axes_do_not_move(RigidbodyConstraints constraints)
    {
        var world = PhysicsScene.NewWorld();
        var ball = world.Ball(new Vector2(1, 5), velocity: new Vector2(3, 0));
        // Set after the ball was given 3 m/s along X, so freezing X also has to stop motion that
        // already exists.
        ball.Constraints = constraints;
        // A slope to roll into, so contacts push on the frozen axes too.
        world.Edge("slope", new Vector2(2, 3), new Vector2(6, 7));

        for (int i = 0; i < 60; i++)
        {
            // A force lasts one step, so it is applied again before each. The upward 20 outweighs
            // gravity's 9.81 on a 1 kg ball, so a free Y rises; with Y held at 5, the push along X
            // drives the ball into the slope near x = 4.
            ball.AddForce(new Vector2(50, 20));
            ball.AddTorque(5f);
            world.Frames(1);
        }

        var p = ball.Position;
        // The flags are tested one by one because FreezeAll contains them all; an axis left free
        // must have moved, which shows the constraint did not simply stop the whole body.
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) Assert.Equal(1f, p.X, 1e-4f); else Assert.True(p.X > 1.5f);
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) Assert.Equal(5f, p.Y, 1e-4f); else Assert.NotEqual(5f, p.Y, 0.1f);
        if ((constraints & RigidbodyConstraints.FreezeRotation) != 0) Assert.Equal(0f, ball.AngularVelocity);
        Assert.Equal(p.X, ball.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_static_or_dynamic_and_children_follow()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var wall = world.Box(new Vector2(0, 0), new Vector2(1, 1), "wall");
        var child = world.CreateObject("pin", wall.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var pin = child.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
        var ball = world.Ball(new Vector2(5, 5));

        wall.Transform.Position = new Vector3(-3, 1, 0);
        wall.Transform.RotateZ(90f);
        ball.Transform.Position = new Vector3(4, -2, 7);

        // No step has run since the moves, so the transform setters themselves must have updated
        // the bodies.
        Assert.Equal(new Vector2(-3, 1), wall.Fixture!.Body.Position.ToNumerics());
        Assert.Equal(MathF.PI / 2, wall.Fixture.Body.Rotation, 1e-4f);
        Assert.Equal(-3f, pin.Bounds.Center.X, 1e-4f); // child rotated with its parent: (2,0) turns to (0,2)
        // The turned offset (0, 2) is added to the parent's new place (-3, 1), giving (-3, 3).
        Assert.Equal(3f, pin.Bounds.Center.Y, 1e-4f);
        Assert.Equal(new Vector2(4, -2), ball.Position);
        world.Frames(3);
        Assert.Equal(new Vector3(4, -2, 7), ball.Transform.Position);

        // Both the query and the solver see the moved shapes.
        var found = new List<Collider2D>();
        // The small circle lies well inside the wall's 1 × 1 box, while the pin and the ball are
        // metres away, so exactly one hit is expected.
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(-3, 1), 0.1f, found));
        Assert.Same(wall, found[0]);
    }
}

public class RigidbodyScaleAndGravityTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var world = PhysicsScene.NewWorld();
        var ball = world.Ball(new Vector2(0, 10));
        ball.GravityScale = scale;
        world.Frames(50);
        Assert.Equal(-9.81f * scale, ball.Velocity.Y, 0.05f);
    }

    [Fact]
    public void Scaling_the_object_resizes_its_shapes_and_keeps_the_mass()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        var ball = world.Ball(Vector2.Zero, radius: 0.15f);
        var circle = ball.GetComponent<CircleCollider2D>()!;
        Assert.Equal(0.3f, circle.Bounds.Size.X, 1e-4f);

        ball.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        Assert.Equal(0.6f, circle.Bounds.Size.X, 1e-4f);
        // Doubling the scale quadruples the disc's area, yet the mass stays at 1; only the inertia
        // follows the new radius of 0.3, giving 0.045.
        Assert.Equal(1f, ball.Body!.Mass, 1e-4f);
        Assert.Equal(0.5f * 0.3f * 0.3f, ball.Body.Inertia, 1e-5f);
    }

    [Fact]
    public void A_body_taken_out_of_the_simulation_is_out_of_the_world_until_it_is_put_back_where_its_object_is()
    {
        var world = PhysicsScene.NewWorld();
        // Centred at -0.5 and 1 high, the floor has its top at y = 0, so a resting ball's centre
        // height equals its radius.
        world.Box(new Vector2(0, -0.5f), new Vector2(10, 1), "floor");
        var ball = world.Ball(new Vector2(0, 0.15f));
        var hooks = ball.GameObject.AddComponent<HookRecorder>();
        world.Frames(10);
        int bodies = world.Physics.BodyCount;

        ball.Simulated = false;
        var overlaps = new List<Collider2D>();
        Assert.Equal(bodies - 1, world.Physics.BodyCount);
        Assert.Equal(0, world.Physics.OverlapCircle(new Vector2(0, 0.15f), 0.05f, overlaps));
        // Moved, resized and with its collider switched off and on while out: all of it holds when it comes back.
        ball.Transform.Position = new Vector3(2, 3, 0);
        var collider = ball.GameObject.GetComponent<CircleCollider2D>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        collider.Radius = 0.25f;
        world.Frames(20);
        // Twenty steps under gravity leave it exactly where the transform put it, since a body out
        // of the simulation is not moved.
        Assert.Equal(new Vector2(2, 3), ball.Position);

        ball.Simulated = true;
        Assert.Equal(bodies, world.Physics.BodyCount);
        Assert.Equal(new Vector2(2, 3), ball.Position);
        // Drops contacts recorded before the removal, so that the single one expected below is the
        // new landing.
        hooks.Collisions.Clear();
        // Falling 2.75 m takes about 0.75 s, or 38 steps, which leaves time to settle.
        world.Frames(60);
        Assert.Equal(0.25f, ball.Position.Y, 0.02f); // fell onto the floor with its new radius
        Assert.Single(hooks.Collisions);
    }

    [Fact]
    public void A_collider_given_later_to_a_child_of_a_falling_ball_goes_with_it()
    {
        var world = PhysicsScene.NewWorld();
        var ball = world.Ball(new Vector2(0, 0));
        var child = world.CreateObject("skin", ball.Transform); // no collider yet: nothing below the ball listens
        world.Frames(10);
        // By now the ball has fallen about 0.2 m, so the sensor must start at the child's current
        // place and from then on be carried along.
        var sensor = child.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.1f, 0.1f); c.IsTrigger = true; });

        world.Frames(20); // falls on, moved by the physics

        var found = new List<Collider2D>();
        var at = new Vector2(child.Transform.Position.X, child.Transform.Position.Y);
        Assert.True(at.Y < -0.5f, $"the ball should have fallen, at {at}");
        // The ball's own circle covers this point too, so the test looks for the sensor among the
        // hits instead of counting them. A sensor left where it was added would be over a metre
        // higher and missed.
        world.Physics.OverlapCircle(at, 0.01f, found);
        Assert.Contains(sensor, found);
    }
}

internal static class AetherTestExtensions
{
    /// <summary>
    /// Turns the physics library's vector into the System.Numerics one, so that Assert.Equal
    /// compares two values of the same type.
    /// </summary>
    public static Vector2 ToNumerics(this nkast.Aether.Physics2D.Common.Vector2 v) => new(v.X, v.Y);
}
