/*
 * Plays real frames in a physics world where Broken throws from its contact and pointer hooks,
 * while a HookRecorder on the same or the other object counts the hooks that still arrive. Each
 * test then checks world.Log.ErrorCount as well, so an exception that is swallowed or logged twice
 * fails just as a lost hook does.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Tests.Physics;

namespace Sandpins.Tests.Engine;

/// <summary>Contact, pointer and click hooks are guarded as frame hooks are: a throwing hook is logged, the other
/// hooks of the same moment still run, and the game goes on.</summary>
public class HookGuardTests
{
    private sealed class Broken : Behaviour
    {
        public override void OnTriggerEnter(Collider2D other) => throw new InvalidOperationException("trigger boom");
        public override void OnCollisionEnter(Collision2D collision) => throw new InvalidOperationException("collision boom");
        public override void OnPointerDown() => throw new InvalidOperationException("pointer boom");
        public override void OnPointerUp() => throw new InvalidOperationException("pointer boom");
    }

    [Fact]
    public void A_trigger_hook_that_throws_leaves_the_other_hooks_and_the_next_steps_running()
    {
        var world = PhysicsScene.NewWorld();
        // The trigger lies between the ball at y = 0 and the floor at y = -3, so the ball passes
        // through it and goes on to land.
        var gate = world.Box(new Vector2(0, -1), new Vector2(4, 0.5f), "gate", trigger: true);
        // Added before the recorder on the same object, so that the recorder's hook comes after
        // the one that throws.
        gate.GameObject.AddComponent<Broken>();
        var sameObject = gate.GameObject.AddComponent<HookRecorder>();
        var floor = world.Box(new Vector2(0, -3), new Vector2(4, 0.5f), "floor");
        var landing = floor.GameObject.AddComponent<HookRecorder>();
        var ball = world.Ball(new Vector2(0, 0));
        var ballHooks = ball.GameObject.AddComponent<HookRecorder>();

        world.Frames(120);

        Assert.Single(sameObject.Triggers);
        Assert.Single(ballHooks.Triggers);
        Assert.Single(landing.Collisions); // the ball went on falling and landed
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.Contains(world.Log.Recent, l => l.Contains("trigger-enter hook of Broken on gate failed") && l.Contains("trigger boom"));
    }

    [Fact]
    public void A_collision_hook_that_throws_leaves_the_other_side_its_hook()
    {
        var world = PhysicsScene.NewWorld();
        var floor = world.Box(new Vector2(0, -2), new Vector2(4, 0.5f), "floor");
        // Both sides of a contact get a hook; the floor's throws and the ball's must still be
        // counted.
        floor.GameObject.AddComponent<Broken>();
        var ball = world.Ball(new Vector2(0, 0));
        var ballHooks = ball.GameObject.AddComponent<HookRecorder>();
        world.Frames(120);
        Assert.Single(ballHooks.Collisions);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void Pointer_hooks_and_click_handlers_that_throw_are_logged_and_the_rest_run()
    {
        // Without gravity the item stays under the pointer for all the frames below.
        var world = PhysicsScene.NewWorld(gravity: false);
        var cameraObject = world.CreateObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        world.MainCamera = cameraObject.AddComponent<Camera>();
        var item = world.Box(Vector2.Zero, new Vector2(2, 2), "item");
        item.GameObject.AddComponent<Broken>();
        var hooks = item.GameObject.AddComponent<HookRecorder>();
        var s = world.MainCamera.WorldToScreenPoint(Vector3.Zero);
        var onItem = new Vector2(s.X, s.Y);

        var button = world.CreateObject("Buy").AddComponent<UiButton>(b => b.Anchor(Vector2.Zero, new Vector2(60, 60), new Vector2(100, 100), new Vector2(0.5f, 0.5f)));
        int later = 0;
        // Subscribed first on purpose. A plain delegate call would stop at this exception, so
        // "later" rises only if each handler is guarded by itself.
        button.OnClick += () => throw new InvalidOperationException("click boom");
        button.OnClick += () => later++;

        // Four frames: press and release on the item, then press and release on the button. The
        // click needs both halves at the button.
        foreach (var (at, held) in new[] { (onItem, true), (onItem, false), (new Vector2(60, 60), true), (new Vector2(60, 60), false) })
        {
            void Poll(World w) => w.Input.SetPointer(at, held);
            world.Loop.AfterInputPoll += Poll;
            world.Frames(1);
            // Removed after its one frame, or the old handler would go on setting the pointer
            // alongside the next one.
            world.Loop.AfterInputPoll -= Poll;
        }

        Assert.Equal((1, 1), (hooks.PointerDowns, hooks.PointerUps));
        Assert.Equal(1, later);
        // One error each for pointer down, pointer up and the click. This is checked before Press,
        // which runs the throwing handler again.
        Assert.Equal(3, world.Log.ErrorCount);
        Assert.True(button.Press());
        Assert.Equal(2, later);
    }
}
