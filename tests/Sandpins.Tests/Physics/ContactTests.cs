/*
 * Steps small physics worlds frame by frame and checks which trigger and collision hooks the
 * objects receive, and when bodies leave the simulation. A HookRecorder added to an object lists
 * what that object is told, and the tests compare these lists after the frames have run. It hears
 * only what happens after it is added, so most tests attach it before the first step, and one
 * attaches it late on purpose. The recorder can also run an action inside the hook, which is how
 * changes to the world during a report are tested.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_trigger_reports_each_entry_once_to_both_objects()
    {
        var world = PhysicsScene.NewWorld(gravity: false);
        // The gate spans x from -1 to 1 and the ball's radius is 0.15, so starting at -3 its
        // centre must pass 1.15 before it has left the gate.
        var gate = world.Box(new Vector2(0, 0), new Vector2(2, 2), "gate", trigger: true);
        var gateHooks = gate.GameObject.AddComponent<HookRecorder>();
        var ball = world.Ball(new Vector2(-3, 0), velocity: new Vector2(5, 0));
        var ballHooks = ball.GameObject.AddComponent<HookRecorder>();
        var ballCollider = ball.GetComponent<CircleCollider2D>()!;

        world.Frames(50); // through the gate and out the far side, passing it unhindered

        Assert.Equal(new[] { (Collider2D)ballCollider }, gateHooks.Triggers);
        Assert.Equal(new[] { (Collider2D)gate }, ballHooks.Triggers);
        // An unchanged speed and an empty collision list show that a trigger reports the ball
        // without pushing it.
        Assert.Equal(5f, ball.Velocity.X, 1e-3f);
        Assert.Empty(gateHooks.Collisions);

        ball.Velocity = new Vector2(-5, 0); // back in: a second entry
        world.Frames(50);
        // The count grows by one for each entry, not for each frame spent inside, and only because
        // the ball had left the gate in between.
        Assert.Equal(2, gateHooks.Triggers.Count);
        Assert.Equal(2, ballHooks.Triggers.Count);
    }

    [Fact]
    public void A_landing_reports_a_collision_to_both_objects_once()
    {
        var world = PhysicsScene.NewWorld();
        // The floor's top is at 0.5, so a ball of radius 0.15 comes to rest with its centre at
        // 0.65.
        var floor = world.Box(new Vector2(0, 0), new Vector2(10, 1), "floor");
        var floorHooks = floor.GameObject.AddComponent<HookRecorder>();
        var ball = world.Ball(new Vector2(0, 2));
        var ballHooks = ball.GameObject.AddComponent<HookRecorder>();
        var ballCollider = ball.GetComponent<CircleCollider2D>()!;

        world.Frames(100); // falls, lands, rests

        var onFloor = Assert.Single(floorHooks.Collisions);
        // Each side sees the contact from its own end: Collider, Rigidbody and GameObject belong
        // to the other object, OtherCollider to the listener.
        Assert.Same(ballCollider, onFloor.Collider);
        Assert.Same(floor, onFloor.OtherCollider);
        Assert.Same(ball, onFloor.Rigidbody);
        Assert.Same(ball.GameObject, onFloor.GameObject);
        // The velocity is the other object's relative to the listener, so the floor sees the ball
        // coming down with a negative Y and the ball sees the same value with its sign turned.
        Assert.InRange(onFloor.RelativeVelocity.Y, -6.5f, -5f); // fell ~1.35 m: about 5.1 m/s

        var onBall = Assert.Single(ballHooks.Collisions);
        Assert.Same(floor, onBall.Collider);
        // The floor has a collider but no rigidbody, so there is none to report.
        Assert.Null(onBall.Rigidbody);
        Assert.Equal(-onFloor.RelativeVelocity, onBall.RelativeVelocity);
        Assert.Empty(ballHooks.Triggers);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_landing_is_heard_by_the_one_side_that_listens(bool floorListens, bool ballListens)
    {
        var world = PhysicsScene.NewWorld();
        var floor = world.Box(new Vector2(0, 0), new Vector2(10, 1), "floor");
        var ball = world.Ball(new Vector2(0, 2));
        world.Ball(new Vector2(4, 2)); // lands beside it: heard by the floor only
        // One side alone gets a recorder, so a report that depended on both objects listening
        // would be missed here.
        var hooks = (floorListens ? floor.GameObject : ball.GameObject).AddComponent<HookRecorder>();

        world.Frames(100);

        var heard = hooks.Collisions.Select(c => c.Collider).ToList();
        Assert.Contains(floorListens ? ball.GetComponent<CircleCollider2D>()! : floor, heard);
        // The floor hears both balls land; the first ball hears only its own landing.
        Assert.Equal(floorListens ? 2 : 1, heard.Count);
    }

    [Fact]
    public void A_hook_added_to_a_resting_ball_hears_its_next_landing_once()
    {
        var world = PhysicsScene.NewWorld();
        // The segments are about 0.25 long and the ball is 0.3 across, so it can touch more than
        // one of them at a time.
        world.Edge("floor", PhysicsScene.Line(new Vector2(-10, 0), new Vector2(10, 0), 80));
        var ball = world.Ball(new Vector2(0, 0.3f));
        world.Frames(60); // resting across segments, nobody listening
        // The first landing is already over and is not reported late. At 4 m/s the ball rises
        // about 0.8 m, which clearly breaks the contact, so the one collision expected below is
        // the second landing.
        var hooks = ball.GameObject.AddComponent<HookRecorder>();
        ball.Velocity = new Vector2(0, 4); // up and back down

        world.Frames(120);

        Assert.Single(hooks.Collisions);
    }

    [Theory]
    [InlineData(false)] // out of the simulation and back in between two steps
    [InlineData(true)]  // its object switched off and on again
    public void A_resting_ball_that_leaves_the_world_and_comes_back_lands_anew(bool deactivate)
    {
        var world = PhysicsScene.NewWorld();
        var floor = world.Box(new Vector2(0, 0), new Vector2(10, 1), "floor");
        var hooks = floor.GameObject.AddComponent<HookRecorder>();
        // The ball starts 0.05 above its resting height and lands almost at once.
        var ball = world.Ball(new Vector2(0, 0.7f));
        world.Frames(60);
        Assert.Single(hooks.Collisions);

        // No step runs while the ball is out, yet its old contact must be forgotten; if it were
        // carried over, the count below would stay at 1.
        if (deactivate) { ball.GameObject.SetActive(false); ball.GameObject.SetActive(true); }
        else { ball.Simulated = false; ball.Simulated = true; }
        world.Frames(10);

        Assert.Equal(2, hooks.Collisions.Count);
        world.Frames(30); // resting again: nothing more
        Assert.Equal(2, hooks.Collisions.Count);
    }

    [Fact]
    public void Rolling_along_a_chain_of_many_segments_is_one_collision()
    {
        var world = PhysicsScene.NewWorld();
        var floor = world.Edge("floor", PhysicsScene.Line(new Vector2(-10, 0), new Vector2(10, 0), 80));
        var hooks = floor.GameObject.AddComponent<HookRecorder>();
        var ball = world.Ball(new Vector2(-9, 0.3f));
        world.Frames(30); // landed: the one collision
        ball.Velocity = new Vector2(6, 0);
        // This is the spin of rolling without slipping: 6 / 0.15 = 40 radians per second, turned
        // into degrees, and negative because a ball rolling to the right turns clockwise.
        ball.AngularVelocity = -6f / 0.15f * Angles.Rad2Deg;

        world.Frames(120);

        Assert.True(ball.Position.X > 0, $"ball should have rolled far, at {ball.Position}");
        // Getting from -9 past 0 crosses some 36 segments, so a single report means that contact
        // is counted for the whole collider and not for each segment.
        Assert.Single(hooks.Collisions);
    }

    [Fact]
    public void Hooks_may_destroy_and_create_objects_and_colliders()
    {
        var world = PhysicsScene.NewWorld();
        var catcher = world.Box(new Vector2(0, -5), new Vector2(20, 1), "catcher", trigger: true);
        var hooks = catcher.GameObject.AddComponent<HookRecorder>();
        int respawned = 0;
        hooks.OnTrigger = (self, other) =>
        {
            // Recycle: the ball goes, a fresh one appears at the top with a freshly built body.
            self.World.Destroy(other.GameObject);
            // The counter is compared before it is raised, so the values 0 to 19 let through 20
            // new balls; later calls only destroy. The raised counter then sets x, giving 1, 2, 3,
            // 4, 0 and so on.
            if (respawned++ < 20) self.World.Ball(new Vector2(respawned % 5, 2), name: "respawned");
        };
        for (int i = 0; i < 10; i++) world.Ball(new Vector2(i - 5, 0));
        // A trapdoor that turns its own collider off while the landing is being reported.
        var trapdoor = world.Box(new Vector2(0, -2), new Vector2(30, 1), "trapdoor");
        var trapdoorHooks = trapdoor.GameObject.AddComponent<HookRecorder>();
        // Without this the balls would come to rest on the trapdoor, which lies above the catcher,
        // and never reach the trigger.
        trapdoorHooks.OnCollision = (self, c) => self.GetComponent<BoxCollider2D>()!.Enabled = false;

        world.Frames(400);

        // Several of the ten balls can land in the same step, so the number of reports is left
        // open.
        Assert.NotEmpty(trapdoorHooks.Collisions);
        Assert.Equal(30, hooks.Triggers.Count); // 10 first balls + 20 respawned, each entering once
        Assert.Equal(0, world.Objects.Count(o => o.Name is "ball" or "respawned"));
        Assert.Equal(1, world.Physics.BodyCount); // the catcher's; the trapdoor's went with its only collider
    }

    [Fact]
    public void Destroying_objects_and_colliders_takes_their_bodies_out()
    {
        var world = PhysicsScene.NewWorld();
        var ball = world.Ball(new Vector2(0, 0));
        var wall = world.Box(new Vector2(3, 0), Vector2.One, "wall");
        var second = wall.GameObject.AddComponent<CircleCollider2D>();
        Assert.Equal(2, world.Physics.BodyCount); // one static body carries both of the wall's colliders

        world.Destroy(second);
        world.Frames(1);
        // The circle is gone but the box still needs the wall's body, so the count stays at two.
        Assert.Equal(2, world.Physics.BodyCount);
        world.Destroy(wall.GameObject);
        world.Destroy(ball.GameObject);
        world.Frames(1);
        // Destroying an object takes its remaining colliders along, and a body goes with its last
        // collider.
        Assert.Equal(0, world.Physics.BodyCount);
    }
}
