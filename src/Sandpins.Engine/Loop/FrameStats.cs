namespace Sandpins.Engine;

/// <summary>Per-frame timings of the update, physics and draw phases, in milliseconds.</summary>
public sealed class FrameStats
{
    private readonly List<double> update = new(4096);
    private readonly List<double> physics = new(4096);
    private readonly List<double> draw = new(4096);

    public int Count => update.Count;

    internal void Add(double updateMs, double physicsMs, double drawMs)
    {
        update.Add(updateMs);
        physics.Add(physicsMs);
        draw.Add(drawMs);
    }

    public void Clear() { update.Clear(); physics.Clear(); draw.Clear(); }

    public PhaseSummary Update => PhaseSummary.Of(update);
    public PhaseSummary Physics => PhaseSummary.Of(physics);
    public PhaseSummary Draw => PhaseSummary.Of(draw);
    public IReadOnlyList<double> UpdateSamples => update;
}

public readonly record struct PhaseSummary(double P50, double P99, double Max)
{
    public static PhaseSummary Of(List<double> samples)
    {
        if (samples.Count == 0) return new PhaseSummary(0, 0, 0);
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return new PhaseSummary(Percentile(sorted, 0.50), Percentile(sorted, 0.99), sorted[^1]);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
