/*
 * Feeds LogHistogram and the frame statistics of a running World with known loads and checks the
 * figures they report. The histogram tests compare against exact values from sorted or
 * hand-counted samples. The World tests step past the warm-up first, because the steady figures
 * leave those frames out, and only then read the statistics.
 */
using Sandpins.Engine;

namespace Sandpins.Tests.Engine;

public class FrameStatsTests
{
    public static readonly TheoryData<string> Shapes = new() { "uniform", "long tail", "constant" };

    /// <summary>
    /// The long tail turns a uniform draw into an exponential one with mean 0.8. NextDouble can
    /// return 0 but not 1, so 1 - NextDouble() stays above 0 and the logarithm is finite.
    /// </summary>
    private static double Draw(string shape, Random r) => shape switch
    {
        "uniform" => r.NextDouble() * 10,
        "long tail" => -Math.Log(1 - r.NextDouble()) * 0.8,
        _ => 2.5,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Percentiles_come_within_one_percent_and_the_maximum_is_exact(string shape)
    {
        var r = new Random(4);
        var values = Enumerable.Range(0, 50_000).Select(_ => Draw(shape, r)).ToArray();
        var h = new LogHistogram(1e-4, 1e5);
        foreach (var v in values) h.Add(v);
        Array.Sort(values);
        foreach (double p in new[] { 0.5, 0.99, 0.999 })
        {
            // Nearest rank, counted from 1: for p = 0.5 of 50,000 values the rank is 25,000, so
            // index 24,999.
            double exact = values[(int)Math.Ceiling(p * values.Length) - 1];
            // The bound is one-sided: a percentile may read up to 1.01 % high but not low.
            Assert.InRange(h.Percentile(p), exact, exact * 1.0101);
        }
        Assert.Equal(values[^1], h.Max);
    }

    [Fact]
    public void Zeros_read_as_zero_even_when_some_samples_are_larger()
    {
        var h = new LogHistogram(1, 1e10); // the per-frame bytes histogram
        for (int i = 0; i < 99; i++) h.Add(0);
        h.Add(4096);
        Assert.Equal(0, h.Percentile(0.5));
        Assert.Equal(0, h.Percentile(0.99));
        // Rank 99.9 rounds up to 100, the only large sample. Both bounds are 4096, so the result
        // must be exact.
        Assert.InRange(h.Percentile(0.999), 4096, 4096);
        h.Add(0.5); h.Add(0.5); // below the lowest edge but not nothing: still counted as the edge
        Assert.Equal(1, h.Percentile(0.98)); // rank 100 of 102
    }

    [Fact]
    public void A_long_session_costs_no_memory_per_frame_and_the_steady_figures_leave_out_the_warm_up()
    {
        var world = new World(new WorldOptions { RandomSeed = 1 });
        var stats = world.Loop.Stats;
        for (int i = 0; i < 1000; i++) world.Step(1 / 60.0); // the first frames size everything
        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200_000; i++) world.Step(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(FrameStats.KeptFrames, stats.UpdateSamples.Count);
        Assert.Equal(201_000, stats.Count);
        // The boot frame's time is in the figures over all frames, never in the steady ones.
        Assert.True(stats.SteadyWork.Max <= stats.Update.Max + stats.Physics.Max);
        Assert.True(stats.SteadyAllocated.P50 == 0, $"an empty world allocated {stats.SteadyAllocated.P50} B a frame");
    }

    private sealed class Busy : Behaviour
    {
        public override void OnFrame()
        {
            // Frequency is ticks per second, so a thousandth of it is 1 ms.
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 1000;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        }
    }

    [Fact]
    public void Whole_frames_are_timed_by_the_wall_clock_after_the_warm_up()
    {
        var world = new World(new WorldOptions { RandomSeed = 1 });
        world.CreateObject("busy").AddComponent<Busy>();
        for (int i = 0; i < FrameStats.WarmupFrames + 200; i++) world.Step(1 / 60.0);
        var stats = world.Loop.Stats;
        Assert.True(stats.SteadyWhole.P50 >= 1.0, $"a frame that takes 1 ms was timed {stats.SteadyWhole.P50} ms");
        Assert.True(stats.SteadyWhole.P50 >= stats.SteadyWork.P50);
        // Each frame spins for at least 1 ms, which caps the rate at 1000.
        Assert.InRange(stats.SteadyFramesPerSecond, 1, 1000);
    }
}
