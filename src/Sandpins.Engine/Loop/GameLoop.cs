using System.Diagnostics;

namespace Sandpins.Engine;

/// <summary>
/// The one place that owns the order of a frame. The order is data: <see cref="Stages"/> lists every stage of a
/// frame and <see cref="PhysicsStepStages"/> every stage of one physics step; the loop runs them as listed, and a
/// new stage is a new entry there. Stages are static delegates over the loop and the world, so a frame allocates
/// nothing of its own.
/// </summary>
public sealed class GameLoop
{
    /// <summary>Physics steps one frame may run at most; the rest of a long stall is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>Every frame, in this order.</summary>
    public static readonly IReadOnlyList<FrameStage> Stages =
    [
        // Scaled, clamped delta time and the frame count.
        new("clock", FramePhase.Update, static (loop, _) => loop.TickClock()),
        // Pointer (mouse button 0 = touch 0), right button, keys, focus; scripted runs inject their inputs here.
        // Losing focus frees the pointer lock.
        new("input", FramePhase.Update, static (loop, _) => loop.PollInput()),
        // Started-hooks of behaviours not yet started; one made during this frame starts in the next.
        new("starts", FramePhase.Update, static (_, world) => world.RunStarts()),
        // Fixed 0.02 s steps, as many as the accumulated time asks (each runs PhysicsStepStages).
        new("physics", FramePhase.Physics, static (loop, _) => loop.RunPhysicsSteps()),
        // The screen interface first: an open modal panel takes every press and hover; controls take presses
        // over them; what they leave goes on to the board.
        new("ui pointer", FramePhase.Update, static (_, world) => world.Ui.ProcessPointer(world.Input)),
        // Presses on colliders (items), unless the interface or a lock holder has the pointer.
        new("collider pointer", FramePhase.Update, static (_, world) => world.Physics.ProcessPointer(world.Input)),
        // Every key press goes to the first handler that takes it, in the key table's order (after the pointer, so a
        // panel a click opened this frame is open; before the frame hooks, so none of them sees a press taken here).
        new("keys", FramePhase.Update, static (_, world) => world.KeyRouter?.Route(world)),
        new("frame hooks", FramePhase.Update, static (loop, world) => loop.RunHooks(world.frameHooks, "frame", static b => b.OnFrame())),
        // After every frame hook: what the others left of this frame's input (Esc nobody closed anything with).
        new("late frame hooks", FramePhase.Update, static (loop, world) => loop.RunHooks(world.lateFrameHooks, "late frame", static b => b.OnLateFrame())),
        // Routines: one-frame waits and waits on scaled time.
        new("routines", FramePhase.Update, static (_, world) => world.Routines.Tick()),
        // Timed calls by name, once or repeating.
        new("timed calls", FramePhase.Update, static (_, world) => world.TimedCalls.Tick()),
        new("tweens", FramePhase.Update, static (_, world) => world.Tweens.Tick(world.Time.FrameDeltaTime)),
        // Nothing in headless runs.
        new("draw", FramePhase.Draw, static (loop, world) => loop.Renderer?.Draw(world)),
        // Queued and delayed destructions, children with their parents.
        new("destruction", FramePhase.Update, static (_, world) => world.FlushDestroys()),
        // A requested scene load: every object that does not survive loads goes, the new scene is built.
        new("scene load", FramePhase.Update, static (_, world) => world.Scenes.PerformPendingLoad()),
        // The settings store writes itself a little after a change.
        new("store flush", FramePhase.Update, static (_, world) => world.Store.FlushIfDue(world.Time.UnscaledTime)),
        // What the disk's writer has finished is taken in (saved, or refused); a refused write is tried again, about
        // once a second, before anything newer is written.
        new("disk retry", FramePhase.Update, static (_, world) => world.Disk.RetryIfDue(world.Time.UnscaledTime)),
    ];

    /// <summary>One physics step, in this order; contact and trigger hooks run after the step, from the list
    /// collected during it, so handlers may create and destroy.</summary>
    public static readonly IReadOnlyList<FrameStage> PhysicsStepStages =
    [
        new("physics-step hooks", FramePhase.Physics, static (loop, world) => loop.RunHooks(world.stepHooks, "physics-step", static b => b.OnPhysicsStep())),
        new("world step", FramePhase.Physics, static (_, world) => world.Physics.Step(GameTime.FixedStep)),
        new("contacts", FramePhase.Physics, static (_, world) => world.Physics.DispatchContacts()),
    ];

    private readonly World world;
    private readonly double[] phaseMs = new double[3];
    private double unscaledDelta;

    internal GameLoop(World world) => this.world = world;

    public FrameStats Stats { get; } = new();
    /// <summary>The draw phase; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }
    /// <summary>Where input comes from each frame; null leaves the input untouched (tests drive it directly).</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>Physics steps the last frame ran, and its physics and draw phases in milliseconds (for measuring).</summary>
    public int LastPhysicsSteps { get; private set; }
    public double LastPhysicsMs => phaseMs[(int)FramePhase.Physics];
    public double LastDrawMs => phaseMs[(int)FramePhase.Draw];
    /// <summary>Each stage of the last physics step, milliseconds, in the order of <see cref="PhysicsStepStages"/> (for measuring).</summary>
    internal IReadOnlyList<double> LastPhysicsStageMs => physicsStageMs;
    private readonly double[] physicsStageMs = new double[PhysicsStepStages.Count];
    /// <summary>Runs right after the input poll: scripted runs inject their timed inputs here.</summary>
    public event Action<World>? AfterInputPoll;

    private long lastFrameStart;

    public void RunFrame(double unscaledDelta)
    {
        long start = Stopwatch.GetTimestamp();
        double wholeMs = lastFrameStart == 0 ? 0 : Ms(start - lastFrameStart);
        lastFrameStart = start;
        world.MakeCurrent();
        this.unscaledDelta = unscaledDelta;
        Array.Clear(phaseMs);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var stages = Stages;
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            long t0 = Stopwatch.GetTimestamp();
            stage.Run(this, world);
            phaseMs[(int)stage.Phase] += Ms(Stopwatch.GetTimestamp() - t0);
        }
        Stats.Add(phaseMs[(int)FramePhase.Update], phaseMs[(int)FramePhase.Physics], phaseMs[(int)FramePhase.Draw],
            GC.GetAllocatedBytesForCurrentThread() - bytes0, wholeMs);
    }

    private void TickClock()
    {
        var time = world.Time;
        float raw = (float)Math.Max(0, unscaledDelta);
        time.UnscaledDeltaTime = raw;
        time.UnscaledTime += raw;
        float dt = Math.Min(raw, time.MaximumDeltaTime) * time.EffectiveScale();
        time.FrameDeltaTime = dt;
        time.DeltaTime = dt;
        time.Time += dt;
        time.FrameCount++;
    }

    private void PollInput()
    {
        var input = world.Input;
        input.BeginFrame();
        InputSource?.Poll(input);
        AfterInputPoll?.Invoke(world);
        input.EndPoll();
        if (input.FocusLostThisFrame) world.Pointer.Clear("the window lost focus");
    }

    private void RunPhysicsSteps()
    {
        var time = world.Time;
        time.PhysicsAccumulator += time.FrameDeltaTime;
        int steps = 0;
        var stages = PhysicsStepStages;
        while (time.PhysicsAccumulator >= GameTime.FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            time.PhysicsAccumulator -= GameTime.FixedStep;
            steps++;
            time.InPhysicsStep = true;
            time.DeltaTime = GameTime.FixedStep;
            for (int i = 0; i < stages.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                stages[i].Run(this, world);
                physicsStageMs[i] = Ms(Stopwatch.GetTimestamp() - t0);
            }
            time.InPhysicsStep = false;
            time.DeltaTime = time.FrameDeltaTime;
        }
        if (steps == MaxStepsPerFrame && time.PhysicsAccumulator > GameTime.FixedStep) time.PhysicsAccumulator = 0;
        LastPhysicsSteps = steps;
    }

    /// <summary>One hook of every started, enabled behaviour on the list, in list order; those added while it runs
    /// wait for the next time.</summary>
    private void RunHooks(List<Behaviour> list, string hook, Action<Behaviour> call)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.enabledCallbacksOn || b.IsDestroyed) continue;
            try { call(b); }
            catch (Exception e) { ReportHookFailure(b, hook, e); }
        }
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
