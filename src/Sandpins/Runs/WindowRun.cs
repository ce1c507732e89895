using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>Runs the world in a real window until it is closed or the frame or time budget is spent.</summary>
public static class WindowRun
{
    public static double? BootToFirstFrameMs { get; private set; }

    public static void Run(World world, CommandLine cl)
    {
        int? maxFrames = cl.Frames;
        if (maxFrames == null && cl.Seconds is { } s) maxFrames = (int)Math.Min(int.MaxValue, HeadlessRunner.FramesFor(s, cl.FixedDelta));
        var size = cl.Window ?? (540, 960);
        var host = new WindowHost(new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            // Only the default size gives way to a small screen; one asked for on the command line is kept.
            FitToScreen = cl.Window == null,
            MaxFrames = maxFrames,
            ScreenshotPath = cl.Screenshot,
            IconPath = Path.Combine(world.Resources.AssetsFolder, "Icon", "sandpins.png"),
            // A time-limited window run (tests, screenshots) steps at the fixed delta so it repeats.
            FixedDeltaTime = maxFrames != null ? cl.FixedDelta : null,
        });
        host.Run(world);
        BootToFirstFrameMs = host.BootToFirstFrameMs;
    }
}
