using System.Diagnostics;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// Runs a world in a window: opens it (portrait, resizable, where it was last time if that is still on a screen),
/// installs the window's input, the renderer and the window the game may switch to fullscreen, steps the world once
/// per drawn frame at the frame rate the game asks for, and on close shuts the world down (its last save). The only
/// place that owns the window's life.
/// </summary>
public sealed class WindowHost
{
    private readonly WindowOptions options;

    public WindowHost(WindowOptions? options = null) => this.options = options ?? new WindowOptions();

    /// <summary><see cref="Stopwatch"/> timestamp when the first frame was on screen; 0 until then.</summary>
    public long FirstFrameTimestamp { get; private set; }
    /// <summary>Milliseconds from process start to the first frame on screen; null until then.</summary>
    public double? BootToFirstFrameMs { get; private set; }
    public int FramesRun { get; private set; }
    public RaylibRenderer? Renderer { get; private set; }
    /// <summary>The GL renderer's name once the window is open (null where the driver does not say).</summary>
    public string? RendererName { get; private set; }
    public bool MultisamplingOn { get; private set; }

    private void Open(bool multisampling)
    {
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (no display? run under xvfb-run -a, or use --headless)");
    }

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run(World world)
    {
        // Raylib crashes the process when it cannot reach a display, so ask before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("could not open a window: no display (run under xvfb-run -a, or use --headless)");
        // The library's own warnings go to the log file; the terminal keeps to the game's lines.
        NativeMessages.RouteTo(world.Log, TraceLogLevel.Warning);
        // The fonts' glyphs need no window: they are made on a worker while it opens.
        var fonts = TextDrawer.Prepare(world.Resources.AssetsFolder);
        bool multisampling = Multisampling.AtOpen(options.Antialias, options.SoftwareRendererLastTime);
        Open(multisampling);
        RendererName = GlRenderer.Name();
        // Multisampling is chosen when the window is made; the renderer is known only once it is there.
        if (Multisampling.Wanted(options.Antialias, RendererName) != multisampling)
        {
            Raylib.CloseWindow();
            multisampling = !multisampling;
            Open(multisampling);
        }
        MultisamplingOn = multisampling;
        world.Log.Info($"GL renderer {RendererName ?? "unknown"}, multisampling {(multisampling ? "on" : "off")}");
        if (RendererName != null) options.RendererFound?.Invoke(RendererName);
        // Escape belongs to the game (it closes pop-ups), not to raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(options.IconPath);
        var (width, height) = options.FitToScreen ? FittedToMonitor() : (options.Width, options.Height);
        var placed = RaylibWindow.Place(width, height, options.X, options.Y);
        if (placed.Width != options.Width || placed.Height != options.Height)
            world.Log.Info($"window {options.Width}x{options.Height} does not fit the screen; opened at {placed.Width}x{placed.Height}");
        var window = new RaylibWindow(world.Log);
        world.Window = window;
        if (options.Fullscreen) window.SetFullscreen(true);
        var audio = OpenAudio(world);
        // A kept texture has no multisampling: with it on, the board is drawn whole every frame to keep its edges smooth.
        var renderer = new RaylibRenderer(world.Resources.AssetsFolder, world.Log, fonts) { KeepStillGeometry = !multisampling };
        Renderer = renderer;
        world.Ui.TextMetrics = renderer.TextMetrics;
        var input = options.Input ?? new RaylibInputSource();
        var previousRenderer = world.Loop.Renderer;
        var previousInput = world.Loop.InputSource;
        world.Loop.Renderer = renderer;
        world.Loop.InputSource = input;
        try
        {
            world.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            options.BeforeFirstFrame?.Invoke(world);
            bool first = true;
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                Raylib.SetTargetFPS(world.TargetFrameRate);
                window.ApplyPending();
                world.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                double dt;
                if (options.NextDelta != null)
                {
                    if (options.NextDelta() is not { } next) break;
                    dt = next;
                }
                else dt = options.FixedDeltaTime ?? (first ? 0.0 : Raylib.GetFrameTime());
                bool last = options.MaxFrames is int max && FramesRun + 1 >= max;
                renderer.ScreenshotPath = last ? options.ScreenshotPath : null;
                world.Step(dt);
                FramesRun++;
                options.AfterFrame?.Invoke(world);
                if (first)
                {
                    first = false;
                    FirstFrameTimestamp = Stopwatch.GetTimestamp();
                    #pragma warning disable RS0030 // the process start is on the machine's clock
                    BootToFirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    #pragma warning restore RS0030
                    world.Log.Info($"first frame on screen {BootToFirstFrameMs:F0} ms after start");
                }
                if (last) break;
            }
            // A run that ended another way (window closed, game quit) still leaves the picture it asked for.
            if (options.ScreenshotPath != null && !File.Exists(options.ScreenshotPath) && FramesRun > 0 && !Raylib.WindowShouldClose())
            {
                renderer.ScreenshotPath = options.ScreenshotPath;
                renderer.Draw(world);
            }
            renderer.ScreenshotPath = null;
        }
        finally
        {
            // While the window is still there: what is saved at quit may ask where it stands.
            world.Shutdown();
            world.Window = new ClosedWindow(window.IsFullscreen, window.Windowed);
            world.Audio.Device = null;
            audio?.Dispose();
            world.Loop.Renderer = previousRenderer;
            world.Loop.InputSource = previousInput;
            renderer.Dispose();
            Raylib.CloseWindow();
            NativeMessages.Stop();
        }
    }

    /// <summary>The default window's size on the monitor it opened on: shrunk, keeping its shape, when a title bar and
    /// a task bar would push it off the screen (a 960-pixel-tall window on a 768-pixel screen).</summary>
    private (int Width, int Height) FittedToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return WindowFit.For(options.Width, options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Sound for this window, or a log line saying the game runs silently: the effects are then only counted.</summary>
    private static RaylibAudioDevice? OpenAudio(World world)
    {
        NativeMessages.QuietSoundLibrary();
        var audio = RaylibAudioDevice.Open();
        if (audio == null) world.Log.Info("no audio device: the game runs silently (sounds are counted, not played)");
        else world.Log.Info("audio device open");
        world.Audio.Device = audio;
        return audio;
    }

    private static void SetIcon(string? path)
    {
        if (path == null || !File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon)) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
