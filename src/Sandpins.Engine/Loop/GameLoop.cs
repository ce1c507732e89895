using System.Diagnostics;

namespace Sandpins.Engine;

/// <summary>
/// The one place that owns the order of a frame. Every frame, in this order:
/// <list type="number">
/// <item>clock: scaled, clamped delta time and the frame count;</item>
/// <item>input poll: pointer (mouse button 0 = touch 0) and keys;</item>
/// <item>started-hooks of behaviours not yet started (one made during this frame starts in the next);</item>
/// <item>physics steps of 0.02 s, as many as the accumulated time asks: physics-step hooks, the world step,
/// then contact and trigger hooks dispatched from the list collected during the step;</item>
/// <item>pointer events on UI controls and colliders;</item>
/// <item>frame hooks;</item>
/// <item>routines, then timed calls;</item>
/// <item>tweens;</item>
/// <item>draw (skipped headless);</item>
/// <item>end of frame: queued destructions, then a requested scene load, then the settings store's lazy flush.</item>
/// </list>
/// </summary>
public sealed class GameLoop
{
    /// <summary>Physics steps one frame may run at most; the rest of a long stall is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    private readonly World world;
    private readonly Stopwatch watch = new();

    internal GameLoop(World world) => this.world = world;

    public FrameStats Stats { get; } = new();
    /// <summary>The draw phase; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }
    /// <summary>Where input comes from each frame; null leaves the input untouched (tests drive it directly).</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>Physics steps the last frame ran, and its physics and draw phases in milliseconds (for measuring).</summary>
    public int LastPhysicsSteps { get; private set; }
    public double LastPhysicsMs { get; private set; }
    public double LastDrawMs { get; private set; }
    /// <summary>Runs right after the input poll: scripted runs inject their timed inputs here.</summary>
    public event Action<World>? AfterInputPoll;

    public void RunFrame(double unscaledDelta)
    {
        world.MakeCurrent();
        var time = world.Time;
        long t0 = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();

        // 1. clock
        float raw = (float)Math.Max(0, unscaledDelta);
        time.UnscaledDeltaTime = raw;
        time.UnscaledTime += raw;
        float dt = Math.Min(raw, time.MaximumDeltaTime) * time.TimeScale;
        time.FrameDeltaTime = dt;
        time.DeltaTime = dt;
        time.Time += dt;
        time.FrameCount++;

        // 2. input
        world.Input.BeginFrame();
        InputSource?.Poll(world.Input);
        AfterInputPoll?.Invoke(world);
        world.Input.EndPoll();

        // 3. starts
        world.RunStarts();

        // 4. physics
        long p0 = Stopwatch.GetTimestamp();
        time.PhysicsAccumulator += dt;
        int steps = 0;
        while (time.PhysicsAccumulator >= GameTime.FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            time.PhysicsAccumulator -= GameTime.FixedStep;
            steps++;
            RunPhysicsStep();
        }
        if (steps == MaxStepsPerFrame && time.PhysicsAccumulator > GameTime.FixedStep) time.PhysicsAccumulator = 0;
        long p1 = Stopwatch.GetTimestamp();

        // 5. pointer events
        world.Ui.ProcessPointer(world.Input);
        world.Physics.ProcessPointer(world.Input);

        // 6. frame hooks
        var list = world.frameHooks;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.enabledCallbacksOn || b.IsDestroyed) continue;
            try { b.OnFrame(); }
            catch (Exception e) { ReportHookFailure(b, "frame", e); }
        }

        // 7. routines and timed calls
        world.Routines.Tick();
        world.TimedCalls.Tick();

        // 8. tweens
        world.Tweens.Tick(dt);
        long u1 = Stopwatch.GetTimestamp();

        // 9. draw
        if (Renderer != null) Renderer.Draw(world);
        long d1 = Stopwatch.GetTimestamp();

        // 10. end of frame
        world.FlushDestroys();
        world.Scenes.PerformPendingLoad();
        world.Store.FlushIfDue(time.UnscaledTime);
        long e1 = Stopwatch.GetTimestamp();

        double physicsMs = Ms(p1 - p0);
        double updateMs = Ms(u1 - t0) - physicsMs + Ms(e1 - d1);
        LastPhysicsSteps = steps;
        LastPhysicsMs = physicsMs;
        LastDrawMs = Ms(d1 - u1);
        Stats.Add(updateMs, physicsMs, Ms(d1 - u1), GC.GetAllocatedBytesForCurrentThread() - bytes0);
    }

    private void RunPhysicsStep()
    {
        var time = world.Time;
        time.InPhysicsStep = true;
        time.DeltaTime = GameTime.FixedStep;
        var list = world.stepHooks;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.enabledCallbacksOn || b.IsDestroyed) continue;
            try { b.OnPhysicsStep(); }
            catch (Exception e) { ReportHookFailure(b, "physics-step", e); }
        }
        world.Physics.Step(GameTime.FixedStep);
        world.Physics.DispatchContacts();
        time.InPhysicsStep = false;
        time.DeltaTime = time.FrameDeltaTime;
    }

    /// <summary>A failing hook is logged and the frame goes on, so one broken object cannot stop the game.</summary>
    internal static void ReportHookFailure(Component c, string hook, Exception e) =>
        c.World.Log.Error($"{hook} hook of {c} failed: {e}");

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>The draw phase of a frame (the window's renderer).</summary>
public interface IFrameRenderer
{
    void Draw(World world);
}
