/*
 * Times stretches of drawing work, forcing the GPU to finish before each clock reading so that
 * queued work is charged to the stretch that issued it. Start sets a shared timestamp; Mark and
 * Acc each charge the time since it to a name, then reset it. Mark stores a sample per call, while
 * Acc sums repeated stretches until the next Start turns each sum into one sample. Dump writes
 * percentiles to standard error.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
namespace Sandpins.Engine;
internal static class ProfHack
{
    [DllImport("libGL.so.1")] private static extern void glFinish();
    public static readonly bool On = Environment.GetEnvironmentVariable("SANDPINS_PROF") == "1";
    static readonly Dictionary<string, List<double>> t = new();
    static long last;
    public static readonly bool SkipMesh = Environment.GetEnvironmentVariable("SANDPINS_SKIP")?.Contains("mesh") == true;
    public static readonly bool SkipShape = Environment.GetEnvironmentVariable("SANDPINS_SKIP")?.Contains("shape") == true;
    public static readonly bool SkipUi = Environment.GetEnvironmentVariable("SANDPINS_SKIP")?.Contains("ui") == true;
    static readonly Dictionary<string, double> acc = new();
    public static void Acc(string name)
    {
        if (!On) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive(); glFinish();
        long now = Stopwatch.GetTimestamp();
        acc[name] = acc.GetValueOrDefault(name) + (now - last) * 1000.0 / Stopwatch.Frequency;
        // Reading the clock again keeps the bookkeeping above out of the next stretch.
        last = Stopwatch.GetTimestamp();
    }
    public static void Start() { if (On) { foreach (var (k, v) in acc) { if (!t.TryGetValue(k, out var l)) t[k] = l = new(); l.Add(v); } acc.Clear(); } if (!On) return; Raylib_cs.Rlgl.DrawRenderBatchActive(); glFinish(); last = Stopwatch.GetTimestamp(); }
    public static void Mark(string name)
    {
        if (!On) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive(); glFinish();
        long now = Stopwatch.GetTimestamp();
        if (!t.TryGetValue(name, out var l)) t[name] = l = new();
        l.Add((now - last) * 1000.0 / Stopwatch.Frequency);
        last = Stopwatch.GetTimestamp();
    }
    public static void Dump()
    {
        if (!On) return;
        // Sorting lets percentiles be read by index: 200 samples give entries 100 and 198.
        foreach (var (k, l) in t) { l.Sort(); Console.Error.WriteLine($"PROF {k,-12} p50 {l[l.Count/2]:F2} p99 {l[(int)(l.Count*0.99)]:F2}"); }
    }
}
