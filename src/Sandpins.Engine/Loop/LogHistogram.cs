namespace Sandpins.Engine;

/// <summary>
/// Counts of non-negative values in buckets whose edges grow by <see cref="Ratio"/> (1 %), so percentiles of any
/// number of samples come out to within 1 % from a few kilobytes that never grow. The largest value is kept exactly;
/// zeros are counted apart and come out as 0 (a frame that allocated nothing must never read as 1 B), other values at
/// or below the lowest edge count as that edge.
/// </summary>
public sealed class LogHistogram
{
    /// <summary>Growth from one bucket edge to the next.</summary>
    public const double Ratio = 1.01;

    private readonly double lowest;
    private readonly int[] counts;
    private readonly double logRatio = Math.Log(Ratio);

    /// <param name="lowest">The lowest bucket edge (values at or below it share the first bucket).</param>
    /// <param name="highest">Values above this share the last bucket (the maximum stays exact).</param>
    public LogHistogram(double lowest, double highest)
    {
        if (!(lowest > 0) || !(highest > lowest)) throw new ArgumentOutOfRangeException(nameof(lowest));
        this.lowest = lowest;
        counts = new int[2 + (int)Math.Ceiling(Math.Log(highest / lowest) / logRatio)];
    }

    private long zeros;

    public long Count { get; private set; }
    public double Max { get; private set; }

    public void Add(double value)
    {
        Count++;
        if (value > Max || Count == 1) Max = value;
        if (value <= 0) { zeros++; return; }
        int i = value <= lowest ? 0 : Math.Min(counts.Length - 1, 1 + (int)(Math.Log(value / lowest) / logRatio));
        counts[i]++;
    }

    public void Clear()
    {
        Array.Clear(counts);
        zeros = 0;
        Count = 0;
        Max = 0;
    }

    /// <summary>The value below which a share <paramref name="p"/> of the samples lie (the upper edge of its bucket, at
    /// most the maximum); 0 with no samples.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        if (rank <= zeros) return 0;
        long seen = zeros;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Min(Max, i == 0 ? lowest : lowest * Math.Pow(Ratio, i));
        }
        return Max;
    }
}
