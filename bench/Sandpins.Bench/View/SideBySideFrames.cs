using System.Diagnostics;
using Raylib_cs;
using Sandpins.Engine;

namespace Sandpins.Bench.View;

/// <summary>
/// Alternates in one window: a whole frame of the world (update, physics, drawing, buffer swap), then a whole frame
/// of <see cref="BareSprites"/> drawing the sprites of that frame's balls. Both are timed from the end of the one
/// before, so whatever else the machine is doing weighs on both alike. No frame cap: the work is measured, not the
/// wait for the next frame.
/// </summary>
internal sealed class SideBySideFrames
{
    private readonly BareSprites bare = new();
    private readonly int warmupFrames;
    private long lastEnd;

    public SideBySideFrames(int warmupFrames) => this.warmupFrames = warmupFrames;

    public List<double> Game { get; } = new();
    public List<double> Bare { get; } = new();
    /// <summary>The renderer's draw-call building and the balls it drew, per measured game frame.</summary>
    public List<double> Submit { get; } = new();
    public List<double> BallsDrawn { get; } = new();
    /// <summary>The game frame's phases, per measured frame: update, physics, and drawing with the buffer swap.</summary>
    public List<double> UpdateMs { get; } = new();
    public List<double> PhysicsMs { get; } = new();
    public List<double> DrawMs { get; } = new();
    /// <summary>Runs once, on the first measured frame (scenes set up their load here).</summary>
    public Action<World>? OnWarm { get; init; }
    public Func<RaylibRenderer?>? Renderer { get; set; }
    /// <summary>Runs after every frame pair, outside both timings (a scene keeps its balls in play here).</summary>
    public Action<World>? BetweenFrames { get; init; }
    /// <summary>Bytes the game's frame allocated on its thread, per measured frame (the bare frame's left out).</summary>
    public List<double> Allocated { get; } = new();
    private long lastBytes;
    /// <summary>Measured frames that took the interface from its texture, and the redraws of the kept textures.</summary>
    private int bakedFrames, lastUiRedraws;
    private readonly List<double> SubmitRedrawn = new(), SubmitSteady = new();
    private (int start, int uiStart, int backdrop, int ui, int partStart, int part) redraws = (-1, 0, 0, 0, 0, 0);
    /// <summary>SANDPINS_ALLOC_TYPES=1: what the game's frames allocate, by type (printed with the figures).</summary>
    private readonly Playfield.AllocationSampler? sampler = Environment.GetEnvironmentVariable("SANDPINS_ALLOC_TYPES") == "1" ? new() : null;

    public void AfterFrame(World world)
    {
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (sampler != null) sampler.On = false;
        world.TargetFrameRate = 0;
        Raylib.SetTargetFPS(0);
        bool measuring = world.Time.FrameCount > warmupFrames;
        if (world.Time.FrameCount == warmupFrames) OnWarm?.Invoke(world);
        if (measuring && lastEnd != 0)
        {
            Game.Add(Ms(end - lastEnd));
            Allocated.Add(bytes - lastBytes);
            if (Renderer?.Invoke() is { } r)
            {
                Submit.Add(r.LastSubmitMs); BallsDrawn.Add(r.LastBallCount);
                if (r.InterfaceBaked) bakedFrames++;
                (r.InterfaceRedraws != lastUiRedraws ? SubmitRedrawn : SubmitSteady).Add(r.LastSubmitMs);
                lastUiRedraws = r.InterfaceRedraws;
                if (redraws.start < 0) redraws = (r.BackdropRedraws, r.InterfaceRedraws, 0, 0, r.InterfacePartRedraws, 0);
                redraws = redraws with { backdrop = r.BackdropRedraws - redraws.start, ui = r.InterfaceRedraws - redraws.uiStart, part = r.InterfacePartRedraws - redraws.partStart };
            }
            DrawMs.Add(world.Loop.LastDrawMs);
            PhysicsMs.Add(world.Loop.LastPhysicsMs);
            UpdateMs.Add(Ms(end - lastEnd) - world.Loop.LastDrawMs - world.Loop.LastPhysicsMs);
        }
        bare.CopyFrom(world);
        long t0 = Stopwatch.GetTimestamp();
        bare.DrawFrame();
        long t1 = Stopwatch.GetTimestamp();
        if (measuring) Bare.Add(Ms(t1 - t0));
        BetweenFrames?.Invoke(world);
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        if (sampler != null) sampler.On = measuring;
        lastEnd = Stopwatch.GetTimestamp();
    }

    public void Print(string what)
    {
        Console.WriteLine($"{what}: {Game.Count} frames of each");
        Console.WriteLine($"  game whole frame : median {P(Game, 0.5):F2} ms ({1000 / P(Game, 0.5):F0} fps), p99 {P(Game, 0.99):F2} ms, max {P(Game, 1):F2} ms" +
                          $"; draw-call building median {P(Submit, 0.5):F2} ms, p99 {P(Submit, 0.99):F2} ms; balls drawn median {P(BallsDrawn, 0.5):F0} (max {P(BallsDrawn, 1):F0})");
        Console.WriteLine($"  game phases      : median update {P(UpdateMs, 0.5):F2} ms, physics {P(PhysicsMs, 0.5):F2} ms, drawing with the swap {P(DrawMs, 0.5):F2} ms");
        Console.WriteLine($"  kept textures    : interface from its texture in {bakedFrames} frames; redrawn: geometry {redraws.backdrop}, interface {redraws.ui} times ({redraws.part} of them only the box of what changed); draw-call building median {P(SubmitSteady, 0.5):F2} ms in the other frames, {P(SubmitRedrawn, 0.5):F2} ms in those");
        Console.WriteLine($"  game allocation  : median {P(Allocated, 0.5):F0} B a frame, p99 {P(Allocated, 0.99):F0} B");
        sampler?.Print(20);
        Console.WriteLine($"  ratio game / bare: median {P(Game, 0.5) / P(Bare, 0.5):F2}");
        Console.WriteLine($"  bare raylib      : median {P(Bare, 0.5):F2} ms ({1000 / P(Bare, 0.5):F0} fps), p99 {P(Bare, 0.99):F2} ms, max {P(Bare, 1):F2} ms (clear + the same ball sprites)");
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double P(List<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
