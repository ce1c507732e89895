namespace Sandpins.Engine;

/// <summary>
/// Per-frame timings of the update, physics and draw phases (milliseconds) and the bytes each frame allocated on the
/// game's thread. Kept as histograms, so a session of any length costs the same few kilobytes and adding a frame
/// allocates nothing; the first <see cref="KeptFrames"/> update times are also kept one by one (start-up). The
/// "steady" figures leave out the first <see cref="WarmupFrames"/> frames: boot, the scene build and the save replay.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames the steady figures leave out: 10 s at 60 frames a second.</summary>
    public const int WarmupFrames = 600;
    /// <summary>First frames whose update times are kept one by one.</summary>
    public const int KeptFrames = 1024;

    private static LogHistogram Milliseconds() => new(1e-4, 1e5);
    private static LogHistogram Bytes() => new(1, 1e10);

    private readonly LogHistogram update = Milliseconds(), physics = Milliseconds(), draw = Milliseconds();
    private readonly LogHistogram steadyWork = Milliseconds(), steadyAllocated = Bytes(), steadyWhole = Milliseconds();
    private double steadyWallMs;
    private readonly List<double> firstUpdates = new(KeptFrames);

    public int Count { get; private set; }

    /// <param name="wholeMs">Wall time from the start of the frame before to the start of this one (0 for the first):
    /// everything a frame costs, the window's buffer swap and its wait for the frame rate included.</param>
    internal void Add(double updateMs, double physicsMs, double drawMs, long allocatedBytes, double wholeMs = 0)
    {
        if (firstUpdates.Count < KeptFrames) firstUpdates.Add(updateMs);
        update.Add(updateMs);
        physics.Add(physicsMs);
        draw.Add(drawMs);
        if (Count >= WarmupFrames)
        {
            steadyWork.Add(updateMs + physicsMs);
            steadyAllocated.Add(allocatedBytes);
            // The interval that ends with this frame's start belongs to the frame before: from the first frame
            // after the warm-up on, it is one of theirs.
            if (Count > WarmupFrames)
            {
                steadyWhole.Add(wholeMs);
                steadyWallMs += wholeMs;
            }
        }
        Count++;
    }

    public void Clear()
    {
        update.Clear(); physics.Clear(); draw.Clear(); steadyWork.Clear(); steadyAllocated.Clear(); steadyWhole.Clear();
        steadyWallMs = 0;
        firstUpdates.Clear();
        Count = 0;
    }

    public PhaseSummary Update => PhaseSummary.Of(update);
    public PhaseSummary Physics => PhaseSummary.Of(physics);
    public PhaseSummary Draw => PhaseSummary.Of(draw);
    /// <summary>Update and physics together (all but drawing), after the warm-up.</summary>
    public PhaseSummary SteadyWork => PhaseSummary.Of(steadyWork);
    /// <summary>Bytes allocated per frame, after the warm-up.</summary>
    public PhaseSummary SteadyAllocated => PhaseSummary.Of(steadyAllocated);
    /// <summary>Whole frames by the wall clock, start to start, after the warm-up.</summary>
    public PhaseSummary SteadyWhole => PhaseSummary.Of(steadyWhole);
    /// <summary>Frames per second of wall-clock time after the warm-up; 0 before any.</summary>
    public double SteadyFramesPerSecond => steadyWallMs <= 0 ? 0 : steadyWhole.Count * 1000.0 / steadyWallMs;
    /// <summary>Update times of the first <see cref="KeptFrames"/> frames, in order.</summary>
    public IReadOnlyList<double> UpdateSamples => firstUpdates;
}

public readonly record struct PhaseSummary(double P50, double P99, double Max, double P999 = 0)
{
    public static PhaseSummary Of(LogHistogram h) => new(h.Percentile(0.50), h.Percentile(0.99), h.Max, h.Percentile(0.999));
}
