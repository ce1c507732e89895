using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>Runs frames back to back at a fixed delta, with no window, until the frame or time budget is spent.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames a headless run makes when neither --frames nor --seconds is given.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Frames for a budget of run time: <paramref name="seconds"/> ÷ <paramref name="delta"/>, rounded up
    /// (a hair of rounding error does not add a frame).</summary>
    public static long FramesFor(double seconds, double delta) => (long)Math.Ceiling(seconds / delta - 1e-6);

    /// <summary>Runs <paramref name="frames"/> frames, or as many as <paramref name="seconds"/> of run time take
    /// (frames × delta; game time may fall behind while the game is paused), or <see cref="DefaultFrames"/>.</summary>
    public static void Run(World world, int? frames, double? seconds, double delta)
    {
        long maxFrames = frames ?? (seconds is { } s ? FramesFor(s, delta) : DefaultFrames);
        for (long done = 0; done < maxFrames && !world.QuitRequested; done++) world.Step(delta);
    }
}
