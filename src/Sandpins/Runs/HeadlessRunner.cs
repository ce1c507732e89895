using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>Runs frames back to back at a fixed delta, with no window, until the frame or time budget is spent.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames a headless run makes when neither --frames nor --seconds is given.</summary>
    public const int DefaultFrames = 600;

    public static void Run(World world, int? frames, double? seconds, double delta)
    {
        long maxFrames = frames ?? (seconds == null ? DefaultFrames : long.MaxValue);
        double maxTime = seconds ?? double.MaxValue;
        long done = 0;
        while (done < maxFrames && world.Time.Time + 1e-9 < maxTime && !world.QuitRequested)
        {
            world.Step(delta);
            done++;
        }
    }
}
