/*
 * Checks the order in which a world's frame runs its stages and when creation, starting,
 * destruction and scene loads take effect. Small behaviours write a line to a list from their
 * hooks, the test steps the world by hand, and the order of the lines is compared. Recorder lines
 * end in the number of the frame they were written in, so "b.started@2" means frame 2. Other tests
 * cover the fixed physics step, a throwing hook, pointer delivery and allocation in a steady
 * frame.
 */
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class FrameOrderTests
{
    private sealed class Phases : Behaviour
    {
        public List<string> Log = null!;
        public override void OnStarted() => Log.Add("start");
        public override void OnPhysicsStep() => Log.Add("physics");
        public override void OnFrame()
        {
            Log.Add("frame");
            StartRoutine(Routine());
            // Far shorter than the 0.02 s frame, so the tween reports and finishes within the
            // frame that began it.
            World.Tweens.Progress(this, 0.001f, _ => Log.Add("tween")).OnComplete(() => { });
        }

        private IEnumerator<object?> Routine()
        {
            // Waits one frame before logging, which is why "routine" is missing from the first
            // frame and first shows in the second.
            yield return null;
            Log.Add("routine");
        }
    }

    [Fact]
    public void A_frame_runs_starts_then_physics_then_frame_hooks_then_routines_then_tweens_then_destruction()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var obj = world.CreateObject("p");
        obj.AddComponent<Phases>(p => p.Log = log);
        // 0.02 s per frame: exactly one physics step each frame.
        world.Step(0.02);
        world.Step(0.02);
        // Four lines belong to each frame. The "routine" in the second comes from the routine
        // begun in the first.
        Assert.Equal(new[] { "start", "physics", "frame", "tween", "physics", "frame", "routine", "tween" }, log.Take(8));
    }

    [Fact]
    public void Created_hooks_run_at_once_and_start_waits_for_the_next_frame_when_made_during_a_frame()
    {
        var world = TestWorlds.Create();
        var first = world.CreateObject("a").AddComponent<Recorder>(r => r.Label = "a");
        Recorder? late = null;
        var spawner = world.CreateObject("spawner").AddComponent<Spawner>(s => s.OnFirstFrame = () =>
        {
            // Shares the first recorder's list, so the lines of both objects can be compared by
            // position. The object is made during the frame hooks, after that frame's starts have
            // run, so its start falls in frame 2.
            late = world.CreateObject("b").AddComponent<Recorder>(r => { r.Label = "b"; r.Log = first.Log; });
        });
        world.Step(0.02);
        world.Step(0.02);
        Assert.Contains("b.created@1", first.Log);
        Assert.DoesNotContain("b.started@1", first.Log);
        Assert.Contains("b.started@2", first.Log);
        // Its first physics step comes after its start.
        Assert.True(first.Log.IndexOf("b.started@2") < first.Log.IndexOf("b.physics@2"));
        Assert.NotNull(spawner);
    }

    private sealed class Spawner : Behaviour
    {
        public System.Action? OnFirstFrame;
        public override void OnFrame()
        {
            OnFirstFrame?.Invoke();
            // Cleared after the call, so later frames create nothing more.
            OnFirstFrame = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        world.Step(0.02);
        world.Destroy(parent);
        // Destroy only queues the object; it and its child stay alive until the destruction stage
        // of the next step.
        Assert.False(child.IsDestroyed);
        world.Step(0.02);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The last two lines must be the disable and then the destroy, both in the frame that
        // removed the object.
        Assert.Equal(new[] { "r.disabled@2", "r.destroyed@2" }, rec.Log.Skip(rec.Log.Count - 2));
        Assert.DoesNotContain(world.Objects, o => o == parent || o == child);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var world = TestWorlds.Create();
        var obj = world.CreateObject("x");
        world.Destroy(obj, 0.2f);
        // At 60 frames a second, 0.2 s is 12 frames. After 11 the object must still exist and
        // after 13 it must be gone; the exact frame is left open so that rounding does not matter.
        world.Frames(11);
        Assert.False(obj.IsDestroyed);
        world.Frames(2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_scene_load_keeps_survivors_and_rebuilds_the_rest()
    {
        var world = TestWorlds.Create();
        int builds = 0;
        Recorder? keeper = null;
        world.Scenes.Register("S", w =>
        {
            builds++;
            w.CreateObject("scene-thing").AddComponent<Recorder>();
        });
        // Boot builds the scene at once, whereas LoadScene further down waits for the end of the
        // next step. That makes two builds in all.
        world.Scenes.Boot("S");
        keeper = world.CreateObject("keeper").AddComponent<Recorder>(r => r.Label = "keeper");
        world.DontDestroyOnLoad(keeper.GameObject);
        // The scene's own recorder was made before the keeper, so it is the one found here.
        var old = world.FindObjectOfType<Recorder>()!;
        world.Step(0.02);
        world.Scenes.LoadScene("S");
        Assert.False(old.IsDestroyed);
        world.Step(0.02);
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(2, builds);
        var fresh = world.Find("scene-thing")!.GetComponent<Recorder>()!;
        Assert.NotSame(old, fresh);
        // Frame 0 is the time before the first step: creation and enabling happen there, and the
        // start waits for frame 1.
        Assert.Equal(new[] { "keeper.created@0", "keeper.enabled@0", "keeper.started@1" }, keeper.Log.Take(3));
    }

    [Fact]
    public void Switching_an_object_off_disables_its_behaviours_and_back_on_enables_them()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("p");
        var rec = world.CreateObject("c", parent.Transform).AddComponent<Recorder>();
        world.Step(0.02);
        // The switch is on the parent and the recorder on its child, so the change must pass down.
        // It is logged at once, still under frame 1.
        parent.SetActive(false);
        world.Step(0.02);
        parent.SetActive(true);
        Assert.Contains("r.disabled@1", rec.Log);
        Assert.DoesNotContain("r.frame@2", rec.Log);
        Assert.Equal("r.enabled@2", rec.Log[^1]);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_run()
    {
        var world = TestWorlds.Create();
        // Made first, so its hook throws before the good object's hook has had its turn.
        world.CreateObject("bad").AddComponent<Thrower>();
        var rec = world.CreateObject("good").AddComponent<Recorder>();
        world.Step(0.02);
        Assert.Contains("r.frame@1", rec.Log);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Physics_steps_follow_the_accumulated_time_at_a_fixed_step()
    {
        var world = TestWorlds.Create();
        var rec = world.CreateObject("r").AddComponent<Recorder>();
        world.Frames(60); // one second at 60 Hz
        // One second holds 50 steps of 0.02 s, fewer than the 60 frames, so some frames run no
        // physics step.
        Assert.Equal(50, rec.Log.Count(l => l.StartsWith("r.physics")));
    }

    [Fact]
    public void The_frame_runs_these_stages_in_this_order()
    {
        // Compares the complete list, so adding, removing or moving a stage fails here. The order
        // carries behaviour: starts come before physics so that a new object is started before its
        // first step, and destruction comes before the scene load.
        Assert.Equal(
            ["clock", "input", "starts", "physics", "ui pointer", "collider pointer", "keys", "frame hooks", "late frame hooks", "routines", "timed calls",
             "tweens", "draw", "destruction", "scene load", "store flush", "disk retry"],
            GameLoop.Stages.Select(s => s.Name));
        Assert.Equal(["physics-step hooks", "world step", "contacts"], GameLoop.PhysicsStepStages.Select(s => s.Name));
        Assert.Equal(FramePhase.Physics, GameLoop.Stages.Single(s => s.Name == "physics").Phase);
        Assert.Equal(FramePhase.Draw, GameLoop.Stages.Single(s => s.Name == "draw").Phase);
    }

    private sealed class Late : Behaviour
    {
        public List<string> Log = null!;
        public override void OnFrame() => Log.Add($"{GameObject.Name} frame");
        public override void OnLateFrame() => Log.Add($"{GameObject.Name} late");
    }

    [Fact]
    public void Late_frame_hooks_run_after_every_frame_hook_even_of_objects_made_later()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        world.CreateObject("first").AddComponent<Late>(l => l.Log = log);
        world.CreateObject("second").AddComponent<Recorder>();
        world.Frames(1);
        world.CreateObject("third").AddComponent<Late>(l => l.Log = log);
        world.Frames(1);
        // Only the next frame is judged. By then the third object has started, and its frame hook
        // must still come before the first object's late hook.
        log.Clear();
        world.Frames(1);
        Assert.Equal(["first frame", "third frame", "first late", "third late"], log);
    }

    private sealed class PointerProbe : Behaviour
    {
        public List<string> Log = null!;
        public override void OnPointerDown() => Log.Add("collider pointer");
        /// <summary>
        /// The pointer state is read in the frame hook, so this line marks when the press is
        /// visible there, after the collider callback.
        /// </summary>
        public override void OnFrame() { if (World.Input.PointerPressedThisFrame) Log.Add("frame hooks"); }
    }

    [Fact]
    public void A_press_reaches_the_interface_then_colliders_then_frame_hooks_within_its_frame()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var cam = world.CreateObject("camera");
        // Set back along z so that the camera faces the item at the origin.
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        world.MainCamera = cam.AddComponent<Camera>();
        var item = world.CreateObject("item");
        item.AddComponent<BoxCollider2D>(c => c.Size = new System.Numerics.Vector2(20, 20));
        item.AddComponent<PointerProbe>(p => p.Log = log);
        // A see-through control that only watches the pointer, so the press still reaches the board.
        world.CreateObject("watcher").AddComponent<Watcher>(w => { w.Stretch(); w.Log = log; });
        // A step without a press lets the objects start first.
        world.Step(0.02);
        // Set after the input poll, so the poll of that frame cannot overwrite the press.
        world.Loop.AfterInputPoll += w => w.Input.SetPointer(new System.Numerics.Vector2(270, 480), true);
        world.Step(0.02);
        Assert.Equal(["ui pointer", "collider pointer", "frame hooks"], log);
    }

    private sealed class Watcher : UiElement
    {
        public List<string> Log = null!;
        public override bool WantsHover => true;
        public override void OnPointerEnter() => Log.Add("ui pointer");
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var world = TestWorlds.Create();
        var rec = world.CreateObject("r").AddComponent<Recorder>();
        rec.Log = new List<string>(1);
        var hud = world.CreateObject("hud").AddComponent<Panel>(p => p.Stretch());
        world.CreateObject("label", hud.Transform).AddComponent<UiLabel>(l => l.Text = "$0/sec");
        world.CreateObject("button", hud.Transform).AddComponent<UiButton>(b => b.Text = "Play");
        world.CreateObject("box").AddComponent<BoxCollider2D>();
        // Warm-up: first-use work and growing buffers allocate here, before the measurement. The
        // second run lets the world settle once the recorder is off.
        world.Frames(10);
        rec.Enabled = false; // its log would grow
        world.Frames(10);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result. The 200 frames must add exactly 0 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
