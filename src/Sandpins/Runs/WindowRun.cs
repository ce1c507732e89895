using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>Runs the world in a real window (filled in with the window host).</summary>
public static class WindowRun
{
    public static double? BootToFirstFrameMs { get; private set; }

    public static void Run(World world, CommandLine cl, System.Diagnostics.Stopwatch bootWatch)
    {
        HeadlessRunner.Run(world, cl.Frames, cl.Seconds, cl.FixedDelta);
    }
}
