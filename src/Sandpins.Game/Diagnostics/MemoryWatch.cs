using Sandpins.Engine;

namespace Sandpins.Game.Diagnostics;

/// <summary>
/// Notes the process's memory once a minute of play (unscaled game time), for the run report: resident set, the
/// managed heap in use, and the bytes allocated so far. Lives for the whole run.
/// </summary>
public sealed class MemoryWatch : Behaviour
{
    /// <summary>Seconds of unscaled game time between samples.</summary>
    public const double SampleSeconds = 60;
    /// <summary>Samples kept; a longer run keeps the first ones and the latest (a few hours at one a minute).</summary>
    public const int MaxSamples = 1000;

    public readonly record struct Sample(double Minute, double ResidentMB, double ManagedHeapMB, double AllocatedMB);

    private readonly List<Sample> samples = new(64);
    private double next = SampleSeconds;

    public IReadOnlyList<Sample> Samples => samples;

    /// <summary>Adds the watch to the world's first scene, kept across scene loads.</summary>
    public static void AddToFirstScene(World world)
    {
        void OnLoaded(string scene)
        {
            world.Scenes.SceneLoaded -= OnLoaded;
            var obj = world.CreateObject("MemoryWatch");
            obj.AddComponent<MemoryWatch>();
            world.DontDestroyOnLoad(obj);
        }
        world.Scenes.SceneLoaded += OnLoaded;
    }

    public static MemoryWatch? Of(World world) => world.FindObjectOfType<MemoryWatch>();

    public override void OnFrame()
    {
        double now = World.Time.UnscaledTime;
        if (now < next) return;
        next += SampleSeconds;
        var s = Take(now / 60.0);
        if (samples.Count == MaxSamples) samples.RemoveAt(MaxSamples / 2);
        samples.Add(s);
    }

    private static Sample Take(double minute)
    {
        const double MB = 1024.0 * 1024.0;
        return new Sample(Math.Round(minute, 2), Math.Round(Environment.WorkingSet / MB, 1),
            Math.Round(GC.GetTotalMemory(false) / MB, 1), Math.Round(GC.GetTotalAllocatedBytes() / MB, 1));
    }
}
