/*
 * Tallies the runtime's sampled allocations by type name, from events the listener subscribes to
 * as their source appears. Samples count only while On is set, and add up across such periods
 * until Print lists the largest.
 */
using System.Diagnostics.Tracing;

namespace Sandpins.Bench.Playfield;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to see what a frame allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Samples = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, since the runtime adds a version suffix, as in GCAllocationTick_V4.
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        // Events can arrive on several threads at once, so counting and Print share this lock.
        lock (Samples) Samples[name] = Samples.GetValueOrDefault(name) + 1;
    }

    public void Print(int top = 15)
    {
        lock (Samples)
            foreach (var (name, n) in Samples.OrderByDescending(kv => kv.Value).Take(top)) Console.WriteLine($"    {n,5}  {name}");
    }
}
