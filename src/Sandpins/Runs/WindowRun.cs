using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Core;

namespace Sandpins.Runs;

/// <summary>Runs the world in a real window until it is closed or the frame or time budget is spent.</summary>
public static class WindowRun
{
    public static double? BootToFirstFrameMs { get; private set; }

    /// <summary><paramref name="boot"/>, when given, runs once the window is open, before its first frame.</summary>
    public static void Run(World world, CommandLine cl, Action<World>? boot = null, InputReplay? replay = null)
    {
        int? maxFrames = cl.Frames;
        if (maxFrames == null && cl.Seconds is { } s) maxFrames = (int)Math.Min(int.MaxValue, HeadlessRunner.FramesFor(s, cl.FixedDelta));
        // As the last run left the window, unless the command line says otherwise.
        var remembered = WindowMemory.Remembered(world.Store);
        var size = cl.Window ?? (remembered.Width, remembered.Height);
        // A replay opens the window at the size it recorded, so the game lays out as it did then.
        if (replay?.FirstScreenSize is { } recorded) size = ((int)recorded.X, (int)recorded.Y);
        var host = new WindowHost(new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            X = cl.Window == null ? remembered.X : null,
            Y = cl.Window == null ? remembered.Y : null,
            Fullscreen = cl.Fullscreen || remembered.Fullscreen,
            // Only the default size gives way to a small screen: one asked for or left by the last run is kept.
            FitToScreen = cl.Window == null && !world.Store.HasKey(StoreKeys.WindowWidth.Name),
            MaxFrames = maxFrames,
            ScreenshotPath = cl.Screenshot,
            IconPath = Path.Combine(world.Resources.AssetsFolder, "Icon", "sandpins.png"),
            // A time-limited window run (tests, screenshots) steps at the fixed delta so it repeats.
            FixedDeltaTime = maxFrames != null ? cl.FixedDelta : null,
            Antialias = StoreKeys.Multisampling.TryRead(world.Store) is { } on ? on == 1 : null,
            SoftwareRendererLastTime = StoreKeys.SoftwareRenderer.TryRead(world.Store) is { } software ? software == 1 : null,
            BeforeFirstFrame = boot,
            RendererFound = name => StoreKeys.SoftwareRenderer.WriteInt(world.Store, Multisampling.IsSoftwareRenderer(name) ? 1 : 0),
            Input = replay,
            NextDelta = replay == null ? null : replay.NextDelta,
        });
        host.Run(world);
        BootToFirstFrameMs = host.BootToFirstFrameMs;
    }
}
